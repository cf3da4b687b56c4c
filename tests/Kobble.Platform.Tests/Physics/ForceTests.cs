/*
 * Checks explosion forces and spring joints against values worked out by hand. Each test builds a
 * PhysicsScene, places bodies through its helpers, advances simulated time and compares positions
 * or velocities with the formula. The explosion tests step once before pushing, so the bodies are
 * in the world, and once after, so the push shows in Velocity.
 */
using System.Numerics;
using Kobble.Platform.Physics;

namespace Kobble.Platform.Tests.Physics;

public class ForceTests
{
    [Fact]
    public void An_explosion_reaches_only_bodies_within_its_radius_and_weakens_with_distance()
    {
        var s = new PhysicsScene();
        var near = s.Ball(new Vector3(2, 0, 0), radius: 0.5f, gravity: false);   // closest point 1.5 m away
        var mid = s.Ball(new Vector3(0, 0, 4), radius: 0.5f, gravity: false);    // 3.5 m
        var far = s.Ball(new Vector3(-6, 0, 0), radius: 0.5f, gravity: false);   // 5.5 m
        var big = s.Box(new Vector3(0, 0, -6.5f), size: 3f, gravity: false);     // centre 6.5 m, face 5 m: inside
        s.Rt.Step();
        // VelocityChange leaves mass out of the result, so the asserts below see the falloff
        // alone.
        foreach (var rb in new[] { near, mid, far, big }) rb.AddExplosionForce(10f, Vector3.Zero, 5.5f, 0f, ForceMode.VelocityChange);
        s.Rt.Step();

        // The push fades linearly from the closest point of the shape: 10 * (1 - 1.5 / 5.5) is
        // about 7.27. The far ball's closest point lies exactly at the radius, where the factor is
        // zero.
        Assert.Equal(10f * (1f - 1.5f / 5.5f), near.Velocity.X, 2);
        Assert.Equal(10f * (1f - 3.5f / 5.5f), mid.Velocity.Z, 2);
        Assert.Equal(Vector3.Zero, far.Velocity);
        Assert.Equal(-10f * (1f - 5f / 5.5f), big.Velocity.Z, 2);
    }

    [Fact]
    public void The_upwards_modifier_lifts_the_push_and_a_radius_of_zero_reaches_everywhere()
    {
        var s = new PhysicsScene();
        var body = s.Ball(new Vector3(100, 0, 0), gravity: false);
        s.Rt.Step();
        // The modifier lowers the blast origin by 100 m, so the push runs along (100, 100, 0) and
        // splits evenly: 2 / sqrt(2), about 1.41, on X and on Y. Radius 0 switches the falloff
        // off, or nothing would arrive at 100 m.
        body.AddExplosionForce(2f, Vector3.Zero, 0f, upwardsModifier: 100f, ForceMode.VelocityChange);
        s.Rt.Step();
        Assert.Equal(2f / MathF.Sqrt(2f), body.Velocity.X, 3);
        Assert.Equal(2f / MathF.Sqrt(2f), body.Velocity.Y, 3);
    }

    [Fact]
    public void A_spring_holds_a_body_below_its_anchor_keeps_it_awake_and_lets_go_when_cleared()
    {
        var s = new PhysicsScene();
        var hook = s.Scene.CreateNode("Hook");
        hook.Position = new Vector3(0, 5, 0);
        var ball = s.Ball(new Vector3(0, 4, 0), mass: 2f);
        // The anchor is local to the hook, so 5 - 1 puts it at the ball's starting height of 4.
        var spring = hook.AddBehaviour<SpringJoint>(j => { j.Spring = 400f; j.Damper = 20f; j.Anchor = new Vector3(0, -1, 0); });
        spring.ConnectedBody = ball;
        s.Seconds(4f);
        // hangs where it was connected, sagging by m g / k
        Assert.Equal(4f - 2f * 9.81f / 400f, ball.Node.Position.Y, 2);
        Assert.True(ball.Velocity.Length() < 0.05f);
        Assert.False(ball.IsSleeping);
        Assert.True(spring.IsConnected);

        hook.Position = new Vector3(2, 5, 0); // the anchor moves with its node
        s.Seconds(3f);
        Assert.Equal(2f, ball.Node.Position.X, 1);

        spring.ConnectedBody = null;
        s.Seconds(1f);
        Assert.False(spring.IsConnected);
        // One second of free fall is about 4.9 m, enough to pass zero from a height of 3.95.
        Assert.True(ball.Node.Position.Y < 0f);
    }

    [Fact]
    public void A_spring_with_a_distance_range_leaves_the_body_free_inside_it()
    {
        var s = new PhysicsScene();
        var hook = s.Scene.CreateNode("Hook");
        hook.Position = new Vector3(0, 5, 0);
        var ball = s.Ball(new Vector3(0, 4, 0));
        // The ball starts 1 m from the hook, between the two limits, so the spring stays slack
        // until the ball sinks to Y = 3.
        var spring = hook.AddBehaviour<SpringJoint>(j => { j.Spring = 500f; j.Damper = 30f; j.MinDistance = 0.5f; j.MaxDistance = 2f; j.AutoConfigureConnectedAnchor = false; });
        spring.ConnectedBody = ball;
        s.Rt.Step();
        s.Seconds(0.2f);
        Assert.Equal(4f - 0.5f * 9.81f * 0.2f * 0.2f, ball.Node.Position.Y, 1); // falling freely inside the range
        s.Seconds(4f);
        Assert.Equal(3f - 9.81f / 500f, ball.Node.Position.Y, 2); // caught at the far end, 2 m below the hook
    }
}
