using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

public enum BoneShape { Capsule, Box, Sphere }

/// <summary>
/// One part of a ragdoll, on a joint node of a model: its body and collider (made on creation unless the node
/// already carries them), its mass and its joint to the parent bone. The joint's pivot is this node's origin;
/// the bone may swing up to <see cref="SwingLimit"/> away from its pose at the moment the ragdoll goes limp and
/// twist about <see cref="TwistAxis"/> between <see cref="TwistMin"/> and <see cref="TwistMax"/>.
/// </summary>
public sealed class RagdollBone : Behaviour
{
    public BoneShape Shape = BoneShape.Capsule;
    /// <summary>Capsule and sphere radius.</summary>
    public float Radius = 0.08f;
    /// <summary>Capsule length along local Y, caps included.</summary>
    public float Height = 0.4f;
    /// <summary>Box size.</summary>
    public Vector3 Size = new(0.2f);
    /// <summary>The shape's centre in the node's local space (a limb hanging down: half its length below).</summary>
    public Vector3 Center;
    public float Mass = 1f;
    /// <summary>The bone this one hangs from; empty: the nearest bone above it in the model.</summary>
    public RagdollBone? ParentBone;
    public float SwingLimit = 40f;
    public float TwistMin = -25f, TwistMax = 25f;
    /// <summary>The twist axis in the node's local space.</summary>
    public Vector3 TwistAxis = Vector3.UnitY;
    /// <summary>
    /// Keeps the bone solid while animated (a kinematic body that contacts and triggers, though never with its
    /// own model), so that something can touch and grab the animated model by it; other bones touch nothing then.
    /// </summary>
    public bool TouchWhileAnimated;

    [NonSerialized] Rigidbody? _body;
    [NonSerialized] Collider? _collider;
    [NonSerialized] internal RagdollBone? JointParent;
    [NonSerialized] internal Jitter2.Dynamics.Constraints.Constraint? Socket, Cone, Twist;
    [NonSerialized] internal int Depth;

    public Rigidbody Rigidbody => _body ?? EnsureParts().Body;
    public Collider Collider => _collider ?? EnsureParts().Collider;

    protected internal override void Awake() => EnsureParts();

    (Rigidbody Body, Collider Collider) EnsureParts()
    {
        _body ??= GetBehaviour<Rigidbody>() ?? Node.AddBehaviour<Rigidbody>(r =>
        {
            r.Mass = Mass;
            r.IsKinematic = true;
            r.DetectCollisions = TouchWhileAnimated;
            r.Parked = !TouchWhileAnimated; // out of the world until the ragdoll goes limp
        });
        _collider ??= GetBehaviour<Collider>() ?? Shape switch
        {
            BoneShape.Box => Node.AddBehaviour<BoxCollider>(c => { c.Size = Size; c.Center = Center; }),
            BoneShape.Sphere => Node.AddBehaviour<SphereCollider>(c => { c.Radius = Radius; c.Center = Center; }),
            _ => Node.AddBehaviour<CapsuleCollider>(c => { c.Radius = Radius; c.Height = Height; c.Center = Center; }),
        };
        return (_body, _collider);
    }
}
