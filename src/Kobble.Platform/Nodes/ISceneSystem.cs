namespace Kobble.Platform.Nodes;

/// <summary>
/// A per-scene engine system (physics world, tweens, animators, UI canvas...). Obtained with
/// <see cref="Scene.GetSystem{T}"/>; the frame calls its phases at the points docs/lifecycle.md lists.
/// </summary>
public interface ISceneSystem
{
    /// <summary>Called once when the system is created for a scene.</summary>
    void Attach(Scene scene) { }

    /// <summary>
    /// The scene became active, every behaviour awake and enabled: the last step of its load, before its first
    /// frame. Work that would otherwise fall in play (building a map) belongs here.
    /// </summary>
    void Activated() { }

    /// <summary>Each fixed step, after every FixedUpdate (physics steps and raises contacts here).</summary>
    void FixedStep(float fixedDeltaTime) { }

    /// <summary>Frame step 5: tweens, animators and particles advance.</summary>
    void Animate(float deltaTime, float unscaledDeltaTime) { }

    /// <summary>After every LateUpdate, before destroys.</summary>
    void AfterLateUpdate() { }

    /// <summary>The scene is being unloaded.</summary>
    void Unload() { }

    /// <summary>Systems run in ascending order within a phase.</summary>
    int Order => 0;
}
