/*
 * Checks which collision and trigger calls the physics world sends, to whom, and how often.
 * EventLog behaviours on the nodes turn the calls into strings such as "enter Floor" or "trigger-
 * Crate", and the tests compare whole lists, so a missing, repeated or misplaced call fails. The
 * name in a string is the tag of the other collider's node. A test sets up its bodies, lets them
 * settle, makes one change and runs on for long enough that a repeated call would show.
 */
using System.Numerics;
using Kobble.Platform.Physics;

namespace Kobble.Platform.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void A_landing_reports_one_enter_to_each_side_and_lifting_one_exit()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.AddBehaviour<EventLog>();
        var box = s.Box(new Vector3(0, 2, 0));
        var boxLog = box.Node.AddBehaviour<EventLog>();

        s.Seconds(3f); // lands, settles, falls asleep: still one contact
        Assert.Equal(["enter Floor"], boxLog.Events);
        Assert.Equal(["enter Crate"], groundLog.Events);
        Assert.InRange(boxLog.FirstContactCount, 1, 4);
        // The normal is given from the receiver's side, so for the box on top it points up.
        Assert.True(boxLog.FirstNormal.Y > 0.9f, $"normal {boxLog.FirstNormal} should point from the floor to the box");
        Assert.InRange(boxLog.FirstPoint.Y, -0.05f, 0.05f);
        // The box moves down and the floor is at rest, so a positive Y means the other side's
        // velocity minus the receiver's own.
        Assert.True(boxLog.FirstRelativeVelocity.Y > 3f, $"relative velocity {boxLog.FirstRelativeVelocity}");

        // Setting the position lifts the box off at once, and 0.1 s is too short for it to fall
        // back and add a second enter.
        box.Node.Position = new Vector3(0, 6, 0);
        s.Seconds(0.1f);
        Assert.Equal(["enter Floor", "exit Floor"], boxLog.Events);
        Assert.Equal(["enter Crate", "exit Crate"], groundLog.Events);
    }

    [Fact]
    public void Events_reach_the_colliders_node_and_its_bodys_node_once_each()
    {
        var s = new PhysicsScene();
        s.Ground();
        var root = s.Scene.CreateNode("Cart");
        root.Position = new Vector3(0, 2, 0);
        root.AddBehaviour<Rigidbody>();
        var rootLog = root.AddBehaviour<EventLog>();
        root.AddBehaviour<BoxCollider>(); // a collider on the body's own node: one call, not two
        // The foot reaches 1.3 below the root, so the foot is what lands, and the body's node
        // hears of it only through its child collider.
        var foot = s.Scene.CreateNode("Foot", root);
        foot.LocalPosition = new Vector3(0, -1, 0);
        foot.AddBehaviour<SphereCollider>(c => c.Radius = 0.3f);
        var footLog = foot.AddBehaviour<EventLog>();

        s.Seconds(3f);
        Assert.Equal(["enter Floor"], footLog.Events);
        Assert.Equal(["enter Floor"], rootLog.Events); // the foot's contact reaches the body's node too
    }

    /// <summary>
    /// Four ways to end a contact without the bodies moving apart.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateNode, DestroyNode, DisableBody }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateNode)]
    [InlineData(Removal.DestroyNode)]
    [InlineData(Removal.DisableBody)]
    public void Taking_a_collider_away_ends_its_contacts_and_triggers_with_exits(Removal how)
    {
        var s = new PhysicsScene();
        var groundLog = s.Ground().AddBehaviour<EventLog>();
        var zone = s.Scene.CreateNode("Zone");
        // The zone spans y from 0 to 2, so the crate resting on the floor is inside it from the
        // start.
        zone.Position = new Vector3(0, 1, 0);
        zone.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(4, 2, 4); b.IsTrigger = true; });
        var zoneLog = zone.AddBehaviour<EventLog>();
        var box = s.Box(new Vector3(0, 0.5f, 0));
        s.Seconds(1f);
        Assert.Equal(["enter Crate"], groundLog.Events);
        Assert.Equal(["trigger+ Crate"], zoneLog.Events);

        switch (how)
        {
            case Removal.DisableCollider: box.Node.GetBehaviour<BoxCollider>()!.Enabled = false; break;
            case Removal.DeactivateNode: box.Node.SetActive(false); break;
            // The exit has to name the crate even when its node is destroyed, since the expected
            // strings are the same for all four cases.
            case Removal.DestroyNode: box.Node.Destroy(); break;
            case Removal.DisableBody: box.Enabled = false; break;
        }
        s.Seconds(0.5f);

        // without its body the collider is static: static colliders neither touch nor trigger each other
        Assert.Equal(["enter Crate", "exit Crate"], groundLog.Events);
        Assert.Equal(["trigger+ Crate", "trigger- Crate"], zoneLog.Events);
    }

    [Fact]
    public void A_ball_rolling_through_a_trigger_reports_one_enter_and_one_exit_to_both_sides()
    {
        var s = new PhysicsScene();
        s.Ground();
        var zone = s.Scene.CreateNode("Zone");
        zone.Tag = "Zone";
        zone.Position = new Vector3(3, 0.5f, 0);
        // The zone covers x from 2.5 to 3.5; a ball of radius 0.25 enters at about 2.25 and is out
        // again at about 3.75.
        zone.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(1, 1, 4); b.IsTrigger = true; });
        var zoneLog = zone.AddBehaviour<EventLog>();
        var ball = s.Ball(new Vector3(0, 0.5f, 0), radius: 0.25f);
        var ballLog = ball.Node.AddBehaviour<EventLog>();
        s.Rt.Step();
        ball.Velocity = new Vector3(4, 0, 0);
        s.Seconds(3f);
        Assert.True(ball.Node.Position.X > 4f, $"ball at {ball.Node.Position}");
        Assert.Equal(["trigger+ Ball", "trigger- Ball"], zoneLog.Events);
        // The order counts as well: the ball drops its 0.25 to the floor before it has rolled as
        // far as the zone.
        Assert.Equal(["enter Floor", "trigger+ Zone", "trigger- Zone"], ballLog.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_bodys_trigger_finds_static_colliders_whether_on_the_body_node_or_a_child(bool onChild)
    {
        var s = new PhysicsScene();
        var post = s.Scene.CreateNode("Post");
        post.Tag = "Post";
        post.Position = new Vector3(5, 1, 0);
        post.AddBehaviour<BoxCollider>();
        var postLog = post.AddBehaviour<EventLog>();

        var head = s.Scene.CreateNode("Dog");
        head.Position = new Vector3(0, 1, 0);
        head.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
        var bodyLog = head.AddBehaviour<EventLog>();
        var holder = onChild ? s.Scene.CreateNode("Head", head) : head;
        // In the child case the body's node keeps its own tag, so "DogHead" in the post's log
        // proves that the collider's node is reported and not the body's.
        holder.Tag = "DogHead";
        holder.AddBehaviour<SphereCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
        // When the trigger sits on the body's node, both names mean the same log. A second
        // EventLog there isn't needed, and the single list must still hold one enter and one exit.
        var holderLog = onChild ? holder.AddBehaviour<EventLog>() : bodyLog;

        for (int i = 0; i < 120; i++)
        {
            // 120 steps of 0.1 carry the body from x = 0 to 12, past the post at 5. A step is
            // shorter than the trigger's radius of 0.4, so it can't jump over the post.
            head.Position += new Vector3(0.1f, 0, 0); // through the post and out
            s.Rt.Step();
        }
        Assert.Equal(["trigger+ Post", "trigger- Post"], holderLog.Events);
        Assert.Equal(["trigger+ Post", "trigger- Post"], bodyLog.Events);
        Assert.Equal(["trigger+ DogHead", "trigger- DogHead"], postLog.Events);
    }

    [Theory]
    [InlineData("body")]
    [InlineData("parent")]
    [InlineData("collider")]
    public void A_kinematic_body_left_still_for_a_while_still_follows_its_nodes_when_one_moves(string moved)
    {
        // the world skips bodies it saw still; a move of the body's node, of a node above it or of its collider's
        // own node must each bring it back
        var s = new PhysicsScene();
        var zone = s.Scene.CreateNode("Zone");
        zone.Tag = "Zone";
        zone.Position = new Vector3(6, 1, 0);
        zone.AddBehaviour<BoxCollider>(c => c.IsTrigger = true);
        var zoneLog = zone.AddBehaviour<EventLog>();

        var cart = s.Scene.CreateNode("Cart");
        var head = s.Scene.CreateNode("Dog", cart);
        head.Position = new Vector3(0, 1, 0);
        head.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
        var holder = s.Scene.CreateNode("Head", head);
        holder.Tag = "DogHead";
        holder.AddBehaviour<SphereCollider>(c => c.Radius = 0.4f);
        s.Seconds(1f); // long at rest

        // All three end with the collider at the zone, (6, 1, 0), but only "body" writes to the
        // node that carries the Rigidbody.
        var target = moved switch { "body" => head, "parent" => cart, _ => holder };
        target.Position += new Vector3(6, 0, 0);
        // Two steps are allowed for the move to show up as an event.
        s.Rt.Step();
        s.Rt.Step();
        Assert.Equal(["trigger+ DogHead"], zoneLog.Events);
        // The way back comes right after the enter, so the exit must be noticed as well, not just
        // the first move after a long rest.
        target.Position -= new Vector3(6, 0, 0);
        s.Rt.Step();
        s.Rt.Step();
        Assert.Equal(["trigger+ DogHead", "trigger- DogHead"], zoneLog.Events);
    }

    [Fact]
    public void A_trigger_enabled_around_a_body_already_inside_reports_an_enter()
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Box(new Vector3(0, 0.5f, 0));
        var zone = s.Scene.CreateNode("Zone");
        var trigger = zone.AddBehaviour<SphereCollider>(c => { c.Radius = 2f; c.IsTrigger = true; });
        // Switched off before the first step, so the crate settles within the sphere without an
        // enter.
        trigger.Enabled = false;
        var zoneLog = zone.AddBehaviour<EventLog>();
        s.Seconds(2f); // the box is asleep by now
        Assert.Empty(zoneLog.Events);
        trigger.Enabled = true;
        // Nothing moves in this step and the crate sleeps, so the enter has to come from enabling
        // the trigger alone.
        s.Rt.Step();
        Assert.Equal(["trigger+ Crate"], zoneLog.Events);
        s.Seconds(1f);
        Assert.Equal(["trigger+ Crate"], zoneLog.Events);
    }

    [Fact]
    public void Two_triggers_do_not_report_each_other_and_do_not_push()
    {
        var s = new PhysicsScene();
        var a = s.Scene.CreateNode("A");
        a.AddBehaviour<SphereCollider>(c => c.IsTrigger = true);
        var log = a.AddBehaviour<EventLog>();
        // The ball has a body, so the silence comes from both being triggers and not from both
        // being static. Gravity is off so that any shift in X or contact would stand out.
        var b = s.Ball(new Vector3(0.2f, 0, 0), gravity: false);
        b.Node.GetBehaviour<SphereCollider>()!.IsTrigger = true;
        s.Seconds(0.5f);
        Assert.Empty(log.Events);
        // The spheres overlap deeply; solid ones would have been pushed apart.
        Assert.Equal(0.2f, b.Node.Position.X, 4);
    }

    [Fact]
    public void Turning_a_solid_collider_into_a_trigger_ends_the_contact_and_lets_the_body_through()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var box = s.Box(new Vector3(0, 0.5f, 0));
        var log = box.Node.AddBehaviour<EventLog>();
        s.Seconds(1f);
        // The same pair changes its kind: the contact must end with an exit before the overlap
        // starts as a trigger.
        ground.GetBehaviour<BoxCollider>()!.IsTrigger = true;
        // Short enough that the box is still within the floor's volume; a longer fall would add a
        // "trigger- Floor" to the list.
        s.Seconds(0.5f);
        Assert.Equal(["enter Floor", "exit Floor", "trigger+ Floor"], log.Events);
        Assert.True(box.Node.Position.Y < 0f);
    }

    [Fact]
    public void A_body_with_collision_detection_off_falls_through_and_reports_nothing()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0, 2, 0));
        box.DetectCollisions = false;
        var log = box.Node.AddBehaviour<EventLog>();
        s.Seconds(1.5f);
        // A floor that still held the box would keep its centre at 0.5.
        Assert.True(box.Node.Position.Y < -1f);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void An_exception_in_a_handler_is_logged_and_the_others_still_get_their_call()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0, 1, 0));
        // Placed on the same node as the log, so both are due the same call, and the exception
        // from one must not cost the other its event.
        box.Node.AddBehaviour<Throwing>();
        var log = box.Node.AddBehaviour<EventLog>();
        s.Seconds(1.5f);
        Assert.Equal(["enter Floor"], log.Events);
        Assert.True(s.Rt.Log.Contains("OnCollisionEnter"));
    }

    /// <summary>
    /// Bodies resting in a zone through long still stretches: each enters once; one taken away leaves once, the
    /// other stays in without a second enter or an exit, and a zone switched off and on again sees it leave and
    /// come back once.
    /// </summary>
    [Fact]
    public void Bodies_resting_in_a_trigger_enter_once_and_leave_once()
    {
        var s = new PhysicsScene();
        s.Ground();
        var zone = s.Scene.CreateNode("Zone");
        zone.Position = new Vector3(0, 0.5f, 0);
        zone.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(4, 1, 2); b.IsTrigger = true; });
        // The zone gets a body of its own so that DetectCollisions can switch it off and on
        // further down.
        var zoneBody = zone.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
        var log = zone.AddBehaviour<EventLog>();
        s.Box(new Vector3(-1, 0.5f, 0), tag: "Stays");
        var goes = s.Box(new Vector3(1, 0.5f, 0), tag: "Goes");
        s.Seconds(3f);
        // Sorted, because both boxes may enter in the same step and their order isn't part of the
        // check.
        Assert.Equal(["trigger+ Goes", "trigger+ Stays"], log.Events.Order(StringComparer.Ordinal));

        goes.Node.Destroy();
        s.Seconds(2f);
        Assert.Equal(3, log.Events.Count);
        Assert.Equal("trigger- Goes", log.Events[2]);

        // Turning detection off must end the remaining overlap with an exit, and turning it on
        // again must find the resting box anew.
        zoneBody.DetectCollisions = false;
        s.Seconds(1f);
        zoneBody.DetectCollisions = true;
        s.Seconds(2f);
        // Skips the two enters and the exit already checked above.
        Assert.Equal(["trigger- Stays", "trigger+ Stays"], log.Events.Skip(3));
    }

    /// <summary>
    /// The bar turns on its own node, the bar swings as a child while its body's node stays as it
    /// is, or the zone itself is moved onto a sleeping crate.
    /// </summary>
    public enum StillMove { TurnInPlace, ChildSwings, TriggerMovedOverSleeper }

    /// <summary>
    /// A trigger that stays put while things around it change without a body travelling into it: each must still
    /// bring its enter and its exit. A long bar beside the zone, or the zone placed over a sleeping crate.
    /// </summary>
    [Theory]
    [InlineData(StillMove.TurnInPlace)]
    [InlineData(StillMove.ChildSwings)]
    [InlineData(StillMove.TriggerMovedOverSleeper)]
    public void A_trigger_sees_what_comes_in_without_travelling(StillMove how)
    {
        var s = new PhysicsScene();
        s.Ground();
        var zone = s.Scene.CreateNode("Zone");
        zone.Position = new Vector3(2.5f, 1, 0);
        zone.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(1, 1, 1); b.IsTrigger = true; });
        var zoneLog = zone.AddBehaviour<EventLog>();
        // a second zone that stays put, so that one trigger's reused overlaps are not confused with another's
        var far = s.Scene.CreateNode("Far");
        far.Position = new Vector3(-10, 1, 0);
        far.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(1, 1, 1); b.IsTrigger = true; });
        var farLog = far.AddBehaviour<EventLog>();

        Nodes.SceneNode moving;
        Action turn;
        if (how == StillMove.TriggerMovedOverSleeper)
        {
            var crate = s.Box(new Vector3(6, 0.5f, 0));
            s.Seconds(2f); // settles and sleeps
            Assert.True(crate.IsSleeping);
            moving = zone;
            // Goes back and forth between two places: from 2.5 the zone moves to the crate at 6,
            // and from 6 back to 2.5. The same call therefore serves for the way in and the way
            // out.
            turn = () => zone.Position = zone.Position.X < 4f ? new Vector3(6, 1, 0) : new Vector3(2.5f, 1, 0);
        }
        else
        {
            var pivot = s.Scene.CreateNode("Bar");
            pivot.Tag = "Bar";
            pivot.Position = new Vector3(0, 1, 0);
            pivot.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
            var arm = how == StillMove.ChildSwings ? s.Scene.CreateNode("Arm", pivot) : pivot;
            arm.Tag = "Bar";
            // Lying along Z at x = 0, the bar misses the zone, which starts at x = 2. Turned by 90
            // degrees it reaches from -3 to 3 along X and ends inside, though its centre hasn't
            // moved.
            arm.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(0.2f, 0.2f, 6f); });
            moving = how == StillMove.ChildSwings ? arm : pivot;
            // Swings between no rotation and a quarter turn. An angle of 0 gives exactly the
            // identity quaternion, so the comparison holds on the next call.
            turn = () => moving.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, moving.LocalRotation == Quaternion.Identity ? MathF.PI / 2 : 0f);
        }
        s.Seconds(0.5f);
        // Rules out an overlap at the start, so that the enter below can only come from the turn.
        Assert.Empty(zoneLog.Events);

        turn(); // into the zone
        s.Seconds(0.5f);
        Assert.Single(zoneLog.Events, e => e.StartsWith("trigger+", StringComparison.Ordinal));
        turn(); // out again
        s.Seconds(0.5f);
        Assert.Single(zoneLog.Events, e => e.StartsWith("trigger-", StringComparison.Ordinal));
        // One enter and one exit make two; a larger count would mean some other event got in.
        Assert.Equal(2, zoneLog.Events.Count);
        Assert.Empty(farLog.Events);
    }

    sealed class Throwing : Nodes.Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
