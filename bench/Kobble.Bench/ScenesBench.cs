using System.Diagnostics;
using System.Numerics;
using Kobble.Desktop.Rendering;
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using Kobble.World;
using Raylib_cs;

namespace Kobble.Bench;

/// <summary>
/// Every scene of the catalogue, one line each: its load; headless, 60 simulated seconds of steady play (the pet
/// running, chapters in free roam, then each chapter again in mission with its first level started) on a fresh
/// load after a warm-up run of the same scene: the simulated seconds per wall second, the bytes allocated per
/// frame, the frames that allocated anything, gen-0 collections and the 99th percentile and the worst step against
/// the median; with a display, the first load with its first frame drawn, frames a second at 1280x720 and
/// 1920x1080 (3D view at 100 per cent), the world's draw calls, and the drawn frames' 99th percentile against their
/// median (goal: at most 2x). Then the allocating and the slowest steady frames with the phase they went to, and
/// the hitches of each chapter's level: the start card, pause, resume, breakables broken by the head attack, the
/// win and the won dialog, each event's worst frame against the run's median.
///   dotnet run -c Release --project bench/Kobble.Bench -- scenes
///   LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Kobble.Bench -- scenes
/// With <c>--scene N[,N...]</c> only those scenes, for timing one change against another.
/// </summary>
public static class ScenesBench
{
    const int SteadyFrames = 3600, SettleFrames = 60, DrawnFrames = 240, WarmupFrames = 300;
    const double WarmupSeconds = 4;
    const int ListedPerScene = 5;

    internal static GameRuntime Fresh(bool mission = false)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, mission ? 0 : 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1); // the tutorial behind the player
        rt.Prefs.SetInt(PrefKeys.LevelSelected, 0);
        rt.Prefs.SetInt(PrefKeys.RenderScale, 100);
        rt.FlushStoreEachFrame = false;
        return rt;
    }

    internal static void Drive(GameRuntime rt)
    {
        rt.Input.SetAxis(Controls.VerticleMove, 1f);
        rt.Input.SetAxis(Controls.HorizontalMove, 0.15f);
    }

    /// <summary>One measured frame: its time, bytes, and the phase that took the most of each.</summary>
    readonly record struct Frame(double Seconds, long Ticks, long Bytes, int SlowPhase, long SlowPhaseTicks, int BytesPhase, long CpuNs, bool Preempted, long Start);

    static Frame Measure(FrameProbe probe, GameRuntime rt)
    {
        long start = Stopwatch.GetTimestamp();
        long cpu = ThreadClock.CpuNanoseconds(), switches = ThreadClock.InvoluntarySwitches();
        var (ticks, bytes) = probe.Step(rt);
        cpu = ThreadClock.CpuNanoseconds() - cpu;
        switches = ThreadClock.InvoluntarySwitches() - switches;
        int slow = probe.SlowestPhase();
        return new Frame(rt.Time.RealTime, ticks, bytes, slow, probe.Ticks[slow], probe.HeaviestPhase(), cpu, switches > 0, start);
    }

    /// <summary>With <c>--stamps</c>: each listed frame's start and end on the monotonic clock, to find it in a profile.</summary>
    static bool stamps;

    static string Stamp(Frame f) => stamps ? $" [{f.Start}..{f.Start + f.Ticks}]" : "";

    public static void Run(string[] args)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var indices = Fresh().Scenes.BuildIndices.ToArray();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--stamps") { stamps = true; continue; }
            if (args[i] != "--scene" || i + 1 >= args.Length) throw new ArgumentException($"unknown option '{args[i]}'");
            var only = args[++i].Split(',').Select(int.Parse).ToHashSet();
            indices = indices.Where(only.Contains).ToArray();
        }
        if (display)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(1280, 720, "Kobble scenes bench");
            Raylib.SetTargetFPS(0);
        }
        var notes = new List<string>();
        Console.WriteLine($"Steady play: {SteadyFrames / 60} simulated seconds from {SettleFrames / 60.0:0.#} s after a fresh load, after a warm-up run of the same scene.");
        Console.WriteLine("scene | mode      | load ms | first load + frame ms | headless x real time | B/frame | alloc frames | gen0 | step p99/median | worst/median | fps 720p | fps 1080p | draws | drawn p99/median");
        foreach (int index in indices)
        {
            bool chapter = index is >= BuildIndices.Park and <= BuildIndices.DogHouse;
            string headless = Steady(index, mission: false, notes, out double load);
            string line = $"{index,5} | {(chapter ? "free roam" : ""),-9} | {load,7:0.0} | ";
            if (!display) Console.WriteLine(line + "        (no display) | " + headless);
            else
            {
                Drawn(index, out double firstMs, out double fps720, out double fps1080, out int draws, out double drawnRatio);
                Console.WriteLine(line + $"{firstMs,21:0.0} | " + headless + $" | {fps720,8:0.0} | {fps1080,9:0.0} | {draws,5} | {drawnRatio,16:0.00}");
            }
            if (!chapter) continue;
            headless = Steady(index, mission: true, notes, out load);
            Console.WriteLine($"{index,5} | {"mission",-9} | {load,7:0.0} | {"",21} | " + headless);
        }
        if (display) Raylib.CloseWindow();
        Console.WriteLine();
        Console.WriteLine($"Steady frames that allocated, and the slowest, at most {ListedPerScene} of each a scene (time since the load; phase):");
        if (notes.Count == 0) Console.WriteLine("  (none allocated)");
        foreach (var note in notes) Console.WriteLine(note);
        Console.WriteLine();
        Hitches(indices.Where(i => i is >= BuildIndices.Park and <= BuildIndices.DogHouse));
    }

    /// <summary>
    /// Steady play of one scene headless, the pet running: a warm-up run, then a fresh load measured; in mission the
    /// chapter's first level, from the moment its start card is pressed.
    /// </summary>
    static string Steady(int index, bool mission, List<string> notes, out double load)
    {
        var warm = Fresh(mission);
        var watch = Stopwatch.StartNew();
        warm.LoadScene(index);
        load = watch.Elapsed.TotalMilliseconds;
        if (mission && !PressStart(warm)) return "(no start card)";
        Drive(warm);
        watch.Restart();
        for (int i = 0; i < WarmupFrames || watch.Elapsed.TotalSeconds < WarmupSeconds; i++) warm.Step(1f / 60f);

        var rt = Fresh(mission);
        rt.LoadScene(index);
        if (mission && !PressStart(rt)) return "(no start card)";
        Drive(rt);
        rt.RunFrames(SettleFrames, 1f / 60f);
        var probe = new FrameProbe();
        probe.Attach(rt.ActiveScene!);
        var frames = new Frame[SteadyFrames];
        var trace = CallTrace.Wanted ? new CallTrace() : null;
        var traced = new Dictionary<int, string[]>();
        long traceThreshold = long.MaxValue, slicedWorst = 0;
        int slicedFrames = 0;
        var nav = rt.ActiveScene!.GetSystem<Kobble.Platform.Navigation.NavMap>();
        long slicedBefore = nav.SlicedWork;
        int searchesBefore = nav.Searches;
        CallProbe.Active = trace;
        int gen0 = GC.CollectionCount(0);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < SteadyFrames; i++)
        {
            trace?.BeginFrame();
            long work = nav.SlicedWork;
            frames[i] = Measure(probe, rt);
            if (trace is null) continue;
            if (nav.SlicedWork > work) { slicedFrames++; slicedWorst = Math.Max(slicedWorst, nav.SlicedWork - work); }
            trace.Tally(i, SteadyFrames);
            if (i == 120) traceThreshold = 2 * Median(frames[..i].Select(f => f.Ticks).ToArray());
            if (frames[i].Bytes > 0) traced[i] = trace.Heaviest(byBytes: true, 4);
            else if (i > 120 && frames[i].Ticks > traceThreshold) traced[i] = trace.Heaviest(byBytes: false, 4);
        }
        CallProbe.Active = null;
        double seconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        gen0 = GC.CollectionCount(0) - gen0;
        long bytes = frames.Sum(f => f.Bytes);
        int allocating = frames.Count(f => f.Bytes > 0);
        var ticks = frames.Select(f => f.Ticks).ToArray();
        long median = Median(ticks);
        string name = rt.ActiveScene!.Name + (mission ? " (mission)" : "");
        Noise(notes, index, name, frames);
        if (trace is not null)
        {
            var slowest = Enumerable.Range(0, SteadyFrames).OrderByDescending(i => frames[i].Ticks).Take(SteadyFrames / 100).ToArray();
            notes.Add($"  {index,3} {name}: {nav.Searches - searchesBefore} path searches, {nav.SlicedWork - slicedBefore} work over frames in {slicedFrames} frames, at most {slicedWorst} a frame");
            notes.Add($"  {index,3} {name}: what the slowest 1 per cent of frames spent more on than a median frame:");
            notes.AddRange(trace.Excess(slowest, median));
        }
        Notes(notes, index, name, frames, median, traced);
        return $"{SteadyFrames / 60.0 / seconds,20:0} | {bytes / (double)SteadyFrames,7:0.0} | {allocating,12} | {gen0,4} | {Ratio(ticks),15:0.00} | {ticks.Max() / (double)median,12:0.0}";
    }

    /// <summary>Waits for the level's start card and clicks its start button as a player would.</summary>
    internal static bool PressStart(GameRuntime rt)
    {
        var scene = rt.ActiveScene!;
        var controller = scene.FindBehaviour<GameManagerScript>();
        SceneNode? card = null;
        for (int i = 0; i < 900 && (card = StartCard(scene, controller)) is null; i++) rt.Step(1f / 60f);
        if (card?.FindDeep("Start") is not { } button) return false;
        ClickWhenReady(rt, RectTransform.Of(button).ScreenRect.Center, (frames, _) => rt.RunFrames(frames, 1f / 60f));
        for (int f = 0; f < 10 && card.ActiveSelf; f++) rt.Step(1f / 60f);
        return !card.ActiveSelf;
    }

    /// <summary>
    /// How much of the 99th percentile is the machine's: the same ratio on the thread's own processor time, and
    /// on wall time over the frames the thread was not preempted in.
    /// </summary>
    static void Noise(List<string> notes, int index, string name, Frame[] frames)
    {
        if (frames.All(f => f.CpuNs == 0)) return;
        var kept = frames.Where(f => !f.Preempted).Select(f => f.Ticks).ToArray();
        notes.Add($"  {index,3} {name}: step p99/median {Ratio(frames.Select(f => f.Ticks).ToArray()):0.00} on the wall clock, {Ratio(frames.Select(f => f.CpuNs).ToArray()):0.00} on the thread's processor time; "
            + $"{frames.Length - kept.Length} frames preempted, the others {(kept.Length > 0 ? Ratio(kept) : 0):0.00}");
    }

    static void Notes(List<string> notes, int index, string name, Frame[] frames, long median, Dictionary<int, string[]> traced)
    {
        int listed = traced.Count > 0 ? int.MaxValue : ListedPerScene;
        foreach (int i in Enumerable.Range(0, frames.Length).Where(i => frames[i].Bytes > 0).Take(listed))
        {
            var f = frames[i];
            notes.Add($"  {index,3} {name}: allocated {f.Bytes} B at {f.Seconds:0.00} s, in {FrameProbe.PhaseNames[f.BytesPhase]}");
            if (traced.TryGetValue(i, out var lines)) notes.AddRange(lines);
        }
        int slowListed = traced.Count > 0 ? 60 : ListedPerScene;
        foreach (int i in Enumerable.Range(0, frames.Length).OrderByDescending(i => frames[i].Ticks).Take(slowListed))
        {
            var f = frames[i];
            notes.Add($"  {index,3} {name}: slow {Ms(f.Ticks):0.000} ms = {f.Ticks / (double)median:0.0}x median at {f.Seconds:0.00} s, {Ms(f.SlowPhaseTicks):0.000} ms in {FrameProbe.PhaseNames[f.SlowPhase]}{Stamp(f)}");
            if (traced.TryGetValue(i, out var lines) && frames[i].Bytes == 0) notes.AddRange(lines);
        }
    }

    // ---------------------------------------------------------------- hitches

    static readonly string[] Events = ["start card", "pause", "resume", "break", "win", "won dialog"];
    const int MaxBreaks = 5;

    /// <summary>
    /// Each chapter's first level, the pet standing: the start card pressed, the pause dialog opened and closed,
    /// breakables head-butted one after another (a bench-made head attack set on each), the level won. Each
    /// event's window of frames against the median of the whole run. Runs after the steady runs, so the code the
    /// levels share with free roam is warm; the dialogs are first opened here, as in play.
    /// </summary>
    static void Hitches(IEnumerable<int> chapters)
    {
        Console.WriteLine("Hitches, each chapter's first level: the worst frame of each event against the run's median (the event's phase; bytes in its window):");
        Console.WriteLine("scene | median ms | " + string.Join(" | ", Events));
        foreach (int index in chapters)
        {
            var rt = Fresh();
            rt.Prefs.SetInt(PrefKeys.GameModeSelect, 0);
            rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
            rt.Prefs.SetInt(PrefKeys.LevelSelected, 1);
            rt.LoadScene(index);
            var probe = new FrameProbe();
            probe.Attach(rt.ActiveScene!);
            var all = new List<Frame>();
            var worst = new Frame?[Events.Length];
            var bytes = new long[Events.Length];
            int breaks = 0;

            void Run(int frames, int ev = -1)
            {
                for (int i = 0; i < frames; i++)
                {
                    var f = Measure(probe, rt);
                    all.Add(f);
                    if (ev < 0) continue;
                    bytes[ev] += f.Bytes;
                    if (worst[ev] is not { } w || f.Ticks > w.Ticks) worst[ev] = f;
                }
            }

            var controller = rt.ActiveScene!.FindBehaviour<GameManagerScript>();
            SceneNode? card = null;
            for (int i = 0; i < 1800 && (card = StartCard(rt.ActiveScene!, controller)) is null; i++) Run(1);
            if (card?.FindDeep("Start") is not { } startButton || controller is null)
            {
                Console.WriteLine($"{index,5} | no start card");
                continue;
            }
            Run(120);
            ClickWhenReady(rt, RectTransform.Of(startButton).ScreenRect.Center, Run);
            Run(60, 0);
            Run(120);
            rt.Input.Press(Controls.PauseButton);
            Run(60, 1);
            rt.Input.Press(Controls.PauseButton);
            Run(60, 2);
            Run(60);

            var knocker = rt.ActiveScene!.CreateNode("Bench Head Attack");
            knocker.Tag = Tags.DogHeadAttack;
            knocker.Position = new Vector3(0f, -50f, 0f);
            knocker.AddBehaviour<Rigidbody>(b => b.IsKinematic = true);
            knocker.AddBehaviour<SphereCollider>(c => { c.Radius = 0.35f; c.IsTrigger = true; });
            Run(60);
            foreach (var target in rt.ActiveScene!.FindBehaviours<BreakableBase>().Where(b => b.check && b.StateOfBreak is 0 or 1).Take(MaxBreaks).ToList())
            {
                if (!target.IsAlive()) continue;
                knocker.Position = target.Node.Position + new Vector3(0f, 0.4f, 0f);
                Run(12, 3);
                knocker.Position = new Vector3(0f, -50f, 0f);
                Run(108, 3);
                breaks++;
            }
            controller.GameWinCall();
            Run(120, 4);
            Run(120, 5);

            long median = Median(all.Select(f => f.Ticks).ToArray());
            var cells = new string[Events.Length];
            for (int e = 0; e < Events.Length; e++)
            {
                cells[e] = worst[e] is not { } w ? "-"
                    : $"{w.Ticks / (double)median:0.0}x ({FrameProbe.PhaseNames[w.SlowPhase]}; {bytes[e]} B){Stamp(w)}";
                if (e == 3) cells[e] = $"{breaks}: " + cells[e];
            }
            Console.WriteLine($"{index,5} | {Ms(median),9:0.000} | " + string.Join(" | ", cells));
        }
    }

    static SceneNode? StartCard(Scene scene, GameManagerScript? controller)
    {
        var objective = controller ? controller!.ObjectiveMenu : null;
        if (objective && objective!.ActiveInHierarchy) return objective;
        var timed = scene.FindBehaviour<ObjectiveObjectHandler>();
        var dialog = timed ? timed!.StartDialog : null;
        return dialog && dialog!.ActiveInHierarchy ? dialog : null;
    }

    /// <summary>A dialog that has just opened takes no press for its first moments: the click waits for it.</summary>
    static void ClickWhenReady(GameRuntime rt, Vector2 position, Action<int, int> run)
    {
        for (int i = 0; i < 120 && rt.ActiveScene?.FindSystem<UiSystem>()?.TopModal is { Guarded: true }; i++) run(1, -1);
        rt.Input.Click(position);
    }

    /// <summary>The scene loaded afresh and drawn: its first frame, then frames at 1280x720 and at 1920x1080.</summary>
    static void Drawn(int index, out double firstMs, out double fps720, out double fps1080, out int draws, out double ratio)
    {
        Raylib.SetWindowSize(1280, 720);
        var rt = Fresh();
        using var frame = new FrameRenderer(rt);
        var watch = Stopwatch.StartNew();
        rt.LoadScene(index);
        rt.Step(1f / 60f);
        Raylib.BeginDrawing();
        frame.Draw(rt.ActiveScene, 1280, 720);
        Raylib.EndDrawing();
        firstMs = watch.Elapsed.TotalMilliseconds;
        Drive(rt);
        for (int i = 0; i < 60; i++) DrawFrame(rt, frame, 1280, 720);
        var ticks = new long[DrawnFrames];
        fps720 = DrawFrames(rt, frame, 1280, 720, ticks);
        draws = frame.World.DrawnLastFrame;
        ratio = Ratio(ticks);
        Raylib.SetWindowSize(1920, 1080);
        rt.Screen.Width = 1920;
        rt.Screen.Height = 1080;
        for (int i = 0; i < 30; i++) DrawFrame(rt, frame, 1920, 1080);
        fps1080 = DrawFrames(rt, frame, 1920, 1080, new long[DrawnFrames]);
    }

    static double DrawFrames(GameRuntime rt, FrameRenderer frame, int width, int height, long[] ticks)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < ticks.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            DrawFrame(rt, frame, width, height);
            ticks[i] = Stopwatch.GetTimestamp() - t;
        }
        return ticks.Length / ((Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency);
    }

    static void DrawFrame(GameRuntime rt, FrameRenderer frame, int width, int height)
    {
        rt.Step(1f / 60f);
        Raylib.BeginDrawing();
        frame.Draw(rt.ActiveScene, width, height);
        Raylib.EndDrawing();
    }

    static double Ratio(long[] ticks)
    {
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        long median = Math.Max(1, sorted[sorted.Length / 2]);
        return sorted[(int)(sorted.Length * 0.99)] / (double)median;
    }

    static long Median(long[] ticks)
    {
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        return Math.Max(1, sorted[sorted.Length / 2]);
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
