using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Scenes;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;
using Kobble.Platform.UI;

namespace Kobble.Bench;

/// <summary>
/// Plays every scene of the game's catalogue (or one) headless with random input for a number of simulated
/// minutes: sticks, buttons, clicks on the buttons a player can reach, drags, camera drags and the wheel, pause
/// and resume, now and then a scene change. Reports per scene the exceptions that escaped a frame, error and
/// warning lines by message, nodes and managed memory at the start and the end, and screens on which no button
/// could be reached for a minute (a soft lock). With --verify each run is replayed from its recording and must
/// end in the same state. A failed run's recording is written to the output folder; <c>soak --replay FILE</c>
/// plays it again exactly as the soak ran it (the desktop program's <c>--replay</c> plays it with the desktop's
/// own services). Exit code 1 when any run failed.
///   dotnet run -c Release --project bench/Kobble.Bench -- soak [--minutes N] [--seed S] [--scene N] [--verify] [--out DIR]
///   dotnet run -c Release --project bench/Kobble.Bench -- soak --replay FILE
/// </summary>
public static partial class SoakBench
{
    const float Frame = GameClock.DefaultFixedDeltaTime;
    const int FramesPerSecond = 60;
    const int SoftLockSeconds = 60;
    const int SettleSeconds = 10;
    static readonly DateTime Start = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Growth allowed from a scene's start to its end before the run fails.</summary>
    public const double NodeGrowthFactor = 1.5, MemoryGrowthFactor = 1.5;
    public const int NodeGrowthSlack = 200;
    public const long MemoryGrowthSlack = 64L << 20;

    public sealed class Report
    {
        public int Scene;
        public string Name = "";
        public double Minutes, WallSeconds;
        public long Frames;
        public readonly List<string> Escaped = [];
        public readonly Dictionary<string, int> Errors = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> Warnings = new(StringComparer.Ordinal);
        public readonly List<string> SoftLocks = [];
        public int NodesStart, NodesEnd;
        public string StartScene = "", EndScene = "", PlayEndScene = "";
        public int NodesPlayEnd;
        public long MemoryStart, MemoryEnd;
        public string? Hash, ReplayHash;
        public string? ReplayFile;
        public bool Quit;

        public bool NodesGrew => (StartScene == EndScene && NodesEnd > NodesStart * NodeGrowthFactor + NodeGrowthSlack)
            || (StartScene == PlayEndScene && NodesPlayEnd > NodesStart * NodeGrowthFactor + NodeGrowthSlack);
        public bool MemoryGrew => MemoryEnd > MemoryStart * MemoryGrowthFactor + MemoryGrowthSlack;
        public bool ReplayDiffers => ReplayHash is not null && ReplayHash != Hash;
        public bool Failed => Escaped.Count > 0 || SoftLocks.Count > 0 || NodesGrew || MemoryGrew || ReplayDiffers;
    }

    public static int Run(string[] args)
    {
        double minutes = 30;
        int seed = 1;
        int? only = null;
        bool verify = false;
        string outDir = "soak-replays";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--minutes": minutes = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--scene": only = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--verify": verify = true; break;
                case "--out": outDir = Value(); break;
                case "--replay": return Replay(Value());
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }

        var catalogue = SceneCatalogue.ForGame();
        var scenes = catalogue.BuildIndices.Where(i => only is null || i == only).ToList();
        if (scenes.Count == 0)
        {
            Console.WriteLine($"soak: no scene {only} in the game's catalogue ({string.Join(", ", catalogue.BuildIndices)})");
            return 2;
        }
        var all = Stopwatch.StartNew();
        var reports = new List<Report>();
        foreach (int scene in scenes)
        {
            var r = Soak(catalogue, scene, seed + scene, minutes, verify, outDir);
            reports.Add(r);
            Print(r);
        }
        int failed = reports.Count(r => r.Failed);
        Console.WriteLine($"soak: {reports.Count} scenes, {reports.Sum(r => r.Minutes):0.#} simulated minutes in {all.Elapsed.TotalSeconds:0.0} s; {(failed == 0 ? "no failures" : $"{failed} failed")}");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Plays a failed run's recording again, as the soak ran it, and says how it ended.</summary>
    static int Replay(string path)
    {
        InputRecording recording;
        using (var reader = new StreamReader(path)) recording = InputRecording.Parse(reader);
        var catalogue = SceneCatalogue.ForGame();
        var rt = recording.CreateRuntime(catalogue: catalogue);
        rt.Log.Written += e => { if (e.Level != LogLevel.Info) Console.WriteLine($"{e.Level}: {e.Message}"); };
        try
        {
            Console.WriteLine($"state-hash {InputPlayer.Play(recording, rt)}");
            return 0;
        }
        catch (Exception e)
        {
            Console.WriteLine($"escaped in frame {rt.Time.FrameCount} ({rt.ActiveScene?.Name}): {e}");
            return 1;
        }
    }

    static void Print(Report r)
    {
        Console.WriteLine($"scene {r.Scene} ({r.Name}): {r.Minutes:0.#} simulated min, {r.Frames} frames in {r.WallSeconds:0.0} s; " +
            $"escaped {r.Escaped.Count}, errors {r.Errors.Values.Sum()}, warnings {r.Warnings.Values.Sum()}; " +
            $"nodes {r.NodesStart} ({r.StartScene}), {r.NodesPlayEnd} at the end of play ({r.PlayEndScene}), {r.NodesEnd} reloaded ({r.EndScene}); memory {r.MemoryStart / 1048576.0:0.0} -> {r.MemoryEnd / 1048576.0:0.0} MB" +
            (r.ReplayHash is null ? "" : r.ReplayDiffers ? $"; REPLAY DIFFERS ({r.Hash} vs {r.ReplayHash})" : $"; replay matches ({r.Hash})") +
            (r.Quit ? "; the game quit" : "") + (r.Failed ? " FAILED" : ""));
        foreach (var e in r.Escaped) Console.WriteLine($"  escaped: {e}");
        foreach (var s in r.SoftLocks) Console.WriteLine($"  soft lock: {s}");
        if (r.NodesGrew) Console.WriteLine($"  nodes grew beyond {NodeGrowthFactor}x + {NodeGrowthSlack}");
        if (r.MemoryGrew) Console.WriteLine($"  managed memory grew beyond {MemoryGrowthFactor}x + {MemoryGrowthSlack >> 20} MB");
        foreach (var (m, n) in r.Errors.OrderByDescending(kv => kv.Value).Take(8)) Console.WriteLine($"  error x{n}: {m}");
        foreach (var (m, n) in r.Warnings.OrderByDescending(kv => kv.Value).Take(8)) Console.WriteLine($"  warning x{n}: {m}");
        if (r.ReplayFile is not null) Console.WriteLine($"  replay: {r.ReplayFile}");
    }

    public static Report Soak(SceneCatalogue catalogue, int scene, int seed, double minutes, bool verify, string? outDir)
    {
        catalogue.TryGet(scene, out var builder);
        var report = new Report { Scene = scene, Name = builder?.Name ?? "?" };
        var wall = Stopwatch.StartNew();
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed, catalogue, new FakeWallClock(Start));
        rt.Log.Written += e =>
        {
            if (e.Level == LogLevel.Info) return;
            var into = e.Level == LogLevel.Error ? report.Errors : report.Warnings;
            string key = Shape(e.Message);
            lock (into) into[key] = into.GetValueOrDefault(key) + 1;
        };
        var text = new StringWriter(CultureInfo.InvariantCulture);
        var recorder = InputRecorder.Start(rt, text);
        var player = new RandomPlayer(rt, new Random(seed), catalogue.BuildIndices.ToArray(), scene);
        rt.Input.AddSource(player);
        rt.LoadScene(scene);

        long frames = (long)(minutes * 60 * FramesPerSecond);
        int settle = SettleSeconds * FramesPerSecond;
        // Start and end are measured alike: the run's first scene after some seconds without input.
        Settle(rt, settle, report);
        (report.NodesStart, report.MemoryStart) = Measure(rt);
        report.StartScene = rt.ActiveScene?.Name ?? "";
        player.Loud();
        int noButtonFrames = 0;
        string? lockedOn = null;
        for (long f = 0; f < frames && report.Escaped.Count == 0; f++)
        {
            player.Act();
            if (!Step(rt, report)) break;
            if (f % FramesPerSecond == 0)
            {
                if (!player.HasInterface() || player.ReachableButtons().Count > 0) noButtonFrames = 0;
                else if ((noButtonFrames += FramesPerSecond) >= SoftLockSeconds * FramesPerSecond && lockedOn is null)
                    report.SoftLocks.Add(lockedOn = $"{rt.ActiveScene?.Name}, from {rt.Time.RealTime - SoftLockSeconds:0} s: {Screens(rt.ActiveScene)}");
                if (noButtonFrames == 0) lockedOn = null;
            }
            if (rt.QuitRequested)
            {
                report.Quit = true;
                break;
            }
        }

        (report.NodesPlayEnd, _) = Measure(rt, collect: false);
        report.PlayEndScene = rt.ActiveScene?.Name ?? "";
        if (report.Escaped.Count == 0)
        {
            player.Quiet();
            rt.LoadScene(scene);
            Settle(rt, settle, report);
        }
        (report.NodesEnd, report.MemoryEnd) = Measure(rt);
        report.EndScene = rt.ActiveScene?.Name ?? "";
        report.Frames = rt.Time.FrameCount;
        report.Minutes = report.Frames / (60.0 * FramesPerSecond);
        recorder.Finish();
        report.Hash = StateHash.Of(rt);
        rt.Shutdown();

        if (verify && report.Escaped.Count == 0)
        {
            var recording = InputRecording.Parse(new StringReader(text.ToString()));
            var again = recording.CreateRuntime(catalogue: catalogue);
            try { report.ReplayHash = InputPlayer.Play(recording, again); }
            catch (Exception e) { report.ReplayHash = $"threw {e.GetType().Name}: {e.Message}"; }
            again.Shutdown();
        }
        report.WallSeconds = wall.Elapsed.TotalSeconds;
        if (report.Failed && outDir is not null)
        {
            Directory.CreateDirectory(outDir);
            report.ReplayFile = Path.Combine(outDir, $"soak-scene{scene}-seed{seed}.replay");
            File.WriteAllText(report.ReplayFile, text.ToString());
        }
        return report;
    }

    static void Settle(GameRuntime rt, int frames, Report report)
    {
        for (int i = 0; i < frames && report.Escaped.Count == 0; i++) Step(rt, report);
    }

    static bool Step(GameRuntime rt, Report report)
    {
        try
        {
            rt.Step(Frame);
            return true;
        }
        catch (Exception e)
        {
            report.Escaped.Add($"frame {rt.Time.FrameCount} in {rt.ActiveScene?.Name}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    static (int nodes, long memory) Measure(GameRuntime rt, bool collect = true)
    {
        int nodes = 0;
        if (rt.ActiveScene is { } s) foreach (var root in s.Roots) nodes += Count(root);
        return (nodes, collect ? GC.GetTotalMemory(forceFullCollection: true) : 0);
    }

    static int Count(SceneNode node)
    {
        int n = 1;
        foreach (var c in node.Children) n += Count(c);
        return n;
    }

    /// <summary>The top-level panels showing, to name a screen.</summary>
    static string Screens(Scene? scene)
    {
        if (scene is null) return "no scene";
        var names = new List<string>();
        foreach (var canvas in scene.FindBehaviours<Canvas>())
            foreach (var panel in canvas.Node.Children)
                if (panel.ActiveInHierarchy) names.Add(panel.Path);
        return names.Count == 0 ? "no panel" : string.Join(", ", names.Take(6));
    }

    /// <summary>A message with its numbers taken out, so that lines differing only in a count or a time group together.</summary>
    static string Shape(string message)
    {
        int nl = message.IndexOf('\n');
        if (nl >= 0) message = message[..nl];
        if (message.Length > 200) message = message[..200];
        return Numbers().Replace(message, "#");
    }

    [GeneratedRegex(@"\d+([.,]\d+)?")]
    private static partial Regex Numbers();

    /// <summary>Random input, as a restless player would give it, through the same calls a test drives.</summary>
    sealed class RandomPlayer(GameRuntime rt, Random random, int[] scenes, int home) : IInputSource
    {
        static readonly string[] Axes = [Controls.HorizontalMove, Controls.VerticleMove];
        int _wait;
        int _dragLeft;
        Vector2 _drag, _dragStep;
        Vector2 _look;
        float _scroll;
        int _lookLeft;
        bool _quiet = true;

        public void Loud() => _quiet = false;

        public void Quiet()
        {
            _quiet = true;
            rt.Input.ResetDriven();
            _lookLeft = _dragLeft = 0;
        }

        /// <summary>Before a frame: goes on with a drag, or picks the next thing to do.</summary>
        public void Act()
        {
            if (_quiet) return;
            if (_dragLeft > 0)
            {
                _drag += _dragStep;
                rt.Input.SetPointer(_drag, --_dragLeft > 0);
                return;
            }
            if (--_wait > 0) return;
            _wait = random.Next(4, 60);
            int roll = random.Next(100);
            if (roll < 22)
            {
                foreach (var a in Axes) rt.Input.SetAxis(a, random.Next(3) == 0 ? 0f : (float)(random.NextDouble() * 2 - 1));
            }
            else if (roll < 34)
            {
                string b = Controls.Buttons[random.Next(Controls.Buttons.Length)];
                switch (random.Next(3))
                {
                    case 0: rt.Input.Press(b); break;
                    case 1: rt.Input.Hold(b); break;
                    default: rt.Input.Release(b); break;
                }
            }
            else if (roll < 66)
            {
                var buttons = ReachableButtons();
                buttons.RemoveAll(Quits);
                if (buttons.Count > 0) rt.Input.Click(Centre(buttons[random.Next(buttons.Count)]));
            }
            else if (roll < 71)
            {
                var at = RandomPoint();
                if (!LandsOnQuit(at)) rt.Input.Click(at);
            }
            else if (roll < 78)
            {
                _drag = RandomPoint();
                _dragStep = (RandomPoint() - _drag) / 20f;
                _dragLeft = random.Next(10, 30);
                rt.Input.SetPointer(_drag, true);
            }
            else if (roll < 84)
            {
                _look = new Vector2(random.Next(-20, 21), random.Next(-10, 11));
                _lookLeft = random.Next(5, 40);
                if (random.Next(3) == 0) _scroll = random.Next(-2, 3);
            }
            else if (roll < 88)
            {
                // The window goes to the background and comes back: the host steps no frame in between.
                rt.Pause(true);
                rt.Pause(false);
            }
            else if (roll < 89)
            {
                rt.Input.ResetDriven();
                rt.LoadScene(random.Next(2) == 0 ? home : scenes[random.Next(scenes.Length)]);
            }
            else if (roll < 92) rt.Input.ResetDriven();
        }

        void IInputSource.Sample(InputState input)
        {
            if (_lookLeft > 0)
            {
                _lookLeft--;
                input.LookDelta += _look;
            }
            if (_scroll != 0)
            {
                input.Scroll += _scroll;
                _scroll = 0;
            }
        }

        /// <summary>The main menu's Exit ends the game; the soak plays on.</summary>
        static bool Quits(Behaviour b) => b.Node.Name is "ExitButton" || b.Node.Name.Contains("Quit", StringComparison.Ordinal);

        bool LandsOnQuit(Vector2 at)
        {
            for (var n = rt.ActiveScene?.FindSystem<UiSystem>()?.Raycast(at)?.Node; n is not null; n = n.Parent)
                if (n.GetBehaviour<Button>() is { } b && Quits(b)) return true;
            return false;
        }

        /// <summary>A scene with no interface at all (a showcase) has no screen to judge.</summary>
        public bool HasInterface() => rt.ActiveScene?.FindBehaviour<Canvas>() is not null;

        Vector2 RandomPoint() => new(random.Next(rt.Screen.Width), random.Next(rt.Screen.Height));

        static Vector2 Centre(Behaviour b) => RectTransform.Of(b.Node).ScreenRect.Center;

        /// <summary>
        /// What a press can reach: interactable buttons and the on-screen controls (anything that takes a pointer
        /// press) on screen, whose middle is not covered by something else.
        /// </summary>
        public List<Behaviour> ReachableButtons()
        {
            var found = new List<Behaviour>();
            if (rt.ActiveScene is not { } scene || scene.FindSystem<UiSystem>() is not { } ui) return found;
            foreach (var t in scene.FindBehaviours<IPointerDownHandler>())
            {
                if (t is not Behaviour b || !b.IsActiveAndEnabled) continue;
                if (b is Button button && !button.IsInteractable()) continue;
                var c = Centre(b);
                if (c.X < 0 || c.Y < 0 || c.X >= rt.Screen.Width || c.Y >= rt.Screen.Height) continue;
                for (var n = ui.Raycast(c)?.Node; n is not null; n = n.Parent)
                    if (n == b.Node) { found.Add(b); break; }
            }
            return found;
        }
    }
}
