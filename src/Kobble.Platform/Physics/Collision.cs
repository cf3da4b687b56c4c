using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

/// <summary>A contact point between two colliders.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>What a behaviour learns about a collision: the other node, its collider, the speed and the points.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneNode Node => Collider.Node;
    public string Tag => Collider.Node.Tag;
    public Vector3 RelativeVelocity { get; }
    public IReadOnlyList<ContactPoint> Contacts { get; }
}
