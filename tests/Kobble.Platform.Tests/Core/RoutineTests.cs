/*
 * Checks when routines resume, when they end, and that waiting does not allocate. Waiter and
 * Looper supply the iterators; the tests start them, move the runtime on with Advance or
 * RunFrames, and then read the flags and counters the iterators leave behind. Time scale is the
 * main variable, since real-time and scaled waits follow different clocks.
 */
using System.Collections;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;

namespace Kobble.Platform.Tests.Core;

public class RoutineTests
{
    sealed class Waiter : Behaviour
    {
        public bool RealDone, ScaledDone;
        public int Frames;
        /// <summary>
        /// Starts both waits together with the same length, so any difference between the two flags
        /// comes from the clock each one follows.
        /// </summary>
        public void Begin()
        {
            StartRoutine(Real());
            StartRoutine(Scaled());
        }
        IEnumerator Real() { yield return Wait.Realtime(2.5f); RealDone = true; }
        IEnumerator Scaled() { yield return Wait.Seconds(2.5f); ScaledDone = true; }
        /// <summary>
        /// Counts before it yields, so the first pass needs no earlier wait. It has no end of its
        /// own and stops only from outside.
        /// </summary>
        public IEnumerator CountFrames() { while (true) { Frames++; yield return null; } }
    }

    [Fact]
    public void A_real_time_wait_finishes_while_the_time_scale_is_zero_and_a_scaled_one_does_not()
    {
        var rt = Fixture.Runtime();
        var w = rt.CreateScene(0).CreateNode("W").AddBehaviour<Waiter>();
        rt.Time.TimeScale = 0f;
        w.Begin();
        rt.Advance(2.4f);
        Assert.False(w.RealDone);
        rt.Advance(0.2f);
        Assert.True(w.RealDone);
        // The scaled wait has now seen 12.6 real seconds but no game time, so it still needs its
        // full 2.5 once the scale returns to 1.
        rt.Advance(10f);
        Assert.False(w.ScaledDone);
        rt.Time.TimeScale = 1f;
        rt.Advance(2.55f);
        Assert.True(w.ScaledDone);
    }

    [Fact]
    public void Slow_motion_stretches_scaled_waits()
    {
        var rt = Fixture.Runtime();
        var w = rt.CreateScene(0).CreateNode("W").AddBehaviour<Waiter>();
        rt.Time.TimeScale = 0.5f;
        w.Begin();
        // At half speed 4.9 real seconds are 2.45 of game time, just short of 2.5; another 0.2
        // makes 2.55.
        rt.Advance(4.9f);
        Assert.False(w.ScaledDone);
        rt.Advance(0.2f);
        Assert.True(w.ScaledDone);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_routine_ends_with_its_node(string how)
    {
        var rt = Fixture.Runtime();
        var node = rt.CreateScene(0).CreateNode("W");
        var w = node.AddBehaviour<Waiter>();
        var routine = w.StartRoutine(w.CountFrames());
        rt.RunFrames(3);
        int before = w.Frames;
        if (how == "deactivate") node.SetActive(false); else node.Destroy();
        rt.RunFrames(3);
        Assert.False(routine.IsRunning);
        // Leaves room for one last pass around the moment the node goes. A routine that kept
        // running would have added three.
        Assert.InRange(w.Frames, before, before + 1);
        if (how == "deactivate")
        {
            node.SetActive(true);
            rt.RunFrames(3);
            Assert.InRange(w.Frames, before, before + 1); // not resumed
        }
    }

    [Fact]
    public void Disabling_only_the_behaviour_keeps_its_routines()
    {
        var rt = Fixture.Runtime();
        var w = rt.CreateScene(0).CreateNode("W").AddBehaviour<Waiter>();
        w.StartRoutine(w.CountFrames());
        w.Enabled = false;
        rt.RunFrames(3);
        // Four passes in three frames fit one at StartRoutine, up to the first yield, and one in
        // each frame.
        Assert.Equal(4, w.Frames);
    }

    sealed class Looper : Behaviour
    {
        public int Ticks;
        protected internal override void Start() { StartRoutine(Loop()); StartRoutine(Loop()); }
        /// <summary>
        /// Goes through the three kinds of yield in turn, so one measurement covers a scaled wait,
        /// a real-time wait and a plain frame.
        /// </summary>
        IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.01f);
                yield return Wait.Realtime(0.01f);
                yield return null;
                Ticks++;
            }
        }
    }

    [Fact]
    public void Yielding_waits_allocates_nothing_in_steady_state()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var loopers = new List<Looper>();
        for (int i = 0; i < 50; i++) loopers.Add(scene.CreateNode("L" + i).AddBehaviour<Looper>());
        // Warms up first, so that one-time costs such as JIT compilation and growing collections
        // fall outside the measured frames.
        rt.RunFrames(120);
        // Counts the current thread only, so tests on other threads do not disturb it; work done
        // off this thread would go unnoticed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.RunFrames(120);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Guards against an empty success: routines that never resumed would also allocate
        // nothing.
        Assert.True(loopers[0].Ticks > 10);
    }
}
