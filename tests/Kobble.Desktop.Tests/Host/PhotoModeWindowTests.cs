using System.Diagnostics;

namespace Kobble.Desktop.Tests.Host;

/// <summary>Photo mode in the real program: F12 in a level, F12 again saves the view, without the interface, under the pictures folder.</summary>
public sealed class PhotoModeWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("kobble-photo-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact(needsXdotool: true)]
    public void The_saved_photo_shows_the_world_and_none_of_the_interface_drawn_over_the_same_frame()
    {
        // a display of its own: another test's window taking the focus would pause the game
        using var display = new VirtualScreen(ownDisplay: true);
        Assert.True(display.Display is not null, display.Reason);
        string data = Path.Combine(_dir, "data"), pictures = Path.Combine(_dir, "pictures"), shot = Path.Combine(_dir, "with-interface.png");

        var script = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = true };
        script.ArgumentList.Add("-c");
        script.ArgumentList.Add("""
            w=$(xdotool search --sync --onlyvisible --name '^Kobble$' | head -n 1) && sleep 6 &&
            xdotool windowactivate --sync "$w" 2>/dev/null; xdotool key F12 && sleep 2 && xdotool key F12
            """);
        script.Environment["DISPLAY"] = display.Display;
        using var driver = Process.Start(script)!;

        // raylib's own F12 pictures must not land where the game was started from
        string startedIn = Directory.GetCurrentDirectory();
        var before = Directory.GetFiles(startedIn, "screenshot*.png");

        // photo mode stills the world, so the last frame (with the interface) is the photo's frame
        var r = GameProcess.Run(["--data-dir", data, "--scene", "2", "--frames", "450", "--fps", "30", "--windowed", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["XDG_PICTURES_DIR"] = pictures });
        if (!driver.WaitForExit(TimeSpan.FromSeconds(30))) driver.Kill();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.True(driver.HasExited && driver.ExitCode == 0, "the script failed: " + driver.StandardError.ReadToEnd());

        Assert.Equal(before, Directory.GetFiles(startedIn, "screenshot*.png"));
        string captures = Path.Combine(data, GameSession.CacheFolderName, RaylibCaptureFolder.FolderName);
        Assert.Empty(Directory.Exists(captures) ? Directory.GetFiles(captures) : []);

        var saved = Directory.Exists(Path.Combine(pictures, "Kobble")) ? Directory.GetFiles(Path.Combine(pictures, "Kobble"), "*.png") : [];
        var log = File.ReadAllText(Path.Combine(data, LogFile.FileName));
        Assert.True(saved.Length == 1, "one photo saved\n" + log);
        Assert.Contains($"Photo saved to '{saved[0]}'.", log);
        var photo = PngPicture.Read(saved[0]);
        var frame = PngPicture.Read(shot);
        Assert.Equal((frame.Width, frame.Height), (photo.Width, photo.Height));
        Assert.True(photo.DistinctColours() > 30, "the photo is not blank");

        // the hint bar along the top and the back button at the bottom are in the frame, not in the photo;
        // the middle of the view, where photo mode draws nothing, is the same in both
        int w = frame.Width, h = frame.Height;
        double hint = Difference(photo, frame, w / 2 - w / 5, (int)(h * 0.04), w / 2 + w / 5, (int)(h * 0.1));
        double back = Difference(photo, frame, w / 2 - w / 30, (int)(h * 0.9), w / 2 + w / 30, (int)(h * 0.94));
        double middle = Difference(photo, frame, w / 2 - w / 8, h / 2 - h / 8, w / 2 + w / 8, h / 2 + h / 8);
        Assert.True(hint > 20 && back > 20, $"the interface is in the frame but not in the photo (hint {hint:0.0}, back {back:0.0})");
        Assert.True(middle < 6, $"the photo is the frame's view ({middle:0.0})");
    }

    /// <summary>The mean difference of the colour channels over a box of both pictures.</summary>
    static double Difference(PngPicture a, PngPicture b, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
