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

    /// <summary>
    /// A scene at a fixed frame on the fixed step, so that every run draws the same moment, with the 3D view at
    /// <paramref name="renderScale"/> per cent.
    /// </summary>
    PngPicture Shot(string name, int scene, int renderScale, IEnumerable<string> extra, IDictionary<string, string?> environment)
    {
        var display = _screen.Get();
        Assert.True(display.Display is not null, display.Reason);
        string shot = Path.Combine(_dir, name + ".png");
        string data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, GameSession.SaveFileName), $"{{ \"int\": {{ \"RenderScale\": {renderScale} }} }}");
        var env = new Dictionary<string, string?>(environment)
        {
            ["DISPLAY"] = display.Display,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["KOBBLE_FIXED_STEP"] = "1",
        };
        var r = GameProcess.Run(["--data-dir", data, "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", "150", "--screenshot", shot, .. extra], env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        return PngPicture.Read(shot);
    }

    static int Difference((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>
    /// Batching changes the Park only by rounding, against every renderer drawn on its own
    /// (<c>KOBBLE_BATCHING=0</c>); the coarser meshes of what is small on screen only by outlines a pixel apart,
    /// against every primitive drawn at its finest (<c>KOBBLE_LOD=0</c>). One in <paramref name="offPer"/>
    /// pixels may differ by more than 3 levels, one in <paramref name="farPer"/> by more than 48.
    /// </summary>
    [WindowTheory]
    [InlineData("KOBBLE_BATCHING", 200, 1000)]
    // a few hundred small round things each with an outline a facet apart; a missing or misplaced one shows in
    // the batching case
    [InlineData("KOBBLE_LOD", 50, 400)]
    public void Batching_and_coarse_meshes_change_the_Park_only_slightly(string switchedOff, int offPer, int farPer)
    {
        var apart = Shot("apart", 2, 100, ["--windowed"], new Dictionary<string, string?> { [switchedOff] = "0" });
        var batched = Shot("batched", 2, 100, ["--windowed"], new Dictionary<string, string?>());
        Assert.Equal((apart.Width, apart.Height), (batched.Width, batched.Height));

        int off = 0, far = 0, worst = 0;
        for (int y = 0; y < apart.Height; y++)
            for (int x = 0; x < apart.Width; x++)
            {
                int d = Difference(apart[x, y], batched[x, y]);
                worst = Math.Max(worst, d);
                if (d > 3) off++;
                if (d > 48) far++;
            }
        int pixels = apart.Width * apart.Height;
        string report = $"{off} pixels differ by more than 3 levels, {far} by more than 48 (worst {worst}) of {pixels}";
        // rounding shows as a level or two everywhere; an outline a facet apart or a coplanar face drawn in another
        // order may flip a few pixels; anything misplaced, missing or mis-coloured changes far more
        Assert.True(off < pixels / offPer, report);
        Assert.True(far < pixels / farPer, report);
    }

    [WindowFact]
    public void A_fixed_step_picture_is_the_same_however_slowly_the_frames_come()
    {
        // at 12 frames a second the 150 frames take longer than the reward reminder's 10 s of wall-clock time
        var quick = Shot("quick", 2, 100, ["--windowed"], new Dictionary<string, string?>());
        var slow = Shot("slow", 2, 100, ["--windowed", "--fps", "12"], new Dictionary<string, string?>());
        Assert.Equal((quick.Width, quick.Height), (slow.Width, slow.Height));
        int differ = 0;
        for (int y = 0; y < quick.Height; y++)
            for (int x = 0; x < quick.Width; x++)
                if (quick[x, y] != slow[x, y]) differ++;
        Assert.Equal(0, differ);
    }

    [WindowFact]
    public void Skipping_what_opaque_panels_hide_leaves_the_menus_the_same_to_the_pixel()
    {
        // the start screen's consent card and the main menu's panels lie over full-screen fills and card shadows,
        // which are drawn around what the panels cover
        foreach (int scene in new[] { 0, 1 })
        {
            var whole = Shot($"whole{scene}", scene, 100, ["--fullscreen"], new Dictionary<string, string?> { ["KOBBLE_UI_HOLES"] = "0" });
            var around = Shot($"around{scene}", scene, 100, ["--fullscreen"], new Dictionary<string, string?>());
            Assert.Equal((whole.Width, whole.Height), (around.Width, around.Height));
            int differ = 0;
            for (int y = 0; y < whole.Height; y++)
                for (int x = 0; x < whole.Width; x++)
                    if (whole[x, y] != around[x, y]) differ++;
            Assert.True(differ == 0, $"scene {scene}: {differ} pixels differ");
        }
    }

    [WindowFact]
    public void The_sky_fills_what_the_world_leaves_and_nothing_it_covers()
    {
        // the demo scene: sky #9FD3F5 overhead fading to fog #CFE8F7 at the horizon, a green lawn below; the sky
        // is drawn after the world, behind it by depth, so a wrong depth test or winding loses it or paints the lawn
        var shot = Shot("sky", 100, 100, ["--fullscreen"], new Dictionary<string, string?>());
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        (byte, byte, byte) sky = (0x9F, 0xD3, 0xF5), fog = (0xCF, 0xE8, 0xF7);
        Assert.True(Difference(shot[960, 2], sky) <= 6, $"the top of the screen is {shot[960, 2]}, not the sky");
        Assert.True(Difference(shot[960, 2], fog) > 24, "the top of the screen is the bare fog colour: no sky band");
        // down the left edge, between the shapes and the joystick
        int lawn = 0, rows = 0;
        for (int y = 450; y < 760; y += 10)
        {
            rows++;
            var (r, g, b) = shot[60, y];
            if (g > r + 10 && g > b + 10) lawn++;
        }
        Assert.True(lawn == rows, $"only {lawn} of {rows} pixels down the left edge are lawn");
    }

    [WindowFact]
    public void At_half_scale_a_full_hd_frame_shows_the_world_and_the_interface_is_drawn_at_full_size()
    {
        // the demo scene: a lawn of shapes under the interface's wallet panel, top left
        var full = Shot("full", 100, 100, ["--fullscreen"], new Dictionary<string, string?>());
        var half = Shot("half", 100, 50, ["--fullscreen"], new Dictionary<string, string?>());
        Assert.Equal((1920, 1080), (half.Width, half.Height));
        Assert.True(half.DistinctColours() > 50, "the picture at 50 per cent is blank or nearly one colour");
        Assert.NotEqual(half[960, 5], half[960, 1075]); // sky above, lawn below

        // the wallet panel, coin and figures included, is drawn at the window's size: the same at either scale but
        // for a level or two where the slightly see-through panel lets the stretched sky through
        int differ = 0;
        for (int y = 50; y < 140; y++)
            for (int x = 60; x < 440; x++)
                if (Difference(full[x, y], half[x, y]) > 3) differ++;
        Assert.Equal(0, differ);
        // while the stretched 3D view is not
        int world = 0;
        for (int y = 500; y < 900; y += 2)
            for (int x = 500; x < 1400; x += 2)
                if (full[x, y] != half[x, y]) world++;
        Assert.True(world > 1000, $"only {world} pixels of the world differ between 100 and 50 per cent");
    }
}
