using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Tweening;

internal enum TweenKind : byte { Move, MoveLocal, Rotate, RotateLocal, Scale, Fade, Value, Delay }

/// <summary>One tween's state. Records are pooled by their system; the generation tells stale handles apart.</summary>
internal sealed class TweenRecord
{
    public required TweenSystem System;
    public int Generation;
    public bool Alive, Started, Stepped;
    public long CreatedFrame;

    public TweenKind Kind;
    public SceneNode? Node, Link;
    public IFadeTarget? Fader;
    public Vector3 FromV, ToV;
    public Quaternion FromQ, ToQ;
    public float FromF, ToF;
    public Action<float>? OnValue;
    public Action? Call, OnDone;

    public float Duration, DelayLeft, Elapsed;
    public Ease Ease;
    public bool Realtime;
    public int Passes, Pass;
    public LoopType LoopType;

    public void Reset()
    {
        Alive = Started = Stepped = false;
        Node = Link = null;
        Fader = null;
        OnValue = null;
        Call = OnDone = null;
        Duration = DelayLeft = Elapsed = 0f;
        Ease = Ease.OutQuad;
        Realtime = false;
        Passes = 1;
        Pass = 0;
        LoopType = LoopType.Restart;
    }
}

/// <summary>
/// The scene's running tweens, advanced in the Animate phase in the order they were started, so when several
/// tweens drive the same value the one started last wins each frame. A tween takes its start value when it is
/// made (or when its delay ends) and, started during a frame, takes its first step in the next frame. Records are pooled: a running tween allocates nothing per frame.
/// </summary>
public sealed class TweenSystem : ISceneSystem
{
    readonly List<TweenRecord> _active = new(64);
    readonly Stack<TweenRecord> _free = new();
    Scene? _scene;

    void ISceneSystem.Attach(Scene scene) => _scene = scene;

    int ISceneSystem.Order => 0;

    /// <summary>Tweens started and not yet ended.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].Alive) n++;
            return n;
        }
    }

    /// <summary>Makes records for that many tweens running at once now (at a load), so starting them in play allocates nothing.</summary>
    public void Reserve(int tweens)
    {
        if (_active.Capacity < tweens) _active.Capacity = tweens;
        for (int n = _active.Count + _free.Count; n < tweens; n++) _free.Push(new TweenRecord { System = this });
    }

    internal TweenRecord Start(TweenKind kind, float seconds, SceneNode? node = null)
    {
        var r = _free.Count > 0 ? _free.Pop() : new TweenRecord { System = this };
        r.Reset();
        r.Kind = kind;
        r.Node = node;
        r.Duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        r.Alive = true;
        r.CreatedFrame = _scene?.Runtime.Time.FrameCount ?? 0;
        _active.Add(r);
        return r;
    }

    /// <summary>Kills every tween that drives this node or fade target, or is linked to it. Returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        int n = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.Alive) continue;
            if (ReferenceEquals(r.Node, target) || ReferenceEquals(r.Fader, target) || ReferenceEquals(r.Link, target))
            {
                Kill(r, complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills every tween of the scene without completing them.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].Alive = false;
    }

    internal void Kill(TweenRecord r, bool complete)
    {
        if (!r.Alive) return;
        if (complete)
        {
            if (TargetGone(r)) { r.Alive = false; return; }
            if (!r.Started) Capture(r);
            int lastPass = r.Passes < 0 ? r.Pass : r.Passes - 1;
            r.Pass = lastPass;
            Apply(r, 1f);
            Finish(r);
        }
        else r.Alive = false;
    }

    void ISceneSystem.Animate(float deltaTime, float unscaledDeltaTime)
    {
        long frame = _scene?.Runtime.Time.FrameCount ?? 0;
        int count = _active.Count; // tweens started by callbacks below wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.Alive || r.CreatedFrame == frame) continue;
            Step(r, r.Realtime ? unscaledDeltaTime : deltaTime);
        }
        Compact();
    }

    void ISceneSystem.Unload()
    {
        KillAll();
        Compact();
    }

    void Step(TweenRecord r, float dt)
    {
        if (TargetGone(r)) { r.Alive = false; return; }
        r.Stepped = true;
        if (r.DelayLeft > 0f)
        {
            r.DelayLeft -= dt;
            if (r.DelayLeft > 0f) return;
            dt = -r.DelayLeft;
            r.DelayLeft = 0f;
        }
        if (!r.Started) Capture(r);
        r.Elapsed += dt;
        if (r.Duration <= 0f)
        {
            r.Pass = r.Passes < 0 ? 0 : r.Passes - 1;
            Apply(r, 1f);
            Finish(r);
            return;
        }
        const float Epsilon = 1e-5f;
        while (r.Elapsed >= r.Duration - Epsilon)
        {
            bool last = r.Passes >= 0 && r.Pass >= r.Passes - 1;
            if (last)
            {
                Apply(r, 1f);
                Finish(r);
                return;
            }
            r.Elapsed = Math.Max(0f, r.Elapsed - r.Duration);
            r.Pass++;
        }
        Apply(r, r.Elapsed / r.Duration);
    }

    static bool TargetGone(TweenRecord r) =>
        (r.Node is not null && r.Node.IsDestroyed) ||
        (r.Link is not null && r.Link.IsDestroyed) ||
        (r.Fader is EngineObject fo && fo.IsDestroyed);

    /// <summary>Takes the start value from the target: when the tween is made, or when its delay ends.</summary>
    internal static void Capture(TweenRecord r)
    {
        r.Started = true;
        switch (r.Kind)
        {
            case TweenKind.Move: r.FromV = r.Node!.Position; break;
            case TweenKind.MoveLocal: r.FromV = r.Node!.LocalPosition; break;
            case TweenKind.Scale: r.FromV = r.Node!.LocalScale; break;
            case TweenKind.Rotate: r.FromQ = r.Node!.Rotation; break;
            case TweenKind.RotateLocal: r.FromQ = r.Node!.LocalRotation; break;
            case TweenKind.Fade: r.FromF = r.Fader!.Alpha; break;
        }
    }

    void Apply(TweenRecord r, float progress)
    {
        if (r.LoopType == LoopType.Yoyo && (r.Pass & 1) == 1) progress = 1f - progress;
        float e = Easing.Evaluate(r.Ease, progress);
        switch (r.Kind)
        {
            case TweenKind.Move: r.Node!.Position = r.FromV + (r.ToV - r.FromV) * e; break;
            case TweenKind.MoveLocal: r.Node!.LocalPosition = r.FromV + (r.ToV - r.FromV) * e; break;
            case TweenKind.Scale: r.Node!.LocalScale = r.FromV + (r.ToV - r.FromV) * e; break;
            case TweenKind.Rotate: r.Node!.Rotation = Quaternion.Slerp(r.FromQ, r.ToQ, e); break;
            case TweenKind.RotateLocal: r.Node!.LocalRotation = Quaternion.Slerp(r.FromQ, r.ToQ, e); break;
            case TweenKind.Fade: r.Fader!.Alpha = r.FromF + (r.ToF - r.FromF) * e; break;
            case TweenKind.Value:
                try { r.OnValue!(r.FromF + (r.ToF - r.FromF) * e); }
                catch (Exception ex) { Log(ex, "tween value callback"); }
                break;
        }
    }

    void Finish(TweenRecord r)
    {
        r.Alive = false;
        try
        {
            r.Call?.Invoke();
            r.OnDone?.Invoke();
        }
        catch (Exception ex) { Log(ex, "tween completion"); }
    }

    void Log(Exception ex, string during) => _scene!.Runtime.Log.Exception(ex, null, during);

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Alive) { _active[w++] = r; continue; }
            r.Generation++;
            r.Reset();
            _free.Push(r);
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }
}
