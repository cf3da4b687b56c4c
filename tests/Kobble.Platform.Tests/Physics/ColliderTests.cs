/*
 * Checks that the physics world keeps up with its colliders: their shape, their scale, their place
 * and the body they belong to. The tests build a small world with PhysicsScene, change a node or a
 * collider, let steps run and then look at resting heights or cast rays straight down. A resting
 * height reveals the shape in use, since a ball or box comes to rest with its centre half its
 * height above the floor.
 */
using System.Numerics;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.Tests.Physics;

public class ColliderTests
{
    [Fact]
    public void A_box_lands_on_a_static_mesh_tilted_by_its_node()
    {
        var s = new PhysicsScene();
        var floor = s.Scene.CreateNode("Mesh");
        floor.Position = new Vector3(0, 1, 0);
        floor.LocalScale = new Vector3(10, 1, 10);
        var quad = new MeshData
        {
            Positions = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Indices = [0, 2, 1, 0, 3, 2, 0, 0, 0], // the last triangle is degenerate and skipped
        };
        floor.AddBehaviour<MeshCollider>(m => m.Mesh = quad);
        var box = s.Box(new Vector3(3, 3, 3));
        s.Seconds(3f);
        // The mesh lies at y = 1 and the box's centre rests half a unit above it, at 1.5; the
        // range leaves room for slight sinking.
        Assert.InRange(box.Node.Position.Y, 1.47f, 1.52f);
        // At (8, -8) the ray meets the mesh only if the node's scale was applied, as the quad
        // itself ends at 1. From y = 5 down to y = 1 is 4.
        Assert.True(s.World.Raycast(new Vector3(8, 5, -8), -Vector3.UnitY, 10f, out var hit)); // scaled to 20 x 20
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void Resizing_a_collider_at_run_time_reshapes_the_body()
    {
        var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        s.Seconds(1f);
        // The larger ball now reaches half a unit into the floor, and the solver has to lift it
        // until its centre is at 1.
        ball.Node.GetBehaviour<SphereCollider>()!.Radius = 1f;
        s.Seconds(1f);
        Assert.InRange(ball.Node.Position.Y, 0.97f, 1.02f);
        // Node scale multiplies the radius: 1 x 2 puts the resting centre at 2.
        ball.Node.LocalScale = new Vector3(2f);
        s.Seconds(1f);
        Assert.InRange(ball.Node.Position.Y, 1.97f, 2.02f);
    }

    [Fact]
    public void A_copied_body_is_a_body_of_its_own()
    {
        var s = new PhysicsScene();
        s.Ground();
        var template = s.Box(new Vector3(0, 0.5f, 0));
        s.Seconds(0.5f);
        // The copy starts in the air beside the template, so its fall and its X show that it moves
        // alone.
        var copy = template.Node.Instantiate(new Vector3(3, 4, 0), Quaternion.Identity).GetBehaviour<Rigidbody>()!;
        s.Seconds(2f);
        Assert.InRange(copy.Node.Position.Y, 0.47f, 0.52f);
        Assert.Equal(3f, copy.Node.Position.X, 2);
        Assert.Equal(0f, template.Node.Position.X, 2);
        // The copied collider must belong to the copied body and not still point to the
        // template's.
        Assert.Same(copy, copy.Node.GetBehaviour<BoxCollider>()!.AttachedRigidbody);
    }

    /// <summary>
    /// The ways a move can reach a static collider: on its own node, through its parent, in two
    /// parts with a version read between them, while inactive, or in the same step as another
    /// collider's move.
    /// </summary>
    public enum StaticMove { Itself, ThroughParent, AfterAVersionRead, ReactivatedElsewhere, TwoInOneStep }

    /// <summary>A static collider moved by code, however the move reaches it, is found where it went and no longer where it was.</summary>
    [Theory]
    [InlineData(StaticMove.Itself)]
    [InlineData(StaticMove.ThroughParent)]
    [InlineData(StaticMove.AfterAVersionRead)]
    [InlineData(StaticMove.ReactivatedElsewhere)]
    [InlineData(StaticMove.TwoInOneStep)]
    public void A_static_collider_moved_by_code_is_found_where_it_went(StaticMove how)
    {
        var s = new PhysicsScene();
        var parent = s.Scene.CreateNode("Shelf");
        var node = s.Scene.CreateNode("Block", parent);
        node.AddBehaviour<BoxCollider>();
        var other = s.Scene.CreateNode("Other");
        other.Position = new Vector3(-4, 0, 0);
        other.AddBehaviour<BoxCollider>();
        s.Rt.Step();
        // Confirms that the block is found at the start, so that the miss at 0 later means it has
        // left.
        Assert.True(Hits(s, 0f));

        var to = new Vector3(5, 0, 0);
        switch (how)
        {
            case StaticMove.Itself: node.Position = to; break;
            case StaticMove.ThroughParent: parent.Position = to; break;
            case StaticMove.AfterAVersionRead:
                node.Position = new Vector3(2, 0, 0);
                _ = node.TransformVersion; // as a renderer reads it between two moves
                node.Position = to;
                break;
            case StaticMove.ReactivatedElsewhere:
                // The step while inactive lets the world drop the collider before it comes back at
                // another place.
                node.SetActive(false);
                s.Rt.Step();
                node.Position = to;
                node.SetActive(true);
                break;
            case StaticMove.TwoInOneStep:
                node.Position = to;
                other.Position = new Vector3(-8, 0, 0);
                break;
        }
        s.Rt.Step();
        Assert.False(Hits(s, 0f));
        Assert.True(Hits(s, 5f));
        // Both ways count: with two moves, -4 must be empty and -8 filled. In the other cases the
        // second block still stands at -4, which makes the right side false, as expected.
        Assert.Equal(how == StaticMove.TwoInOneStep, !Hits(s, -4f) && Hits(s, -8f));

        static bool Hits(PhysicsScene s, float x) => s.World.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, 10f, out _);
    }

    [Fact]
    public void Adding_a_body_above_a_static_collider_makes_it_move_with_the_body()
    {
        var s = new PhysicsScene();
        s.Ground();
        var node = s.Scene.CreateNode("Rock");
        node.Position = new Vector3(0, 3, 0);
        var collider = node.AddBehaviour<SphereCollider>();
        s.Seconds(0.5f);
        Assert.Null(collider.AttachedRigidbody);
        // Without a body nothing pulls the rock down, so it hangs at 3.
        Assert.Equal(3f, node.Position.Y, 3);

        var body = node.AddBehaviour<Rigidbody>();
        s.Seconds(2f);
        Assert.Same(body, collider.AttachedRigidbody);
        Assert.InRange(node.Position.Y, 0.47f, 0.52f);

        body.Enabled = false; // static again, where it lies
        s.Seconds(0.5f);
        Assert.Null(collider.AttachedRigidbody);
        // The ray passes the rock before it can reach the ground, so hitting the rock shows that
        // its collider is still in the world without the body.
        Assert.True(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(collider, hit.Collider);
    }
}
