using System.Numerics;

namespace Kobble.Platform.Nodes;

/// <summary>
/// An object of a scene: name, tag, active flag, a transform relative to its parent, ordered children and
/// attached behaviours.
/// </summary>
public sealed class SceneNode : EngineObject
{
    public const string Untagged = "Untagged";

    readonly List<SceneNode> _children = [];
    internal readonly List<Behaviour> BehaviourList = [];
    SceneNode? _parent;

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    // Dirty nodes have only dirty descendants, so marking stops at one. Inactive nodes are left out of the
    // marking and never trust their cache; becoming active marks them.
    bool _worldDirty = true;
    int _transformVersion;

    /// <summary>Static colliders on this node in the physics world: its moves are listed for the world to pick up.</summary>
    internal int StaticColliders;
    internal bool InMovedStatics;
    /// <summary>
    /// The body whose node this is or whose colliders it carries, told of each move; left set when the body goes
    /// (a word to a body out of the world is harmless), and a node moves to its new body when that body takes it.
    /// </summary>
    internal Physics.Rigidbody? PhysicsOwner;

    internal SceneNode(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Scene Scene { get; }
    public GameRuntime Runtime => Scene.Runtime;

    public SceneNode? Parent => _parent;
    public IReadOnlyList<SceneNode> Children => _children;
    public int ChildCount => _children.Count;
    public SceneNode GetChild(int index) => _children[index];
    public IReadOnlyList<Behaviour> Behaviours => BehaviourList;

    /// <summary>Own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Bumped whenever the world transform may have changed (renderers cache on it).</summary>
    public int TransformVersion
    {
        get
        {
            // a version read is a clean node: the next move above it reaches it and bumps the version again
            if (_worldDirty) Clean();
            return _transformVersion;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>The node's path from the scene root, for log lines ("Level/Objective 2/Vase").</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    // ---------------------------------------------------------------- hierarchy

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || Destroyed) return;
        ActiveSelf = active;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = ActiveSelf && !Destroyed && (_parent is null || _parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now) MarkDirty(force: true);
        if (!now) Scene.StopRoutinesOf(this);
        for (int i = 0; i < BehaviourList.Count; i++) Scene.RefreshLifecycle(BehaviourList[i]);
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    /// <summary>Moves the node under a new parent (null: the scene root), keeping its world pose by default.</summary>
    public void SetParent(SceneNode? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null)
        {
            if (parent.Scene != Scene) throw new InvalidOperationException("A node can only move under a node of its own scene.");
            for (var p = parent; p is not null; p = p._parent)
                if (ReferenceEquals(p, this)) throw new InvalidOperationException("A node cannot move under its own descendant.");
        }
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        if (_parent is null) Scene.RootList.Remove(this); else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) Scene.RootList.Add(this); else parent._children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        RefreshActive();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>Moves the node to a position among its siblings (draw order for widgets).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent is null ? Scene.RootList : _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int SiblingIndex => (_parent is null ? Scene.RootList : _parent._children).IndexOf(this);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachForDestroy()
    {
        if (_parent is null) Scene.RootList.Remove(this); else _parent._children.Remove(this);
    }

    /// <summary>A direct child by name (active or not), or null.</summary>
    public SceneNode? FindChild(string name)
    {
        foreach (var c in _children) if (!c.Destroyed && c.Name == name) return c;
        return null;
    }

    /// <summary>A descendant by a path of child names separated by '/' ("Panel/Buttons/Start").</summary>
    public SceneNode? Find(string path)
    {
        SceneNode? n = this;
        foreach (var part in path.Split('/'))
        {
            n = n.FindChild(part);
            if (n is null) return null;
        }
        return n;
    }

    /// <summary>The first descendant (depth first, active or not) with this name.</summary>
    public SceneNode? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Destroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(SceneNode ancestor)
    {
        for (var p = this; p is not null; p = p._parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    // ---------------------------------------------------------------- behaviours

    /// <summary>Adds a behaviour. <paramref name="init"/> sets its fields before its creation call.</summary>
    public T AddBehaviour<T>(Action<T>? init = null) where T : Behaviour, new()
    {
        var b = new T();
        Scene.Attach(this, b);
        init?.Invoke(b);
        Scene.AfterAttach(b);
        return b;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in BehaviourList) if (!b.Destroyed && b is T t) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    public void GetBehaviours<T>(List<T> into) where T : class
    {
        foreach (var b in BehaviourList) if (!b.Destroyed && b is T t) into.Add(t);
    }

    public T[] GetBehaviours<T>() where T : class
    {
        var list = new List<T>();
        GetBehaviours(list);
        return list.ToArray();
    }

    /// <summary>The first behaviour of this type on this node or below it, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var found = c.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetBehavioursInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (Destroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetBehaviours(into);
        foreach (var c in _children) c.GetBehavioursInChildren(into, includeInactive);
    }

    public T[] GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetBehavioursInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first behaviour of this type on this node or an ancestor.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var b = n.GetBehaviour<T>();
            if (b is not null) return b;
        }
        return null;
    }

    // ---------------------------------------------------------------- copies, destruction, messages

    /// <summary>Deep-copies this node's subtree under <paramref name="parent"/> (null: the scene root).</summary>
    public SceneNode Instantiate(SceneNode? parent = null) => NodeCopier.Copy(this, parent, null, null);

    /// <summary>Copies the subtree and places the copy at a world position and rotation.</summary>
    public SceneNode Instantiate(Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        NodeCopier.Copy(this, parent, position, rotation);

    /// <summary>Destroys the node and its subtree at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(float delaySeconds = 0f) => Scene.ScheduleDestroy(this, delaySeconds);

    /// <summary>Calls the method of that name on every behaviour of this node.</summary>
    public void SendMessage(string method, object? argument = null) => Messages.Send(this, method, argument);

    /// <summary>Calls the method on this node's behaviours, then on each ancestor's.</summary>
    public void SendMessageUpwards(string method, object? argument = null)
    {
        for (var n = this; n is not null; n = n._parent) Messages.Send(n, method, argument);
    }

    /// <summary>Calls the method on this node's behaviours and on every active descendant's.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        if (!ActiveInHierarchy) return;
        Messages.Send(this, method, argument);
        for (int i = 0; i < _children.Count; i++) _children[i].BroadcastMessage(method, argument);
    }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Sets the local position and rotation at once; the same pose again marks nothing as moved.</summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation) => SetNormalizedLocalPose(position, Quaternion.Normalize(rotation));

    internal void SetNormalizedLocalPose(Vector3 position, Quaternion rotation)
    {
        if (position == _localPosition && rotation == _localRotation) return;
        _localPosition = position;
        _localRotation = rotation;
        MarkDirty();
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Scale, then rotation, then translation (built directly rather than as three multiplied matrices).</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            m.M11 *= _localScale.X; m.M12 *= _localScale.X; m.M13 *= _localScale.X;
            m.M21 *= _localScale.Y; m.M22 *= _localScale.Y; m.M23 *= _localScale.Y;
            m.M31 *= _localScale.Z; m.M32 *= _localScale.Z; m.M33 *= _localScale.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    /// <summary>Local to world (System.Numerics row-vector convention: v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (!ActiveInHierarchy) return _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
            if (_worldDirty) Clean();
            return _world;
        }
    }

    void Clean()
    {
        if (!ActiveInHierarchy) return;
        if (_parent is null)
        {
            _world = LocalMatrix;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = LocalMatrix * _parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
        }
        _worldDirty = false;
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.WorldMatrix);
        set
        {
            if (_parent is null) LocalPosition = value;
            else if (Matrix4x4.Invert(_parent.WorldMatrix, out var inv)) LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation: the local rotation, then the parent's.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            if (!ActiveInHierarchy) return Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
            if (_worldDirty) Clean();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world - Position;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the node so its forward (+Z) points at a world point.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    void MarkDirty(bool force = false)
    {
        if (_worldDirty && !force && ActiveInHierarchy) return;
        _worldDirty = true;
        _transformVersion++;
        if (PhysicsOwner is { } owner) owner.NodesMoved = true;
        if (StaticColliders > 0 && !InMovedStatics)
        {
            InMovedStatics = true;
            Scene.MovedStaticNodes.Add(this);
        }
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].ActiveInHierarchy) _children[i].MarkDirty();
    }

    public override string ToString() => $"SceneNode({Path})";
}
