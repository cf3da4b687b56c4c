using System.Numerics;
using Jitter2.Dynamics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

/// <summary>
/// A rigid body. Its colliders are the colliders on its node and below it (down to another body). After each
/// physics step the node takes the body's pose; moving the node by code teleports a dynamic body, and a kinematic
/// body follows its node over the next step (pushing what it meets), unless the move is a jump of more than
/// <see cref="PhysicsWorld.KinematicTeleportDistance"/>.
/// A kinematic body ignores gravity and forces.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float _mass = 1f, _drag, _angularDrag = 0.05f;
    bool _isKinematic, _useGravity = true, _detectCollisions = true;
    RigidbodyConstraints _constraints;
    Vector3 _velocity, _angularVelocity;

    // the physics world's bookkeeping (never copied)
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal RigidBody? Body;
    [NonSerialized] internal bool Queued, MassDirty, WakeRequested;
    [NonSerialized] internal int Depth, SyncedVersion;
    [NonSerialized] internal readonly List<Collider> Colliders = [];
    /// <summary>Forces waiting for the next step: continuous (N, N·m), acceleration, impulse and velocity change.</summary>
    [NonSerialized] internal Vector3 Force, Acceleration, Impulse, VelocityChange;
    [NonSerialized] internal Vector3 Torque, AngularAcceleration, AngularImpulse, AngularVelocityChange;
    [NonSerialized] internal Vector3? MoveTarget;
    [NonSerialized] internal Quaternion? TurnTarget;
    /// <summary>A kinematic body's speed over its last step (it has no velocity of its own).</summary>
    [NonSerialized] internal Vector3 KinematicVelocity, KinematicAngularVelocity;
    /// <summary>A kinematic body moved by <see cref="MovePosition"/> writes its pose to the node after the step.</summary>
    [NonSerialized] internal bool WritesNode;
    /// <summary>A limp ragdoll bone: the body owns the pose and moves of its node by code (the animator) are ignored.</summary>
    [NonSerialized] internal bool PoseOwnedByBody;
    /// <summary>An animated ragdoll bone that touches nothing: kept out of the world until the ragdoll goes limp.</summary>
    [NonSerialized] internal bool Parked;
    // trigger bookkeeping: the pose the last trigger pass saw, and how far the body's shapes reach from its origin
    [NonSerialized] internal Vector3 SeenPosition;
    [NonSerialized] internal Quaternion SeenOrientation;
    [NonSerialized] internal float Reach;
    [NonSerialized] internal bool ShapesPlaced, MovedForTriggers;
    /// <summary>Kinematic and left still by the last step: velocities and pending forces already cleared.</summary>
    [NonSerialized] internal bool KinematicAtRest;
    /// <summary>
    /// Its node or a node of its colliders moved since the world last took their versions: a body without it has
    /// nothing of its nodes to pick up.
    /// </summary>
    [NonSerialized] internal bool NodesMoved;

    /// <summary>A character's body: each step it reports whether it touches something it can stand on.</summary>
    public bool IsCharacter { get; set; }

    /// <summary>
    /// A character's contacts with anything steeper than <see cref="WalkableNormalY"/> carry no friction, so being
    /// squeezed between a person and a table never holds it up in the air.
    /// </summary>
    public bool SlidesOnWalls { get; set; }

    /// <summary>The least upward lean (the y of the contact normal) of a surface that counts as ground.</summary>
    public float WalkableNormalY { get; set; } = 0.7f;

    /// <summary>
    /// With <see cref="IsCharacter"/>: the last step left the body resting on a walkable contact, or held up,
    /// not falling, between steeper ones.
    /// </summary>
    public bool TouchesGround { get; internal set; }

    [NonSerialized] internal bool Slid;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Runtime.Log.Warning($"Rigidbody on '{Node.Path}': mass {value} ignored; a mass must be positive.");
                return;
            }
            _mass = value;
            if (Body is not null) Body.SetMassInertia(value);
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic != value) { _isKinematic = value; KinematicAtRest = false; World?.ApplySettings(this); } }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { if (_useGravity != value) { _useGravity = value; World?.ApplySettings(this); } }
    }

    /// <summary>Off: the body's colliders neither collide nor report triggers, and queries skip them.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set { if (_detectCollisions != value) { _detectCollisions = value; World?.RebuildColliders(this); } }
    }

    /// <summary>Linear drag: the velocity loses Drag × step length of itself each step.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); World?.ApplySettings(this); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); World?.ApplySettings(this); }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { if (_constraints != value) { _constraints = value; World?.ApplySettings(this); } }
    }

    /// <summary>World velocity in m/s. Setting it on a kinematic body does nothing.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : _isKinematic ? KinematicVelocity : (Vector3)Body.Velocity;
        set
        {
            if (_isKinematic) return;
            _velocity = value;
            if (Body is not null) Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : _isKinematic ? KinematicAngularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            if (_isKinematic) return;
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's world position (the node's until the body exists). Setting it teleports.</summary>
    public Vector3 Position
    {
        get => Body is null ? Node.Position : Body.Position;
        set => Node.Position = value;
    }

    public Quaternion Rotation
    {
        get => Body is null ? Node.Rotation : Body.Orientation;
        set => Node.Rotation = value;
    }

    /// <summary>A sleeping body rests until something touches it, a force reaches it or it is woken.</summary>
    public bool IsSleeping => Body is not null && !WakeRequested && !Body.IsActive;

    /// <summary>Puts the body (and what rests on it) to sleep at once, stopping it.</summary>
    public void Sleep()
    {
        if (Body is null) return;
        WakeRequested = false;
        Body.World.ForceSleepIsland(Body.Island);
    }

    public void WakeUp()
    {
        if (Body is null) return;
        WakeRequested = true;
        Body.SetActivationState(true);
    }

    /// <summary>Adds a force for the next step. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: Force += force; break;
            case ForceMode.Acceleration: Acceleration += force; break;
            case ForceMode.Impulse: Impulse += force; break;
            case ForceMode.VelocityChange: VelocityChange += force; break;
        }
    }

    /// <summary>Adds a torque (world axes) for the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: AngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularImpulse += torque; break;
            case ForceMode.VelocityChange: AngularVelocityChange += torque; break;
        }
    }

    /// <summary>
    /// An explosion of <paramref name="force"/> at <paramref name="position"/>: it reaches the body when the closest
    /// point of its colliders lies within <paramref name="radius"/> (any distance when the radius is 0) and weakens
    /// linearly to nothing at the radius. It pushes from the explosion point, lowered by
    /// <paramref name="upwardsModifier"/>, towards the body's centre.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        World ??= Scene.GetSystem<PhysicsWorld>();
        var centre = Position;
        float distance = World.DistanceToBody(this, position);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance > radius) return;
            falloff = 1f - distance / radius;
        }
        var from = position - new Vector3(0f, upwardsModifier, 0f);
        var direction = centre - from;
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        AddForce(direction * (force * falloff), mode);
    }

    /// <summary>Moves the body to a position over the next step: a kinematic body pushes along the way.</summary>
    public void MovePosition(Vector3 position) => MoveTarget = position;

    public void MoveRotation(Quaternion rotation) => TurnTarget = Quaternion.Normalize(rotation);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>The velocity a body out of the world starts with when it joins (kinematic or not).</summary>
    internal void StoreVelocity(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal void ForgetStoredVelocity()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    internal bool WantsWorld => !Parked && !Destroyed && Enabled && Node.ActiveInHierarchy && !Node.Destroyed && Scene.IsActive;

    protected internal override void OnEnable()
    {
        World ??= Scene.GetSystem<PhysicsWorld>();
        World.Enqueue(this);
    }

    protected internal override void OnDisable() => World?.Enqueue(this);
}
