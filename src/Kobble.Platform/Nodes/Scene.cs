using System.Collections;
using System.Runtime.InteropServices;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Input;
using Kobble.Platform.Time;

namespace Kobble.Platform.Nodes;

/// <summary>
/// A behaviour that makes its buffers ready when its scene is activated, on an active node or not, so that
/// showing it in play allocates nothing.
/// </summary>
internal interface IPreparedOnLoad
{
    void PrepareOnLoad();
}

/// <summary>
/// One loaded scene: its root nodes, the behaviours in creation order, routines, pending destroys and systems.
/// A scene being built is not yet active: creation and enable calls wait until it becomes active.
/// </summary>
public sealed class Scene
{
    internal readonly List<SceneNode> RootList = [];
    /// <summary>Nodes holding static colliders that moved since the physics world last looked, each once.</summary>
    internal readonly List<SceneNode> MovedStaticNodes = [];
    readonly List<Behaviour> _all = [];
    readonly List<Behaviour> _updaters = [], _fixedUpdaters = [], _lateUpdaters = [];
    readonly List<Behaviour> _pendingStart = [];
    readonly List<TimedRoutine> _routines = [];
    readonly List<EngineObject> _destroyNow = new(64);
    readonly List<(SceneNode Node, double At)> _destroyLater = new(64); // a break schedules a piece each
    readonly List<ISceneSystem> _systems = [];
    readonly Dictionary<Type, ISceneSystem> _systemsByType = [];
    readonly List<IInputSource> _inputSources = [];
    int _nextOrder;
    bool _needsCompact;

    internal Scene(GameRuntime runtime, int buildIndex, string name)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Name = name;
    }

    public GameRuntime Runtime { get; }
    public int BuildIndex { get; }
    public string Name { get; }

    /// <summary>False while the loader builds it; lifecycle calls start when it becomes active.</summary>
    public bool IsActive { get; private set; }
    public bool IsUnloaded { get; private set; }

    /// <summary>True while the scene is being torn down: destroy calls made then come from leaving the scene, not from play.</summary>
    public bool IsUnloading { get; private set; }

    public IReadOnlyList<SceneNode> Roots => RootList;
    internal IReadOnlyList<IInputSource> InputSources => _inputSources;

    public SceneNode CreateNode(string name, SceneNode? parent = null)
    {
        var node = new SceneNode(this, name);
        RootList.Add(node);
        if (parent is not null) node.SetParent(parent, worldPositionStays: false);
        return node;
    }

    // ---------------------------------------------------------------- systems

    /// <summary>The scene's system of this type, created on first use.</summary>
    public T GetSystem<T>() where T : class, ISceneSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _systemsByType.Add(typeof(T), created);
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= created.Order) i++;
        _systems.Insert(i, created);
        created.Attach(this);
        return created;
    }

    public T? FindSystem<T>() where T : class, ISceneSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>On-screen controls and the UI's pointer dispatch sample input here each frame.</summary>
    public void AddInputSource(IInputSource source) { if (!_inputSources.Contains(source)) _inputSources.Add(source); }
    public void RemoveInputSource(IInputSource source) => _inputSources.Remove(source);

    // ---------------------------------------------------------------- finding

    /// <summary>The first active node with this tag, in hierarchy order.</summary>
    public SceneNode? FindWithTag(string tag)
    {
        foreach (var r in RootList)
        {
            var n = FindTagged(r, tag);
            if (n is not null) return n;
        }
        return null;
    }

    static SceneNode? FindTagged(SceneNode n, string tag)
    {
        if (!n.ActiveInHierarchy) return null;
        if (n.CompareTag(tag)) return n;
        // Indexed loops: these finders run every frame (the main camera) and must not allocate enumerators.
        for (int i = 0; i < n.ChildCount; i++)
        {
            var f = FindTagged(n.GetChild(i), tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every active node with this tag.</summary>
    public List<SceneNode> FindAllWithTag(string tag)
    {
        var list = new List<SceneNode>();
        foreach (var r in RootList) CollectTagged(r, tag, list);
        return list;
    }

    static void CollectTagged(SceneNode n, string tag, List<SceneNode> into)
    {
        if (!n.ActiveInHierarchy) return;
        if (n.CompareTag(tag)) into.Add(n);
        foreach (var c in n.Children) CollectTagged(c, tag, into);
    }

    /// <summary>The first active node with this name anywhere in the scene, or a '/' path from a root.</summary>
    public SceneNode? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            int slash = nameOrPath.IndexOf('/');
            foreach (var r in RootList)
                if (r.Name == nameOrPath[..slash]) { var f = r.Find(nameOrPath[(slash + 1)..]); if (f is not null) return f; }
            return null;
        }
        foreach (var r in RootList)
        {
            if (!r.ActiveInHierarchy) continue;
            if (r.Name == nameOrPath) return r;
            var f = FindActiveByName(r, nameOrPath);
            if (f is not null) return f;
        }
        return null;
    }

    static SceneNode? FindActiveByName(SceneNode n, string name)
    {
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            if (!c.ActiveInHierarchy) continue;
            if (c.Name == name) return c;
            var f = FindActiveByName(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every live behaviour of a type in the scene (active or not), in creation order.</summary>
    public List<T> FindBehaviours<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var b in _all)
            if (!b.Destroyed && b is T t && (includeInactive || b.Node.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    public T? FindBehaviour<T>(bool includeInactive = false) where T : class
    {
        foreach (var b in _all)
            if (!b.Destroyed && b is T t && (includeInactive || b.Node.ActiveInHierarchy)) return t;
        return null;
    }

    // ---------------------------------------------------------------- lifecycle

    internal void Attach(SceneNode node, Behaviour b)
    {
        b.AttachTo(node);
        b.Order = _nextOrder++;
        node.BehaviourList.Add(b);
        _all.Add(b);
        var hooks = HookTable.For(b.GetType());
        if (hooks.Update) _updaters.Add(b);
        if (hooks.FixedUpdate) _fixedUpdaters.Add(b);
        if (hooks.LateUpdate) _lateUpdaters.Add(b);
    }

    /// <summary>Deferred while copies are being wired, so their creation calls see their fields set.</summary>
    internal int SuspendLifecycle;

    internal void AfterAttach(Behaviour b)
    {
        if (SuspendLifecycle == 0) RefreshLifecycle(b);
    }

    /// <summary>Brings a behaviour's lifecycle in line with its enabled flag and its node's active state.</summary>
    internal void RefreshLifecycle(Behaviour b)
    {
        if (!IsActive || SuspendLifecycle > 0 || b.Destroyed) return;
        var node = b.Node;
        if (node.ActiveInHierarchy && !b.Awoken)
        {
            b.Awoken = true;
            Invoke(b, static x => x.Awake(), "Awake");
            if (b.Destroyed) return;
        }
        bool shouldLive = b.Awoken && b.Enabled && node.ActiveInHierarchy && !node.Destroyed;
        if (shouldLive && !b.Live)
        {
            b.Live = true;
            _liveVersion++;
            Invoke(b, static x => x.OnEnable(), "OnEnable");
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStart.Add(b);
            }
        }
        else if (!shouldLive && b.Live)
        {
            b.Live = false;
            _liveVersion++;
            Invoke(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>Makes a built scene live: creation and enable calls for every behaviour, in creation order.</summary>
    internal void Activate()
    {
        if (IsActive) return;
        IsActive = true;
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] is IPreparedOnLoad p) Invoke(_all[i], _ => p.PrepareOnLoad(), "PrepareOnLoad");
        for (int i = 0; i < _all.Count; i++) RefreshLifecycle(_all[i]);
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Activated(); }
            catch (Exception e) { Runtime.Log.Exception(e, null, _systems[i].GetType().Name + " activation"); }
        }
    }

    internal void RunPendingStarts()
    {
        // Starts may enable more behaviours; those start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.Destroyed || !b.Live || b.Started) continue;
            b.Started = true;
            Invoke(b, static x => x.Start(), "Start");
        }
        _pendingStart.Clear();
    }

    internal void RunFixedUpdate()
    {
        RunHook(_fixedUpdaters, Hook.FixedUpdate);
    }

    enum Hook : byte { FixedUpdate, Update, LateUpdate }

    /// <summary>A live view of each hook's list, rebuilt when a behaviour goes live or stops.</summary>
    sealed class LiveView
    {
        public readonly List<Behaviour> Items = [];
        public int BuiltAt = -1;
    }

    readonly LiveView _liveFixed = new(), _liveUpdate = new(), _liveLate = new();
    int _liveVersion;

    /// <summary>
    /// Calls one hook on every live, started behaviour that has it, in creation order, as a walk of the whole
    /// list would: most of a scene's behaviours wait on inactive nodes (the pet models not worn, pooled effects),
    /// so the walk goes over the live ones only, and over the whole list again from where it is when a call made
    /// something go live or stop.
    /// </summary>
    void RunHook(List<Behaviour> all, Hook hook)
    {
        var view = hook switch { Hook.FixedUpdate => _liveFixed, Hook.Update => _liveUpdate, _ => _liveLate };
        int n = all.Count;
        var live = view.Items;
        if (view.BuiltAt != _liveVersion)
        {
            live.Clear();
            for (int i = 0; i < n; i++)
                if (all[i].Live) live.Add(all[i]);
            view.BuiltAt = _liveVersion;
        }
        int version = _liveVersion;
        for (int i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (b.Live && b.Started) Call(b, hook);
            if (_liveVersion == version) continue;
            int at = IndexOfOrder(all, b.Order);
            if (at < 0) return;
            for (int j = at + 1; j < n; j++)
            {
                var c = all[j];
                if (c.Live && c.Started) Call(c, hook);
            }
            return;
        }
    }

    void Call(Behaviour b, Hook hook)
    {
        var probe = CallProbe.Active;
        probe?.Begin();
        try
        {
            switch (hook)
            {
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.Update: b.Update(); break;
                default: b.LateUpdate(); break;
            }
        }
        catch (Exception e) { Runtime.Log.Exception(e, b, hook switch { Hook.FixedUpdate => "FixedUpdate", Hook.Update => "Update", _ => "LateUpdate" }); }
        probe?.End(b, hook switch { Hook.FixedUpdate => "FixedUpdate", Hook.Update => "Update", _ => "LateUpdate" });
    }

    internal void RunSystemsFixedStep(float dt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var probe = CallProbe.Active;
            probe?.Begin();
            try { _systems[i].FixedStep(dt); }
            catch (Exception e) { Runtime.Log.Exception(e, null, _systems[i].GetType().Name + " fixed step"); }
            probe?.End(_systems[i], "fixed step");
        }
    }

    internal void RunUpdate()
    {
        RunHook(_updaters, Hook.Update);
    }

    internal void RunRoutines(GameClock clock)
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || !r.IsDue(clock)) continue;
            var probe = CallProbe.Active;
            probe?.Begin();
            r.Step(clock);
            probe?.End(r, "routine");
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void RunAnimate(float dt, float unscaled)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var probe = CallProbe.Active;
            probe?.Begin();
            try { _systems[i].Animate(dt, unscaled); }
            catch (Exception e) { Runtime.Log.Exception(e, null, _systems[i].GetType().Name + " animate"); }
            probe?.End(_systems[i], "animate");
        }
    }

    internal void RunLateUpdate()
    {
        RunHook(_lateUpdaters, Hook.LateUpdate);
        for (int i = 0; i < _systems.Count; i++)
        {
            var probe = CallProbe.Active;
            probe?.Begin();
            try { _systems[i].AfterLateUpdate(); }
            catch (Exception e) { Runtime.Log.Exception(e, null, _systems[i].GetType().Name + " after late update"); }
            probe?.End(_systems[i], "after late update");
        }
    }

    internal void ForEachLive(Action<Behaviour> call, string what)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (!b.Destroyed && b.Live)
            {
                try { call(b); }
                catch (Exception e) { Runtime.Log.Exception(e, b, what); }
            }
        }
    }

    void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        var probe = CallProbe.Active;
        probe?.Begin();
        try { call(b); }
        catch (Exception e) { Runtime.Log.Exception(e, b, what); }
        probe?.End(b, what);
    }

    // ---------------------------------------------------------------- routines

    internal TimedRoutine StartRoutine(Behaviour owner, IEnumerator body)
    {
        var r = new TimedRoutine(owner, body);
        if (owner.Destroyed || !owner.Node.ActiveInHierarchy || !IsActive)
        {
            Runtime.Log.Warning($"Routine not started: '{owner.Node.Path}' is inactive.");
            r.Stop();
            return r;
        }
        (owner.Routines ??= []).RemoveAll(static x => !x.IsRunning);
        owner.Routines.Add(r);
        _routines.Add(r);
        r.Step(Runtime.Time);
        return r;
    }

    internal static void StopRoutinesOf(SceneNode node)
    {
        foreach (var b in node.BehaviourList) b.StopAllRoutines();
    }

    // ---------------------------------------------------------------- destruction

    internal void ScheduleDestroy(SceneNode node, float delay)
    {
        if (node.Destroyed) return;
        if (delay > 0f && float.IsFinite(delay)) _destroyLater.Add((node, Runtime.Time.Time + delay));
        else _destroyNow.Add(node);
    }

    internal void ScheduleDestroy(Behaviour b)
    {
        if (!b.Destroyed) _destroyNow.Add(b);
    }

    /// <summary>Frame step 7: delayed destroys that are due, then everything destroyed this frame.</summary>
    internal void RunDestroys()
    {
        double now = Runtime.Time.Time;
        for (int i = _destroyLater.Count - 1; i >= 0; i--)
        {
            if (_destroyLater[i].At <= now + 1e-7)
            {
                _destroyNow.Add(_destroyLater[i].Node);
                _destroyLater.RemoveAt(i);
            }
        }
        for (int i = 0; i < _destroyNow.Count; i++) // OnDestroy may destroy more
        {
            switch (_destroyNow[i])
            {
                case SceneNode n: DestroyImmediate(n); break;
                case Behaviour b: DestroyBehaviourImmediate(b); break;
            }
        }
        _destroyNow.Clear();
        if (_needsCompact) Compact();
    }

    internal void DestroyImmediate(SceneNode node)
    {
        if (node.Destroyed) return;
        // Disable the whole subtree first, then destroy it.
        node.SetActive(false);
        DestroyTree(node);
        node.DetachForDestroy();
        _needsCompact = true;
    }

    void DestroyTree(SceneNode n)
    {
        foreach (var b in n.BehaviourList) FinishBehaviour(b);
        n.Destroyed = true;
        foreach (var c in n.Children) DestroyTree(c);
    }

    void DestroyBehaviourImmediate(Behaviour b)
    {
        if (b.Destroyed) return;
        b.Enabled = false;
        b.StopAllRoutines();
        FinishBehaviour(b);
        b.Node.BehaviourList.Remove(b);
        _needsCompact = true;
    }

    void FinishBehaviour(Behaviour b)
    {
        if (b.Destroyed) return;
        if (b.Live) { b.Live = false; _liveVersion++; Invoke(b, static x => x.OnDisable(), "OnDisable"); }
        b.StopAllRoutines();
        if (b.Awoken) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
        b.Destroyed = true;
        _removed.Add(b);
    }

    readonly List<Behaviour> _removed = [];
    readonly List<int> _removedAt = [];

    // The lists hold behaviours in creation order, so the destroyed ones are found by a binary search on their
    // order and the rest moved up as blocks: a scene of thousands of behaviours is not walked object by object
    // (a cache miss each) for the few destroyed in a frame.
    void Compact()
    {
        _removed.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        Remove(_all, _removed, _removedAt);
        Remove(_updaters, _removed, _removedAt);
        Remove(_fixedUpdaters, _removed, _removedAt);
        Remove(_lateUpdaters, _removed, _removedAt);
        _removed.Clear();
        _needsCompact = false;
    }

    /// <summary>Removes <paramref name="removed"/> (sorted by order) from <paramref name="list"/> (sorted by order), keeping the order.</summary>
    static void Remove(List<Behaviour> list, List<Behaviour> removed, List<int> at)
    {
        at.Clear();
        for (int i = 0; i < removed.Count; i++)
        {
            int index = IndexOfOrder(list, removed[i].Order);
            if (index >= 0 && ReferenceEquals(list[index], removed[i])) at.Add(index);
        }
        if (at.Count == 0) return;
        // the stretches between the removed move up as blocks: storing one by one would type-check every object
        var span = CollectionsMarshal.AsSpan(list);
        int write = at[0];
        for (int k = 0; k < at.Count; k++)
        {
            int from = at[k] + 1, to = k + 1 < at.Count ? at[k + 1] : span.Length;
            if (to <= from) continue;
            span[from..to].CopyTo(span[write..]);
            write += to - from;
        }
        list.RemoveRange(write, list.Count - write);
    }

    static int IndexOfOrder(List<Behaviour> list, int order)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int o = list[mid].Order;
            if (o == order) return mid;
            if (o < order) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    internal void Unload()
    {
        IsUnloading = true;
        foreach (var r in RootList.ToArray()) DestroyImmediate(r);
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Unload(); }
            catch (Exception e) { Runtime.Log.Exception(e, null, _systems[i].GetType().Name + " unload"); }
        }
        _routines.Clear();
        _destroyLater.Clear();
        _inputSources.Clear();
        IsActive = false;
        IsUnloading = false;
        IsUnloaded = true;
        _removed.Clear();
    }

    public override string ToString() => $"Scene({BuildIndex}, {Name})";
}
