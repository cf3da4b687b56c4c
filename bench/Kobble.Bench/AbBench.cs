using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;

namespace Kobble.Bench;

/// <summary>
/// Two builds of the game timed against each other in one process, for a change too small to see through the
/// machine's load: each build in its own load context runs the same scene headless, the pet running as in the
/// scenes bench, a block of frames each in turn (A B B A ...), so that both see the same minutes. Prints each
/// build's simulated seconds per wall second and B's time against A's. Build the other side's bench into a folder
/// first (for example a worktree of main: dotnet build -c Release -o /tmp/base bench/Kobble.Bench); tiered
/// compilation off keeps the two from being compiled at different times, and precompiled framework code off has
/// the framework's vector and matrix code compiled in full, as the warm game's is:
///   DOTNET_TieredCompilation=0 DOTNET_ReadyToRun=0 dotnet run -c Release --project bench/Kobble.Bench -- ab --base /tmp/base --scene 2,6
/// A is the base, B this build.
/// </summary>
public static class AbBench
{
    const int Block = 60, Warmup = 600;

    sealed class BuildContext(string dir) : AssemblyLoadContext("bench " + dir, isCollectible: false)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(dir, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    /// <summary>The scene loaded in this build, the pet running; the returned call steps it that many frames.</summary>
    public static Action<int> Start(int index, bool mission)
    {
        var rt = ScenesBench.Fresh(mission);
        rt.LoadScene(index);
        if (mission && !ScenesBench.PressStart(rt)) throw new ArgumentException($"scene {index} shows no start card");
        ScenesBench.Drive(rt);
        rt.RunFrames(Warmup, 1f / 60f);
        return frames => rt.RunFrames(frames, 1f / 60f);
    }

    static Action<int> StartIn(string dir, int index, bool mission)
    {
        var bench = new BuildContext(dir).LoadFromAssemblyPath(Path.Combine(dir, "Kobble.Bench.dll"));
        var start = bench.GetType(typeof(AbBench).FullName!)?.GetMethod(nameof(Start))
            ?? throw new ArgumentException($"'{dir}' holds a bench without the ab mode");
        return (Action<int>)start.Invoke(null, [index, mission])!;
    }

    /// <summary>A public static method of the bench built in that folder, called in its own load context.</summary>
    internal static T Call<T>(string dir, string type, string method, params object[] args)
    {
        var bench = new BuildContext(dir).LoadFromAssemblyPath(Path.Combine(dir, "Kobble.Bench.dll"));
        var call = bench.GetType("Kobble.Bench." + type)?.GetMethod(method)
            ?? throw new ArgumentException($"'{dir}' holds a bench without {type}.{method}");
        return (T)call.Invoke(null, args)!;
    }

    public static void Run(string[] args)
    {
        string? baseDir = null;
        int[] scenes = [BuildIndices.Park];
        int frames = 12000;
        bool mission = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--base" when i + 1 < args.Length: baseDir = Path.GetFullPath(args[++i]); break;
                case "--scene" when i + 1 < args.Length: scenes = args[++i].Split(',').Select(int.Parse).ToArray(); break;
                case "--frames" when i + 1 < args.Length: frames = Math.Max(Block * 2, int.Parse(args[++i])); break;
                case "--mission": mission = true; break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        if (baseDir is null || !File.Exists(Path.Combine(baseDir, "Kobble.Bench.dll")))
            throw new ArgumentException("--base DIR: a folder holding another build of Kobble.Bench.dll");
        Console.WriteLine($"A: {baseDir}   B: {AppContext.BaseDirectory}   {frames} frames a build, blocks of {Block}, tiered compilation {(Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "0" ? "off" : "ON (set DOTNET_TieredCompilation=0)")}, precompiled framework {(Environment.GetEnvironmentVariable("DOTNET_ReadyToRun") == "0" ? "off" : "ON (set DOTNET_ReadyToRun=0)")}");
        foreach (int index in scenes)
        {
            // the first run loaded from a folder runs up to twice as slow for as long as it lives: a throwaway run
            // from each folder takes that place
            StartIn(baseDir, index, mission)(Block);
            StartIn(AppContext.BaseDirectory, index, mission)(Block);
            // the build loaded second runs a few per cent slower however alike the two are: each side is loaded
            // first once, and the two passes' figures are put together
            var first = Pass(baseDir, index, mission, frames / 2, baseFirst: true);
            var second = Pass(baseDir, index, mission, frames / 2, baseFirst: false);
            double a = first.A + second.A, b = first.B + second.B, simulated = frames / 60.0;
            double ratio = Math.Sqrt(first.B / first.A * (second.B / second.A));
            Console.WriteLine($"{index,5} {(mission ? "mission" : "free roam"),-9} | A {simulated / a,5:0}x | B {simulated / b,5:0}x | B's time / A's {ratio:0.000} (loaded first: A {first.B / first.A:0.000}, B {second.B / second.A:0.000})"
                + $" | step p99/median A {Ratio(first.FramesA, second.FramesA):0.00}, B {Ratio(first.FramesB, second.FramesB):0.00}; on the thread's processor time A {Ratio(first.CpuA, second.CpuA):0.00}, B {Ratio(first.CpuB, second.CpuB):0.00}"
                + $"; each frame's faster build {Ratio(Faster(first.CpuA, first.CpuB), Faster(second.CpuA, second.CpuB)):0.00}");
        }
    }

    /// <summary>
    /// Wall seconds each build took for the same frames, stepped in turn, and each frame's wall ticks and processor
    /// nanoseconds, for the two builds' 99th percentiles measured in the same minutes.
    /// </summary>
    static (double A, double B, long[] FramesA, long[] FramesB, long[] CpuA, long[] CpuB) Pass(string baseDir, int index, bool mission, int frames, bool baseFirst)
    {
        var steps = new Action<int>[2];
        int loadA = baseFirst ? 0 : 1;
        for (int k = 0; k < 2; k++)
            steps[k == loadA ? 0 : 1] = StartIn(k == loadA ? baseDir : AppContext.BaseDirectory, index, mission);
        var ticks = new long[2];
        int blocks = (frames + Block - 1) / Block;
        long[][] each = [new long[blocks * Block], new long[blocks * Block]], cpu = [new long[blocks * Block], new long[blocks * Block]];
        for (int done = 0, round = 0; done < frames; done += Block, round++)
        {
            for (int k = 0; k < 2; k++)
            {
                int v = (round & 1) == 0 ? k : 1 - k; // A B, then B A: neither always goes first
                var step = steps[v];
                long t = Stopwatch.GetTimestamp();
                for (int f = 0; f < Block; f++)
                {
                    long c = ThreadClock.CpuNanoseconds(), t0 = Stopwatch.GetTimestamp();
                    step(1);
                    each[v][done + f] = Stopwatch.GetTimestamp() - t0;
                    cpu[v][done + f] = ThreadClock.CpuNanoseconds() - c;
                }
                ticks[v] += Stopwatch.GetTimestamp() - t;
            }
        }
        return (ticks[0] / (double)Stopwatch.Frequency, ticks[1] / (double)Stopwatch.Frequency, each[0], each[1], cpu[0], cpu[1]);
    }

    /// <summary>
    /// Frame by frame the faster of the two builds' processor times: with the same build as A and B, each frame's
    /// own work with most of the machine's noise taken out (the two run the same frames, the seed being the same).
    /// </summary>
    static long[] Faster(long[] a, long[] b) => a.Select((t, i) => Math.Min(t, b[i])).ToArray();

    /// <summary>The first frames of each block run on caches the other build left cold: they are left out.</summary>
    const int ColdFrames = 5;

    static double Ratio(long[] first, long[] second)
    {
        var all = first.Where((_, i) => i % Block >= ColdFrames).Concat(second.Where((_, i) => i % Block >= ColdFrames)).ToArray();
        Array.Sort(all);
        return all[(int)(all.Length * 0.99)] / (double)Math.Max(1, all[all.Length / 2]);
    }
}
