/*
 * Steps a list of animators once a frame; Register adds to it, and animators that are destroyed or
 * no longer registered are skipped, then compacted away after the loop.
 */
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Animation;

/// <summary>Advances the scene's enabled animators in the Animate phase, after tweens and before particles.</summary>
public sealed class AnimationSystem : ISceneSystem
{
    readonly List<Animator> _animators = [];
    Scene? _scene;

    void ISceneSystem.Attach(Scene scene) => _scene = scene;

    int ISceneSystem.Order => 100;

    public int Count => _animators.Count;

    internal void Register(Animator a)
    {
        // InSystem mirrors membership of the list, so an animator registered again before
        // compaction keeps its slot and is not advanced twice a frame.
        if (a.InSystem) return;
        a.InSystem = true;
        _animators.Add(a);
    }

    void ISceneSystem.Animate(float deltaTime, float unscaledDeltaTime)
    {
        int n = _animators.Count; // animators enabled by clip events start next frame
        bool gone = false;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            // Removal waits until after the loop, since it would shift later animators under the
            // index.
            if (a.IsDestroyed || !a.Registered) { gone = true; continue; }
            try { a.Advance(a.UnscaledTime ? unscaledDeltaTime : deltaTime); }
            catch (Exception e) { _scene!.Runtime.Log.Exception(e, a, "animator"); }
        }
        if (gone) Compact();
    }

    void Compact()
    {
        // Survivors slide down in order: of A, gone B, C, C moves to slot 1 and one tail entry is
        // cut.
        int w = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsDestroyed && a.Registered) _animators[w++] = a;
            else a.InSystem = false;
        }
        _animators.RemoveRange(w, _animators.Count - w);
    }

    void ISceneSystem.Unload()
    {
        foreach (var a in _animators) a.InSystem = false;
        _animators.Clear();
    }
}
