/*
 * Checks the tween system by driving a headless runtime through simulated frames and comparing the
 * results with values worked out by hand. xUnit builds a new TweenTests per test case, so the
 * runtime, scene and "Target" node start fresh. A test starts tweens, moves the clock with Step
 * (one frame) or Advance (a span of time), then reads the node, the handle or the log. The last
 * tests call Easing directly and need no clock.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.Tweening;

namespace Kobble.Platform.Tests.Tweening;

public sealed class TweenTests
{
    readonly GameRuntime _rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
    readonly Scene _scene;
    readonly SceneNode _node;

    public TweenTests()
    {
        _scene = _rt.CreateScene(1);
        _node = _scene.CreateNode("Target");
    }

    sealed class Fader : IFadeTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Scale goes from 1 to 1.5 in half a second. With TimeScale at 0 the real-time tween gets
    /// there and completes, while the game-time one stays at 1 and its callback does not run.
    /// </summary>
    [Theory]
    [InlineData(true, 1.5f)]   // a dialog pulse goes on while the game is paused
    [InlineData(false, 1f)]    // a game-time tween holds
    public void Scale_at_time_scale_zero_runs_only_in_real_time(bool realtime, float expected)
    {
        _rt.Time.TimeScale = 0f;
        bool done = false;
        Tween.Scale(_node, 1.5f, 0.5f).SetRealtime(realtime).OnComplete(() => done = true);

        _rt.Advance(0.5f);

        Near(new Vector3(expected), _node.LocalScale);
        Assert.Equal(realtime, done);
    }

    /// <summary>
    /// A tween started from Start first moves in the next frame, so the frame it starts in must not
    /// eat into its 0.5 seconds.
    /// </summary>
    [Fact]
    public void A_tween_takes_its_full_duration_when_started_inside_a_frame()
    {
        TweenHandle h = default;
        var starter = _node.AddBehaviour<Starter>(s => s.Begin = () => h = Tween.MoveLocal(s.Node, new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear));
        _rt.Step(); // Start runs, the tween is started in this frame and has not moved yet
        Assert.Equal(0f, _node.LocalPosition.X, 3);
        _rt.Advance(0.25f);
        Assert.Equal(5f, _node.LocalPosition.X, 2);
        // One frame of 1/60 second is held back, so the tween is still playing here and the single
        // Step below must finish it.
        _rt.Advance(0.25f - 1f / 60f);
        Assert.True(h.IsPlaying);
        _rt.Step();
        Assert.False(h.IsPlaying);
        Assert.Equal(10f, _node.LocalPosition.X, 3);
    }

    sealed class Starter : Behaviour
    {
        public Action? Begin;
        protected internal override void Start() => Begin?.Invoke();
    }

    /// <summary>
    /// Both tweens write the position in the same frame and the later one's value stands: at frame
    /// 30 the node is at (0, 0, 10), with nothing of the first target mixed in.
    /// </summary>
    [Fact]
    public void Of_two_moves_on_one_node_the_later_one_wins_every_frame()
    {
        var a = new Vector3(-10, 0, 0);
        var b = new Vector3(0, 0, 20);
        Tween.Move(_node, a, 0.5f);
        Tween.Move(_node, b, 1f).SetEase(Ease.Linear);

        for (int frame = 1; frame <= 60; frame++)
        {
            _rt.Step();
            Near(b * frame / 60f, _node.Position);
        }
    }

    /// <summary>
    /// From 350 to 10 degrees is 20 degrees by way of 0, so frame 30 must read about 0 and the
    /// angle stays within 10 of it. The long way round would pass 180 and push widest far over the
    /// limit.
    /// </summary>
    [Fact]
    public void Rotate_takes_the_shortest_way_round()
    {
        _node.EulerAngles = new Vector3(0, 350, 0);
        Tween.Rotate(_node, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);

        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            _rt.Step();
            widest = Math.Max(widest, MathF.Abs(MathUtil.DeltaAngle(0f, _node.EulerAngles.Y)));
            if (i == 29) Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(0f, _node.EulerAngles.Y)), 0f, 0.5f);
        }
        Assert.InRange(widest, 9.9f, 10.01f);
        Assert.Equal(10f, _node.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Destroying the node ends the tween without its completion callback. Info entries may appear
    /// in the log but no other level, and PlayingCount shows that the system has let go of the
    /// tween.
    /// </summary>
    [Fact]
    public void A_tween_whose_node_is_destroyed_ends_quietly()
    {
        bool completed = false;
        var h = Tween.Move(_node, new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        _rt.Advance(0.2f);
        _node.Destroy();
        _rt.Advance(1f);

        Assert.False(h.IsPlaying);
        Assert.False(completed);
        Assert.DoesNotContain(_rt.Log.Entries, e => e.Level != Kobble.Platform.Diagnostics.LogLevel.Info);
        Assert.Equal(0, _scene.GetSystem<TweenSystem>().PlayingCount);
    }

    [Fact]
    public void Starting_on_a_destroyed_node_does_nothing()
    {
        _node.Destroy();
        _rt.Step();
        // A throwing callback ends up in the log, as the failing-callback test below shows, so the
        // empty log proves that this one did not run.
        var h = Tween.Scale(_node, 2f, 1f).OnComplete(() => throw new InvalidOperationException("must not run"));
        _rt.Advance(1.5f);
        Assert.False(h.IsPlaying);
        Assert.Empty(_rt.Log.Entries);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_record()
    {
        var first = Tween.Delay(0.1f, () => { });
        _rt.Advance(0.2f);
        var second = Tween.MoveLocal(_node, Vector3.UnitX, 1f); // takes the pooled record of the first

        first.Kill();
        // If the old handle still reached the shared record, Kill would stop the second tween, and
        // SetLoops(-1) would keep it from ending by 1.05 seconds.
        first.SetEase(Ease.OutBounce).SetLoops(-1);

        Assert.True(second.IsPlaying);
        _rt.Advance(1.05f);
        Assert.False(second.IsPlaying);
        Near(Vector3.UnitX, _node.LocalPosition);
    }

    [Theory]
    [InlineData(false, 0.5f)] // killed where it is
    [InlineData(true, 1f)]    // jumps to the end and completes
    public void Kill_stops_a_tween_or_completes_it(bool complete, float expectedAlpha)
    {
        var f = new Fader { Alpha = 0f };
        int completions = 0;
        var h = Tween.Fade(f, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        _rt.Advance(0.5f);
        h.Kill(complete);
        // Running on past the normal end shows that a killed tween neither moves on from 0.5 nor
        // completes late, and that a completed one does not complete twice.
        _rt.Advance(1f);

        Assert.Equal(expectedAlpha, f.Alpha, 2);
        Assert.Equal(complete ? 1 : 0, completions);
    }

    /// <summary>
    /// Two yoyo loops are one pass out and one back, 0.5 seconds each: scale 1.5 at 0.25, 2 at 0.5,
    /// 1.5 at 0.75, then 1. The callback runs once, after the second pass.
    /// </summary>
    [Fact]
    public void A_yoyo_pulse_goes_out_and_back_then_completes()
    {
        int completions = 0;
        Tween.Scale(_node, 2f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        _rt.Advance(0.25f);
        Assert.Equal(1.5f, _node.LocalScale.X, 2);
        _rt.Advance(0.25f);
        Assert.Equal(2f, _node.LocalScale.X, 2);
        _rt.Advance(0.25f);
        Assert.Equal(1.5f, _node.LocalScale.X, 2);
        _rt.Advance(0.3f);
        Assert.Equal(1f, _node.LocalScale.X, 3);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// With passes of 0.1 seconds, the clock stands at 0.05 and then at 0.15. Both are half way
    /// through a pass, so both read 0.5.
    /// </summary>
    [Fact]
    public void Endless_restart_loops_keep_playing_and_wrap_within_a_long_frame()
    {
        var values = new List<float>();
        var h = Tween.Value(0f, 1f, 0.1f, values.Add).SetEase(Ease.Linear).SetLoops(-1);
        _rt.Step(0.05f);
        _rt.Step(0.1f);  // a whole pass in one frame: lands half way into the next
        _rt.Advance(10f);

        Assert.True(h.IsPlaying);
        Assert.Equal(0.5f, values[0], 3);
        Assert.Equal(0.5f, values[1], 3);
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void A_delay_waits_on_the_tween_clock_and_takes_the_start_value_when_it_ends()
    {
        Tween.MoveLocal(_node, new Vector3(0, 4, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        _rt.Advance(0.25f);
        Assert.Equal(Vector3.Zero, _node.LocalPosition);
        _node.LocalPosition = new Vector3(0, 2, 0); // moved by something else while the tween waits
        _rt.Advance(0.5f);
        // At 0.75 seconds the tween is 0.25 into its 0.5, half way from 2 to 4. A start value
        // taken when the tween was made would give 2 here.
        Assert.Equal(3f, _node.LocalPosition.Y, 2);
    }

    [Fact]
    public void Delayed_calls_and_value_tweens_run_once_to_their_end()
    {
        int calls = 0;
        float last = float.NaN;
        Tween.Delay(0.3f, () => calls++);
        Tween.Value(2f, 10f, 1f, v => last = v);
        _rt.Advance(0.25f);
        Assert.Equal(0, calls);
        _rt.Advance(2f);
        Assert.Equal(1, calls);
        Assert.Equal(10f, last);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        Tween.Delay(0.1f, () => throw new InvalidOperationException("boom"));
        Tween.MoveLocal(_node, Vector3.UnitY, 0.2f);
        _rt.Advance(0.3f);
        Assert.True(_rt.Log.Contains("boom"));
        Near(Vector3.UnitY, _node.LocalPosition);
    }

    [Fact]
    public void Killing_a_node_s_tweens_leaves_other_nodes_alone()
    {
        var other = _scene.CreateNode("Other");
        Tween.MoveLocal(_node, Vector3.UnitX, 1f);
        Tween.Scale(_node, 3f, 1f);
        var keep = Tween.MoveLocal(other, Vector3.UnitX, 1f);
        // Kill returns how many tweens it stopped. No frame has run yet, so position and scale
        // stay exactly at their starting values.
        Assert.Equal(2, Tween.Kill(_node));
        _rt.Advance(1.1f);
        Assert.Equal(Vector3.Zero, _node.LocalPosition);
        Assert.Equal(Vector3.One, _node.LocalScale);
        Near(Vector3.UnitX, other.LocalPosition);
        Assert.False(keep.IsPlaying);
    }

    /// <summary>
    /// Built from the enum, so a new Ease member is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> Eases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 3f), 4);
        // The band is wider than 0 to 1 because back and elastic curves overshoot.
        for (float t = 0; t <= 1f; t += 0.05f) Assert.InRange(Easing.Evaluate(ease, t), -0.5f, 1.5f);
    }

    /// <summary>
    /// At t = 0.5, InQuad gives 0.5 x 0.5 = 0.25, OutQuad mirrors it to 1 - 0.25 = 0.75, and
    /// OutCubic gives 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void Eases_bend_the_middle_as_named(Ease ease, float atHalf) =>
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Back_and_elastic_overshoot_and_bounce_touches_one_before_the_end()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.15f) > 1f);
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 1f / 2.75f), 3);
    }
}
