/*
 * Covers how a Rigidbody responds to gravity, forces, constraints, sleep and being moved by code.
 * Tests create bodies with the PhysicsScene helpers, step the runtime and read the result from the
 * node's Position or the body's velocities. Where a force is applied, a step comes first so that
 * the body is in the world, and another follows to carry the force out. The simulation runs 60
 * steps a second, which the expected numbers rely on.
 */
using System.Numerics;
using Kobble.Platform.Physics;

namespace Kobble.Platform.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground_and_falls_asleep()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0, 3, 0));
        s.Seconds(4f);
        // The box is 1 m high, so its centre rests at about 0.5; the range leaves room for slight
        // sinking into the floor.
        Assert.InRange(box.Node.Position.Y, 0.47f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(box.IsSleeping);
    }

    /// <summary>
    /// For a push of 10 on 2 kg: Force divides by mass and applies for one step (0.083),
    /// Acceleration skips the mass (0.167), Impulse divides by mass alone (5) and VelocityChange
    /// uses neither (10).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f / 2f / 60f)]
    [InlineData(ForceMode.Acceleration, 10f / 60f)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_changes_a_two_kilogram_bodys_velocity_by_its_own_rule(ForceMode mode, float expected)
    {
        var s = new PhysicsScene();
        var body = s.Ball(new Vector3(0, 10, 0), mass: 2f, gravity: false);
        s.Rt.Step(); // the body enters the world
        body.AddForce(new Vector3(10, 0, 0), mode);
        s.Rt.Step();
        Assert.Equal(expected, body.Velocity.X, 3);
        s.Rt.Step();
        Assert.Equal(expected, body.Velocity.X, 3); // applied once, not every step
    }

    [Fact]
    public void Torque_in_velocity_change_mode_sets_the_spin_whatever_the_inertia()
    {
        var s = new PhysicsScene();
        // A heavy, large box has an inertia well away from 1, so a spin of exactly 3 shows that
        // inertia was left out.
        var body = s.Box(new Vector3(0, 10, 0), mass: 5f, size: 2f, gravity: false);
        s.Rt.Step();
        body.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        s.Rt.Step();
        Assert.Equal(3f, body.AngularVelocity.Y, 2);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_every_force()
    {
        var s = new PhysicsScene();
        var body = s.Ball(new Vector3(0, 5, 0));
        body.IsKinematic = true;
        s.Rt.Step();
        foreach (var mode in Enum.GetValues<ForceMode>()) body.AddForce(new Vector3(0, 100, 50), mode);
        body.AddExplosionForce(1000f, new Vector3(0, 4, 0), 10f);
        body.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        s.Seconds(1f);
        // Compared exactly, without tolerance: a kinematic body must not drift at all.
        Assert.Equal(new Vector3(0, 5, 0), body.Node.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_pushes_a_dynamic_body_and_reports_its_speed()
    {
        var s = new PhysicsScene();
        s.Ground();
        var pusher = s.Box(new Vector3(-2, 0.5f, 0), tag: "Pusher");
        pusher.IsKinematic = true;
        var crate = s.Box(new Vector3(0, 0.5f, 0));
        s.Rt.Step();
        float speed = 0f;
        for (int i = 0; i < 90; i++)
        {
            // Over 90 steps the pusher travels 3 m, from X = -2 to 1, and meets the crate after
            // the first metre.
            pusher.Node.Position += new Vector3(2f / 60f, 0, 0); // 2 m/s
            s.Rt.Step();
            // The peak is kept, so the check does not depend on the speed read after one
            // particular step.
            speed = MathF.Max(speed, pusher.Velocity.X);
        }
        Assert.Equal(2f, speed, 1);
        Assert.True(crate.Node.Position.X > 0.8f, $"crate at {crate.Node.Position}");
        Assert.Equal(0.5f, pusher.Node.Position.Y, 3); // the pusher itself goes where code puts it
    }

    [Fact]
    public void Moving_a_dynamic_bodys_node_teleports_it_and_a_static_colliders_node_moves_its_collision()
    {
        var s = new PhysicsScene();
        var shelf = s.Scene.CreateNode("Shelf");
        shelf.Position = new Vector3(0, 2, 0);
        shelf.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(2, 0.2f, 2));
        // The shelf's top is at 2.1 and the box's half height is 0.5, so it starts right at its
        // resting height of 2.6.
        var box = s.Box(new Vector3(0, 2.6f, 0));
        s.Seconds(1f);
        Assert.InRange(box.Node.Position.Y, 2.55f, 2.62f);

        shelf.Position = new Vector3(10, 2, 0); // the shelf slides away: the box falls
        s.Seconds(0.5f);
        // Half a second of free fall is about 1.2 m, which takes the box from 2.6 to roughly 1.4.
        // A box left asleep on the vanished shelf would fail here.
        Assert.True(box.Node.Position.Y < 2f, $"box still at {box.Node.Position}");

        box.Node.Position = new Vector3(10, 3f, 0); // put it back on the moved shelf
        s.Seconds(1.5f);
        Assert.Equal(10f, box.Node.Position.X, 1);
        Assert.InRange(box.Node.Position.Y, 2.55f, 2.62f);
    }

    [Fact]
    public void A_collider_on_a_child_node_belongs_to_the_body_above_it()
    {
        var s = new PhysicsScene();
        s.Ground();
        var root = s.Scene.CreateNode("Cart");
        root.Position = new Vector3(0, 3, 0);
        // The body's own node has no collider. The wheel created below it supplies the shape,
        // found through the parent chain.
        var body = root.AddBehaviour<Rigidbody>(r => r.Mass = 3f);
        var wheel = s.Scene.CreateNode("Wheel", root);
        wheel.LocalPosition = new Vector3(0, -1, 0);
        var collider = wheel.AddBehaviour<SphereCollider>(c => c.Radius = 0.5f);
        s.Seconds(3f);
        Assert.Same(body, collider.AttachedRigidbody);
        Assert.InRange(root.Position.Y, 1.45f, 1.55f); // resting on the wheel, one metre below the body
        Assert.InRange(wheel.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Constraints_lock_the_frozen_axes()
    {
        var s = new PhysicsScene();
        var body = s.Ball(new Vector3(0, 5, 0));
        // Freezing Y has to hold against both gravity and the upward part of the push, while X
        // stays free and covers about 1 m in the second.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        s.Rt.Step();
        body.AddForce(new Vector3(1, 1, 0), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(0, 0, 4), ForceMode.VelocityChange);
        s.Seconds(1f);
        Assert.Equal(5f, body.Node.Position.Y, 3);
        Assert.True(body.Node.Position.X > 0.9f);
        Assert.True(body.AngularVelocity.Length() < 1e-3f);
    }

    [Fact]
    public void Sleep_and_wake_up_are_seen_at_once()
    {
        var s = new PhysicsScene();
        var body = s.Ball(new Vector3(0, 50, 0));
        s.Rt.Step();
        body.Sleep();
        // Read with no step in between, so the sleeping state must change within the call itself.
        Assert.True(body.IsSleeping);
        s.Seconds(0.5f);
        Assert.True(body.IsSleeping);
        // A sleeping body is not pulled by gravity, so the height is unchanged after half a
        // second.
        Assert.Equal(50f, body.Node.Position.Y, 3);
        body.WakeUp();
        s.Seconds(0.5f);
        Assert.False(body.IsSleeping);
        // Awake for half a second, it falls about 1.2 m, to roughly 48.8.
        Assert.True(body.Node.Position.Y < 49f);
    }

    [Fact]
    public void A_mass_that_is_not_positive_is_refused_with_a_warning()
    {
        var s = new PhysicsScene();
        var body = s.Ball(Vector3.Zero, mass: 3f);
        // Zero is rejected and the earlier mass stays in force; the refusal is seen only in the
        // log, as no exception is thrown.
        body.Mass = 0f;
        Assert.Equal(3f, body.Mass);
        Assert.True(s.Rt.Log.Contains("mass 0 ignored"));
    }
}
