namespace Kobble.Desktop.Tests.Host;

/// <summary>A test that needs a display: skipped, with the reason, only where none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false)
    {
        if (needsXdotool && OnPath("xdotool") is null) { Skip = "xdotool is not installed."; return; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (OnPath("Xvfb") is not null) return;
        Skip = "No display: DISPLAY is not set and Xvfb is not installed.";
    }

    public static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}

/// <summary>A table of cases that needs a display: skipped, with the reason, only where none can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (WindowFactAttribute.OnPath("Xvfb") is not null) return;
        Skip = "No display: DISPLAY is not set and Xvfb is not installed.";
    }
}
