using System.Collections;
using Kobble.Platform.Physics;
using Kobble.Platform.Time;

namespace Kobble.Platform.Nodes;

/// <summary>
/// A behaviour attached to a scene node. Override the lifecycle hooks you need; the order and timing of every
/// call is in docs/lifecycle.md. Scene-set values are public fields: <see cref="SceneNode.Instantiate(SceneNode?)"/>
/// copies every instance field except delegates and fields marked [NonSerialized].
/// </summary>
public abstract class Behaviour : EngineObject
{
    SceneNode? _node;
    bool _enabled = true;

    // lifecycle bookkeeping (never copied: these live in this base class)
    internal bool Awoken, Live, Started, StartQueued;
    internal int Order;
    internal List<TimedRoutine>? Routines;

    // the throw lives in its own method so that this getter, read everywhere every frame, is inlined
    public SceneNode Node => _node ?? NotAttached();
    internal void AttachTo(SceneNode node) => _node = node;

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static SceneNode NotAttached() => throw new InvalidOperationException("The behaviour is not attached to a node.");

    public Scene Scene => Node.Scene;
    public GameRuntime Runtime => Node.Scene.Runtime;
    public string Name => Node.Name;
    public string Tag => Node.Tag;

    /// <summary>Enabled behaviours on active nodes get per-frame calls. Changing it calls OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_node is not null && !Destroyed) Node.Scene.RefreshLifecycle(this);
        }
    }

    public bool IsActiveAndEnabled => Live;

    // ---------------------------------------------------------------- lifecycle hooks
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // physics events (delivered by the physics world to the collider's node and its body's node)
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---------------------------------------------------------------- routines

    /// <summary>Starts a routine; it runs to its first yield at once. On an inactive node it does not start.</summary>
    public TimedRoutine StartRoutine(IEnumerator routine) => Node.Scene.StartRoutine(this, routine);

    public void StopRoutine(TimedRoutine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines) r.Stop();
        Routines.Clear();
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Destroys a node at the end of the frame, or after a delay of game time.</summary>
    public static void Destroy(SceneNode? node, float delaySeconds = 0f)
    {
        if (node.IsAlive()) node.Destroy(delaySeconds);
    }

    /// <summary>Removes a behaviour from its node at the end of the frame.</summary>
    public static void Destroy(Behaviour? behaviour)
    {
        if (behaviour.IsAlive()) behaviour.Node.Scene.ScheduleDestroy(behaviour);
    }

    public T? GetBehaviour<T>() where T : class => Node.GetBehaviour<T>();

    public override string ToString() => $"{GetType().Name} on {(_node is null ? "(detached)" : Node.Path)}";
}
