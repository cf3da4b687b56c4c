using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

/// <summary>
/// A spring from this node (its body, or the world when it has none) to <see cref="ConnectedBody"/>. The spring
/// pulls when the anchors are further apart than <see cref="MaxDistance"/> and pushes when closer than
/// <see cref="MinDistance"/>; with both 0 it holds the connected body where it was when connected. While connected,
/// both bodies stay awake. Setting <see cref="ConnectedBody"/> to null lets go.
/// </summary>
public sealed class SpringJoint : Behaviour
{
    Rigidbody? _connected;

    /// <summary>Stiffness in newtons per metre.</summary>
    public float Spring = 10f;
    /// <summary>Damping in newton seconds per metre.</summary>
    public float Damper = 0.2f;
    /// <summary>The spring's end on this node, in its local space.</summary>
    public Vector3 Anchor;
    /// <summary>The spring's end on the connected body's node, in its local space.</summary>
    public Vector3 ConnectedAnchor;
    /// <summary>On connecting, place <see cref="ConnectedAnchor"/> where <see cref="Anchor"/> is at that moment.</summary>
    public bool AutoConfigureConnectedAnchor = true;
    public float MinDistance;
    public float MaxDistance;

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal bool Dirty, AnchorConfigured;
    [NonSerialized] internal Jitter2.Dynamics.Constraints.Constraint? Constraint;
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? Body1, Body2;
    [NonSerialized] internal TimeSpan SavedDeactivation1, SavedDeactivation2;

    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set
        {
            if (ReferenceEquals(_connected, value)) return;
            _connected = value;
            AnchorConfigured = false;
            World?.Enqueue(this);
        }
    }

    /// <summary>True while the spring acts on a body.</summary>
    public bool IsConnected => Constraint is not null;

    protected internal override void OnEnable()
    {
        World ??= Scene.GetSystem<PhysicsWorld>();
        World.Enqueue(this);
    }

    protected internal override void OnDisable() => World?.Enqueue(this);
}
