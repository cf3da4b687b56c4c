using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kobble.Platform.Physics;

/// <summary>A Jitter shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class BoxPart(Collider collider, Vector3 size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class SpherePart(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class CapsulePart(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class TrianglePart(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A primitive placed off the body's origin: a collider with a centre, or on a child node of its body.</summary>
internal sealed class OffsetPart(Collider collider, RigidBodyShape inner, Vector3 offset, Quaternion rotation)
    : TransformedShape(inner, offset, JMatrix.CreateFromQuaternion(rotation)), IColliderShape
{
    public Collider Collider { get; } = collider;

    /// <summary>Counts moves within the body, so a cached overlap test knows the shape has moved.</summary>
    public int Placements { get; private set; }

    public void Place(Vector3 offset, Quaternion rotation)
    {
        Placements++;
        Translation = offset;
        Transformation = JMatrix.CreateFromQuaternion(rotation);
    }
}
