/*
 * Gives tests a behaviour that journals its lifecycle calls and a ready-made runtime to run it in.
 * Each override passes its name to Note, which appends it behind the label, while Fixture builds a
 * headless runtime with an in-memory store and a fixed seed.
 */
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Core;

/// <summary>Writes every lifecycle call it gets into a shared journal, as "name.Call".</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Each recorder starts with its own list; assign one list to several to see the order of calls
    /// between them.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "";
    public Action<Recorder>? OnStart;

    void Note(string call) => Journal.Add(Label + "." + call);
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    /// <summary>
    /// Start is noted before the callback runs, so whatever the callback triggers is journaled
    /// after it.
    /// </summary>
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note("Pause:" + paused);
    protected internal override void OnApplicationQuit() => Note("Quit");
}

internal static class Fixture
{
    public static GameRuntime Runtime() => GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
}
