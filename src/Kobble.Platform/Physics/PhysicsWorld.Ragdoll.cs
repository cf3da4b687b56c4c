/*
 * Builds and removes the three Jitter constraints that hold a ragdoll bone to its parent. Joint
 * makes them from the bone's present pose and stores them on the bone, where Unjoint finds them
 * again.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Kobble.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Joins a bone to its parent at the bone's origin: a ball socket, a swing cone and a twist range.</summary>
    internal void Joint(RagdollBone bone, RagdollBone parent)
    {
        // Comes before the checks, so a bone whose body or parent body is missing ends up
        // unjointed.
        Unjoint(bone);
        var a = parent.Rigidbody.Body;
        var b = bone.Rigidbody.Body;
        if (_world is null || a is null || b is null) return;
        Vector3 pivot = bone.Node.Position;
        var axis = Vector3.Transform(bone.TwistAxis, bone.Node.Rotation);
        // An axis too short to normalise is replaced by world up.
        axis = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var socket = _world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(pivot);
        var cone = _world.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(bone.SwingLimit, 0f, 179f)));
        var twist = _world.CreateConstraint<TwistAngle>(a, b);
        // The upper limit is clamped from `min`, so the range cannot reverse: 30 and 10 become 30
        // to 30.
        float min = Math.Clamp(bone.TwistMin, -179f, 179f), max = Math.Clamp(bone.TwistMax, min, 179f);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(min, max));
        bone.Socket = socket;
        bone.Cone = cone;
        bone.Twist = twist;
    }

    internal void Unjoint(RagdollBone bone)
    {
        Remove(bone.Socket);
        Remove(bone.Cone);
        Remove(bone.Twist);
        bone.Socket = bone.Cone = bone.Twist = null;
    }

    void Remove(Constraint? constraint)
    {
        if (_world is not null && constraint is { IsValid: true }) _world.Remove(constraint);
    }
}
