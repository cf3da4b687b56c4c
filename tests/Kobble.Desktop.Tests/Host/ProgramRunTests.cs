/*
 * Runs the game as a separate process through GameProcess.Run and checks what it leaves behind:
 * exit code, output, log, save and screenshot. Window tests that send no input share the fixture's
 * screen, while those that press, click or destroy a window open a display of their own. A test
 * that must act during a run either starts xdotool first, which waits for the window, or passes a
 * callback that waits for a known output line. The fixtures at the end start their screen on first
 * use and own it until they are disposed.
 */
namespace Kobble.Desktop.Tests.Host;

/// <summary>The real program, started as a player or a script would start it.</summary>
public sealed class ProgramRunTests : IClassFixture<VirtualScreenFixture>, IDisposable
{
    readonly VirtualScreenFixture _screen;
    /// <summary>
    /// xUnit builds a new instance for each test and each InlineData row, so saves and logs do not
    /// carry over from one to the next.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("kobble-run-").FullName;

    public ProgramRunTests(VirtualScreenFixture screen) => _screen = screen;

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so a failed deletion
        // leaves the folder behind.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Only the path: nothing is created here, and the bad-option test relies on the folder being
    /// absent until a run makes it.
    /// </summary>
    string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// One run checks the picture, the sound path, the log and the save together. The fixed pixel
    /// positions further down hold for a 1280x720 picture, so the size is asserted before they are
    /// read.
    /// </summary>
    [WindowFact]
    public void The_window_draws_the_scene_plays_sound_writes_the_screenshot_and_exits_cleanly()
    {
        var display = _screen.Get();
        Assert.True(display.Display is not null, display.Reason);
        // A null sound device, so the sound path runs even where the machine has no sound card.
        string alsa = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        // The "shots" folder is not made here, so the run has to create it for the picture to be
        // readable below.
        string shot = Path.Combine(_dir, "shots", "last.png");

        // LIBGL_ALWAYS_SOFTWARE makes Mesa draw on the processor, so the window needs no graphics
        // card.
        var r = GameProcess.Run(["--data-dir", Data, "--scene", "100", "--frames", "45", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["ALSA_CONFIG_PATH"] = alsa, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        var picture = PngPicture.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // With the default step of 4 this looks at 320 x 180 = 57,600 pixels, and stops early at
        // 1000 colours.
        Assert.True(picture.DistinctColours() > 50, "the picture is blank or nearly one colour");
        // The sky is at the top, the lit ground at the bottom: they differ.
        Assert.NotEqual(picture[640, 5], picture[640, 715]);
        // The demo's wallet panel (cream, top left) is drawn over the sky.
        var panel = picture[200, 32];
        Assert.True(panel is { R: > 230, G: > 225, B: > 200 }, $"no interface over the 3D view: {panel}");

        string log = File.ReadAllText(Path.Combine(Data, LogFile.FileName));
        Assert.DoesNotContain("ERROR", log);
        // Without this a run that had failed to open the null device, and so skipped the sound
        // path, could still pass.
        Assert.DoesNotContain("No audio device", log);
        Assert.True(File.Exists(Path.Combine(Data, GameSession.SaveFileName)), "the save was not written on quitting");
    }

    /// <summary>
    /// Runs the failing drawing at two render scales, because the failure must leave the drawing
    /// state usable both when the world is drawn directly and when it is drawn into a texture. The
    /// interface, drawn after the world, is the evidence for that.
    /// </summary>
    [WindowFact]
    public void A_drawing_that_throws_every_frame_is_logged_once_and_the_game_runs_on_draws_its_interface_and_quits_saved()
    {
        var display = _screen.Get();
        Assert.True(display.Display is not null, display.Reason);
        // at 50 per cent the world fails inside the off-screen view's texture mode
        foreach (int scale in new[] { 100, 50 })
        {
            // Each scale has its own data folder, so the log lines counted below come from one run
            // only.
            string data = Path.Combine(_dir, "fault" + scale), shot = Path.Combine(_dir, $"fault{scale}.png");
            Directory.CreateDirectory(data);
            string save = Path.Combine(data, GameSession.SaveFileName);
            // The doubled braces are literal ones, so the file reads { "int": { "RenderScale": 50
            // } }. At 100 there is no file and the run starts without a save.
            if (scale != 100) File.WriteAllText(save, $"{{ \"int\": {{ \"RenderScale\": {scale} }} }}");

            var r = GameProcess.Run(["--data-dir", data, "--scene", "100", "--frames", "150", "--screenshot", shot],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["KOBBLE_DRAW_FAULT"] = "1" });

            Assert.True(r.ExitCode == 0, $"at {scale}%: exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            string log = File.ReadAllText(Path.Combine(data, LogFile.FileName));
            Assert.Contains("Closing after 150 frames", log);
            // The exception may be written out in one line only, although it is thrown again and
            // again; repeats show up as the count checked next. A run of 150 frames leaves room
            // for the 100th throw.
            Assert.Single(log.Split('\n'), l => l.Contains("Exception during drawing the world: System.InvalidOperationException", StringComparison.Ordinal));
            Assert.Contains("has been thrown 100 times", log);
            // The same panel pixel and limits as in the first test: cream here means the interface
            // was drawn over whatever the failed world left.
            var panel = PngPicture.Read(shot)[200, 32];
            Assert.True(panel is { R: > 230, G: > 225, B: > 200 }, $"at {scale}%: the interface was not drawn after the failed world: {panel}");
            Assert.True(File.Exists(save), $"at {scale}%: the save was not written on quitting");
            if (scale != 100) Assert.Contains("\"RenderScale\": " + scale, File.ReadAllText(save));
        }
    }

    /// <summary>
    /// Checks the order of start-up through the log: first frame, then audio device, then the
    /// sounds that had been waiting for it. Ten frames have to be enough for all three.
    /// </summary>
    [WindowFact]
    public void The_main_menu_logs_its_start_up_time_and_its_music_waits_for_the_audio_device_opened_after_it()
    {
        var display = _screen.Get();
        Assert.True(display.Display is not null, display.Reason);
        string alsa = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");

        var r = GameProcess.Run(["--data-dir", Data, "--scene", "1", "--frames", "10", "--windowed"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["ALSA_CONFIG_PATH"] = alsa, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        string log = File.ReadAllText(Path.Combine(Data, LogFile.FileName));
        Assert.DoesNotContain("ERROR", log);
        var first = System.Text.RegularExpressions.Regex.Match(log, @"INFO  First frame drawn in (\d+) ms\.");
        Assert.True(first.Success, log);
        // The range runs from 1 ms to ten minutes, so it shows that a time was measured and sets
        // no speed limit.
        Assert.InRange(int.Parse(first.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 600_000);
        // the device opens after the first frame, and the menu's music, started before it, plays on it
        var audio = System.Text.RegularExpressions.Regex.Match(log, @"The audio device is open \(\d+ ms\); (\d+) sounds that started before it play now\.");
        Assert.True(audio.Success, log);
        Assert.True(int.Parse(audio.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, audio.Value);
        // Positions in the log stand for time, as lines are appended in order: the first frame
        // must come before the audio message.
        Assert.True(log.IndexOf("First frame drawn", StringComparison.Ordinal) < audio.Index);
    }

    /// <summary>
    /// No --scene is passed, so the game itself chooses where to start.
    /// </summary>
    [WindowFact]
    public void The_game_starts_in_its_first_scene_and_draws_it()
    {
        var display = _screen.Get();
        Assert.True(display.Display is not null, display.Reason);
        string shot = Path.Combine(_dir, "first.png");
        var r = GameProcess.Run(["--data-dir", Data, "--frames", "30", "--screenshot", shot, "--windowed"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.True(PngPicture.Read(shot).DistinctColours() > 20, "the first scene's picture is blank or one colour");
    }

    /// <summary>
    /// Records a short session inside the test process, then replays it twice as a real program,
    /// with a window and headless. Equal state hashes show that drawing did not change the outcome;
    /// only then is the picture worth checking.
    /// </summary>
    [WindowFact]
    public void A_replay_in_a_window_writes_a_picture_of_its_last_frame_at_the_recorded_size()
    {
        var display = _screen.Get();
        // The in-memory store and the fixed clock keep the recorded session independent of this
        // machine's saves and date.
        Assert.True(display.Display is not null, display.Reason);
        // a run in the smallest window: into the main menu and through its intro with a click on "Play"
        var rt = Kobble.Platform.GameRuntime.CreateHeadless(new Kobble.Platform.Storage.MemoryPreferenceStore(), 3,
            wallClock: new Kobble.Platform.Time.FakeWallClock(new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Local)));
        var text = new StringWriter();
        // Recording begins before the size is set and the scene is loaded. The replay commands
        // pass neither, so both have to come from the recording.
        var recorder = Kobble.Platform.Input.InputRecorder.Start(rt, text);
        rt.Screen.Width = WindowHost.MinWidth;
        rt.Screen.Height = WindowHost.MinHeight;
        rt.LoadScene(1);
        // The menu needs frames to run before its button is looked up and clicked; the 60 frames
        // after the click put its effect into the recording too.
        rt.RunFrames(60);
        var play = rt.ActiveScene!.FindBehaviours<Kobble.Platform.UI.Button>().First(b => b.Node.Name == "PlayIntro");
        rt.Input.Click(Kobble.Platform.UI.RectTransform.Of(play.Node).ScreenRect.Center);
        rt.RunFrames(60);
        // The recording is finished before its text is written to the file, so the replay gets a
        // complete one.
        recorder.Finish();
        string recording = Path.Combine(_dir, "menu.replay"), shot = Path.Combine(_dir, "last.png");
        File.WriteAllText(recording, text.ToString());

        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
        // The two replays use separate data folders, so a save left by the first cannot alter the
        // second.
        var windowed = GameProcess.Run(["--data-dir", Path.Combine(_dir, "w"), "--replay", recording, "--screenshot", shot, "--windowed"], env);
        Assert.True(windowed.ExitCode == 0, $"exit {windowed.ExitCode}\n{windowed.StdOut}\n{windowed.StdErr}");
        var headless = GameProcess.Run(["--headless", "--data-dir", Path.Combine(_dir, "h"), "--replay", recording]);
        // Takes the final state-hash line of the output; with no such line Last throws and the
        // test fails.
        string Hash(GameProcess.Result r) => r.StdOut.Split('\n').Last(l => l.StartsWith("state-hash ", StringComparison.Ordinal)).Trim();
        Assert.Equal(Hash(headless), Hash(windowed)); // the picture is of the run as recorded
        var picture = PngPicture.Read(shot);
        Assert.Equal((WindowHost.MinWidth, WindowHost.MinHeight), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 20, "the replay's last frame is blank or one colour");
    }

    /// <summary>
    /// Sends input through the X server rather than through the game's own input object, so the
    /// whole way from window to control is covered.
    /// </summary>
    [WindowFact(needsXdotool: true)]
    public void Real_keys_and_clicks_reach_the_game_and_a_click_on_a_button_is_no_attack()
    {
        using var display = new VirtualScreen(ownDisplay: true);
        Assert.True(display.Display is not null, display.Reason);
        // Once the window is up and the scene has loaded: a click in the world, a click on the on-screen tongue
        // button (bottom right), and Space; each held for a few frames, as a player would.
        var xdotool = new System.Diagnostics.ProcessStartInfo(WindowFactAttribute.OnPath("xdotool")!) { UseShellExecute = false, RedirectStandardError = true };
        // Split makes each word an argument of its own, with no shell between, so ^Kobble$ needs
        // no quotes. %1 is the first window found, and the mouse positions count from that
        // window's corner.
        foreach (var a in "search --sync --onlyvisible --name ^Kobble$ sleep 2 mousemove --window %1 640 300 mousedown 1 sleep 0.3 mouseup 1 sleep 0.3 mousemove --window %1 1214 546 mousedown 1 sleep 0.3 mouseup 1 sleep 0.3 keydown space sleep 0.3 keyup space".Split(' '))
            xdotool.ArgumentList.Add(a);
        xdotool.Environment["DISPLAY"] = display.Display;
        // Started before the game because the Run call below returns only when the game has ended;
        // --sync makes xdotool wait for the window to appear.
        using var driver = System.Diagnostics.Process.Start(xdotool)!;

        // Capped at 60 frames a second, the run lasts at least 7 s, however fast the machine: time for the input.
        var r = GameProcess.Run(["--data-dir", Data, "--scene", "100", "--frames", "420", "--fps", "60"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        // The driver has to be finished before the assertions: their message is built even when
        // they pass, and ReadToEnd waits until the error stream closes.
        if (!driver.WaitForExit(TimeSpan.FromSeconds(30))) driver.Kill();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.True(driver.HasExited && driver.ExitCode == 0, "xdotool failed: " + driver.StandardError.ReadToEnd());

        var log = File.ReadAllLines(Path.Combine(Data, LogFile.FileName));
        int Count(string control) => log.Count(l => l.EndsWith($"Demo: {control} pressed", StringComparison.Ordinal));
        // Two clicks are sent but one attack is expected. If the click on the tongue button also
        // reached the world, this would be 2.
        Assert.Equal(1, Count(Kobble.Platform.Input.Controls.Attack));
        Assert.Equal(1, Count(Kobble.Platform.Input.Controls.Toungue));
        Assert.Equal(1, Count(Kobble.Platform.Input.Controls.Jump));
    }

    /// <summary>
    /// Also covers a screenshot asked for where nothing is drawn: the run says so in the log,
    /// writes no file and still exits with 0.
    /// </summary>
    [Fact]
    public void Headless_runs_the_game_without_a_display_and_writes_the_save_and_log()
    {
        string shot = Path.Combine(_dir, "headless.png");
        var r = GameProcess.Run(["--headless", "--data-dir", Data, "--frames", "120", "--screenshot", shot, "--seed", "7"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.False(File.Exists(shot), "a headless run has no picture to write");
        string log = File.ReadAllText(Path.Combine(Data, LogFile.FileName));
        Assert.Contains("starting (headless)", log);
        // 120 frames count as 2 s because a headless frame advances the game by 1/60 s, however
        // long it really took.
        Assert.Contains("Stopped after 120 frames (2 s of game time)", log);
        Assert.Contains("No screenshot in headless mode", log);
        Assert.True(File.Exists(Path.Combine(Data, GameSession.SaveFileName)), "the save was not written on quitting");
    }

    /// <summary>
    /// Each signal must lead to an ordinary shutdown: exit code 0, a closing log line and a written
    /// save. A process ended by the signal itself would not report 0.
    /// </summary>
    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    [InlineData("INT")]
    public void Terminating_a_run_stops_it_cleanly_and_keeps_the_saves(string signal)
    {
        if (OperatingSystem.IsWindows()) return; // no signals to send there
        bool sent = false;
        // No --frames is given, so the run has no frame limit and the signal is what ends it.
        var r = GameProcess.Run(["--headless", "--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = null }, (p, line) =>
        {
            // Waiting for this line makes the signal reach a run that is already under way; the
            // flag keeps it from being sent twice.
            if (sent || !line.Contains("Running until the game quits")) return;
            sent = true;
            using var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, p.Id.ToString()]);
            kill.WaitForExit();
        });
        Assert.True(sent, "the run never said it was running");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains("Stopped after", File.ReadAllText(Path.Combine(Data, LogFile.FileName)));
        Assert.True(File.Exists(Path.Combine(Data, GameSession.SaveFileName)));
    }

    /// <summary>
    /// The cases cover an unknown name, a missing value, a value of the wrong kind and a folder
    /// where a file is needed.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--frames", "--frames needs a number")]
    [InlineData("--scene=two", "--scene: 'two' is not a whole number")]
    [InlineData("--screenshot=/", "--screenshot: '/' is a folder")]
    [InlineData("--trace-screens=/", "--trace-screens: '/' is a folder")]
    public void A_bad_option_prints_the_usage_and_exits_2(string arg, string message)
    {
        // The tested option comes last, so a bare --frames has no following word to take as its
        // value.
        var r = GameProcess.Run(["--headless", "--data-dir", Data, arg], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.StdErr);
        Assert.DoesNotContain("   at ", r.StdErr); // no stack trace
        Assert.Contains("Usage: Kobble.Desktop", r.StdErr);
        // Holds although a valid --data-dir stands before the bad option: the whole command line
        // is checked before the folder is touched.
        Assert.False(Directory.Exists(Data), "nothing is started, or written, for a bad command line");
    }

    /// <summary>
    /// The second copy runs from inside the first one's output callback, so the first still holds
    /// the data folder for as long as the second lives.
    /// </summary>
    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_exits_1()
    {
        if (OperatingSystem.IsWindows()) return; // stopped with SIGTERM below
        GameProcess.Result? second = null;
        bool sent = false;
        var first = GameProcess.Run(["--headless", "--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = null }, (p, line) =>
        {
            if (sent || !line.Contains("Running until the game quits")) return;
            sent = true;
            // Run returns when the second copy has ended, and only then is the first one stopped.
            // The limit of 5 frames ends the second copy even if it should start, and marks the
            // log line looked for below.
            second = GameProcess.Run(["--headless", "--data-dir", Data, "--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = null });
            using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", p.Id.ToString()]);
            kill.WaitForExit();
        });
        Assert.True(sent, "the first copy never said it was running");
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(1, second!.ExitCode);
        // Equality, not Contains: this one line must be everything on the error stream, with no
        // stack trace after it.
        Assert.Equal($"Kobble: Kobble is already running with the data folder '{Data}'.", second.StdErr.Trim());
        Assert.DoesNotContain("Stopped after 5 frames", File.ReadAllText(Path.Combine(Data, LogFile.FileName)));
        Assert.False(File.Exists(Path.Combine(Data, LogFile.PreviousFileName)), "the second copy rotated the first one's log");
    }

    /// <summary>
    /// The first copy is headless and serves only to hold the folder; the second has a display, so
    /// it reports through a box that stays open until it is clicked.
    /// </summary>
    [WindowFact(needsXdotool: true)]
    public void A_second_copy_with_a_window_says_so_in_a_message_box_until_OK_is_pressed()
    {
        if (OperatingSystem.IsWindows()) return; // stopped with SIGTERM below
        using var display = new VirtualScreen(ownDisplay: true);
        Assert.True(display.Display is not null, display.Reason);
        GameProcess.Result? second = null;
        System.Diagnostics.Process? clicker = null;
        bool sent = false;
        GameProcess.Run(["--headless", "--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = null }, (p, line) =>
        {
            if (sent || !line.Contains("Running until the game quits")) return;
            sent = true;
            var start = new System.Diagnostics.ProcessStartInfo(WindowFactAttribute.OnPath("xdotool")!) { UseShellExecute = false };
            // The click is aimed at (560, 158) from the box's corner, so a change to the box's
            // size or layout means changing these numbers, here and in the next test.
            foreach (var a in "search --sync --name ^Kobble$ sleep 0.5 mousemove --window %1 560 158 mousedown 1 sleep 0.3 mouseup 1".Split(' ')) start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display.Display;
            // The clicker must be running before the second copy starts, since that call does not
            // return while the box is open.
            clicker = System.Diagnostics.Process.Start(start);
            second = GameProcess.Run(["--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
            using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", p.Id.ToString()]);
            kill.WaitForExit();
        });
        Assert.True(sent, "the first copy never said it was running");
        clicker!.WaitForExit(30_000);
        Assert.Equal(0, clicker.ExitCode); // the box was there to click
        Assert.Equal(1, second!.ExitCode);
        Assert.Contains("is already running with the data folder", second.StdErr);
    }

    /// <summary>
    /// The same kind of message box for another start-up failure; no other copy is running here, so
    /// the game can be run directly instead of from a callback.
    /// </summary>
    [WindowFact(needsXdotool: true)]
    public void A_file_where_the_data_folder_should_be_is_said_in_a_message_box_until_OK_is_pressed()
    {
        using var display = new VirtualScreen(ownDisplay: true);
        Assert.True(display.Display is not null, display.Reason);
        // An ordinary empty file is placed at the path that is then passed as the data folder.
        string notAFolder = Path.Combine(Data, "kobble");
        Directory.CreateDirectory(Data);
        File.WriteAllText(notAFolder, "");
        var start = new System.Diagnostics.ProcessStartInfo(WindowFactAttribute.OnPath("xdotool")!) { UseShellExecute = false };
        foreach (var a in "search --sync --name ^Kobble$ sleep 0.5 mousemove --window %1 560 158 mousedown 1 sleep 0.3 mouseup 1".Split(' ')) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Display;
        using var clicker = System.Diagnostics.Process.Start(start)!;
        var run = GameProcess.Run(["--data-dir", notAFolder], new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        // Without a box xdotool's search would go on waiting, so the time limit is what turns a
        // missing box into a failed test.
        if (!clicker.WaitForExit(30_000))
        {
            clicker.Kill();
            Assert.Fail("no message box opened");
        }
        Assert.Equal(0, clicker.ExitCode);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"The data folder '{notAFolder}' cannot be used", run.StdErr);
    }

    /// <summary>
    /// Losing the window is no normal quit, so the exit code is LostExitCode and not 0, yet the
    /// save must be written all the same.
    /// </summary>
    [WindowFact(needsXdotool: true)]
    public void A_window_destroyed_from_outside_still_writes_the_save()
    {
        using var display = new VirtualScreen(ownDisplay: true);
        Assert.True(display.Display is not null, display.Reason);
        System.Diagnostics.Process? killer = null;
        // No --frames here: the run goes on until its window is destroyed.
        var r = GameProcess.Run(["--data-dir", Data, "--scene", "100", "--fps", "30"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" }, (p, line) =>
            {
                // The first matching line starts xdotool; killer being set then stops later lines
                // from starting another.
                if (killer is not null || !line.Contains("The window is open")) return;
                var start = new System.Diagnostics.ProcessStartInfo(WindowFactAttribute.OnPath("xdotool")!) { UseShellExecute = false };
                foreach (var a in "search --sync --name ^Kobble$ windowkill".Split(' ')) start.ArgumentList.Add(a);
                start.Environment["DISPLAY"] = display.Display;
                killer = System.Diagnostics.Process.Start(start);
            });
        // Checked before the exit code, so a game that never opened its window is reported as
        // that, with its output.
        Assert.True(killer is not null, "the game never reached its scene\n" + r.StdOut + r.StdErr);
        killer.WaitForExit(30_000);
        Assert.True(r.ExitCode == DisplayConnection.LostExitCode, $"exit {r.ExitCode}\n{r.StdErr}");
        string log = File.ReadAllText(Path.Combine(Data, LogFile.FileName));
        Assert.Contains("connection to the display was lost", log);
        Assert.True(File.Exists(Path.Combine(Data, GameSession.SaveFileName)), "the save was not written");
    }

    /// <summary>
    /// Asking for help is a success: exit code 0 and text on standard output, where a bad option
    /// gives 2 and prints the usage on the error stream.
    /// </summary>
    [Fact]
    public void Help_lists_every_option()
    {
        var r = GameProcess.Run(["--help"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--help", "--data-dir", "--scene", "--headless", "--frames", "--screenshot", "--trace-screens", "--seed", "--fps", "--windowed", "--fullscreen" })
            Assert.Contains(option, r.StdOut);
    }
}

/// <summary>One virtual screen for the window tests of a class, started only when a test asks for it.</summary>
public class VirtualScreenFixture : IDisposable
{
    /// <summary>
    /// Lazy builds the screen once, on the first Get, so a class whose window tests are all skipped
    /// starts none.
    /// </summary>
    readonly Lazy<VirtualScreen> _screen;

    /// <summary>
    /// xUnit creates a class fixture itself, which is why there is a public constructor without
    /// parameters.
    /// </summary>
    public VirtualScreenFixture() : this(ownDisplay: false) { }

    protected VirtualScreenFixture(bool ownDisplay, string size = "1280x720") => _screen = new(() => new VirtualScreen(ownDisplay, size));
    /// <summary>
    /// The same screen is handed to each caller and belongs to the fixture, so tests must not
    /// dispose it. They check Display for null first and give Reason as the message.
    /// </summary>
    public VirtualScreen Get() => _screen.Value;
    public void Dispose()
    {
        // Reading Value unasked would start a screen only to close it again.
        if (_screen.IsValueCreated) _screen.Value.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A virtual screen of the class's own (where Xvfb exists), for tests that send input events.</summary>
public sealed class OwnScreenFixture() : VirtualScreenFixture(ownDisplay: true);

/// <summary>A 1920x1080 virtual screen of the class's own (where Xvfb exists).</summary>
public sealed class FullHdScreenFixture() : VirtualScreenFixture(ownDisplay: true, size: "1920x1080");
