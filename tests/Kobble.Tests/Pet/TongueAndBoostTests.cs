/*
 * Drives the pet in the Park by button presses, stick input and stepped frames, then reads back
 * the state of the head trigger, spring joint, boost handler and ragdoll. Every test builds its
 * own ParkPetFixture, so no state passes from one to the next. The tongue tests put a body in
 * front of the head with Carryable, press the tongue control and wait for GrabCheck to turn 1; the
 * ReleaseProbe on that body records which messages the release sends, in order. Timed effects are
 * read just before and just after the moment they should end.
 */
using System.Numerics;
using Kobble.Pet;
using Kobble.Platform.Characters;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.World;

namespace Kobble.Tests.Pet;

/// <summary>The pet's head, tongue and boost in the Park, on the real pet.</summary>
public class TongueAndBoostTests
{
    static HeadObjectTriggerScript Head(ParkPetFixture f) => f.Pet.GetBehaviourInChildren<HeadObjectTriggerScript>()!;

    /// <summary>A loose thing of <paramref name="mass"/> kg just in front of the pet's mouth.</summary>
    static Rigidbody Carryable(ParkPetFixture f, string tag, float mass, float ahead = 0.55f)
    {
        var head = Head(f).Node;
        var n = f.Scene.CreateNode("Carryable " + tag);
        n.Tag = tag;
        // The offset is along the world's +Z, not the head's own forward, so it is in front of the
        // mouth only while the pet still faces +Z.
        n.Position = head.Position + new Vector3(0, -0.15f, ahead);
        // Kinematic, so it stays where it was put instead of falling before the tongue gets there.
        var body = n.AddBehaviour<Rigidbody>(r => { r.Mass = mass; r.IsKinematic = true; });
        n.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(0.25f));
        n.AddBehaviour<ReleaseProbe>();
        f.Runtime.RunFrames(2);
        return body;
    }

    [Theory]
    [InlineData(Tags.PushObjects, false)]       // the marker goes where the head met it
    [InlineData(Tags.PushObjectsCircle, true)]  // a round thing is held at its centre
    public void The_tongue_catches_carries_on_the_spring_and_lets_go(string tag, bool atCentre)
    {
        var f = new ParkPetFixture();
        var head = Head(f);
        var joint = head.Node.GetBehaviour<SpringJoint>()!;
        var thing = Carryable(f, tag, mass: 1.5f);

        f.Press(Controls.Toungue);
        f.Runtime.RunUntil(() => head.GrabCheck == 1, 30, "the catch");
        Assert.Same(thing, joint.ConnectedBody);
        // The catch swaps the body's own 1.5 kg for HeldMass; the own mass waits in head.tempMass.
        Assert.Equal(HeadObjectTriggerScript.HeldMass, thing.Mass);
        Assert.True(thing.IsKinematic);
        Assert.NotNull(head.temp);
        Assert.True(head.temp!.IsChildOf(thing.Node));
        var marker = head.temp;
        Assert.True(marker.ActiveSelf);
        // Checks both ways: a round thing needs the marker within 1 mm of its centre, the other
        // tag needs it farther off than that.
        Assert.Equal(atCentre, Vector3.Distance(marker.Position, thing.Position) < 1e-3f);
        f.Runtime.Step();
        Assert.Same(marker, head.ATO!.target);
        Assert.True(Vector3.Distance(marker.Position, head.ATO.Node.Position) < 1e-3f, "the tongue tip sits on the marker");
        Assert.False(head.StickButton!.ActiveSelf);
        Assert.True(head.UnstickButton!.ActiveSelf);
        Assert.False(head.TrigerCapsuleCollider!.Enabled);

        // The body is still kinematic at the moment of the catch and is handed to the physics only
        // some time within these 0.4 s.
        f.Runtime.Advance(0.4f);
        Assert.False(thing.IsKinematic); // swinging on the spring

        f.Press(Controls.Toungue);
        Assert.Null(joint.ConnectedBody);
        Assert.True(head.temp == null);
        f.Runtime.Step();
        // The local is never reassigned, so this can hold only because the node's == counts a
        // destroyed node as null. Assert.Null looks at the bare reference and would fail here.
        Assert.True(marker == null, "the marker goes with the release");
        Assert.True(head.StickButton.ActiveSelf);
        Assert.False(head.UnstickButton.ActiveSelf);
        var probe = thing.Node.GetBehaviour<ReleaseProbe>()!;
        // The release message goes up the parents and down the children, and the thing's own node
        // is on both walks, hence DeActivateRagDollFun twice.
        Assert.Equal(["AttackAfterTongue DogHeadAttack", "AttackAfterTongue1", "DeActivateRagDollFun", "DeActivateRagDollFun"], probe.Heard);
        Assert.Equal(1, head.GrabCheck);   // for a second more
        f.Runtime.Advance(1.1f);
        Assert.Equal(0, head.GrabCheck);
        Assert.Equal(HeadObjectTriggerScript.HeldMass, thing.Mass); // given back at the next catch

        var next = Carryable(f, Tags.PushObjects, mass: 0.4f, ahead: 0.5f);
        f.Press(Controls.Toungue);
        f.Runtime.RunUntil(() => head.GrabCheck == 1, 30, "the second catch");
        Assert.Equal(1.5f, thing.Mass);
        Assert.Same(next, joint.ConnectedBody);
        // tempMass has room for one mass only, so the first thing must get its 1.5 back before 0.4
        // is written over it.
        Assert.Equal(0.4f, head.tempMass);
    }

    [Fact]
    public void The_head_catches_nothing_untagged_and_nothing_while_attacking()
    {
        var f = new ParkPetFixture();
        var head = Head(f);
        var plain = Carryable(f, SceneNode.Untagged, mass: 1f);
        f.Press(Controls.Toungue);
        f.Runtime.Advance(1.2f);
        Assert.Equal(0, head.GrabCheck);
        // A second witness beside GrabCheck, since a catch would have replaced the mass with
        // HeldMass.
        Assert.Equal(1f, plain.Mass);

        // The same body now has a tag the tongue takes, which leaves the attack pressed just
        // before as the only thing to stop the catch.
        plain.Node.Tag = Tags.PushObjects;
        f.Press(Controls.Attack);
        f.Press(Controls.Toungue);
        f.Runtime.Advance(1.1f);
        Assert.Equal(0, head.GrabCheck);
        Assert.False(head.TrigerCapsuleCollider!.Enabled); // the window has closed
    }

    [Fact]
    public void A_hard_hit_lets_go_at_once_and_tells_a_held_animal_to_get_up()
    {
        var f = new ParkPetFixture();
        var head = Head(f);
        var thing = Carryable(f, Tags.PushObjects, mass: 1f);
        f.Press(Controls.Toungue);
        f.Runtime.RunUntil(() => head.GrabCheck == 1, 30, "the catch");
        head.DeactivateTongueFromOtherObjects();
        // Called directly, the release clears GrabCheck at once, whereas letting go by button
        // keeps it at 1 for about a second.
        Assert.Equal(0, head.GrabCheck);
        Assert.Null(head.Node.GetBehaviour<SpringJoint>()!.ConnectedBody);
        Assert.Equal(["AttackAfterTongue DogHeadAttack", "AttackAfterTongue1", "DeActivateRagDollFun", "DeActivateRagDollFun"],
            thing.Node.GetBehaviour<ReleaseProbe>()!.Heard); // up its parents and down its children, as a press lets go
    }

    [Fact]
    public void The_head_attack_breaks_a_breakable_and_is_armed_for_one_and_a_half_seconds()
    {
        var f = new ParkPetFixture();
        var head = Head(f);
        var vase = Carryable(f, SceneNode.Untagged, mass: 1f).Node.AddBehaviour<DS_ObjectInteractionBehav>();
        // The breakable was added after Carryable had run its frames, so it gets two of its own
        // before the attack.
        f.Runtime.RunFrames(2);

        f.Press(Controls.Attack);
        f.Runtime.RunFrames(3);
        // checkAll is true while the thing is whole and false once broken.
        Assert.False(vase.checkAll);
        Assert.False(head.AttackButton!.ActiveSelf);
        f.Runtime.Advance(1.6f);
        Assert.False(head.AttackcapsuleCollider!.Enabled);
        Assert.True(head.AttackButton.ActiveSelf);
        Assert.True(head.AttackCheck);
    }

    [Fact]
    public void A_boost_doubles_speeds_and_animations_for_17_s_and_a_second_one_changes_nothing()
    {
        var f = new ParkPetFixture();
        var motor = f.Pet.GetBehaviour<ThirdPersonMotor>()!;
        var boost = f.Pet.GetBehaviour<FastPowerupPetHandler>()!;
        var head = Head(f);
        // Read before the boost, as the end of it is checked against these exact values.
        float walk = motor.freeWalkSpeed, run = motor.freeRunningSpeed;

        boost.ActivateBoost();
        Assert.True(f.Runtime.Log.Contains("Activate Power"));
        Assert.Equal((walk * 2, run * 2, 2f), (motor.freeWalkSpeed, motor.freeRunningSpeed, f.Animator.Speed));
        Assert.True(head.AttackcapsuleCollider!.Enabled);
        Assert.False(head.AttackButton!.ActiveSelf);
        Assert.True(boost.Particles[0].ActiveSelf);

        f.Runtime.Advance(5f);
        boost.ActivateBoost(); // ignored: neither doubled again nor extended
        f.Press(Controls.Attack); // a button attack ending meanwhile keeps the boost's attack armed
        // The button attack pressed at 5 s runs out at about 6.5 s, so at 7 s the collider is on
        // only because of the boost.
        f.Runtime.Advance(2f);
        Assert.Equal(walk * 2, motor.freeWalkSpeed);
        Assert.True(head.AttackcapsuleCollider.Enabled);

        // 5 + 2 + 9.8 = 16.8 s, just short of the end; the next 0.3 s reach 17.1 s. Had the second
        // call restarted the time, the boost would last until 22 s.
        f.Runtime.Advance(9.8f);
        Assert.False(boost.check);
        f.Runtime.Advance(0.3f);
        Assert.Equal((walk, run, 1f), (motor.freeWalkSpeed, motor.freeRunningSpeed, f.Animator.Speed));
        Assert.False(head.AttackcapsuleCollider.Enabled);
        Assert.True(head.AttackButton.ActiveSelf);
        Assert.False(boost.Particles[0].ActiveSelf);
        Assert.True(boost.check);
    }

    [Fact]
    public void Running_into_a_flash_starts_the_boost_and_takes_the_flash()
    {
        var f = new ParkPetFixture();
        var flash = f.Block("flash");
        var motor = f.Pet.GetBehaviour<ThirdPersonMotor>()!;
        float walk = motor.freeWalkSpeed;
        // As with the marker, the captured flash compares equal to null once its node is
        // destroyed.
        f.WalkUntil(() => flash == null, "touching the flash");
        Assert.False(f.Pet.GetBehaviour<FastPowerupPetHandler>()!.check);
        Assert.Equal(walk * 2, motor.freeWalkSpeed);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(12f, false)]
    public void An_explosion_in_reach_knocks_the_pet_over_and_sets_it_alight(float away, bool reaches)
    {
        var f = new ParkPetFixture();
        var blast = f.Scene.CreateNode("Blast");
        blast.Position = f.Pet.Position + new Vector3(away, 0.5f, 0f);
        blast.AddBehaviour<ExplosionEffect>();
        float x = f.Pet.Position.X;
        f.Runtime.RunFrames(2);
        // A disabled animator is the sign of the ragdoll; the 12 m case expects the reverse in
        // each of these checks.
        Assert.Equal(reaches, !f.Animator.Enabled); // collapsed into the ragdoll
        Assert.Equal(reaches, f.Body.firecheck);
        Assert.Equal(reaches, f.Body.FireObjectDog!.ActiveSelf);

        // Half a second later the blast throws it away from itself (towards -X).
        f.Runtime.Advance(ExplosionEffect.PushDelaySeconds - 0.1f);
        Assert.Equal(x, f.Pet.Position.X, 4);
        f.Runtime.Advance(0.3f);
        Assert.Equal(reaches, f.Pet.Position.X < x - 1e-3f);
    }

    [Fact]
    public void A_pet_thrown_by_a_blast_lies_where_it_lands_whatever_the_stick_does_and_walks_once_up()
    {
        var f = new ParkPetFixture();
        // Lets the pet settle first, so that its height can serve as ground level.
        f.Runtime.Advance(0.5f);
        float ground = f.Pet.Position.Y;
        var blast = f.Scene.CreateNode("Blast");
        blast.Position = f.Pet.Position + new Vector3(2f, 0.5f, 0f);
        blast.AddBehaviour<ExplosionEffect>();
        var input = f.Runtime.Input;
        input.SetAxis(Controls.VerticleMove, 1f);
        input.SetAxis(Controls.HorizontalMove, 1f);
        float lowest = float.MaxValue;
        Vector3 landed = default;
        // 210 steps, 3.5 s at 60 a second. Step 90 is 1.5 s in, well after the push, and any drift
        // from there counts as steering.
        for (int i = 0; i < 60 * 3.5f; i++)
        {
            f.Runtime.Step();
            lowest = MathF.Min(lowest, f.Pet.Position.Y);
            if (i == 90) landed = f.Pet.Position;
        }
        Assert.True(lowest > ground - 0.5f, $"the pet sank {ground - lowest:0.00} m");
        // Height is dropped from both points, so sinking or settling does not count as crawling.
        float crawled = Vector3.Distance(landed with { Y = 0 }, f.Pet.Position with { Y = 0 });
        Assert.True(crawled < 0.3f, $"the limp pet was steered {crawled:0.00} m");

        // The stick is still held over, so the pet should set off as soon as it is up.
        f.Runtime.RunUntil(() => f.Animator.Enabled, 60 * 2, "the pet to get up");
        var up = f.Pet.Position;
        f.Runtime.Advance(1.5f);
        input.SetAxis(Controls.VerticleMove, 0f);
        input.SetAxis(Controls.HorizontalMove, 0f);
        Assert.True(Vector3.Distance(up, f.Pet.Position) > 1f, "the pet walks again once up");
        Assert.True(f.Pet.Position.Y > ground - 0.15f, "up on the ground again");
    }
}

/// <summary>Notes the messages a carried thing gets when the pet lets go of it.</summary>
public sealed class ReleaseProbe : Behaviour
{
    /// <summary>
    /// In order of arrival and never cleared, so a second release of the same thing would add to
    /// the list.
    /// </summary>
    public readonly List<string> Heard = [];
    public void AttackAfterTongue(string tag) => Heard.Add("AttackAfterTongue " + tag);
    public void AttackAfterTongue1() => Heard.Add("AttackAfterTongue1");
    public void DeActivateRagDollFun() => Heard.Add("DeActivateRagDollFun");
}
