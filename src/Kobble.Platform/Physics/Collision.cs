using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

/// <summary>A contact point between two colliders; the normal points from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// What a behaviour learns about a collision: the other collider, the relative velocity and the contact points.
/// The physics world reuses these objects: read them during the call, do not keep them.
/// </summary>
public sealed class Collision
{
    readonly List<ContactPoint> _points = new(4);

    public Collision(Collider collider, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        _points.AddRange(contacts);
    }

    internal Collision() => Collider = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }
    public SceneNode Node => Collider.Node;
    public string Tag => Collider.Node.Tag;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other body's velocity minus this one's, as they met (or parted).</summary>
    public Vector3 RelativeVelocity { get; private set; }
    public IReadOnlyList<ContactPoint> Contacts => _points;

    internal List<ContactPoint> Points => _points;

    internal void Set(Collider other, Vector3 relativeVelocity)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
    }
}
