/*
 * Checks how a person walks to a target, stops at behaviour spots, falls when caught or hit, and
 * gets up to walk on. Tests place the person, a target marker and a catch trigger or ball with
 * PeopleFixture, then advance time and read the person's flags, animator, agent and ragdoll.
 * TongueCheck and HitCheck are true while the person is free and turn false during a catch or a
 * knock-over; both must be true again before it gets up, and StartWalk follows after a further
 * wait. Many tests measure these waits with SecondsUntil, which returns the seconds that passed.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Prefabs;
using static Kobble.World.AgentBehaviourScript;
using static Kobble.World.DGS_BehaviourNode;

namespace Kobble.Tests.People;

public class PersonTests
{
    [Theory]
    [InlineData(false)] // a crowd spot in the middle of the path: clap where you stop
    [InlineData(true)]  // a bench beside the path: sit down on it
    public void A_person_walks_to_a_behaviour_spot_stops_there_and_plays_its_behaviour(bool bench)
    {
        var f = new PeopleFixture();
        // Both branches fill in the behaviour and the two ends of the path. The seat is set only
        // for the bench and read only in that case.
        Behaviours behaviour;
        Vector3 start, end, seat = default;
        if (bench)
        {
            var b = BenchSpotPrefab.Build(f.Scene, null, Vector3.Zero);
            behaviour = Behaviours.Sitting;
            start = BenchSpotPrefab.Approach(b, -8f);
            end = BenchSpotPrefab.Approach(b, 14f);
            seat = b.FindChild(BenchSpotPrefab.SpotName)!.Position;
        }
        else
        {
            // The spot lies at z = 1, the line the person walks along, so it cannot miss it on the
            // way from x = -8 to x = 14.
            CrowdSpotPrefab.Build(f.Scene, null, new Vector3(0f, 0f, 1f), 2f, 2f, behaviour: Behaviours.Clapping);
            behaviour = Behaviours.Clapping;
            start = new Vector3(-8f, 0f, 1f);
            end = new Vector3(14f, 0f, 1f);
        }
        var p = f.Person(start, f.Marker("Target", end + new Vector3(0f, 1f, 0f)));
        f.Seconds(1f);
        Assert.Equal(WalkForward, p.Anim().GetFloat(ForwardParam));
        Assert.True(p.Node.Position.X > start.X + 0.5f, $"walking: at {p.Node.Position}");

        f.SecondsUntil(() => p.Anim().GetBool(ParameterOf(behaviour)), 10f, "the person reaches the spot");
        Assert.False(p.StartWalk);
        Assert.True(p.Anim().GetBool(BehaviourCheckParam));
        // The parameter is set before the animator has finished changing state, so a second passes
        // before the state's name is compared. The states carry the same names as their
        // parameters.
        f.Seconds(1f);
        Assert.Equal(ParameterOf(behaviour), p.Anim().CurrentStateName);
        Assert.Equal(0f, p.Anim().GetFloat(ForwardParam));
        var stopped = p.Node.Position;
        Assert.InRange(stopped.X, -2f, 0.5f);

        f.Seconds(5f); // it stays: no agent carries it on towards the target
        // Exact equality is intended: with the agent switched off, nothing may move the person
        // even slightly.
        Assert.Equal(stopped, p.Node.Position);
        Assert.False(p.Agent().Enabled);
        if (bench)
        {
            Assert.True(PeopleFixture.Flat(seat, p.Node.Position) < 0.02f, $"on the seat at {seat}: {p.Node.Position}");
            // A dot product above 0.99 allows about 8 degrees of error in the direction.
            Assert.True(Vector3.Dot(p.Node.Forward, Vector3.UnitZ) > 0.99f, "facing away from the bench's back");
        }
    }

    /// <summary>
    /// The flag is inverted when the person is built: a plain one is made with gameplay false and
    /// stops at 3 m, a gameplay one at 6 m.
    /// </summary>
    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, 3f)]
    public void A_person_following_its_target_stands_still_within_its_distance_of_it(bool plain, float distance)
    {
        var f = new PeopleFixture();
        var target = f.Marker("Target", new Vector3(10f, 1f, 0f));
        var p = f.Person(new Vector3(-6f, 0f, 0f), target, gameplay: !plain);
        // Without this head start the poll below could see the forward value still at 0 before the
        // person has set off, and take that for arriving.
        f.Seconds(0.5f);
        f.SecondsUntil(() => p.Anim().GetFloat(ForwardParam) == 0f, 15f, "the person arrives");
        f.Seconds(3f);
        float left = Vector3.Distance(p.Node.Position, target.Position);
        // The target floats 1 m above the ground and the distance is measured in space, so at 3 m
        // the person stands only about 2.83 m away along the ground.
        Assert.InRange(left, distance - 0.5f, distance + 0.05f);
        Assert.Equal("Idle", p.Anim().CurrentStateName);
    }

    public static TheoryData<string, bool, float, bool> Catches => new()
    {
        // what meets the person, as a trigger or a contact, how long it stays down, whether the catch sound plays
        { Tags.DogHead, true, TongueCheckSeconds, true },
        { Tags.DogHeadAttack, true, TongueCheckSeconds, true },
        { Tags.TongueAttack, false, TongueCheckSeconds, false },
        { Tags.TongueAttack, true, TongueCheckSeconds, false },
        { Tags.HitAttack, true, HitSeconds, false },
        { Tags.HitAttack, false, HitSeconds, false },
    };

    [Theory]
    [MemberData(nameof(Catches))]
    public void A_caught_or_knocked_over_person_drops_its_pose_goes_limp_gets_up_and_walks_on_ten_seconds_later(string tag, bool trigger, float down, bool sound)
    {
        var f = new PeopleFixture();
        CrowdSpotPrefab.Build(f.Scene, null, new Vector3(0f, 0f, 1f), 2f, 2f, behaviour: Behaviours.Clapping);
        var p = f.Person(new Vector3(-4f, 0f, 1f), f.Marker("Target", new Vector3(14f, 1f, 1f)));
        p.TongueSound = new("scream", new float[100], 1000);
        f.SecondsUntil(() => p.Anim().GetBool("Clapping"), 6f, "the person claps at the spot");

        // It stays null unless a head does the catching. The later comparison with tempObject thus
        // also checks that other hits leave no catcher behind.
        SceneNode? head = null;
        SceneNode probe;
        if (tag is Tags.DogHead or Tags.DogHeadAttack)
        {
            var h = f.Head(tag);
            h.CatchAt(p);
            probe = head = h.Trigger;
        }
        else probe = f.Touch(p, tag, trigger);
        f.SecondsUntil(p.Limp, 1f, "the person goes limp");
        // The trigger or ball is removed once it has done its work, so it cannot strike the person
        // again while it lies there or gets up.
        Behaviour.Destroy(probe);

        Assert.False(p.StartWalk);
        Assert.False(p.Agent().Enabled);
        Assert.False(p.Anim().GetBool(BehaviourCheckParam));
        Assert.All(Parameters, name => Assert.False(p.Anim().GetBool(name)));
        Assert.False(p.Node.GetBehaviour<CapsuleCollider>()!.Enabled); // the limp bones are the body now
        Assert.Equal(sound ? 1 : 0, f.PlaysOf(p.TongueSound));
        Assert.Same(head, p.tempObject);
        // Together these two lines require exactly one flag to be down: HitCheck after a hit,
        // TongueCheck after anything else.
        Assert.Equal(tag == Tags.HitAttack, !p.HitCheck);
        Assert.Equal(tag != Tags.HitAttack, !p.TongueCheck);

        // The time runs from the moment the person was seen limp. The tolerance of 0.05 s is three
        // frames.
        float up = f.SecondsUntil(() => p.TongueCheck && p.HitCheck, down + 1f, "the person may get up");
        Assert.InRange(up, down - 0.05f, down + 0.05f);
        Assert.NotEqual(RagdollState.Ragdolled, p.Ragdoll().State);
        // This wait starts only when the person may get up, so the whole pause is the time down
        // plus MoveSeconds.
        float walk = f.SecondsUntil(() => p.StartWalk, MoveSeconds + 1f, "the person walks on");
        Assert.InRange(walk, MoveSeconds - 0.05f, MoveSeconds + 0.05f);
        Assert.True(p.Ragdoll().HasGotUp);
        Assert.True(p.Node.GetBehaviour<CapsuleCollider>()!.Enabled);
        Assert.True(p.Agent().Enabled);
        // it got up by the spot, which may have set it clapping again: walking on leaves that pose
        Assert.False(p.Anim().GetBool(BehaviourCheckParam));
        Assert.False(p.Anim().GetBool("Clapping"));
    }

    [Fact]
    public void A_caught_person_stays_limp_while_the_tongue_holds_and_gets_up_within_two_seconds_of_the_release()
    {
        var f = new PeopleFixture();
        var p = f.Person(new Vector3(-4f, 0f, 0f), f.Marker("Target", new Vector3(14f, 1f, 0f)));
        var head = f.Head();
        f.Seconds(0.5f);
        head.CatchAt(p);
        f.SecondsUntil(p.Limp, 1f, "the head catches the person");
        // The grab is reported before the head moves off, so the person stays down because of the
        // held tongue and not because the trigger is still touching it.
        head.GrabCheck = 1;
        head.Away();

        f.Seconds(7f); // three release checks, all holding
        Assert.True(p.Limp());
        Assert.False(p.TongueCheck);

        head.GrabCheck = 0;
        float up = f.SecondsUntil(() => p.TongueCheck, 2.1f, "the next check finds the tongue free");
        // Release is noticed only at the next periodic check. Letting go just before one gives
        // almost no wait, letting go just after one gives nearly the full two seconds.
        Assert.InRange(up, 0f, 2.05f);
        Assert.NotEqual(RagdollState.Ragdolled, p.Ragdoll().State);
    }

    [Fact]
    public void Catches_and_knocks_while_down_are_ignored_and_a_new_fall_holds_back_the_walk_that_was_due()
    {
        var f = new PeopleFixture();
        var p = f.Person(new Vector3(-4f, 0f, 0f), f.Marker("Target", new Vector3(14f, 1f, 0f)));
        var scream = p.TongueSound = new("scream", new float[100], 1000);
        var head = f.Head();
        f.Seconds(0.5f);
        head.CatchAt(p);
        f.SecondsUntil(p.Limp, 1f, "the head catches the person");
        head.Away();
        f.Seconds(0.3f);

        head.CatchLying(p); // on the limp bones now: a second catch
        f.Touch(p, Tags.HitAttack, trigger: true);
        f.Seconds(0.3f);
        head.Away();
        // A second scream would show that the catch on the limp bones had been accepted.
        Assert.Equal(1, f.PlaysOf(scream));
        Assert.True(p.HitCheck); // no knock-over while caught

        f.SecondsUntil(() => p.TongueCheck, 2f, "released");
        f.Seconds(5f); // getting up, waiting to walk on...
        var ball = f.Touch(p, Tags.HitAttack, trigger: false); // ...when it is knocked over again
        f.SecondsUntil(p.Limp, 1f, "knocked over");
        Behaviour.Destroy(ball);
        f.Seconds(5f - 0.3f); // the earlier walk would have started here
        // The fall has to cancel the walk that the first recovery had scheduled; otherwise the
        // person would set off while lying down.
        Assert.False(p.StartWalk);
        Assert.True(p.Limp());

        // while knocked over, the head catches it: it stays down until the tongue lets go
        head.CatchLying(p);
        // The grab is reported only after the catch has registered. From here the two causes
        // overlap, and the end of the knock-over alone must not raise the person.
        f.SecondsUntil(() => !p.TongueCheck, 1f, "the head catches the knocked-over person");
        head.GrabCheck = 1;
        head.Away();
        f.Seconds(4f);
        Assert.True(p.HitCheck); // the knock-over ended...
        Assert.True(p.Limp());   // ...but the tongue still holds
        head.GrabCheck = 0;
        f.SecondsUntil(() => p.TongueCheck, 2.1f, "released");
        // The walk is timed from the tongue's release, the later of the two endings, and not from
        // the end of the knock-over.
        f.SecondsUntil(() => p.StartWalk, MoveSeconds + 0.1f, "walks on");
    }

    [Fact]
    public void The_head_butt_that_knocks_a_person_over_does_not_also_catch_them()
    {
        var f = new PeopleFixture();
        var p = f.Person(new Vector3(-4f, 0f, 0f), f.Marker("Target", new Vector3(14f, 1f, 0f)));
        // A head with this tag normally catches a person, as the table of catches shows. Here it
        // arrives right after the hit, while the person is already down from it.
        var butt = f.Head(Tags.DogHeadAttack);
        f.Seconds(0.5f);
        var knock = f.Touch(p, Tags.HitAttack, trigger: true);
        f.SecondsUntil(p.Limp, 1f, "knocked over");
        Behaviour.Destroy(knock);
        butt.CatchLying(p);
        f.Seconds(0.3f);
        butt.Away();
        Assert.True(p.TongueCheck, "the same butt is no catch");
        float up = f.SecondsUntil(() => p.HitCheck, HitSeconds + 0.5f, "the knock-over ends");
        // The count starts at least 0.3 s after the fall, so slightly less than HitSeconds
        // remains. A result above it would mean that the butt had restarted the timer.
        Assert.InRange(up, HitSeconds - 0.9f, HitSeconds);
        Assert.True(p.TongueCheck);
    }

    [Fact]
    public void A_knocked_over_person_falls_in_one_piece_and_gets_up_where_it_lies()
    {
        var f = new PeopleFixture();
        var p = f.Person(new Vector3(0f, 0f, 0f), f.Marker("Target", new Vector3(14f, 1f, 0f)));
        f.Seconds(0.5f);
        float standing = p.Hips().Position.Y;
        f.Touch(p, Tags.HitAttack, trigger: false);
        f.SecondsUntil(p.Limp, 1f, "knocked over");
        // Stopping half a second before the knock-over ends gives the body the longest time to
        // settle while it is still limp.
        f.Seconds(HitSeconds - 0.5f);
        var hips = p.Hips().Position;
        Assert.True(hips.Y < standing * 0.6f, $"lying: hips at {hips.Y:0.00}, standing at {standing:0.00}");
        Assert.True(hips.Y > 0f, "above the ground");
        var head = p.Node.FindDeep("Head")!.Position;
        Assert.InRange(Vector3.Distance(hips, head), 0.3f, 1f); // the joints hold the body together

        f.SecondsUntil(() => p.Ragdoll().HasGotUp, 7f, "gets up");
        f.Seconds(0.2f);
        // The last argument compares the heights rounded to one decimal place, as the idle pose
        // need not match the earlier sample exactly.
        Assert.Equal(standing, p.Hips().Position.Y, 1);
        // Only the ground distance counts here, because the hips lie above the node's own
        // position.
        Assert.True(PeopleFixture.Flat(hips, p.Node.Position) < 0.35f, "stands where its hips lay");
    }
}
