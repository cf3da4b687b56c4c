/*
 * Checks the runtime's clock and its routines by driving a test runtime frame by frame and reading
 * back what small behaviours recorded. Start hands the clock tests a runtime whose FixedRecorder
 * has started but has seen no fixed step, so counts and times begin at zero. The routine tests use
 * Routines instead, which can start a routine from inside its own Update or be handed one from
 * outside. In both cases the recorded lists are compared with numbers worked out from the frame
 * lengths or the frame count.
 */
using System.Collections;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;

namespace Kobble.Platform.Tests.Core;

public class ClockTests
{
    sealed class FixedRecorder : Behaviour
    {
        public readonly List<double> FixedTimes = [];
        public readonly List<float> Deltas = [];
        /// <summary>
        /// Both flags are only ever or-ed into, so one wrong reading in one frame stays visible to
        /// the assertions at the end of the test.
        /// </summary>
        public bool InFixedStepSeenOutside, InFixedStepMissedInside;
        protected internal override void FixedUpdate()
        {
            InFixedStepMissedInside |= !Runtime.Time.InFixedStep;
            FixedTimes.Add(Runtime.Time.FixedTime);
            Deltas.Add(Runtime.Time.DeltaTime);
        }
        protected internal override void Update() => InFixedStepSeenOutside |= Runtime.Time.InFixedStep;
    }

    static (GameRuntime Rt, FixedRecorder Recorder) Start()
    {
        var rt = Fixture.Runtime();
        var recorder = rt.CreateScene(0).CreateNode("R").AddBehaviour<FixedRecorder>();
        // A frame of zero length lets Start run without adding time, so no fixed step is recorded
        // before the test's own frames.
        rt.Step(0f); // the behaviour starts
        return (rt, recorder);
    }

    [Fact]
    public void Fixed_steps_run_on_game_time_and_fixed_time_only_moves_forward_by_the_step()
    {
        var (rt, r) = Start();
        float[] frames = [0.05f, 0.004f, 0.004f, 0.03f, 1f / 60f, 0.07f];
        rt.Time.TimeScale = 1f;
        foreach (float f in frames) rt.Step(f);

        double step = rt.Time.FixedDeltaTime;
        // The frames add up to about 0.1747 s, which is 10.48 steps of 1/60 s, so 10 steps are
        // expected and the rest stays pending. The 1e-6 keeps a sum that lands just under a whole
        // step from being cut down by one.
        Assert.Equal((int)(frames.Sum() / step + 1e-6), r.FixedTimes.Count);
        // Inside step i the fixed time reads the start of that step, so the first reads 0. After
        // the last step it has moved on to the full count times the step.
        for (int i = 0; i < r.FixedTimes.Count; i++) Assert.Equal(i * step, r.FixedTimes[i], 9);
        Assert.All(r.Deltas, d => Assert.Equal((float)step, d));
        Assert.Equal(r.FixedTimes.Count * step, rt.Time.FixedTime, 9);
        Assert.False(r.InFixedStepSeenOutside);
        Assert.False(r.InFixedStepMissedInside);
    }

    [Fact]
    public void A_long_frame_is_clamped_and_a_stall_runs_at_most_the_cap_of_fixed_steps_then_drops_the_rest()
    {
        var (rt, r) = Start();
        rt.Step(5f);
        Assert.Equal(rt.Time.MaxFrameTime, rt.Time.UnscaledDeltaTime);
        Assert.Equal(6, r.FixedTimes.Count); // 0.1 s of 1/60 s steps

        r.FixedTimes.Clear();
        // With the clamp raised to 1 s, the next frame asks for about 60 fixed steps, so the
        // per-frame cap is what limits it rather than the clamp.
        rt.Time.MaxFrameTime = 1f;
        rt.Step(1f);
        Assert.Equal(rt.Time.MaxFixedStepsPerFrame, r.FixedTimes.Count);
        rt.Step(1f / 60f);
        Assert.Equal(rt.Time.MaxFixedStepsPerFrame + 1, r.FixedTimes.Count); // no backlog carried over
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_bad_frame_time_counts_as_a_frame_of_no_time(float seconds)
    {
        var (rt, r) = Start();
        rt.Advance(1f);
        var before = (rt.Time.Time, rt.Time.RealTime, rt.Time.FixedTime, r.FixedTimes.Count, rt.Time.FrameCount);
        rt.Step(seconds);
        // The frame still counts, so FrameCount goes up by one while the three clocks and the
        // number of fixed steps stay put.
        Assert.Equal((before.Time, before.RealTime, before.FixedTime, before.Count, before.FrameCount + 1),
            (rt.Time.Time, rt.Time.RealTime, rt.Time.FixedTime, r.FixedTimes.Count, rt.Time.FrameCount));
        Assert.Equal((0f, 0f), (rt.Time.DeltaTime, rt.Time.UnscaledDeltaTime));
        // An ordinary frame afterwards shows the bad value left nothing behind: 0.5 s is clamped,
        // so real time grows by MaxFrameTime.
        rt.Step(0.5f);
        Assert.Equal(before.RealTime + rt.Time.MaxFrameTime, rt.Time.RealTime, 6);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_bad_time_scale_reads_as_zero_freezing_game_time_while_real_time_goes_on(float scale)
    {
        var (rt, r) = Start();
        rt.Time.TimeScale = scale;
        Assert.Equal(0f, rt.Time.TimeScale);
        rt.Advance(1f);
        Assert.Equal((0.0, 0.0, 0), (rt.Time.Time, rt.Time.FixedTime, r.FixedTimes.Count));
        // Real time reaches the full second although a single frame is clamped, so Advance has to
        // spread it over several frames.
        Assert.Equal(1.0, rt.Time.RealTime, 3);
    }

    sealed class Routines : Behaviour
    {
        public readonly List<long> Resumed = [];
        public int Ticks;
        public bool StartFromUpdate;
        /// <summary>
        /// Must be set before StartFromUpdate, because Update calls it without a null check.
        /// </summary>
        public Func<IEnumerator>? Body;
        protected internal override void Update()
        {
            Ticks++;
            if (!StartFromUpdate) return;
            // Cleared before the routine starts, so later Updates do not start another.
            StartFromUpdate = false;
            StartRoutine(Body!());
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Resumed.Add(Runtime.Time.FrameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void A_null_yield_resumes_in_the_next_frame_not_the_one_it_yielded_in()
    {
        var rt = Fixture.Runtime();
        var b = rt.CreateScene(0).CreateNode("R").AddBehaviour<Routines>();
        rt.Step();
        b.Body = b.EveryFrame;
        b.StartFromUpdate = true;
        // The routine starts inside the next frame's Update, so its first entry carries that
        // frame's number. A null yield that resumed in the same frame would record that number
        // twice.
        long started = rt.Time.FrameCount + 1;
        rt.RunFrames(3);
        Assert.Equal([started, started + 1, started + 2], b.Resumed);
    }

    [Theory]
    [InlineData("routine")]
    [InlineData("routine wait condition")]
    public void An_exception_in_a_routine_or_its_wait_is_logged_stops_that_routine_and_the_game_goes_on(string where)
    {
        var rt = Fixture.Runtime();
        var b = rt.CreateScene(0).CreateNode("Thrower").AddBehaviour<Routines>();
        IEnumerator Failing()
        {
            yield return null;
            if (where == "routine") throw new InvalidOperationException("broken routine");
            yield return Wait.Until(() => throw new InvalidOperationException("broken wait"));
            // Reached only if the routine resumes after its wait failed. The throw would then add
            // another error, which the single-error check below would catch.
            Assert.Fail("resumed after its wait threw");
        }
        var failing = b.StartRoutine(Failing());
        var healthy = b.StartRoutine(b.EveryFrame());
        rt.RunFrames(5);

        Assert.False(failing.IsRunning);
        Assert.True(healthy.IsRunning);
        // StartRoutine runs the body up to its first yield at once, so there is one entry from the
        // call and five from the frames.
        Assert.Equal(6, b.Resumed.Count);
        Assert.Equal(5, b.Ticks);
        var error = Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"Exception during {where} in Routines on 'Thrower'", error.Message);
        Assert.Contains(where == "routine" ? "broken routine" : "broken wait", error.Message);
    }
}
