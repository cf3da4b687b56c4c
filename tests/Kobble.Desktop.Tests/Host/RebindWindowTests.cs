using System.Diagnostics;
using System.Globalization;
using static Kobble.Desktop.Tests.Host.NewPlayerWalkTests;
using Trace = Kobble.Desktop.Tests.Host.NewPlayerWalkTests.Trace;

namespace Kobble.Desktop.Tests.Host;

/// <summary>
/// The real program, real input: Jump rebound to K on the settings screen is still K after the game is closed and
/// started again, and K makes the pet jump in the Park.
/// </summary>
public sealed class RebindWindowTests : IClassFixture<OwnScreenFixture>, IDisposable
{
    static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(120);

    readonly OwnScreenFixture _screen;
    readonly string _dir = Directory.CreateTempSubdirectory("kobble-rebind-").FullName;

    public RebindWindowTests(OwnScreenFixture screen) => _screen = screen;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    sealed class Run : IDisposable
    {
        public readonly Process Game;
        public readonly Trace Trace;
        public readonly Xdotool X;
        public readonly string Window;
        readonly Task<GameProcess.Result> _task;

        public Run(string display, string data, string trace, params string[] extra)
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
            Process? game = null;
            var started = new ManualResetEventSlim();
            _task = Task.Run(() => GameProcess.Run(["--data-dir", data, "--trace-screens", trace, "--windowed", .. extra], env, (p, _) =>
            {
                game = p;
                started.Set();
            }));
            Assert.True(started.Wait(WaitLimit), "the game printed nothing");
            Game = game!;
            Trace = new Trace(trace, Game, _task);
            X = new Xdotool(display);
            Window = X.Run("search", "--sync", "--onlyvisible", "--name", "^Kobble$").Split('\n')[0].Trim();
        }

        public void Key(string key) => X.Run("keydown", "--window", Window, key, "sleep", "0.25", "keyup", "--window", Window, key);

        /// <summary>
        /// Moves the keys' focus with the arrows onto the button whose path ends with <paramref name="endsWith"/>,
        /// stepping each time towards it from where the focus is (the trace says both places).
        /// </summary>
        public void FocusOn(string screen, string endsWith)
        {
            var target = Trace.Button(screen, endsWith);
            for (int step = 0; step < 24; step++)
            {
                string? focus = Trace.Lines().LastOrDefault(l => l.StartsWith("focus: ", StringComparison.Ordinal))?["focus: ".Length..];
                if (focus is not null && focus.EndsWith(endsWith, StringComparison.Ordinal)) return;
                var at = focus is null ? (X: 0, Y: 0) : Trace.Button(focus, "");
                int dx = target.X - at.X, dy = target.Y - at.Y;
                Key(Math.Abs(dx) > Math.Abs(dy) ? (dx > 0 ? "Right" : "Left") : (dy > 0 ? "Down" : "Up"));
                Thread.Sleep(300);
            }
            Assert.Fail($"the arrows did not bring the focus to '{endsWith}':\n{string.Join('\n', Trace.Lines().TakeLast(15))}");
        }

        /// <summary>Ends the game as a desktop session would (SIGTERM) and checks it stopped cleanly.</summary>
        public void Close()
        {
            if (!Game.HasExited) using (var kill = Process.Start("kill", ["-TERM", Game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
            var result = _task.Result;
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        }

        public void Dispose()
        {
            try { if (!Game.HasExited) Game.Kill(); }
            catch (InvalidOperationException) { } // already ended and released
        }
    }

    static float Height(string playerLine) => float.Parse(playerLine.Split(' ')[2], CultureInfo.InvariantCulture);

    [WindowFact(needsXdotool: true)]
    public void Jump_rebound_to_K_with_the_keyboard_is_kept_and_K_jumps_after_a_restart()
    {
        var display = _screen.Get();
        Assert.True(display.Display is not null, display.Reason);
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // A player who has seen the consent question and plays the Park in free roam.
        File.WriteAllText(Path.Combine(data, GameSession.SaveFileName), """{ "int": { "TermsShown": 1, "GameModeSelect": 1 } }""");

        using (var first = new Run(display.Display!, data, Path.Combine(_dir, "first.txt"), "--scene", "2"))
        {
            // Keys only: Esc pauses, the arrows and Enter reach the settings and Jump's first key, K binds it.
            var t = first.Trace;
            t.WaitFor("screen: Park/Level UI/HUD");
            const string paused = "screen: Park/Level UI/Pause dialog";
            for (int press = 0; press < 20 && !t.Lines().Contains(paused); press++)
            {
                first.Key("Escape");
                t.TryWaitFor(paused, TimeSpan.FromSeconds(3));
            }
            t.WaitFor(paused);
            Thread.Sleep(400); // the dialog's press guard
            first.FocusOn("Park/Level UI/Pause dialog/", "/Card/Settings");
            first.Key("Return");
            const string settings = "Park/Level UI/Settings screen";
            t.WaitFor("screen: " + settings);
            Thread.Sleep(400);
            first.FocusOn(settings + "/", "/Tab Controls");
            first.Key("Return");
            first.FocusOn(settings + "/", "/Jump/Key 1");
            first.Key("Return");
            Thread.Sleep(300);
            first.Key("k");
            Thread.Sleep(300);
            first.Key("Escape"); // leaves the settings, back on the pause dialog
            t.WaitFor("screen closed: " + settings);
            first.Close();
        }
        string save = File.ReadAllText(Path.Combine(data, GameSession.SaveFileName));
        Assert.Matches("\"SettingKeyJump1\":\\s*\"K\"", save);

        using var second = new Run(display.Display!, data, Path.Combine(_dir, "second.txt"), "--scene", "2");
        var trace = second.Trace;
        trace.WaitFor("screen: Park/Level UI/HUD");
        string standing = trace.WaitFor(l => l.StartsWith("player: ", StringComparison.Ordinal), "the pet");
        float ground = Height(standing);

        bool Jumped() => trace.Lines().Any(l => l.StartsWith("player: ", StringComparison.Ordinal) && Height(l) > ground + 0.3f);
        // Space is no longer Jump.
        second.Key("space");
        Thread.Sleep(1000);
        Assert.False(Jumped(), "Space still jumps");
        // The level may still be opening (the fly-in) and ignore a press: press again until the pet leaves the ground.
        var clock = Stopwatch.StartNew();
        while (!Jumped() && clock.Elapsed < WaitLimit && !second.Game.HasExited)
        {
            second.Key("k");
            Thread.Sleep(700);
        }
        Assert.True(Jumped(), "K did not make the pet jump:\n" + string.Join('\n', trace.Lines().TakeLast(20)));
        second.Close();
    }
}
