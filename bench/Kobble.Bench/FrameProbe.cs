using System.Diagnostics;
using Kobble.Platform;
using Kobble.Platform.Nodes;

namespace Kobble.Bench;

/// <summary>
/// Where a frame's time and bytes go, phase by phase: two scene systems that run first and last in each system
/// phase (fixed step, animate, after late update) mark the boundaries, and the bench marks the frame's start and
/// end around <see cref="GameRuntime.Step"/>. They do nothing else, so the run is the same with them as without.
/// </summary>
public sealed class FrameProbe
{
    public static readonly string[] PhaseNames =
    [
        "input, starts, FixedUpdate", "physics", "Update, routines", "animation", "LateUpdate", "after late update", "destroys, loads",
    ];

    public readonly long[] Ticks = new long[PhaseNames.Length];
    public readonly long[] Bytes = new long[PhaseNames.Length];
    long _lastTicks, _lastBytes;

    /// <summary>Adds the probe's two systems to the scene; call again after a scene change.</summary>
    public void Attach(Scene scene)
    {
        var first = scene.GetSystem<First>();
        var last = scene.GetSystem<Last>();
        first.Probe = this;
        last.Probe = this;
    }

    /// <summary>One frame, timed by phase: returns its ticks and bytes.</summary>
    public (long Ticks, long Bytes) Step(GameRuntime rt, float seconds = 1f / 60f)
    {
        Array.Clear(Ticks);
        Array.Clear(Bytes);
        long t0 = Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
        _lastTicks = t0;
        _lastBytes = b0;
        rt.Step(seconds);
        Mark(6);
        return (_lastTicks - t0, _lastBytes - b0);
    }

    void Mark(int endedPhase)
    {
        long t = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
        Ticks[endedPhase] += t - _lastTicks;
        Bytes[endedPhase] += b - _lastBytes;
        _lastTicks = t;
        _lastBytes = b;
    }

    public int SlowestPhase() => ArgMax(Ticks);
    public int HeaviestPhase() => ArgMax(Bytes);

    static int ArgMax(long[] values)
    {
        int best = 0;
        for (int i = 1; i < values.Length; i++) if (values[i] > values[best]) best = i;
        return best;
    }

    public sealed class First : ISceneSystem
    {
        internal FrameProbe? Probe;
        public int Order => int.MinValue;
        public void FixedStep(float fixedDeltaTime) => Probe?.Mark(0);
        public void Animate(float deltaTime, float unscaledDeltaTime) => Probe?.Mark(2);
        public void AfterLateUpdate() => Probe?.Mark(4);
    }

    public sealed class Last : ISceneSystem
    {
        internal FrameProbe? Probe;
        public int Order => int.MaxValue;
        public void FixedStep(float fixedDeltaTime) => Probe?.Mark(1);
        public void Animate(float deltaTime, float unscaledDeltaTime) => Probe?.Mark(3);
        public void AfterLateUpdate() => Probe?.Mark(5);
    }
}
