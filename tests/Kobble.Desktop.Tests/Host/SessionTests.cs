/*
 * Covers what surrounds the game while it runs: opening and closing a session on a data folder,
 * its lock, log and save, and the host's smaller rules on pausing, log size and system
 * notifications. SessionTests opens real sessions on a temporary folder and reads the files they
 * leave; a session holds its folder until it is disposed, so a test must close one before opening
 * the next, unless the refusal is the point. HostRulesTests calls single classes directly, with no
 * session.
 */
using Kobble.Desktop.Demo;
using Kobble.Platform.Scenes;

namespace Kobble.Desktop.Tests.Host;

public sealed class SessionTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("kobble-session-").FullName;

    /// <summary>
    /// Runs after each test case. A folder that will not go is left behind rather than failing a
    /// test that has passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller must dispose what it gets, or the folder stays locked for the next Open.
    /// </summary>
    GameSession Open() => GameSession.Open(new LaunchOptions { DataDir = _dir, Headless = true }, echoLog: false);

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // play writes the save in the background: the crash comes with a write under way
    public void An_error_that_escapes_is_logged_with_its_stack_the_save_is_written_and_one_line_names_the_log(bool headless)
    {
        string logPath;
        var console = new StringWriter();
        using (var session = GameSession.Open(new LaunchOptions { DataDir = _dir, Headless = headless }, echoLog: false))
        {
            Assert.Equal(!headless, session.Store.WritesInBackground);
            logPath = session.LogFile.FilePath;
            // The guard swallows the exception and hands back an exit code; a rethrow would fail
            // the test here.
            int code = CrashGuard.Run(session, () =>
            {
                // 200 is offered for writing, then 250 is set and never flushed before the throw.
                // The file must end up with 250, so the crash path has to save once more, and an
                // earlier write still under way must not win over it.
                session.Runtime.Prefs.SetInt("TotalCoins", 200);
                session.Runtime.Prefs.FlushWhenDue();
                session.Runtime.Prefs.SetInt("TotalCoins", 250);
                // Two lines on purpose: the console may show only one, and it must still end with
                // the log's path.
                throw new InvalidOperationException("the renderer fell over\nsecond line");
            }, console);
            Assert.Equal(CrashGuard.CrashExitCode, code);
        }

        // Checked only after the session is disposed, when the log is closed and any background
        // write has had its chance to finish.
        string line = console.ToString().TrimEnd();
        Assert.DoesNotContain("\n", line);
        Assert.Contains("the renderer fell over", line);
        Assert.EndsWith(logPath, line);
        string log = File.ReadAllText(logPath);
        Assert.Contains("InvalidOperationException: the renderer fell over", log);
        // The stack names this class because the throwing lambda belongs to it.
        Assert.Contains($"at {typeof(SessionTests).FullName}", log);
        Assert.Contains("\"TotalCoins\": 250", File.ReadAllText(Path.Combine(_dir, GameSession.SaveFileName)));
    }

    [Fact]
    public void The_previous_run_log_is_kept_beside_the_new_one()
    {
        // Disposed at once, which frees the folder for the second session.
        using (var first = Open()) first.Log.Info("first run");
        using (var second = Open()) second.Log.Info("second run");
        Assert.Contains("second run", File.ReadAllText(Path.Combine(_dir, LogFile.FileName)));
        Assert.DoesNotContain("first run", File.ReadAllText(Path.Combine(_dir, LogFile.FileName)));
        Assert.Contains("first run", File.ReadAllText(Path.Combine(_dir, LogFile.PreviousFileName)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_clear_error()
    {
        // A plain file stands where the parent folder should be, so making 'sub' fails whatever
        // rights the user has.
        string file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");
        var e = Assert.Throws<IOException>(() => GameSession.Open(new LaunchOptions { DataDir = Path.Combine(file, "sub"), Headless = true }, echoLog: false));
        Assert.Contains("cannot be used", e.Message);
    }

    [Fact]
    public void A_second_session_on_the_same_data_folder_is_refused_and_leaves_the_first_one_s_log_alone()
    {
        using (var first = Open())
        {
            first.Log.Info("the first copy runs");
            // The lock has to be taken before the logs are rotated: otherwise the refused copy
            // would already have moved the running one's log aside.
            var e = Assert.Throws<DataFolderInUseException>(Open);
            Assert.Equal($"Kobble is already running with the data folder '{_dir}'.", e.Message);
            first.Log.Info("and goes on logging");
            string log = File.ReadAllText(first.LogFile.FilePath);
            Assert.Contains("the first copy runs", log);
            Assert.Contains("and goes on logging", log);
            Assert.False(File.Exists(Path.Combine(_dir, LogFile.PreviousFileName)), "the second copy rotated the live log");
        }
        // Shows that disposing the first session released the folder, and that the refused attempt
        // left no lock of its own.
        using (var next = Open()) next.Log.Info("a later run starts as usual");
    }

    /// <summary>Writes to it fail as on a full disk.</summary>
    public sealed class FullDeviceFactAttribute : FactAttribute
    {
        /// <summary>
        /// xUnit reads Skip when it finds the test, so where the device is missing the test is
        /// reported as skipped and not as passed.
        /// </summary>
        public FullDeviceFactAttribute()
        {
            if (!File.Exists("/dev/full")) Skip = "No /dev/full here to stand for a full disk.";
        }
    }

    [FullDeviceFact]
    public void On_a_full_disk_the_lock_is_held_without_its_note_and_the_game_starts_and_closes_cleanly()
    {
        // the lock file opens but takes no byte, as on a disk that filled up since it was made
        File.CreateSymbolicLink(Path.Combine(_dir, GameSession.LockFileName), "/dev/full");
        // Through the link the lock file can be opened but not written. No warning about locking
        // may follow: only the note in the file is lost, not the lock.
        var session = Open();
        Assert.False(session.Log.Contains("cannot be locked"));
        session.Runtime.CreateScene(0);
        session.Runtime.Step();
        // Disposed in plain sight, as closing without an exception is part of what is tested.
        session.Dispose();
    }

    [Kobble.Platform.Tests.Storage.UnwritableFolderFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_data_folder_still_starts_the_game_which_says_progress_cannot_be_saved()
    {
        // Reading and entering are allowed but nothing can be created inside. The finally block
        // gives all rights back, without which Dispose could not delete the folder.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            Kobble.Platform.Tests.Storage.OtherUser.Run(() =>
            {
                using var session = Open();
                Assert.True(session.Log.Contains("cannot be locked", Kobble.Platform.Diagnostics.LogLevel.Warning));
                session.Runtime.CreateScene(0);
                session.Runtime.Prefs.SetInt("CoinsValue", 5);
                // Takes a frame with a changed value waiting to be saved, before the write problem
                // is read.
                session.Runtime.Step();
                Assert.Equal("The save folder cannot be written to.", session.Runtime.Prefs.WriteProblem);
            });
        }
        finally { File.SetUnixFileMode(_dir, (UnixFileMode)0b111_111_111); }
    }

    /// <summary>
    /// With 0, 1 and 2 registered, asking for 9 gives 0, since 9 is not there; with only 3 and 5
    /// there is no 0, so 3 is taken. The demo is registered in every case but starts only when
    /// asked for or when nothing else exists.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, null, 0)]
    [InlineData(new[] { 0, 1, 2 }, 2, 2)]
    [InlineData(new[] { 0, 1, 2 }, 9, 0)]
    [InlineData(new[] { 3, 5 }, null, 3)]
    [InlineData(new int[0], null, DemoScene.Index)]
    [InlineData(new int[0], DemoScene.Index, DemoScene.Index)]
    public void The_start_scene_is_the_asked_one_else_0_else_the_lowest_else_the_demo(int[] scenes, int? asked, int start)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(new DemoScene(1));
        foreach (int i in scenes) catalogue.Register(i, "scene " + i, _ => { });
        Assert.Equal(start, GameSession.ChooseStartScene(catalogue, asked));
    }
}

public sealed class HostRulesTests
{
    /// <summary>
    /// Each string is one frame: F for focused, M for minimised, '-' for neither. Lacking the focus
    /// counts as away only once the window has had it, so a desktop that never gives it does not
    /// pause the game for good; being minimised counts at once.
    /// </summary>
    [Theory]
    [InlineData("focused all along", new[] { "F", "F" }, new[] { false, false })]
    [InlineData("never focused (no window manager)", new[] { "-", "-" }, new[] { false, false })]
    [InlineData("loses the focus, then gets it back", new[] { "F", "-", "-", "F" }, new[] { false, true, true, false })]
    [InlineData("minimised, even before any focus", new[] { "M", "-", "F" }, new[] { true, false, false })]
    [InlineData("minimised while focused", new[] { "F", "FM", "F" }, new[] { false, true, false })]
    public void The_game_pauses_while_minimised_or_after_losing_the_focus(string because, string[] frames, bool[] away)
    {
        var focus = new FocusTracker();
        // The tracker remembers earlier frames, so ToArray matters: it runs them once and in
        // order, where a lazy query would run them again for the failure message.
        var seen = frames.Select(f => focus.Away(f.Contains('F'), f.Contains('M'))).ToArray();
        Assert.True(away.SequenceEqual(seen), $"{because}: {string.Join(",", seen)}");
    }

    [Fact]
    public void A_flooded_log_stops_at_its_limit_and_says_so_once()
    {
        var dir = Directory.CreateTempSubdirectory("kobble-log-").FullName;
        try
        {
            var log = new Kobble.Platform.Diagnostics.GameLog();
            // Closing the log file here lets it be read below. Each message is over 30 characters,
            // so 2000 bytes hold some 60 lines at the very most, far fewer than the 500 sent.
            using (new LogFile(log, dir, echoToConsole: false, maxBytes: 2000))
                for (int i = 0; i < 500; i++) log.Error($"the same failure again, number {i}");
            var lines = File.ReadAllLines(Path.Combine(dir, LogFile.FileName));
            Assert.InRange(lines.Length, 20, 60);
            Assert.Contains("further lines are dropped", lines[^1]);
            Assert.Single(lines, l => l.Contains("further lines are dropped"));
            Assert.Equal(500, log.Entries.Count); // the game's own log keeps going
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Closing_the_log_on_a_full_disk_does_not_throw()
    {
        if (!OperatingSystem.IsLinux()) return; // needs /dev/full
        var log = new Kobble.Platform.Diagnostics.GameLog();
        // A FileStream buffers what it is given, so a failed write may not show until the stream
        // is flushed or closed.
        var logFile = new LogFile(log, "/dev/full", new FileStream("/dev/full", FileMode.Open, FileAccess.Write), echoToConsole: false);
        log.Error("written to a full disk");
        logFile.Dispose();
        log.Info("after closing"); // no longer reaches the file, and nothing throws
    }

    [Fact]
    public void A_system_notification_passes_its_texts_as_plain_arguments()
    {
        // The title starts with a dash and holds shell characters. The '--' keeps it from being
        // read as an option, and with no shell in between each text arrives as one argument,
        // quotes and all.
        var n = new Kobble.Platform.Services.LocalNotification("-Reminder; rm -rf ~", "You're paused \"The Game\"", "rewardsmall", "rewardlarge", default);
        var start = Kobble.Desktop.Services.DesktopNotifier.StartInfo("/usr/bin/notify-send", n);
        Assert.False(start.UseShellExecute);
        // The three skipped are the options before the '--': application name, icon and hint, in
        // that order, which the tests rely on.
        Assert.Equal(["--", "-Reminder; rm -rf ~", "You're paused \"The Game\""], start.ArgumentList.Skip(3));
        Assert.Equal("--app-name=Kobble", start.ArgumentList[0]);
    }

    /// <summary>
    /// The large icon wins and the small one serves only when the large is empty. A large name with
    /// no picture, or one that is a path, does not fall back to the small one: the game's own icon
    /// is named instead.
    /// </summary>
    [Theory]
    [InlineData("rewardsmall", "rewardlarge", "rewardlarge.png")]
    [InlineData("rewardsmall", "rewardppy", "rewardppy.png")]
    [InlineData("rewardsmall", "", "rewardsmall.png")]
    [InlineData("rewardsmall", "nosuchicon", null)]
    [InlineData("rewardsmall", "../../etc/passwd", null)]
    public void A_system_notification_names_the_picture_of_its_icon(string small, string large, string? file)
    {
        var n = new Kobble.Platform.Services.LocalNotification("Congratulations!", "Claim your Reward Now", small, large, default);
        var start = Kobble.Desktop.Services.DesktopNotifier.StartInfo("/usr/bin/notify-send", n);
        string icon = start.ArgumentList[1];
        if (file is null) Assert.Equal("--icon=" + Kobble.Desktop.Packaging.GameIcon.AppId, icon);
        else
        {
            Assert.Equal("--icon=" + Path.Combine(Kobble.Desktop.Services.DesktopNotifier.IconFolder, file), icon);
            Assert.True(File.Exists(icon["--icon=".Length..]), icon);
        }
        Assert.Equal("--hint=string:desktop-entry:" + Kobble.Desktop.Packaging.GameIcon.AppId, start.ArgumentList[2]);
    }
}
