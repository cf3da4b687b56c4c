using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Tweening;

/// <summary>
/// Starts tweens. Node tweens run in the node's scene; value tweens and delayed calls in the active scene. Each
/// takes its start value when it is made (or when its delay ends), eases with <see cref="Ease.OutQuad"/> unless told otherwise and
/// runs on game time unless <see cref="TweenHandle.SetRealtime"/> is set. A tween whose target is destroyed ends
/// quietly. Passing a destroyed target, or calling with no scene, starts nothing.
/// </summary>
public static class Tween
{
    /// <summary>Moves the node's world position to <paramref name="to"/>.</summary>
    public static TweenHandle Move(SceneNode node, Vector3 to, float seconds) => NodeTween(node, TweenKind.Move, to, seconds);

    public static TweenHandle MoveLocal(SceneNode node, Vector3 to, float seconds) => NodeTween(node, TweenKind.MoveLocal, to, seconds);

    /// <summary>Turns the node's world rotation to these Euler angles (degrees) along the shortest path.</summary>
    public static TweenHandle Rotate(SceneNode node, Vector3 eulerDegrees, float seconds) =>
        RotateTween(node, TweenKind.Rotate, MathUtil.FromEulerDegrees(eulerDegrees), seconds);

    public static TweenHandle Rotate(SceneNode node, Quaternion to, float seconds) => RotateTween(node, TweenKind.Rotate, to, seconds);

    public static TweenHandle RotateLocal(SceneNode node, Vector3 eulerDegrees, float seconds) =>
        RotateTween(node, TweenKind.RotateLocal, MathUtil.FromEulerDegrees(eulerDegrees), seconds);

    /// <summary>Scales the node's local scale to <paramref name="to"/>.</summary>
    public static TweenHandle Scale(SceneNode node, Vector3 to, float seconds) => NodeTween(node, TweenKind.Scale, to, seconds);

    public static TweenHandle Scale(SceneNode node, float uniform, float seconds) => Scale(node, new Vector3(uniform), seconds);

    /// <summary>Fades a widget (anything with an alpha) to <paramref name="alpha"/>.</summary>
    public static TweenHandle Fade(IFadeTarget target, float alpha, float seconds)
    {
        if (target is null || (target is EngineObject eo && eo.IsDestroyed)) return default;
        var scene = target is Behaviour b ? b.Scene : ActiveScene();
        if (scene is null) return default;
        var r = scene.GetSystem<TweenSystem>().Start(TweenKind.Fade, seconds);
        r.Fader = target;
        r.ToF = alpha;
        TweenSystem.Capture(r);
        return new TweenHandle(r);
    }

    /// <summary>Calls <paramref name="onValue"/> each frame with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static TweenHandle Value(float from, float to, float seconds, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var scene = ActiveScene();
        if (scene is null) return default;
        var r = scene.GetSystem<TweenSystem>().Start(TweenKind.Value, seconds);
        r.FromF = from;
        r.ToF = to;
        r.OnValue = onValue;
        r.Started = true;
        return new TweenHandle(r);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/>.</summary>
    public static TweenHandle Delay(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var scene = ActiveScene();
        if (scene is null) return default;
        var r = scene.GetSystem<TweenSystem>().Start(TweenKind.Delay, seconds);
        r.Call = callback;
        r.Started = true;
        return new TweenHandle(r);
    }

    /// <summary>Kills every tween driving or linked to this node; with <paramref name="complete"/> each jumps to its end.</summary>
    public static int Kill(SceneNode node, bool complete = false) =>
        node is null || node.IsDestroyed ? 0 : node.Scene.GetSystem<TweenSystem>().KillTweensOf(node, complete);

    public static int Kill(IFadeTarget target, bool complete = false)
    {
        var scene = target is Behaviour b && b ? b.Scene : ActiveScene();
        return scene?.FindSystem<TweenSystem>()?.KillTweensOf(target, complete) ?? 0;
    }

    static TweenHandle NodeTween(SceneNode node, TweenKind kind, Vector3 to, float seconds)
    {
        if (node is null || node.IsDestroyed) return default;
        var r = node.Scene.GetSystem<TweenSystem>().Start(kind, seconds, node);
        r.ToV = to;
        TweenSystem.Capture(r);
        return new TweenHandle(r);
    }

    static TweenHandle RotateTween(SceneNode node, TweenKind kind, Quaternion to, float seconds)
    {
        if (node is null || node.IsDestroyed) return default;
        var r = node.Scene.GetSystem<TweenSystem>().Start(kind, seconds, node);
        r.ToQ = Quaternion.Normalize(to);
        TweenSystem.Capture(r);
        return new TweenHandle(r);
    }

    static Scene? ActiveScene() => GameRuntime.CurrentOrNull?.ActiveScene;
}
