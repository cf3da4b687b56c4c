using System.Diagnostics;

namespace Kobble.Desktop.Tests.Host;

/// <summary>
/// A display for the window tests: the one in DISPLAY, or a private Xvfb started for the tests. When neither
/// can be had, <see cref="Display"/> is null and <see cref="Reason"/> says why. Tests that send input events ask
/// for a display of their own where Xvfb exists, so that no other test's window takes their pointer or keys.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    readonly Process? _xvfb;

    public VirtualScreen(bool ownDisplay = false, string size = "1280x720")
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var xvfb = FindOnPath("Xvfb");
        if (!string.IsNullOrEmpty(display) && (!ownDisplay || xvfb is null)) { Display = display; return; }
        if (xvfb is null) { Reason = "no DISPLAY is set and Xvfb is not installed"; return; }
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd 1: Xvfb picks a free display and prints its number once it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", size + "x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        _xvfb = Process.Start(start)!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Reason = "Xvfb did not start";
            return;
        }
        Display = ":" + line.Result.Trim();
        Own = true;
    }

    /// <summary>The display is a private Xvfb of the asked size.</summary>
    public bool Own { get; }

    public string? Display { get; }
    public string? Reason { get; }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try { if (!_xvfb.HasExited) _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
