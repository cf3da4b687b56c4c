namespace Kobble.Platform.Scenes;

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> climbs while the new scene is built, one chunk a frame,
/// and stops at 0.9 when it is ready; with <see cref="AllowSceneActivation"/> it then replaces the current
/// scene in the next frame's end, and Progress reads 1 and IsDone true.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>True when the build index has no scene or its build failed: the current scene stays.</summary>
    public bool Failed { get; internal set; }

    internal Nodes.Scene? Pending;
    internal IEnumerator<float>? Steps;
    internal bool Ready;
}
