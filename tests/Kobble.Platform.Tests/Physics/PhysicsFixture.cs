/*
 * Supplies the shared setup for the physics tests: a headless runtime with one scene and its
 * physics world, plus a recorder for collision and trigger events. Tests place bodies through the
 * helpers, then move time on with Seconds or Rt.Step. Nothing is simulated until they do, so
 * bodies can still be adjusted after a helper returns. An EventLog sits on the node under test and
 * gathers its events in the order they arrive.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Physics;

/// <summary>A headless scene with a physics world and helpers to place bodies in it.</summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists when the scene is
    /// created from it. The fixed seed keeps runs repeatable.
    /// </summary>
    public readonly GameRuntime Rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
    public readonly Scene Scene;
    public readonly PhysicsWorld World;

    public PhysicsScene()
    {
        Scene = Rt.CreateScene(0);
        World = Scene.GetSystem<PhysicsWorld>();
    }

    /// <summary>A static slab whose top face is at <paramref name="top"/>.</summary>
    public SceneNode Ground(float top = 0f, string tag = "Floor")
    {
        var node = Scene.CreateNode("Ground");
        node.Tag = tag;
        // The slab is 1 m thick, so its centre lies half a metre under the requested top: top 0
        // gives Y = -0.5.
        node.Position = new Vector3(0, top - 0.5f, 0);
        node.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        return node;
    }

    public Rigidbody Box(Vector3 position, float mass = 1f, float size = 1f, string tag = "Crate", bool gravity = true, SceneNode? parent = null)
    {
        var node = Scene.CreateNode(tag, parent);
        node.Tag = tag;
        // This is a world position, so a box with a parent still lands where the caller asked.
        node.Position = position;
        node.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(size));
        return node.AddBehaviour<Rigidbody>(r => { r.Mass = mass; r.UseGravity = gravity; });
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string tag = "Ball", bool gravity = true)
    {
        var node = Scene.CreateNode(tag);
        node.Tag = tag;
        node.Position = position;
        node.AddBehaviour<SphereCollider>(s => s.Radius = radius);
        return node.AddBehaviour<Rigidbody>(r => { r.Mass = mass; r.UseGravity = gravity; });
    }

    public void Seconds(float s) => Rt.Advance(s);
}

/// <summary>Writes down every physics event its node receives, as "enter Tag", "exit Tag", "trigger+ Tag", "trigger- Tag".</summary>
internal sealed class EventLog : Behaviour
{
    public readonly List<string> Events = [];
    public Vector3 FirstNormal, FirstPoint, FirstRelativeVelocity;
    /// <summary>
    /// -1 means no collision has been seen yet. Zero could not serve, since an event may carry no
    /// contacts.
    /// </summary>
    public int FirstContactCount = -1;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("enter " + collision.Tag);
        // Later collisions add to Events but leave the First fields as they were.
        if (FirstContactCount < 0)
        {
            FirstContactCount = collision.Contacts.Count;
            FirstRelativeVelocity = collision.RelativeVelocity;
            // With an empty contact list the normal and point stay at zero instead of the index
            // failing.
            if (collision.Contacts.Count > 0)
            {
                FirstNormal = collision.Contacts[0].Normal;
                FirstPoint = collision.Contacts[0].Point;
            }
        }
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("exit " + collision.Tag);
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("trigger+ " + other.Node.Tag);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("trigger- " + other.Node.Tag);

    /// <summary>
    /// Matches the whole entry, so "enter Floor" does not count "enter Floor2".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
