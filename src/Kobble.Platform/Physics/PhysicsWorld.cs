using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

/// <summary>
/// The scene's rigid-body world (Jitter2, deterministic solver). Each fixed step, after every FixedUpdate: bodies
/// take the poses code gave their nodes, the world steps, nodes take the bodies' poses, then collision and trigger
/// events go to the behaviours of each collider's node and of its body's node. Adding, removing and reshaping
/// colliders is gathered and applied before the next step or query, never inside Jitter's own step.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The scene disposes the world when it unloads (ISceneSystem.Unload).")]
public sealed partial class PhysicsWorld : ISceneSystem
{
    /// <summary>A kinematic body whose node jumps further than this in one step is teleported, not swept.</summary>
    public const float KinematicTeleportDistance = 2f;

    World? _world;
    Scene? _scene;
    Vector3 _gravity = new(0f, -9.81f, 0f);
    bool _inStep, _hasMeshes;
    int _nextColliderId = 1, _nextGroup = 1;

    readonly List<Rigidbody> _bodies = [];          // parents before children
    readonly List<Collider> _staticColliders = [];
    readonly List<Collider> _triggers = [];
    readonly List<Rigidbody> _bodyQueue = [];
    readonly List<Collider> _colliderQueue = [];
    readonly List<SpringJoint> _springs = [];
    readonly Dictionary<ulong, IColliderShape> _shapeById = [];
    readonly List<Collider> _movedStatics = [];
    // the bodies whose nodes may take the step's poses: dynamic ones, and kinematic ones moved by target
    readonly List<Rigidbody> _writers = [];
    long _nextStaticOrder;
    static readonly Comparison<Collider> ByAttachOrder = (a, b) => a.StaticOrder.CompareTo(b.StaticOrder);
    // shapeless static bodies made at load, taken by bodies that join the world in play
    readonly Stack<RigidBody> _spares = new();
    int _spareLimit;
    (float Linear, float Angular) _spareDamping;
    TimeSpan _spareDeactivation;

    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (_world is not null) _world.Gravity = value; }
    }

    /// <summary>The Jitter world (for the bench and tests; game code goes through the behaviours).</summary>
    internal World JitterWorld => _world ?? throw new InvalidOperationException("The physics world is not attached to a scene.");

    void ISceneSystem.Attach(Scene scene)
    {
        _scene = scene;
        _world = new World { SolveMode = SolveMode.Deterministic, Gravity = _gravity, BroadPhaseFilter = new CollisionRules() };
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>Contacts a scene's load makes ready, so that the first contacts of play allocate nothing.</summary>
    internal const int ContactPoolSize = 128;

    void ISceneSystem.Activated()
    {
        if (_world is null) return;
        while (_pairPool.Count < ContactPoolSize) _pairPool.Push(new ContactPair());
        // Jitter recycles removed arbiters: arbiters made and removed now are the ones the first contacts reuse
        var made = new Arbiter[ContactPoolSize];
        for (int i = 0; i < made.Length; i++)
            _world.GetOrCreateArbiter(ulong.MaxValue - (ulong)i, ulong.MaxValue - ContactPoolSize - (ulong)i, _world.NullBody, _world.NullBody, out made[i]);
        foreach (var arbiter in made) _world.Remove(arbiter);
        MakeRoomForLaterBodies();
        MakeRoomForTriggers();
        RehearseSolverOnce();
    }

    /// <summary>
    /// Bodies of the scene that join the world only in play (a breakable's pieces, shown when it breaks; a
    /// ragdoll's parked bones): their Jitter bodies are made now and wait as spares, their shapes are built, and
    /// Jitter's storage and our own lists grow for them, so that joining mid-play allocates nothing.
    /// </summary>
    void MakeRoomForLaterBodies()
    {
        int bodies = 0, shapes = 0;
        foreach (var rb in _scene!.FindBehaviours<Rigidbody>(includeInactive: true))
        {
            if (rb.Body is not null || rb.Destroyed) continue;
            bodies++;
            var colliders = rb.Node.GetBehavioursInChildren<Collider>(includeInactive: true);
            rb.Colliders.Capacity = Math.Max(rb.Colliders.Capacity, colliders.Length);
            for (int i = 0; i < colliders.Length; i++)
            {
                var c = colliders[i];
                if (c is MeshCollider || c.Destroyed || !ReferenceEquals(c.FindBody(), rb)) continue;
                RelativePose(c, rb, out var offset, out var rotation);
                c.Movable = !ReferenceEquals(c.Node, rb.Node);
                c.PrepareShapes(offset, rotation, Vector3.Abs(c.Node.LossyScale));
                c.Shapes.Capacity = Math.Max(c.Shapes.Capacity, c.Prepared.Count);
                shapes += c.Prepared.Count;
            }
        }
        if (bodies == 0) return;
        _bodies.Capacity = Math.Max(_bodies.Capacity, _bodies.Count + bodies);
        _writers.Capacity = Math.Max(_writers.Capacity, _bodies.Capacity);
        _bodyQueue.Capacity = Math.Max(_bodyQueue.Capacity, bodies);
        _colliderQueue.Capacity = Math.Max(_colliderQueue.Capacity, shapes);
        _shapeById.EnsureCapacity(_shapeById.Count + shapes);
        _spareLimit = bodies;
        var spares = new RigidBody[bodies];
        for (int i = 0; i < bodies; i++) spares[i] = NewSpare();
        RehearseContacts(spares);
        for (int i = bodies - 1; i >= 0; i--)
        {
            spares[i].MotionType = MotionType.Static;
            spares[i].BeginCollide += _onBegin;
            spares[i].EndCollide += _onEnd;
            _spares.Push(spares[i]);
        }
    }

    /// <summary>Contacts each spare may have at once with others in play (a piece among the pieces of its break).</summary>
    internal const int RehearsedContacts = 8;

    /// <summary>
    /// Jitter keeps each body's contacts, connections and island in collections that grow with its first contacts:
    /// contacts made between the spares and removed at once grow them now, so a break's pieces meeting each
    /// other mid-play do not.
    /// </summary>
    void RehearseContacts(RigidBody[] spares)
    {
        int n = spares.Length, links = Math.Min(RehearsedContacts / 2, n - 1);
        if (links <= 0) return;
        var made = new Arbiter[n * links];
        ulong key = 0;
        for (int i = 0; i < n; i++)
            for (int d = 1; d <= links; d++, key++)
                _world!.GetOrCreateArbiter((ulong.MaxValue >> 1) + key, (ulong.MaxValue >> 2) + key, spares[i], spares[(i + d) % n], out made[key]);
        foreach (var arbiter in made) _world!.Remove(arbiter);
    }

    /// <summary>A Jitter body with no shapes at the origin: it touches nothing until it is taken.</summary>
    RigidBody NewSpare()
    {
        var body = _world!.CreateRigidBody();
        _spareDamping = body.Damping;
        _spareDeactivation = body.DeactivationTime;
        return body;
    }

    /// <summary>A body for a rigidbody or a static collider: a spare when there is one.</summary>
    RigidBody TakeBody(object tag, Vector3 position, Quaternion rotation)
    {
        if (!_spares.TryPop(out var body))
        {
            body = _world!.CreateRigidBody();
            body.BeginCollide += _onBegin;
            body.EndCollide += _onEnd;
        }
        body.Tag = tag;
        body.Position = position;
        body.Orientation = rotation;
        return body;
    }

    /// <summary>
    /// A body leaves the world: with its shapes gone and no constraints left it waits as a spare (up to as many as
    /// the load made), or else Jitter removes it.
    /// </summary>
    void RetireBody(RigidBody body)
    {
        if (_spares.Count >= _spareLimit || body.Shapes.Count > 0 || body.Constraints.Count > 0)
        {
            _world!.Remove(body);
            return;
        }
        body.Tag = null;
        body.AffectedByGravity = true;
        body.Damping = _spareDamping;
        body.DeactivationTime = _spareDeactivation;
        body.AllowedMotion = MotionAxes.All;
        body.MotionType = MotionType.Static; // clears its velocities
        body.Position = JVector.Zero;
        body.Orientation = JQuaternion.Identity;
        _spares.Push(body);
    }

    void ISceneSystem.Unload()
    {
        _world?.Dispose();
        _world = null;
        _bodies.Clear();
        _staticColliders.Clear();
        _triggers.Clear();
        _writers.Clear();
        _bodyQueue.Clear();
        _colliderQueue.Clear();
        _springs.Clear();
        _shapeById.Clear();
        _spares.Clear();
        _spareLimit = 0;
        _contactPairs.Clear();
        _shapePairs.Clear();
        _triggerPairs.Clear();
        _overlapTests.Clear();
        _events.Clear();
    }

    void ISceneSystem.FixedStep(float dt)
    {
        if (_world is null || dt <= 0f) return;
        ScanMovedColliders();
        Flush();
        SyncBodiesFromNodes(dt);
        UpdateSprings(dt);
        UnstickCharacters();
        _inStep = true;
        try { _world.Step(dt, false); }
        finally { _inStep = false; }
        FindCharacterGround();
        SyncNodesFromBodies(dt);
        ProcessContactRecords();
        DetectTriggers();
        DeliverEvents();
    }

    internal int NewCollisionGroup() => _nextGroup++;

    // ------------------------------------------------------------------ registration

    internal void Enqueue(Rigidbody rb)
    {
        if (rb.Queued || _world is null) return;
        rb.Queued = true;
        _bodyQueue.Add(rb);
    }

    internal void Enqueue(Collider c)
    {
        if (c.Queued || _world is null) return;
        c.Queued = true;
        _colliderQueue.Add(c);
    }

    internal void Enqueue(SpringJoint joint)
    {
        if (_world is null) return;
        joint.Dirty = true;
        if (!_springs.Contains(joint)) _springs.Add(joint);
    }

    /// <summary>Applies gathered additions, removals and shape changes. Never called inside Jitter's step.</summary>
    internal void Flush()
    {
        if (_world is null || _inStep || (_bodyQueue.Count == 0 && _colliderQueue.Count == 0)) return;
        ShapesChanged();

        for (int i = 0; i < _bodyQueue.Count; i++)
        {
            var rb = _bodyQueue[i];
            rb.Queued = false;
            bool want = rb.WantsWorld;
            if (want && rb.Body is null) AddBody(rb);
            else if (!want && rb.Body is not null) RemoveBody(rb);
        }
        _bodyQueue.Clear();

        for (int i = 0; i < _colliderQueue.Count; i++)
        {
            var c = _colliderQueue[i];
            c.Queued = false;
            bool want = c.WantsWorld;
            var owner = want ? FindLiveBody(c) : null;
            if (c.InWorld && want && !c.ShapeDirty && ReferenceEquals(owner, c.Owner)) continue;
            if (c.InWorld) Detach(c);
            c.ShapeDirty = false;
            if (want) Attach(c, owner);
        }
        _colliderQueue.Clear();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.MassDirty) continue;
            rb.MassDirty = false;
            rb.Body!.SetMassInertia(rb.Mass);
        }
    }

    static Rigidbody? FindLiveBody(Collider c)
    {
        var rb = c.FindBody();
        while (rb is not null && rb.Body is null)
        {
            // a body that is not in the world (inactive, being removed) does not own colliders: look further up
            var parent = rb.Node.Parent;
            rb = null;
            for (var n = parent; n is not null && rb is null; n = n.Parent)
            {
                var list = n.BehaviourList;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is Rigidbody r && !r.Destroyed && r.Enabled) { rb = r; break; }
            }
        }
        return rb;
    }

    void AddBody(Rigidbody rb)
    {
        var node = rb.Node;
        var body = TakeBody(rb, node.Position, node.Rotation);
        rb.Body = body;
        rb.SyncedVersion = node.TransformVersion;
        node.PhysicsOwner = rb;
        rb.NodesMoved = true;
        rb.MassDirty = true;
        rb.WakeRequested = false;
        rb.KinematicAtRest = false;
        ApplySettings(rb);
        body.SetActivationState(true);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        rb.Depth = 0;
        for (var p = node.Parent; p is not null; p = p.Parent) rb.Depth++;
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > rb.Depth) at--;
        _bodies.Insert(at, rb);
        QueueCollidersBelow(node);
        for (int i = 0; i < _springs.Count; i++) if (_springs[i].Constraint is null) _springs[i].Dirty = true;
    }

    void RemoveBody(Rigidbody rb)
    {
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c);
            Enqueue(c); // it may belong to another body now, or become static
        }
        SpringBodyRemoved(rb);
        RetireBody(rb.Body!);
        rb.Body = null;

        rb.ForgetStoredVelocity();
        rb.KinematicVelocity = rb.KinematicAngularVelocity = Vector3.Zero;
        _bodies.Remove(rb);
    }

    void QueueCollidersBelow(SceneNode node)
    {
        var list = node.BehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && !c.Destroyed) Enqueue(c);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) QueueCollidersBelow(children[i]);
    }

    void Attach(Collider c, Rigidbody? owner)
    {
        if (c.Id == 0) c.Id = _nextColliderId++;
        var node = c.Node;
        var scale = Vector3.Abs(node.LossyScale);
        c.SyncedScale = scale;
        c.SyncedVersion = node.TransformVersion;
        RigidBody body;
        Vector3 offset;
        Quaternion rotation;
        if (owner is not null)
        {
            body = owner.Body!;
            RelativePose(c, owner, out offset, out rotation);
            c.Movable = !ReferenceEquals(node, owner.Node) && c is not MeshCollider;
            owner.Colliders.Add(c);
            owner.MassDirty = true;
            owner.NodesMoved = true;
            node.PhysicsOwner = owner;
            c.Owner = owner;
        }
        else
        {
            body = TakeBody(c, node.Position, node.Rotation);
            c.StaticBody = body;
            c.StaticOrder = _nextStaticOrder++;
            _staticColliders.Add(c);
            node.StaticColliders++;
            offset = c.Center * scale;
            rotation = Quaternion.Identity;
            c.Movable = false;
        }
        c.PlacedOffset = offset;
        c.PlacedRotation = rotation;
        c.PlaceShapes(offset, rotation, scale, c.Shapes);
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeById[shape.ShapeId] = (IColliderShape)shape;
        }
        if (owner is null) body.MotionType = MotionType.Static;
        if (c is MeshCollider && !_hasMeshes)
        {
            _hasMeshes = true;
            _world!.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        }
        if (c.IsTrigger && c is not MeshCollider)
        {
            c.TriggerListed = true;
            _triggers.Add(c);
        }
    }

    void Detach(Collider c)
    {
        EndPairsOf(c);
        var body = c.Owner?.Body ?? c.StaticBody;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            _shapeById.Remove(shape.ShapeId);
            if (body is not null && (c.Owner is not null || c is not MeshCollider)) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
        if (c.Owner is not null)
        {
            c.Owner.Colliders.Remove(c);
            c.Owner.MassDirty = true;
            c.Owner = null;
        }
        if (c.StaticBody is not null)
        {
            if (c is MeshCollider) _world!.Remove(c.StaticBody);
            else RetireBody(c.StaticBody);
            c.StaticBody = null;
            _staticColliders.Remove(c);
            c.Node.StaticColliders--;
        }
        if (c.TriggerListed)
        {
            c.TriggerListed = false;
            _triggers.Remove(c);
        }
    }

    /// <summary>The collider's pose in its body's frame: its node relative to the body's node, plus its centre.</summary>
    static void RelativePose(Collider c, Rigidbody owner, out Vector3 offset, out Quaternion rotation)
    {
        var node = c.Node;
        var scale = Vector3.Abs(node.LossyScale);
        if (ReferenceEquals(node, owner.Node))
        {
            offset = c.Center * scale;
            rotation = Quaternion.Identity;
            return;
        }
        var inverse = Quaternion.Inverse(owner.Node.Rotation);
        rotation = Quaternion.Normalize(inverse * node.Rotation);
        offset = Vector3.Transform(node.Position - owner.Node.Position, inverse) + Vector3.Transform(c.Center * scale, rotation);
    }

    /// <summary>Brings a body's Jitter settings in line with its behaviour's.</summary>
    internal void ApplySettings(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            if (motion == MotionType.Kinematic) body.AngularVelocity = body.Velocity = JVector.Zero;
        }
        body.AffectedByGravity = rb.UseGravity;
        float dt = _scene?.Runtime.Time.FixedDeltaTime ?? 1f / 60f;
        body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        var axes = rb.IsKinematic ? MotionAxes.All : AllowedAxes(rb.Constraints);
        if (body.AllowedMotion != axes) body.AllowedMotion = axes;
    }

    static MotionAxes AllowedAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>A body's collision flag changed: its colliders are rebuilt so that running contacts end.</summary>
    internal void RebuildColliders(Rigidbody rb)
    {
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            rb.Colliders[i].ShapeDirty = true;
            Enqueue(rb.Colliders[i]);
        }
    }

    // ------------------------------------------------------------------ pose sync

    /// <summary>Static colliders moved by code follow; colliders on child nodes of a body follow their node.</summary>
    void ScanMovedColliders()
    {
        var moved = _scene!.MovedStaticNodes;
        if (moved.Count > 0)
        {
            _movedStatics.Clear();
            for (int i = 0; i < moved.Count; i++)
            {
                var list = moved[i].BehaviourList;
                moved[i].InMovedStatics = false;
                for (int b = 0; b < list.Count; b++)
                    if (list[b] is Collider { StaticBody: not null } c) _movedStatics.Add(c);
            }
            moved.Clear();
            if (_movedStatics.Count > 1) _movedStatics.Sort(ByAttachOrder); // the order the full list had
            for (int i = 0; i < _movedStatics.Count; i++)
            {
                var c = _movedStatics[i];
                var node = c.Node;
                if (node.TransformVersion == c.SyncedVersion) continue;
                c.SyncedVersion = node.TransformVersion;
                if (ScaleChanged(c)) continue;
                c.StaticBody!.Position = node.Position;
                c.StaticBody.Orientation = node.Rotation;
                ShapesChanged();
            }
        }
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            if (!rb.NodesMoved) continue;
            for (int i = 0; i < rb.Colliders.Count; i++)
            {
                var c = rb.Colliders[i];
                var node = c.Node;
                if (node.TransformVersion == c.SyncedVersion) continue;
                c.SyncedVersion = node.TransformVersion;
                if (ScaleChanged(c) || ReferenceEquals(node, rb.Node)) continue;
                RelativePose(c, rb, out var offset, out var rotation);
                if (Vector3.DistanceSquared(offset, c.PlacedOffset) < 1e-12f && Quaternion.Dot(rotation, c.PlacedRotation) > 1f - 1e-9f) continue;
                c.PlacedOffset = offset;
                c.PlacedRotation = rotation;
                for (int s = 0; s < c.Shapes.Count; s++)
                {
                    var part = (OffsetPart)c.Shapes[s];
                    part.Place(offset, rotation);
                    part.UpdateWorldBoundingBox(0f);
                    _world!.DynamicTree.Update(part);
                }
                rb.ShapesPlaced = true;
                if (!rb.IsKinematic) rb.Body!.SetActivationState(true);
            }
        }
    }

    bool ScaleChanged(Collider c)
    {
        var scale = Vector3.Abs(c.Node.LossyScale);
        if (Vector3.DistanceSquared(scale, c.SyncedScale) < 1e-10f) return false;
        c.ShapeDirty = true;
        Enqueue(c);
        return true;
    }

    void SyncBodiesFromNodes(float dt)
    {
        _writers.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.WakeRequested = false;
            // kinematic, still, its node unmoved and no target: what DriveKinematic would leave as it is
            if (!rb.NodesMoved && rb.KinematicAtRest && rb.MoveTarget is null && rb.TurnTarget is null && rb.IsKinematic)
            {
                rb.WritesNode = false;
                continue;
            }
            var body = rb.Body!;
            var node = rb.Node;
            bool moved = rb.NodesMoved && node.TransformVersion != rb.SyncedVersion && !rb.PoseOwnedByBody;
            if (rb.IsKinematic) DriveKinematic(rb, body, moved, dt);
            else
            {
                rb.KinematicAtRest = false;
                if (moved)
                {
                    body.Position = node.Position;
                    body.Orientation = node.Rotation;
                }
                if (rb.MoveTarget is Vector3 p) body.Position = p;
                if (rb.TurnTarget is Quaternion q) body.Orientation = q;
                ApplyForces(rb, body, dt);
            }
            rb.MoveTarget = null;
            rb.TurnTarget = null;
            if (!rb.IsKinematic || rb.WritesNode) _writers.Add(rb);
        }
    }

    static void DriveKinematic(Rigidbody rb, RigidBody body, bool moved, float dt)
    {
        rb.WritesNode = rb.MoveTarget is not null || rb.TurnTarget is not null;
        // still since the last step, with nothing left to clear: a kinematic body takes no forces and only this
        // sets its velocity
        if (!moved && !rb.WritesNode && rb.KinematicAtRest) return;
        rb.KinematicAtRest = false;
        rb.Force = rb.Acceleration = rb.Impulse = rb.VelocityChange = Vector3.Zero;
        rb.Torque = rb.AngularAcceleration = rb.AngularImpulse = rb.AngularVelocityChange = Vector3.Zero;
        if (!moved && !rb.WritesNode)
        {
            rb.KinematicVelocity = rb.KinematicAngularVelocity = Vector3.Zero;
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            rb.KinematicAtRest = true;
            return;
        }
        Vector3 position = body.Position;
        Quaternion orientation = body.Orientation;
        var targetPosition = rb.MoveTarget ?? (moved ? rb.Node.Position : position);
        var targetRotation = rb.TurnTarget ?? (moved ? rb.Node.Rotation : orientation);
        var delta = targetPosition - position;
        if (delta.Length() > KinematicTeleportDistance)
        {
            body.Position = targetPosition;
            body.Orientation = targetRotation;
            body.Velocity = body.AngularVelocity = JVector.Zero;
            rb.KinematicVelocity = rb.KinematicAngularVelocity = Vector3.Zero;
            return;
        }
        var velocity = delta / dt;
        var turn = Quaternion.Normalize(targetRotation * Quaternion.Inverse(orientation));
        if (turn.W < 0f) turn = -turn;
        float sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        var angular = sinHalf < 1e-7f
            ? Vector3.Zero
            : new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (2f * MathF.Atan2(sinHalf, turn.W) / dt);
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        rb.KinematicVelocity = velocity;
        rb.KinematicAngularVelocity = angular;
    }

    static void ApplyForces(Rigidbody rb, RigidBody body, float dt)
    {
        var dv = (rb.Force * dt + rb.Impulse) / rb.Mass + rb.Acceleration * dt + rb.VelocityChange;
        var angularImpulse = rb.Torque * dt + rb.AngularImpulse;
        var dw = rb.AngularAcceleration * dt + rb.AngularVelocityChange;
        if (angularImpulse != Vector3.Zero)
        {
            JVector l = angularImpulse;
            dw += (Vector3)JVector.Transform(l, body.Data.InverseInertiaWorld);
        }
        rb.Force = rb.Acceleration = rb.Impulse = rb.VelocityChange = Vector3.Zero;
        rb.Torque = rb.AngularAcceleration = rb.AngularImpulse = rb.AngularVelocityChange = Vector3.Zero;
        if (dv == Vector3.Zero && dw == Vector3.Zero) return;
        body.Velocity += (JVector)dv;
        body.AngularVelocity += (JVector)dw;
        body.SetActivationState(true);
    }

    void SyncNodesFromBodies(float dt)
    {
        for (int i = 0; i < _writers.Count; i++)
        {
            var rb = _writers[i];
            var body = rb.Body!;
            bool write = rb.IsKinematic ? rb.WritesNode : body.IsActive;
            if (!write) continue;
            var node = rb.Node;
            node.Position = body.Position;
            node.Rotation = body.Orientation;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.NodesMoved) continue;
            rb.NodesMoved = false;
            rb.SyncedVersion = rb.Node.TransformVersion;
            for (int c = 0; c < rb.Colliders.Count; c++) rb.Colliders[c].SyncedVersion = rb.Colliders[c].Node.TransformVersion;
        }
    }

    /// <summary>Writes a limp bone's body pose to its node again (after the animator has had its turn).</summary>
    internal static void WriteNode(Rigidbody rb)
    {
        if (rb.Body is null) return;
        rb.Node.Position = rb.Body.Position;
        rb.Node.Rotation = rb.Body.Orientation;
        rb.SyncedVersion = rb.Node.TransformVersion;
    }
}
