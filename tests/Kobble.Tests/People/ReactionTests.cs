/*
 * Tests how a walking person reacts when an objective is achieved, and which animator parameters
 * put a person in a pose. Each test builds its own PeopleFixture, places a person with or without
 * a target marker, and moves time on with Seconds or SecondsUntil. ObjectAchieveBehaviour starts a
 * reaction; from then on the tests watch the animator parameters, StartWalk (free to walk) and
 * achievebehaviourcheck (ready for the next objective). Those two flags normally come back
 * together, but a knock-over keeps them apart.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Prefabs;
using Kobble.World;
using static Kobble.World.AgentBehaviourScriptGameplay;
using static Kobble.World.DGS_BehaviourNode;

namespace Kobble.Tests.People;

public class ReactionTests
{
    [Fact]
    public void An_objective_stops_a_person_for_a_surprise_of_2_5_s_or_a_point_ahead_of_4_s_then_it_walks_on()
    {
        var f = new PeopleFixture();
        var p = (AgentBehaviourScriptGameplay)f.Person(new Vector3(-20f, 0f, 0f), f.Marker("Target", new Vector3(25f, 1f, 0f)));
        var seen = new HashSet<string>();
        for (int i = 0; i < 8; i++)
        {
            f.Seconds(0.5f);
            p.ObjectAchieveBehaviour();
            // If the surprise is not set, pointing is assumed here; the check of GetBool(pose)
            // below then proves that one of the two really started.
            string pose = p.Anim().GetBool(SurprisedParam) ? SurprisedParam : PointingForwardParam;
            seen.Add(pose);
            float seconds = pose == SurprisedParam ? SurprisedSeconds : PointingSeconds;
            Assert.True(p.Anim().GetBool(pose));
            Assert.True(p.Anim().GetBool(AgentBehaviourScript.BehaviourCheckParam));
            Assert.False(p.StartWalk);

            f.Seconds(0.5f);
            Assert.Equal(pose, p.Anim().CurrentStateName);
            var x = p.Node.Position.X;
            // Were this call to restart the reaction, the end would come half a second late, at
            // 3.0 s instead of 2.5 s, outside the 0.05 s allowed.
            p.ObjectAchieveBehaviour(); // a second objective during the reaction changes nothing
            Assert.True(p.Anim().GetBool(pose));
            // Adds back the 0.5 s already spent in the pose, so a 4 s point shows up as 0.5 + 3.5.
            float end = 0.5f + f.SecondsUntil(() => p.achievebehaviourcheck, 5f, "the reaction ends");
            Assert.InRange(end, seconds - 0.05f, seconds + 0.05f);
            Assert.Equal(x, p.Node.Position.X); // stood still meanwhile
            Assert.True(p.StartWalk);
            Assert.False(p.Anim().GetBool(pose));
            Assert.False(p.Anim().GetBool(AgentBehaviourScript.BehaviourCheckParam));
        }
        Assert.Equal(2, seen.Count); // either reaction, at random
        f.Seconds(1f);
        Assert.Equal(PeopleAnimations.Walk, p.Anim().CurrentStateName);
    }

    [Fact]
    public void A_person_sitting_at_a_spot_stands_up_for_the_reaction_and_walks_on_afterwards()
    {
        var f = new PeopleFixture();
        var bench = BenchSpotPrefab.Build(f.Scene, null, Vector3.Zero);
        // Starts the person before the bench and puts the target beyond it, so there is still
        // somewhere to walk to after the sitting is broken off.
        var p = (AgentBehaviourScriptGameplay)f.Person(BenchSpotPrefab.Approach(bench, -4f), f.Marker("Target", BenchSpotPrefab.Approach(bench, 14f) + Vector3.UnitY));
        f.SecondsUntil(() => p.Anim().GetBool("Sitting"), 6f, "sits down");
        p.ObjectAchieveBehaviour();
        Assert.False(p.Anim().GetBool("Sitting"));
        // The limit covers the longer reaction, 4 s, since either may be picked.
        f.SecondsUntil(() => p.StartWalk, 4.1f, "the reaction ends");
        f.Seconds(1.5f);
        Assert.Equal(0f, p.Node.Position.Y, 2); // off the seat onto the ground, not onto the bench
        Assert.Equal(PeopleAnimations.Walk, p.Anim().CurrentStateName);
    }

    [Fact]
    public void A_person_knocked_over_during_its_reaction_walks_on_only_when_it_has_got_up()
    {
        var f = new PeopleFixture();
        var p = (AgentBehaviourScriptGameplay)f.Person(Vector3.Zero, f.Marker("Target", new Vector3(25f, 1f, 0f)));
        f.Seconds(0.5f);
        p.ObjectAchieveBehaviour();
        f.Touch(p, Tags.HitAttack, trigger: false);
        f.SecondsUntil(p.Limp, 1f, "knocked over");
        // Waits out the longer reaction, so its timer has ended whichever of the two was picked.
        f.Seconds(PointingSeconds);
        Assert.True(p.achievebehaviourcheck); // ready for the next objective...
        Assert.False(p.StartWalk);             // ...but still down
        f.SecondsUntil(() => p.StartWalk, AgentBehaviourScript.HitSeconds + AgentBehaviourScript.MoveSeconds, "walks on");
        Assert.True(p.Ragdoll().HasGotUp);
    }

    public static TheoryData<string> Poses()
    {
        var data = new TheoryData<string>();
        foreach (var name in Parameters) data.Add(name);
        data.Add(SurprisedParam);
        data.Add(PointingForwardParam);
        return data;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Each_behaviour_parameter_plays_the_pose_of_its_name_while_a_behaviour_is_on(string pose)
    {
        // With no target the person stays in Idle, so any change of state comes from the
        // parameters set here.
        var f = new PeopleFixture();
        var p = f.Person(Vector3.Zero, null);
        f.Seconds(0.2f);
        p.Anim().SetBool(pose, true);
        f.Seconds(0.3f);
        Assert.Equal(PeopleAnimations.Idle, p.Anim().CurrentStateName); // the parameter alone does nothing
        p.Anim().SetBool(AgentBehaviourScript.BehaviourCheckParam, true);
        f.Seconds(0.3f);
        Assert.Equal(pose, p.Anim().CurrentStateName);
        // The behaviour check stays on here: without a pose parameter it is not enough to hold the
        // pose.
        p.Anim().SetBool(pose, false);
        f.Seconds(0.3f);
        Assert.Equal(PeopleAnimations.Idle, p.Anim().CurrentStateName);
    }
}
