/*
 * Exercises the animator through a headless runtime, reading back state names, normalized time,
 * joint transforms and log entries. The constructor builds a Pet, Body, Head chain with an
 * EventCounter on the pet; Play then attaches an Animator to that same node, so clip events reach
 * the counter by method name. The state added first to a controller is the one that starts.
 * Parameter changes take effect when frames run, so tests alternate setters with Step or Advance
 * before asserting. The two tests of curve evaluation call the curve directly and need no frames.
 */
using System.Numerics;
using Kobble.Platform.Animation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Animation;

/// <summary>Counts the clip events it receives, as a pet's handler would.</summary>
public sealed class EventCounter : Behaviour
{
    public int Ends, Steps;
    public List<float> Speeds = [];
    /// <summary>
    /// Runs inside the event call itself, which lets a test switch the animator's state while the
    /// frame's events are still being delivered.
    /// </summary>
    public Action? OnEnd;

    /// <summary>
    /// The count goes up before the hook runs, so an event whose hook changes the state is still
    /// counted.
    /// </summary>
    public void ClipEnd() { Ends++; OnEnd?.Invoke(); }
    public void Step() => Steps++;
    public void PlayWalk(float speed) => Speeds.Add(speed);
}

public sealed class AnimatorTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the runtime, its log, the
    /// nodes and the counters start fresh and no state leaks between theory rows.
    /// </summary>
    readonly GameRuntime _rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
    readonly SceneNode _pet, _head;
    readonly EventCounter _events;

    /// <summary>
    /// The head sits two levels below the animator's node, yet clips address it simply as "Head".
    /// Its rest position is not zero, so a pose that replaced the rest position instead of adding
    /// to it would show up. No animator exists yet, which leaves a test free to change the rest
    /// rotation before it calls Play.
    /// </summary>
    public AnimatorTests()
    {
        var scene = _rt.CreateScene(1);
        _pet = scene.CreateNode("Pet");
        var body = scene.CreateNode("Body", _pet);
        _head = scene.CreateNode("Head", body);
        _head.LocalPosition = new Vector3(0, 1, 0.5f);
        _events = _pet.AddBehaviour<EventCounter>();
    }

    /// <summary>
    /// The controller is assigned in the setup callback, and the start state can be read as soon as
    /// this returns, before a frame has run.
    /// </summary>
    Animator Play(AnimatorController c) => _pet.AddBehaviour<Animator>(a => a.Controller = c);

    static AnimationClip Clip(string name, float length, bool loop = false) => new(name, length, loop);

    /// <summary>
    /// Neither state has an exit time and nothing leads back from Walk, so after one frame the
    /// state name depends on the condition alone. The zero blend keeps a cross-fade out of the
    /// result.
    /// </summary>
    static AnimatorController IdleWalk(ConditionMode mode, float threshold, AnimatorParameterType type)
    {
        var c = new AnimatorController("Pet");
        c.AddParameter(new AnimatorParameter("p", type));
        c.AddState("Idle", Clip("idle", 1f, loop: true));
        c.AddState("Walk", Clip("walk", 1f, loop: true));
        c.AddTransition("Idle", "Walk").When("p", mode, threshold).Blend(0f);
        return c;
    }

    /// <summary>
    /// Greater is strict: 0.1 against 0.1 and 2 against 2 both stay in Idle. Bool rows write their
    /// value as 0 or 1, and their threshold plays no part in the expected outcome.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Greater, 0.1f, 0.5f, true)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Greater, 0.1f, 0.1f, false)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Less, 0.1f, -1f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Greater, 2f, 2f, false)]
    public void A_transition_is_taken_when_its_condition_holds(AnimatorParameterType type, ConditionMode mode, float threshold, float value, bool taken)
    {
        var anim = Play(IdleWalk(mode, threshold, type));
        Assert.True(anim.IsInState("Idle"));

        // The setter has to match the declared type, because a setter of the wrong type leaves the
        // parameter as it was. The cast loses nothing, as the Int rows hold whole numbers.
        switch (type)
        {
            case AnimatorParameterType.Bool: anim.SetBool("p", value != 0f); break;
            case AnimatorParameterType.Int: anim.SetInteger("p", (int)value); break;
            default: anim.SetFloat("p", value); break;
        }
        _rt.Step();

        Assert.Equal(taken ? "Walk" : "Idle", anim.CurrentStateName);
    }

    /// <summary>
    /// The clip lasts 0.5 s: at 0.45 s it still plays, at 0.55 s its end has passed. The target
    /// counts as the current state from the moment the transition starts, so Idle is current while
    /// IsInTransition is still true. Blend is not called here, so the default blend applies, and it
    /// has to be over within the last 0.2 s.
    /// </summary>
    [Fact]
    public void An_exit_time_transition_waits_for_the_end_of_the_clip()
    {
        var c = new AnimatorController();
        c.AddState("Attack", Clip("attack", 0.5f));
        c.AddState("Idle", Clip("idle", 1f, loop: true));
        c.AddTransition("Attack", "Idle").AtExitTime(1f);
        var anim = Play(c);

        _rt.Advance(0.45f);
        Assert.True(anim.IsInState("Attack"));
        _rt.Advance(0.1f);
        Assert.True(anim.IsInState("Idle"));
        Assert.True(anim.IsInTransition);
        _rt.Advance(0.2f);
        Assert.False(anim.IsInTransition);
    }

    /// <summary>
    /// An exit time of 1 on a looping clip means the end of each pass, not only the first. With a
    /// 0.4 s clip the first end passes while "tired" is false. At 0.7 s the playhead is at 1.75
    /// passes, so the condition holds but the state must wait; at 0.85 s it is at 2.125 and has
    /// crossed the second end.
    /// </summary>
    [Fact]
    public void A_looping_state_with_an_exit_time_leaves_only_at_a_pass_end_once_its_condition_holds()
    {
        var c = new AnimatorController().AddBool("tired");
        c.AddState("Run", Clip("run", 0.4f, loop: true));
        c.AddState("Sit", Clip("sit", 1f));
        c.AddTransition("Run", "Sit").If("tired").AtExitTime(1f).Blend(0f);
        var anim = Play(c);

        _rt.Advance(0.5f);           // a quarter into the second pass
        anim.SetBool("tired", true);
        _rt.Advance(0.2f);           // still inside the second pass
        Assert.True(anim.IsInState("Run"));
        _rt.Advance(0.15f);          // crosses the end of the second pass
        Assert.True(anim.IsInState("Sit"));
    }

    [Fact]
    public void An_any_state_transition_interrupts_whatever_plays_and_uses_up_its_trigger()
    {
        var c = new AnimatorController().AddTrigger("hit").AddBool("walk");
        c.AddState("Idle", Clip("idle", 1f, loop: true));
        c.AddState("Walk", Clip("walk", 1f, loop: true));
        c.AddState("Hit", Clip("hit", 0.3f));
        c.AddTransition("Idle", "Walk").If("walk");
        c.AddTransition("Hit", "Idle").AtExitTime(1f).Blend(0f);
        c.AddAnyStateTransition("Hit").If("hit").Blend(0f);
        var anim = Play(c);
        anim.SetBool("walk", true);
        _rt.Advance(0.5f);
        Assert.True(anim.IsInState("Walk"));

        // Cleared so that Idle, once Hit has returned to it, does not go straight on to Walk and
        // hide the result.
        anim.SetBool("walk", false);
        anim.SetTrigger("hit");
        _rt.Step();
        Assert.True(anim.IsInState("Hit"));
        // Hit lasts 0.3 s, so this passes its end and returns to Idle. A trigger that was still
        // set would fire the any-state transition again from there.
        _rt.Advance(0.35f);
        Assert.True(anim.IsInState("Idle"), "the trigger was used up, so Hit does not start again");
    }

    /// <summary>
    /// The bool stays true for the whole second, so the any-state condition holds on every frame.
    /// Entered once, the 2 s clip is about half way through, near 0.5; restarting each frame would
    /// keep the normalized time close to 0.
    /// </summary>
    [Fact]
    public void A_persistent_bool_on_an_any_state_transition_does_not_restart_its_state_every_frame()
    {
        var c = new AnimatorController().AddBool("sad");
        c.AddState("Idle", Clip("idle", 1f, loop: true));
        c.AddState("Sad", Clip("sad", 2f, loop: true));
        c.AddAnyStateTransition("Sad").If("sad");
        var anim = Play(c);
        anim.SetBool("sad", true);
        _rt.Advance(1f);
        Assert.True(anim.IsInState("Sad"));
        Assert.InRange(anim.NormalizedTime, 0.4f, 0.6f);
    }

    /// <summary>
    /// A looping 0.2 s clip completes five passes in 1 s, whatever the frame length. A clip that
    /// does not loop stays at its end for the remaining 0.8 s without firing again. The last row
    /// stops half way through the first pass, before any end.
    /// </summary>
    public static TheoryData<bool, float, float, int> EndEvents() => new()
    {
        // loop, frame length, seconds run, passes expected; the clip lasts 0.2 s
        { false, 1f / 60f, 1f, 1 },
        { false, 0.1f, 1f, 1 },      // long frames: the end is jumped over, still once
        { true, 1f / 60f, 1f, 5 },
        { true, 0.1f, 1f, 5 },
        { true, 0.1f, 0.1f, 0 },
    };

    /// <summary>
    /// Event times are fractions of the clip, so 1 is the very end, here 0.2 s. The handler is
    /// given by name, and nameof keeps that name in step with the counter's method.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndEvents))]
    public void An_event_at_the_end_of_a_clip_fires_once_per_pass(bool loop, float frame, float seconds, int expected)
    {
        var c = new AnimatorController();
        c.AddState("Bark", Clip("bark", 0.2f, loop).Event(1f, nameof(EventCounter.ClipEnd)));
        Play(c);
        _rt.Advance(seconds, frame);
        Assert.Equal(expected, _events.Ends);
    }

    /// <summary>
    /// The single 0.06 s frame spans three passes of 0.02 s, with the event falling at 0.01, 0.03
    /// and 0.05 s. Checking only where the playhead lands would lose some of them.
    /// </summary>
    [Fact]
    public void One_frame_that_covers_several_passes_fires_the_event_for_each()
    {
        var c = new AnimatorController();
        c.AddState("Trot", Clip("trot", 0.02f, loop: true).Event(0.5f, nameof(EventCounter.Step)));
        Play(c);
        _rt.Step(0.06f);
        Assert.Equal(3, _events.Steps);
    }

    /// <summary>
    /// Idle has no clip, so nothing may fire before the trigger. An event at 0 fires once on
    /// entering and again when the playhead wraps at 0.5 s; the next would be due at 1 s, beyond
    /// the 0.6 s that run. The blend into Walk does not hold back its events.
    /// </summary>
    [Fact]
    public void Events_at_the_start_fire_on_entering_and_carry_their_argument()
    {
        var c = new AnimatorController().AddTrigger("go");
        c.AddState("Idle");
        c.AddState("Walk", Clip("walk", 0.5f, loop: true).Event(0f, nameof(EventCounter.PlayWalk), 0.8f));
        c.AddTransition("Idle", "Walk").If("go");
        var anim = Play(c);
        _rt.Advance(0.2f);
        Assert.Empty(_events.Speeds);
        anim.SetTrigger("go");
        _rt.Advance(0.6f); // entered, then one full pass
        Assert.Equal([0.8f, 0.8f], _events.Speeds);
    }

    /// <summary>
    /// The events are due at 0.05 s and 0.09 s, both inside the one 0.1 s frame. The first handler
    /// moves to Idle, so the second belongs to a state that no longer plays and must be dropped.
    /// </summary>
    [Fact]
    public void An_event_that_changes_the_state_stops_the_rest_of_the_frame_s_events()
    {
        var c = new AnimatorController();
        c.AddState("Eat", Clip("eat", 0.1f, loop: true).Event(0.5f, nameof(EventCounter.ClipEnd)).Event(0.9f, nameof(EventCounter.Step)));
        c.AddState("Idle");
        var anim = Play(c);
        _events.OnEnd = () => anim.Play("Idle");
        _rt.Step(0.1f);
        Assert.Equal(1, _events.Ends);
        Assert.Equal(0, _events.Steps);
        Assert.True(anim.IsInState("Idle"));
    }

    /// <summary>
    /// The time to the end is the clip length divided by the product of both speeds: 0.5 / (2 * 1)
    /// = 0.25 s. Each of the later rows raises one factor only, so a factor that was ignored would
    /// fail its own row.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 0.25f)]  // the boost doubles playback speed
    [InlineData(1f, 2f, 0.25f)]  // the state's speed parameter (the walk blend) speeds it up
    public void Playback_speed_scales_how_fast_a_clip_reaches_its_end(float animatorSpeed, float parameter, float seconds)
    {
        var c = new AnimatorController().AddFloat("InputDog", 1f);
        c.AddState("Jump", Clip("jump", 0.5f), speedParameter: "InputDog").Clip!.Event(1f, nameof(EventCounter.ClipEnd));
        var anim = Play(c);
        anim.Speed = animatorSpeed;
        anim.SetFloat("InputDog", parameter);

        // Stops 0.05 s short of the expected end, then runs to 0.01 s past it. In the 0.25 s rows
        // that is 0.4 s and then 0.52 s of clip time, on either side of the 0.5 s length.
        _rt.Advance(seconds - 0.05f);
        Assert.Equal(0, _events.Ends);
        _rt.Advance(0.06f);
        Assert.Equal(1, _events.Ends);
    }

    [Fact]
    public void Speed_zero_and_a_disabled_animator_hold_the_pose_and_keep_parameters()
    {
        var c = new AnimatorController().AddInt("AttackIndex");
        c.AddState("Spin", Clip("spin", 1f, loop: true).Key("Head", 0f, Vector3.Zero).Key("Head", 1f, new Vector3(0, 180, 0)));
        var anim = Play(c);
        anim.SetInteger("AttackIndex", 3);
        _rt.Advance(0.25f);
        var held = _head.LocalRotation;

        anim.Speed = 0f;
        _rt.Advance(0.25f);
        Assert.Equal(held, _head.LocalRotation);

        // Speed goes back to 1 before disabling, so that only Enabled can be holding the pose in
        // this half.
        anim.Speed = 1f;
        anim.Enabled = false;
        _rt.Advance(0.25f);
        Assert.Equal(held, _head.LocalRotation);
        Assert.Equal(3, anim.GetInteger("AttackIndex"));
        anim.Enabled = true;
        _rt.Advance(0.25f);
        Assert.NotEqual(held, _head.LocalRotation);
    }

    /// <summary>
    /// Names must be looked up afresh when the controller changes. "Turn" is second in the first
    /// controller and first in the other, so a position kept from the first would read 3 instead of
    /// 1.
    /// </summary>
    [Fact]
    public void Parameters_and_a_state_s_speed_parameter_follow_a_swapped_controller_and_a_renamed_speed()
    {
        static AnimatorController Walker(params string[] floats)
        {
            var c = new AnimatorController();
            foreach (var f in floats) c.AddFloat(f);
            c.AddState("Walk", Clip("walk", 1f, loop: true), speedParameter: floats[0]);
            return c;
        }
        var anim = Play(Walker("Speed", "Turn"));
        anim.SetFloat("Speed", 0.5f);
        anim.SetFloat("Turn", 2f);
        // Half a second at speed 0.5 covers a quarter of the 1 s clip.
        _rt.Advance(0.5f);
        Assert.Equal(0.25f, anim.NormalizedTime, 2);

        anim.Controller = Walker("Turn", "Speed"); // the same names at other places
        anim.SetFloat("Turn", 1f);
        anim.SetFloat("Speed", 3f);
        Assert.Equal(1f, anim.GetFloat("Turn"));
        Assert.Equal(3f, anim.GetFloat("Speed"));
        // Reaches 0.5 and not 0.75, because the new controller begins its state from the start.
        _rt.Advance(0.5f);
        Assert.Equal(0.5f, anim.NormalizedTime, 2);

        // Renamed while the state is playing. "Speed" holds 3, so the next 0.1 s adds 0.3 to the
        // normalized time and ends near 0.8, short of the wrap at 1.
        anim.Controller.States[0].SpeedParameter = "Speed";
        float before = anim.NormalizedTime;
        _rt.Advance(0.1f);
        Assert.Equal(before + 0.3f, anim.NormalizedTime, 2);
    }

    [Fact]
    public void A_held_pose_marks_nothing_moved_and_a_joint_moved_from_outside_is_put_back()
    {
        var c = new AnimatorController();
        c.AddState("Spin", Clip("spin", 1f, loop: true).Key("Head", 0f, Vector3.Zero).Key("Head", 1f, new Vector3(0, 180, 0), Vector3.UnitY));
        var anim = Play(c);
        _rt.Advance(0.25f);
        anim.Speed = 0f;
        // One frame at speed zero comes before the readings, so the version belongs to the held
        // pose and not to the last moving one.
        _rt.Step();
        var (rotation, position, version) = (_head.LocalRotation, _head.LocalPosition, _head.TransformVersion);

        _rt.Advance(0.25f);
        Assert.Equal(version, _head.TransformVersion);

        // Both parts of the transform are disturbed. The next frame must restore them even though
        // the playhead stands still, and that write does raise the version.
        _head.LocalRotation = Quaternion.Identity;
        _head.LocalPosition = Vector3.Zero;
        _rt.Step();
        Assert.Equal(rotation, _head.LocalRotation);
        Assert.Equal(position, _head.LocalPosition);
        Assert.NotEqual(version, _head.TransformVersion);
    }

    [Fact]
    public void A_curve_turns_exactly_as_a_slerp_between_its_keys_and_follows_an_edited_key()
    {
        var a = Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.1f);
        var far = Quaternion.Negate(Quaternion.CreateFromYawPitchRoll(-2.5f, 0.7f, 0.3f)); // the other hemisphere
        var near = Quaternion.Normalize(a + new Quaternion(1e-4f, 0f, 0f, 0f));             // close enough to lerp
        var clip = new AnimationClip("turns", 1f);
        clip.Key("Head", 0f, a).Key("Head", 0.4f, far).Key("Head", 0.7f, near).Key("Head", 1f, Quaternion.Identity);
        var curve = clip.Curve("Head");

        // Works out the expected rotation independently: the last key at or before t, the fraction
        // to the next key, then the easing u * u * (3 - 2u) when smooth. At t = 0.25 between keys
        // at 0 and 0.4, u is 0.625, or about 0.684 eased. The loop stays below 1, where the last
        // key is, so a following key exists. The comparison is exact, with no tolerance.
        void Check()
        {
            foreach (bool smooth in new[] { false, true })
                for (float t = 0.05f; t < 1f; t += 0.1f)
                {
                    var keys = curve.Keys;
                    int i = keys.FindLastIndex(k => k.Time <= t);
                    float u = (t - keys[i].Time) / (keys[i + 1].Time - keys[i].Time);
                    if (smooth) u = u * u * (3f - 2f * u);
                    curve.Evaluate(t, smooth, out var got, out _);
                    Assert.Equal(Quaternion.Slerp(keys[i].Rotation, keys[i + 1].Rotation, u), got);
                }
        }

        Check();
        // The keys are edited in two ways, through the clip and directly in the curve's list,
        // after the curve has already been evaluated. Anything worked out from the old keys must
        // not survive into the second check.
        clip.Key("Head", 0.4f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f));
        curve.Keys[3] = curve.Keys[3] with { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1f) };
        Check();
    }

    /// <summary>
    /// The segment passed by reference is only a starting guess for the search. Seven keys make
    /// segments 0 to 5, so 9 and -4 are out of range and must still give the same result as the
    /// overload without a guess.
    /// </summary>
    [Theory]
    [InlineData(0)]   // the first pair
    [InlineData(3)]   // a later pair: the search goes back when the playhead wrapped
    [InlineData(5)]   // the last pair
    [InlineData(9)]   // past the keys, as a stale segment from a longer curve would be
    [InlineData(-4)]
    public void A_kept_segment_finds_the_same_pair_of_keys_as_a_search_from_the_first(int start)
    {
        var clip = new AnimationClip("wag", 1f);
        float[] times = [0f, 0.1f, 0.25f, 0.5f, 0.55f, 0.8f, 1f];
        // The yaw swings to alternating sides and grows: 0, -40, 80, -120 and so on, while tilt
        // and offset rise with each key. Neighbouring pairs therefore differ clearly, and picking
        // the wrong one cannot pass unnoticed.
        for (int k = 0; k < times.Length; k++) clip.Key("Tail", times[k], new Vector3(0, 40 * k * (k % 2 == 0 ? 1 : -1), 5 * k), new Vector3(0, 0.1f * k, 0));
        var curve = clip.Curve("Tail");
        // forwards and backwards, on keys, between them, outside them and not a number
        float[] playhead = [0.3f, 0.5f, 0.52f, 0.9f, 0.1f, 0.05f, 0.99f, 0.25f, -1f, 1f, 2f, float.NaN, 0.6f, 0f];
        int segment = start;
        foreach (float t in playhead)
        {
            foreach (bool smooth in new[] { false, true })
            {
                curve.Evaluate(t, smooth, out var expectedRotation, out var expectedOffset);
                // Works on a copy so that the plain and the smooth evaluation begin from the same
                // guess. Only the smooth one, which runs second, hands its segment on to the next
                // playhead.
                int kept = segment;
                curve.Evaluate(t, smooth, ref kept, out var rotation, out var offset);
                Assert.Equal(expectedRotation, rotation);
                Assert.Equal(expectedOffset, offset);
                if (smooth) segment = kept;
            }
        }
    }

    [Fact]
    public void A_joint_only_the_last_state_moved_goes_back_to_rest_after_the_blend_and_stays_there()
    {
        var rest = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        _head.LocalRotation = rest;
        var nod = Clip("nod", 1f, loop: true).Key("Head", 0f, new Vector3(0, 60, 0), Vector3.UnitY).Key("Head", 1f, new Vector3(0, 90, 0));
        var c = new AnimatorController().AddBool("stop");
        c.AddState("Nod", nod);
        c.AddState("Still", Clip("still", 1f, loop: true));
        c.AddTransition("Nod", "Still").If("stop").Blend(0.25f);
        var anim = Play(c);
        _rt.Advance(0.5f);
        Assert.NotEqual(rest, _head.LocalRotation);

        anim.SetBool("stop", true);
        _rt.Advance(0.5f);
        // The comparison below is exact, so the expected rotation goes through a multiply and a
        // normalize as well; the bare rest value could differ in its last bits.
        var atRest = (Quaternion.Normalize(rest * Quaternion.Identity), new Vector3(0, 1, 0.5f) + Vector3.Zero);
        Assert.Equal(atRest, (_head.LocalRotation, _head.LocalPosition));

        // moved from outside while the playing clip leaves it alone: put back, as a joint the clip moves is
        _head.LocalRotation = Quaternion.Identity;
        _head.LocalPosition = Vector3.Zero;
        _rt.Step();
        Assert.Equal(atRest, (_head.LocalRotation, _head.LocalPosition));
        // Once the joint is back at rest, a further frame must leave the version alone.
        int version = _head.TransformVersion;
        _rt.Step();
        Assert.Equal(version, _head.TransformVersion);
    }

    [Fact]
    public void Poses_turn_joints_from_their_rest_pose_and_blend_during_a_transition()
    {
        var rest = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        _head.LocalRotation = rest;
        var nod = Clip("nod", 1f);
        nod.Smooth = false;
        nod.Key("Head", 0f, Vector3.Zero).Key("Head", 1f, new Vector3(0, 90, 0), new Vector3(0, 0.5f, 0));
        var c = new AnimatorController().AddBool("stop");
        c.AddState("Nod", nod);
        c.AddState("Rest");
        c.AddTransition("Nod", "Rest").If("stop").Blend(0.5f);
        var anim = Play(c);

        _rt.Advance(0.5f);
        // Half way along a turn of 90 degrees is 45, or pi / 4. The clip's turn is the right-hand
        // factor, so it is applied in the joint's own rest frame. The offset is added to the rest
        // position: 1 + 0.25 = 1.25.
        var expected = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        Assert.True(Quaternion.Dot(expected, _head.LocalRotation) > 0.9999f);
        Assert.Equal(1.25f, _head.LocalPosition.Y, 3);

        _rt.Advance(0.5f);  // nod complete: 90 degrees, offset 0.5
        anim.SetBool("stop", true);
        _rt.Step();         // the transition starts
        // The finished clip holds Y at 1.5 and Rest leaves the joint at 1, so half of the 0.5 s
        // blend gives 1.25 again.
        _rt.Advance(0.25f); // half way through the blend back to rest
        Assert.Equal(1.25f, _head.LocalPosition.Y, 1);
        _rt.Advance(0.3f);
        Assert.True(Quaternion.Dot(rest, _head.LocalRotation) > 0.9999f);
        Assert.Equal(1f, _head.LocalPosition.Y, 3);
    }

    /// <summary>
    /// One animator goes through three controllers in turn, which also shows that a rejected one
    /// does not stop a later one from playing. The log is kept throughout, so each Single counts
    /// matching warnings since the start of the test.
    /// </summary>
    [Fact]
    public void Unknown_parameters_and_a_broken_controller_warn_once_and_change_nothing()
    {
        var broken = new AnimatorController("Broken");
        broken.AddState("Idle");
        // No state has this target name, so the controller is not played at all: the state name
        // stays empty, and three frames give a single warning.
        broken.AddTransition("Idle", "Nowhere");
        var anim = Play(broken);
        anim.SetBool("jump", true);
        _rt.RunFrames(3);
        Assert.Equal("", anim.CurrentStateName);
        Assert.Single(_rt.Log.Entries, e => e.Message.Contains("Nowhere"));

        var slow = new AnimatorController("Slow").AddBool("InputDog");
        slow.AddState("Walk", speedParameter: "InputDog");
        anim.Controller = slow;
        _rt.Step();
        Assert.Single(_rt.Log.Entries, e => e.Message.Contains("not a float parameter"));

        var c = new AnimatorController().AddBool("jump");
        c.AddState("Idle");
        anim.Controller = c;
        anim.SetFloat("jump", 1f);   // wrong type
        anim.SetBool("run", true);   // no such parameter
        anim.SetBool("run", true);
        // Setting 1 as a float must not turn the bool true.
        Assert.False(anim.GetBool("jump"));
        Assert.Single(_rt.Log.Entries, e => e.Message.Contains("'run'"));
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    /// <summary>
    /// The controller object is shared, but the playing state belongs to each animator. The
    /// original is in Jump when it is copied, so a copy that took over its progress would not
    /// report Idle.
    /// </summary>
    [Fact]
    public void A_copied_node_plays_the_shared_controller_from_its_start()
    {
        var c = new AnimatorController().AddTrigger("go");
        c.AddState("Idle");
        c.AddState("Jump", Clip("jump", 1f));
        c.AddTransition("Idle", "Jump").If("go");
        var anim = Play(c);
        anim.SetTrigger("go");
        _rt.Step();
        Assert.True(anim.IsInState("Jump"));

        var copy = _pet.Instantiate().GetBehaviour<Animator>()!;
        Assert.Same(c, copy.Controller);
        Assert.True(copy.IsInState("Idle"));
    }
}
