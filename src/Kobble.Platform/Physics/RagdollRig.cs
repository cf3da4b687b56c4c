using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

/// <summary>
/// The ragdoll of a model, on its root; the bones are the <see cref="RagdollBone"/>s below it. Animated, the bones
/// are kinematic and follow their nodes (which the animator moves); the bones that touch nothing then (all but
/// <see cref="RagdollBone.TouchWhileAnimated"/> ones) stay out of the physics world until the ragdoll goes limp,
/// when they join it in their current pose, moving as the model moved. Limp, they are dynamic under
/// gravity, held together by their joints, never collide with each other or with other colliders of the model,
/// and their nodes follow the bodies whatever the animator writes.
/// </summary>
public sealed class RagdollRig : Behaviour
{
    /// <summary>The ragdoll has settled when every bone is slower than this (m/s).</summary>
    public float StableSpeed = 0.15f;

    [NonSerialized] readonly List<RagdollBone> _bones = [];
    [NonSerialized] readonly List<Collider> _colliders = [];
    [NonSerialized] bool _setUp, _limp;
    [NonSerialized] int _group;
    [NonSerialized] PhysicsWorld? _world;
    [NonSerialized] internal Vector3[] PosePositions = [];
    [NonSerialized] internal Quaternion[] PoseRotations = [];
    // the model's last two positions while animated: the speed out-of-world bones start with when it goes limp
    [NonSerialized] Vector3 _rootBefore, _rootNow;
    [NonSerialized] float _rootStep;
    [NonSerialized] int _rootSamples;

    public bool Limp => _limp;

    /// <summary>The bones, parents before children.</summary>
    public IReadOnlyList<RagdollBone> Bones
    {
        get { SetUp(); return _bones; }
    }

    /// <summary>True when every bone moves slower than <see cref="StableSpeed"/>.</summary>
    public bool IsStable
    {
        get
        {
            SetUp();
            for (int i = 0; i < _bones.Count; i++)
                if (_bones[i].Rigidbody.Velocity.Length() >= StableSpeed) return false;
            return true;
        }
    }

    protected internal override void Start()
    {
        SetUp();
        if (!_limp) SetAnimated();
    }

    /// <summary>Lets go of the animation: the bones fall under physics from their current pose and motion.</summary>
    public void GoLimp()
    {
        SetUp();
        if (_limp) return;
        _limp = true;
        AssignGroup();
        var velocity = _rootSamples >= 2 && _rootStep > 0f ? (_rootNow - _rootBefore) / _rootStep : Vector3.Zero;
        for (int i = 0; i < _bones.Count; i++)
        {
            var node = _bones[i].Node;
            PosePositions[i] = node.LocalPosition;
            PoseRotations[i] = node.LocalRotation;
            var rb = _bones[i].Rigidbody;
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.DetectCollisions = true;
            rb.PoseOwnedByBody = true;
            _bones[i].Collider.Enabled = true;
            if (rb.Parked)
            {
                rb.Parked = false;
                rb.StoreVelocity(velocity, Vector3.Zero);
                _world!.Enqueue(rb);
            }
        }
        _world!.Flush();
        for (int i = 0; i < _bones.Count; i++)
            if (_bones[i].JointParent is { } parent) _world.Joint(_bones[i], parent);
    }

    /// <summary>Back to the animation: the bones follow their nodes again.</summary>
    public void Animate()
    {
        SetUp();
        if (!_limp) return;
        _limp = false;
        SetAnimated();
    }

    void SetAnimated()
    {
        for (int i = 0; i < _bones.Count; i++)
        {
            _world!.Unjoint(_bones[i]);
            var rb = _bones[i].Rigidbody;
            rb.PoseOwnedByBody = false;
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.DetectCollisions = _bones[i].TouchWhileAnimated;
            _bones[i].Collider.Enabled = _bones[i].TouchWhileAnimated;
            if (!_bones[i].TouchWhileAnimated && !rb.Parked)
            {
                rb.Parked = true;
                _world!.Enqueue(rb); // its colliders leave with it
            }
        }
        _rootSamples = 0;
    }

    protected internal override void LateUpdate()
    {
        if (!_limp)
        {
            _rootBefore = _rootNow;
            _rootNow = Node.Position;
            _rootStep = Runtime.Time.DeltaTime;
            if (_rootSamples < 2) _rootSamples++;
            return;
        }
        for (int i = 0; i < _bones.Count; i++) PhysicsWorld.WriteNode(_bones[i].Rigidbody);
    }

    protected internal override void OnDestroy()
    {
        if (_world is null) return;
        for (int i = 0; i < _bones.Count; i++) _world.Unjoint(_bones[i]);
    }

    void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _world = Scene.GetSystem<PhysicsWorld>();
        _group = _world.NewCollisionGroup();
        Node.GetBehavioursInChildren(_bones, includeInactive: true);
        for (int i = 0; i < _bones.Count; i++)
        {
            var bone = _bones[i];
            bone.Depth = 0;
            for (var n = bone.Node; n is not null && !ReferenceEquals(n, Node); n = n.Parent) bone.Depth++;
        }
        _bones.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        for (int i = 0; i < _bones.Count; i++)
        {
            var bone = _bones[i];
            bone.JointParent = bone.ParentBone;
            for (var n = bone.Node.Parent; bone.JointParent is null && n is not null && !ReferenceEquals(n, Node.Parent); n = n.Parent)
                bone.JointParent = n.GetBehaviour<RagdollBone>();
            _ = bone.Rigidbody; // makes its body and collider
        }
        PosePositions = new Vector3[_bones.Count];
        PoseRotations = new Quaternion[_bones.Count];
        AssignGroup();
    }

    /// <summary>Every collider of the model shares one group, so no part of it collides with another.</summary>
    void AssignGroup()
    {
        _colliders.Clear();
        Node.GetBehavioursInChildren(_colliders, includeInactive: true);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Group = _group;
    }

    internal int Group => _group;
}
