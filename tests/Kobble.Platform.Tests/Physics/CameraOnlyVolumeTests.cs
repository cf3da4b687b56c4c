/*
 * Places a camera-only sphere in a scene with a falling ball and a trigger, and checks who notices
 * it. The queries come first, while the trigger stands clear of the sphere; then the trigger is
 * moved into it and the ball drops through both.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Platform.Tests.Physics;

/// <summary>A camera-only volume: seen by a sweep that asks for it, and by nothing else.</summary>
public class CameraOnlyVolumeTests
{
    [Fact]
    public void Only_a_sweep_that_asks_sees_it_and_bodies_and_triggers_pass_through()
    {
        var rt = GameRuntime.CreateHeadless(new Kobble.Platform.Storage.MemoryPreferenceStore());
        var scene = rt.CreateScene(0);
        var leaves = scene.CreateNode("Leaves");
        leaves.Position = new Vector3(0, 3, 0);
        leaves.AddBehaviour<SphereCollider>(c => { c.Radius = 1f; c.CameraOnly = true; });
        var ball = scene.CreateNode("Ball");
        ball.Position = new Vector3(0, 6, 0);
        ball.AddBehaviour<SphereCollider>(c => c.Radius = 0.2f);
        ball.AddBehaviour<Rigidbody>(b => b.Mass = 1f);
        var sensor = scene.CreateNode("Sensor");
        sensor.Position = new Vector3(3, 3, 0);
        // The kinematic body matters: two static colliders don't trigger each other, so without it
        // the zero count at the end would prove nothing.
        sensor.AddBehaviour<Rigidbody>(b => b.IsKinematic = true);
        sensor.AddBehaviour<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var probe = sensor.AddBehaviour<TriggerProbe>();
        rt.Step();

        var world = scene.GetSystem<PhysicsWorld>();
        Assert.True(world.SphereCast(new Vector3(-5, 3, 0), 0.1f, Vector3.UnitX, 10f, out var hit, includeCameraOnly: true));
        Assert.Same(leaves, hit.Collider.Node);
        // The sweep would touch the leaves after 5 - 1 - 0.1 = 3.9, so 4.5 is long enough to hit
        // them yet ends well short of the sensor.
        Assert.False(world.SphereCast(new Vector3(-5, 3, 0), 0.1f, Vector3.UnitX, 4.5f, out _));
        Assert.False(world.Raycast(new Vector3(-5, 3, 0), Vector3.UnitX, 4.5f, out _, includeTriggers: true));
        var found = new List<Collider>();
        Assert.Equal(0, world.OverlapSphere(new Vector3(0, 3, 0), 0.5f, found, includeTriggers: true));

        sensor.Position = new Vector3(0.5f, 3, 0); // the trigger moves into the leaves: it meets nothing
        rt.RunFrames(120);                          // the ball falls through the leaves
        // Resting on the leaves would hold the ball's centre at 3 + 1 + 0.2 = 4.2; below 1.5 it is
        // clear of their underside at 2.
        Assert.True(ball.Position.Y < 1.5f, $"the ball fell through ({ball.Position.Y})");
        Assert.Equal(0, probe.Enters);
    }

    sealed class TriggerProbe : Behaviour
    {
        public int Enters;
        /// <summary>
        /// Counts the leaves alone, because the falling ball passes through the sensor too and may
        /// raise an enter of its own.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) { if (other.Node.Name == "Leaves") Enters++; }
    }
}
