/*
 * Exercises bodies that enter and leave the physics world during play. Loaded registers a scene
 * with a floor and hidden crates, loads it through the runtime and hands back the runtime, scene
 * and world. One test activates a crate and measures the memory allocated while it joins; the
 * other creates and destroys bodies in rounds, checking that nothing of an earlier body shows in a
 * later one. Both read contacts through an EventLog.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Scenes;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Physics;

/// <summary>
/// Bodies hidden at load that join the world in play (a breakable's pieces), and bodies that leave it and make
/// room for the next: the world keeps their Jitter bodies and shapes ready.
/// </summary>
public class LaterBodyTests
{
    const int Pieces = 6;

    /// <summary>A floor and <see cref="Pieces"/> hidden boxes side by side, loaded as a scene is.</summary>
    static (GameRuntime Rt, Scene Scene, PhysicsWorld World) Loaded()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(3, "Pieces", s =>
        {
            var ground = s.CreateNode("Ground");
            ground.Tag = "Floor";
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
            for (int i = 0; i < Pieces; i++)
            {
                var piece = s.CreateNode("Piece " + i);
                piece.Tag = "Crate";
                piece.Position = new Vector3(i * 2f, 1f, 0f);
                piece.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(0.4f));
                piece.AddBehaviour<Rigidbody>(r => r.Mass = 0.5f);
                // Deactivated last, inside the load callback, so the piece already carries its
                // collider and body while hidden.
                piece.SetActive(false);
            }
        });
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), catalogue: catalogue);
        rt.LoadScene(3);
        rt.RunFrames(5);
        var scene = rt.ActiveScene!;
        return (rt, scene, scene.GetSystem<PhysicsWorld>());
    }

    /// <summary>
    /// The pieces start inactive, so the search has to include inactive nodes or it would find
    /// none.
    /// </summary>
    static SceneNode Piece(Scene scene, int i) => scene.FindBehaviours<Rigidbody>(includeInactive: true).First(r => r.Node.Name == "Piece " + i).Node;

    [Fact]
    public void A_piece_hidden_at_load_joins_the_world_without_allocating_and_lands_on_the_floor()
    {
        var (rt, scene, world) = Loaded();
        Piece(scene, 0).SetActive(true); // the first one runs the code once
        rt.RunFrames(60);

        var piece = Piece(scene, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        piece.SetActive(true);
        // Flushed inside the measured span, so that the work of joining the world counts towards
        // the allocation.
        world.Flush();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Attached after the measurement because creating the log allocates, yet before time
        // advances, so the landing is still recorded.
        var log = piece.AddBehaviour<EventLog>();
        rt.Advance(2f);
        Assert.Contains("enter Floor", log.Events);
        // The crate is 0.4 m high, so its centre rests at 0.2.
        Assert.InRange(piece.Position.Y, 0.15f, 0.25f);
    }

    [Fact]
    public void A_body_made_after_another_left_the_world_moves_falls_and_meets_triggers_as_a_new_one()
    {
        var (rt, scene, _) = Loaded();
        var target = scene.CreateNode("Target");
        target.Tag = "Target";
        target.Position = new Vector3(0f, 3f, 5f);
        target.AddBehaviour<BoxCollider>();
        var targetLog = target.AddBehaviour<EventLog>();
        rt.RunFrames(2);

        // each round, the last round's hitter and ball left the world just before
        for (int round = 0; round < 3; round++)
        {
            var hitter = scene.CreateNode("Hitter");
            hitter.Tag = "Hitter";
            // The trigger's lowest point is 0.2 m above the target's centre, inside its unit box,
            // so the two overlap from the start.
            hitter.Position = target.Position + new Vector3(0f, 0.5f, 0f);
            hitter.AddBehaviour<Rigidbody>(b => b.IsKinematic = true);
            hitter.AddBehaviour<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
            var ball = scene.CreateNode("Ball");
            ball.Tag = "Ball";
            // Each round uses its own lane, at Z = 0, 2 and 4. The ball falls 1.75 m in about 0.6
            // s, well within the 1.5 s given.
            ball.Position = new Vector3(-6f, 2f, round * 2f);
            ball.AddBehaviour<SphereCollider>(c => c.Radius = 0.25f);
            var body = ball.AddBehaviour<Rigidbody>(r => r.Drag = 0f);
            body.Velocity = new Vector3(1f, 0f, 0f);
            var ballLog = ball.AddBehaviour<EventLog>();

            rt.Advance(1.5f);
            // The target outlives the rounds and its log is not cleared, so the count grows by one
            // per hitter.
            Assert.Equal(round + 1, targetLog.Count("trigger+ Hitter"));
            Assert.Contains("enter Floor", ballLog.Events);
            Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
            Assert.True(ball.Position.X > -5.5f, $"round {round}: the ball rolls on from its push, at {ball.Position}");
            hitter.Destroy();
            ball.Destroy();
            // The exit event is expected within these frames after the hitter is destroyed.
            rt.RunFrames(2);
            Assert.Equal(round + 1, targetLog.Count("trigger- Hitter"));
        }
    }
}
