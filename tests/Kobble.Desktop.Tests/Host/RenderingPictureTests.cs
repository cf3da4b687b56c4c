namespace Kobble.Desktop.Tests.Host;

/// <summary>Pictures of the real program: what batching and the render scale may and may not change.</summary>
public sealed class RenderingPictureTests : IClassFixture<FullHdScreenFixture>, IDisposable
{
    readonly FullHdScreenFixture _screen;
    readonly string _dir = Directory.CreateTempSubdirectory("kobble-picture-").FullName;

    public RenderingPictureTests(FullHdScreenFixture screen) => _screen = screen;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The Park at a fixed frame on the fixed step, so that every run draws the same moment.</summary>
    PngPicture Park(string name, IEnumerable<string> extra, IDictionary<string, string?> environment)
    {
        var display = _screen.Get();
        Assert.True(display.Display is not null, display.Reason);
        string shot = Path.Combine(_dir, name + ".png");
        var env = new Dictionary<string, string?>(environment)
        {
            ["DISPLAY"] = display.Display,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["KOBBLE_FIXED_STEP"] = "1",
        };
        var r = GameProcess.Run(["--data-dir", Path.Combine(_dir, name), "--scene", "2", "--frames", "150", "--screenshot", shot, "--windowed", .. extra], env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        return PngPicture.Read(shot);
    }

    [WindowFact]
    public void Batching_the_scenery_changes_the_Park_only_by_rounding()
    {
        var apart = Park("apart", [], new Dictionary<string, string?> { ["KOBBLE_BATCHING"] = "0" });
        var batched = Park("batched", [], new Dictionary<string, string?>());
        Assert.Equal((apart.Width, apart.Height), (batched.Width, batched.Height));

        int off = 0, far = 0, worst = 0;
        for (int y = 0; y < apart.Height; y++)
            for (int x = 0; x < apart.Width; x++)
            {
                var (r1, g1, b1) = apart[x, y];
                var (r2, g2, b2) = batched[x, y];
                int d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                worst = Math.Max(worst, d);
                if (d > 3) off++;
                if (d > 48) far++;
            }
        int pixels = apart.Width * apart.Height;
        string report = $"{off} pixels differ by more than 3 levels, {far} by more than 48 (worst {worst}) of {pixels}";
        // rounding shows as a level or two everywhere; an outline a facet apart or a coplanar face drawn in another
        // order may flip a few pixels; anything misplaced, missing or mis-coloured changes far more
        Assert.True(off < pixels / 200, report);
        Assert.True(far < pixels / 1000, report);
    }
}
