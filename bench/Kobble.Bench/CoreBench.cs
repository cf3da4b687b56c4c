/*
 * Measures the bare cost of calling Update on many behaviours and resuming many routines. Run puts
 * a Spinner on every node and a Ticker on the first thousand, warms up, then reads time, bytes and
 * collections around one RunFrames. Both behaviours do next to no work of their own, so the
 * figures mostly show the runtime's overhead.
 */
using System.Collections;
using System.Diagnostics;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;

namespace Kobble.Bench;

/// <summary>5,000 nodes with a per-frame call and 1,000 running routines: time and bytes per frame.</summary>
public static class CoreBench
{
    sealed class Spinner : Behaviour
    {
        float _angle;
        protected internal override void Update()
        {
            _angle += Runtime.Time.DeltaTime;
            // Reset after about one turn, so the float stays small.
            if (_angle > 6.28f) _angle = 0;
        }
    }

    sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected internal override void Start() => StartRoutine(Loop());
        /// <summary>
        /// Goes through a timed wait, a realtime wait and a plain yield each round, and has no end,
        /// so all the routines stay alive through the measurement.
        /// </summary>
        IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.05f);
                yield return Wait.Realtime(0.02f);
                yield return null;
                Ticks++;
            }
        }
    }

    public static void Run()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var scene = rt.CreateScene(0);
        for (int i = 0; i < 5000; i++)
        {
            var n = scene.CreateNode("N" + i);
            n.AddBehaviour<Spinner>();
            if (i < 1000) n.AddBehaviour<Ticker>();
        }
        rt.RunFrames(300); // warm up

        const int frames = 3000;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        rt.RunFrames(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"core: 5,000 behaviours with Update + 1,000 routines");
        Console.WriteLine($"  time per frame   {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us");
        Console.WriteLine($"  bytes per frame  {(double)bytes / frames:F1}");
        Console.WriteLine($"  gen-0 GCs        {GC.CollectionCount(0) - gc0}");
    }
}
