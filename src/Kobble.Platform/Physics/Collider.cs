using System.Numerics;
using Jitter2.Collision.Shapes;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

/// <summary>
/// The base of every collider shape. A collider belongs to the nearest <see cref="Rigidbody"/> on its node or an
/// ancestor (several colliders make one compound body); with none it is static and follows its node when code
/// moves it. Sizes scale with the node's world scale. Moving a collider's node under another body takes effect
/// the next time the collider is enabled.
/// </summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger, _cameraOnly;
    Vector3 _center;

    // the physics world's bookkeeping (never copied)
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal int Id;
    [NonSerialized] internal bool Queued, ShapeDirty, TriggerListed;
    [NonSerialized] internal Rigidbody? Owner;
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? StaticBody;
    [NonSerialized] internal long StaticOrder;
    [NonSerialized] internal readonly List<RigidBodyShape> Shapes = [];
    [NonSerialized] internal int SyncedVersion;
    [NonSerialized] internal Vector3 SyncedScale, PlacedOffset;
    [NonSerialized] internal Quaternion PlacedRotation;
    /// <summary>On a child node of its body: always wrapped in an offset, so it can follow its node.</summary>
    [NonSerialized] internal bool Movable;
    [NonSerialized] internal int PairCount, QueryStamp;
    [NonSerialized] int _group;
    /// <summary>The shapes last built, kept for the next time the collider joins the world with the same size.</summary>
    [NonSerialized] internal readonly List<RigidBodyShape> Prepared = [];
    [NonSerialized] int _geometryVersion, _preparedVersion = -1;
    [NonSerialized] Vector3 _preparedScale;
    [NonSerialized] bool _preparedCentred;

    /// <summary>Colliders of one ragdoll share a group and never touch each other.</summary>
    internal int Group
    {
        get => _group;
        set { if (_group != value) { _group = value; World?.ShapesChanged(); } }
    }

    /// <summary>A trigger reports enters and exits and does not push.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Changed(); } }
    }

    /// <summary>
    /// A volume only the view sweeps see (a query that asks for it, such as the follow camera's): it touches no
    /// body, meets no trigger, is no ground for the walk map, and other queries pass through it.
    /// </summary>
    public bool CameraOnly
    {
        get => _cameraOnly;
        set { if (_cameraOnly != value) { _cameraOnly = value; Changed(); } }
    }

    /// <summary>The shape's centre in the node's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => InWorld ? Owner : FindBody();

    internal bool InWorld => Shapes.Count > 0;

    internal bool WantsWorld => !Destroyed && Enabled && Node.ActiveInHierarchy && !Node.Destroyed && Scene.IsActive && FindBody() is not { Parked: true };

    /// <summary>The nearest enabled body on this node or above it. Mesh colliders are always static.</summary>
    internal virtual Rigidbody? FindBody()
    {
        for (var n = Node; n is not null; n = n.Parent)
        {
            var list = n.BehaviourList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && !rb.Destroyed && rb.Enabled) return rb;
        }
        return null;
    }

    /// <summary>Geometry or flags changed: the world rebuilds the shape before the next step.</summary>
    protected void Changed()
    {
        _geometryVersion++;
        if (World is null) return;
        ShapeDirty = true;
        World.Enqueue(this);
    }

    /// <summary>Builds this collider's shapes ahead, for a later <see cref="PlaceShapes"/> with the same scale.</summary>
    internal void PrepareShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (this is MeshCollider) return;
        bool centred = IsCentred(offset, rotation);
        if (_preparedVersion == _geometryVersion && _preparedCentred == centred && _preparedScale == scale && Prepared.Count > 0) return;
        Prepared.Clear();
        BuildShapes(offset, rotation, scale, Prepared);
        _preparedVersion = _geometryVersion;
        _preparedCentred = centred;
        _preparedScale = scale;
    }

    /// <summary>
    /// Adds this collider's shapes to <paramref name="into"/>, reusing the ones built before when the size and
    /// kind still match: a collider switched off and on again, or a body made ready at load, allocates nothing.
    /// </summary>
    internal void PlaceShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (this is MeshCollider)
        {
            BuildShapes(offset, rotation, scale, into);
            return;
        }
        PrepareShapes(offset, rotation, scale);
        for (int i = 0; i < Prepared.Count; i++)
        {
            if (Prepared[i] is OffsetPart part) part.Place(offset, rotation);
            into.Add(Prepared[i]);
        }
    }

    protected internal override void OnEnable()
    {
        World ??= Scene.GetSystem<PhysicsWorld>();
        ShapeDirty = true;
        World.Enqueue(this);
    }

    protected internal override void OnDisable() => World?.Enqueue(this);

    /// <summary>
    /// Adds this collider's Jitter shapes to <paramref name="into"/>: <paramref name="offset"/> and
    /// <paramref name="rotation"/> place the shape in its body's frame, <paramref name="scale"/> is the node's world scale.
    /// </summary>
    internal abstract void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>A shape at the body's origin needs no offset wrapper.</summary>
    internal bool IsCentred(Vector3 offset, Quaternion rotation) =>
        !Movable && offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Changed(); } }
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        into.Add(IsCentred(offset, rotation) ? new BoxPart(this, s) : new OffsetPart(this, new BoxShape(s), offset, rotation));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Changed(); } }
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        float r = MathF.Max(1e-3f, MathF.Abs(_radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
        into.Add(IsCentred(offset, rotation) ? new SpherePart(this, r) : new OffsetPart(this, new SphereShape(r), offset, rotation));
    }
}

/// <summary>A capsule along the node's local Y: <see cref="Height"/> is the whole length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Changed(); } }
    }

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; Changed(); } }
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        float r = MathF.Max(1e-3f, MathF.Abs(_radius) * MaxAbs(scale.X, scale.Z));
        float length = MathF.Abs(_height * scale.Y) - 2f * r;
        bool centred = IsCentred(offset, rotation);
        if (length < 1e-3f)
            into.Add(centred ? new SpherePart(this, r) : new OffsetPart(this, new SphereShape(r), offset, rotation));
        else
            into.Add(centred ? new CapsulePart(this, r, length) : new OffsetPart(this, new CapsuleShape(r, length), offset, rotation));
    }
}

/// <summary>A static triangle mesh (level geometry). It never moves with a body, even below one.</summary>
public sealed class MeshCollider : Collider
{
    Rendering.MeshData? _mesh;

    public Rendering.MeshData? Mesh
    {
        get => _mesh;
        set { if (!ReferenceEquals(_mesh, value)) { _mesh = value; Changed(); } }
    }

    internal override Rigidbody? FindBody() => null;

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_mesh is null || _mesh.Indices.Length < 3) return;
        var vertices = new Jitter2.LinearMath.JVector[_mesh.Positions.Length];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = Vector3.Transform(_mesh.Positions[i] * scale, rotation) + offset;
        int usable = _mesh.Indices.Length - _mesh.Indices.Length % 3;
        var mesh = new TriangleMesh(vertices, _mesh.Indices.AsSpan(0, usable), ignoreDegenerated: true);
        int triangles = mesh.Indices.Length;
        for (int i = 0; i < triangles; i++) into.Add(new TrianglePart(this, mesh, i));
    }
}
