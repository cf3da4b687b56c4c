using System.Diagnostics;

namespace Kobble.Desktop.Tests.Host;

/// <summary>How the real program's window behaves on the desktop: its icon, and full screen on a quick F11.</summary>
public sealed class DesktopCitizenTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("kobble-desktop-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact(needsXdotool: true)]
    public void The_window_has_the_game_icon_and_a_quick_F11_tap_fills_the_screen()
    {
        if (WindowFactAttribute.OnPath("xprop") is null) return; // x11-utils: see .ci/run
        // A screen larger than the window, so that full screen shows in the picture's size.
        using var display = new VirtualScreen(ownDisplay: true, size: "1600x900");
        Assert.True(display.Display is not null, display.Reason);
        Assert.True(display.Own, "needs a private Xvfb of its own size");
        string data = Path.Combine(_dir, "data"), shot = Path.Combine(_dir, "full.png"), icon = Path.Combine(_dir, "icon.txt");

        // xdotool's key is a press and a release at once: shorter than a frame, the tap that used to be lost.
        var script = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = true };
        script.ArgumentList.Add("-c");
        script.ArgumentList.Add($"""
            w=$(xdotool search --sync --onlyvisible --name '^Kobble$' | head -n 1) && sleep 2 &&
            xprop -id "$w" -notype _NET_WM_ICON | head -n 2 > '{icon}' && xdotool key F11
            """);
        script.Environment["DISPLAY"] = display.Display;
        using var driver = Process.Start(script)!;

        // Capped at 30 frames a second, the run lasts at least 10 s: time for the key and the change of size.
        var r = GameProcess.Run(["--data-dir", data, "--scene", "100", "--frames", "300", "--fps", "30", "--windowed", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        if (!driver.WaitForExit(TimeSpan.FromSeconds(30))) driver.Kill();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.True(driver.HasExited && driver.ExitCode == 0, "the script failed: " + driver.StandardError.ReadToEnd());

        Assert.Contains("Icon (128 x 128)", File.ReadAllText(icon));
        var picture = PngPicture.Read(shot);
        Assert.Equal((1600, 900), (picture.Width, picture.Height));
        var log = File.ReadAllLines(Path.Combine(data, LogFile.FileName));
        Assert.Single(log, l => l.EndsWith("Full screen.", StringComparison.Ordinal));
    }
}
