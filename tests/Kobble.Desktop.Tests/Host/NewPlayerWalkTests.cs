using System.Diagnostics;
using System.Globalization;

namespace Kobble.Desktop.Tests.Host;

/// <summary>
/// The real program in a window, played with real input events (xdotool) from a fresh data folder: the consent
/// question, the menu's screens, a Park level and its pause dialog, under which the pet stays where it is. The game's screen trace says what is shown
/// and where each button is, so the test waits for what it needs instead of guessing how long things take.
/// </summary>
public sealed class NewPlayerWalkTests : IClassFixture<OwnScreenFixture>, IDisposable
{
    /// <summary>Generous: a software-rendered window on a busy machine loads the Park slowly.</summary>
    static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(120);

    readonly OwnScreenFixture _screen;
    readonly string _dir = Directory.CreateTempSubdirectory("kobble-walk-").FullName;

    public NewPlayerWalkTests(OwnScreenFixture screen) => _screen = screen;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact(needsXdotool: true)]
    public void A_new_player_agrees_clicks_through_the_menu_into_the_Park_and_pauses_and_resumes_it_with_Esc()
    {
        var display = _screen.Get();
        Assert.True(display.Display is not null, display.Reason);
        string data = Path.Combine(_dir, "data"), tracePath = Path.Combine(_dir, "screens.txt");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };

        Process? game = null;
        var started = new ManualResetEventSlim();
        var run = Task.Run(() => GameProcess.Run(["--data-dir", data, "--trace-screens", tracePath, "--windowed"], env, (p, _) =>
        {
            game = p;
            started.Set();
        }));
        Assert.True(started.Wait(WaitLimit), "the game printed nothing");
        var trace = new Trace(tracePath, game!, run);
        try
        {
            var x = new Xdotool(display.Display!);
            string window = x.Run("search", "--sync", "--onlyvisible", "--name", "^Kobble$").Split('\n')[0].Trim();

            // A press in a dialog's first moments is ignored, and on a loaded machine those moments last longer than
            // the pointer's rest: a player who sees nothing happen clicks again, and so does this walk.
            void ClickUntil(string prefix, string suffix, string next)
            {
                for (int attempt = 0; attempt < 6; attempt++)
                {
                    x.Click(window, trace.Button(prefix, suffix));
                    if (trace.TryWaitFor(next, TimeSpan.FromSeconds(5))) return;
                }
                trace.WaitFor(next);
            }

            trace.WaitFor("screen: Start/Canvas/TermsPanel");
            ClickUntil("Start/Canvas/TermsPanel/", "/Agree", "screen closed: Start/Canvas/TermsPanel");

            trace.WaitFor("screen: Main menu/MenuCanvas/IntroMenu");
            ClickUntil("Main menu/MenuCanvas/IntroMenu/", "/PlayIntro", "screen: Main menu/MenuCanvas/MainMenu");
            ClickUntil("Main menu/MenuCanvas/MainMenu/", "/PlayButton", "screen: Main menu/MenuCanvas/ModeMenu");
            ClickUntil("Main menu/MenuCanvas/ModeMenu/", "/Missions", "screen: Main menu/MenuCanvas/Level selection");
            x.Click(window, trace.Button("Main menu/MenuCanvas/Level selection/", "/The Park levels/Level 1/Button"));

            trace.WaitFor("scene: Park");
            trace.WaitFor("screen: Park/Level UI/HUD");
            // The level may still be opening (fly-in, tutorial) and ignore the first press: press again until it pauses.
            const string paused = "screen: Park/Level UI/Pause dialog";
            for (int press = 0; press < 20 && !trace.Lines().Contains(paused); press++)
            {
                x.Run("keydown", "Escape", "sleep", "0.25", "keyup", "Escape");
                trace.TryWaitFor(paused, TimeSpan.FromSeconds(3));
            }
            trace.WaitFor(paused);

            // Under the pause dialog the world stands still: W held for a while does not move the pet.
            int moves = trace.Lines().Count(l => l.StartsWith("player: ", StringComparison.Ordinal));
            Assert.True(moves > 0, "the trace shows where the pet stands");
            x.Run("keydown", "w", "sleep", "1.5", "keyup", "w", "sleep", "0.5");
            Assert.Equal(moves, trace.Lines().Count(l => l.StartsWith("player: ", StringComparison.Ordinal)));
            Assert.Contains(paused, trace.Lines());
            Assert.DoesNotContain("screen closed: Park/Level UI/Pause dialog", trace.Lines());

            // Esc again closes it.
            x.Run("keydown", "Escape", "sleep", "0.25", "keyup", "Escape");
            trace.WaitFor("screen closed: Park/Level UI/Pause dialog");
        }
        finally
        {
            // SIGTERM, as a desktop session ending would send: the game must stop cleanly and keep the save.
            if (!game!.HasExited) using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        }
        var result = run.Result;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");

        // Each screen was seen once, in the order a player goes through them; the consent screen did not come back.
        var screens = trace.Lines().Where(l => l.StartsWith("screen: ", StringComparison.Ordinal) || l.StartsWith("scene: ", StringComparison.Ordinal)).ToList();
        string[] expected =
        [
            "scene: Start", "screen: Start/Canvas/TermsPanel", "scene: Main menu", "screen: Main menu/MenuCanvas/IntroMenu",
            "screen: Main menu/MenuCanvas/MainMenu", "screen: Main menu/MenuCanvas/ModeMenu", "screen: Main menu/MenuCanvas/Level selection",
            "scene: Park", "screen: Park/Level UI/Pause dialog",
        ];
        int at = -1;
        foreach (var line in expected)
        {
            int next = screens.IndexOf(line, at + 1);
            Assert.True(next > at, $"'{line}' was not seen after the screens before it:\n{string.Join('\n', screens)}");
            at = next;
        }
        Assert.Single(screens, "screen: Start/Canvas/TermsPanel");

        string save = File.ReadAllText(Path.Combine(data, GameSession.SaveFileName));
        Assert.Matches("\"TermsShown\":\\s*1", save);
        Assert.Matches("\"userConsent\":\\s*1", save);
        // the reward reminder reports its delivery on the error line ("Notification Sent"); nothing else may
        var errors = File.ReadAllLines(Path.Combine(data, LogFile.FileName)).Where(l => l.Contains(" ERROR ") && !l.EndsWith("Notification Sent")).ToList();
        Assert.True(errors.Count == 0, string.Join('\n', errors));
    }

    /// <summary>The game's screen trace, read as it grows.</summary>
    internal sealed class Trace(string path, Process game, Task<GameProcess.Result> run)
    {
        public string[] Lines()
        {
            if (!File.Exists(path)) return [];
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }

        /// <summary>The last trace line that <paramref name="match"/> accepts, once there is one.</summary>
        public string WaitFor(Func<string, bool> match, string what)
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                var lines = Lines();
                for (int i = lines.Length - 1; i >= 0; i--)
                    if (match(lines[i])) return lines[i];
                if (game.HasExited)
                {
                    var r = run.Result;
                    Assert.Fail($"the game ended (exit {r.ExitCode}) before {what}\n{string.Join('\n', lines)}\n{r.StdErr}");
                }
                if (clock.Elapsed > WaitLimit) Assert.Fail($"no {what} within {WaitLimit.TotalSeconds} s; the trace:\n{string.Join('\n', lines)}");
                Thread.Sleep(100);
            }
        }

        public void WaitFor(string line) => WaitFor(l => l == line, $"'{line}'");

        /// <summary>Whether the line turns up within <paramref name="limit"/>.</summary>
        public bool TryWaitFor(string line, TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < limit && !game.HasExited)
            {
                if (Lines().Contains(line)) return true;
                Thread.Sleep(100);
            }
            return Lines().Contains(line);
        }

        /// <summary>The window-pixel centre of a button under a screen, from its latest trace line.</summary>
        public (int X, int Y) Button(string screen, string endsWith)
        {
            string line = WaitFor(l =>
            {
                if (!l.StartsWith("button: " + screen, StringComparison.Ordinal)) return false;
                var parts = l.Split(' ');
                return string.Join(' ', parts[..^2]).EndsWith(endsWith, StringComparison.Ordinal);
            }, $"button '{endsWith}' on '{screen}'");
            var p = line.Split(' ');
            return (int.Parse(p[^2], CultureInfo.InvariantCulture), int.Parse(p[^1], CultureInfo.InvariantCulture));
        }
    }

    internal sealed class Xdotool(string display)
    {
        public string Run(params string[] args)
        {
            var start = new ProcessStartInfo(WindowFactAttribute.OnPath("xdotool")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            string errors = p.StandardError.ReadToEnd();
            if (!p.WaitForExit(WaitLimit)) { p.Kill(); Assert.Fail("xdotool hung: " + string.Join(' ', args)); }
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors}");
            return output.Result;
        }

        /// <summary>A left click held for several frames: a press and release within one frame is lost.</summary>
        // A dialog takes no press in its first 0.3 s: the pointer rests on the button a moment first, as a player's does.
        public void Click(string window, (int X, int Y) at) =>
            Run("mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture),
                "sleep", "0.5", "mousedown", "1", "sleep", "0.25", "mouseup", "1");
    }
}
