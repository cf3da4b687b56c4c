namespace Kobble.Platform.Tweening;

/// <summary>
/// A running tween. The setters chain (<c>Tween.Scale(n, v, 0.5f).SetEase(Ease.OutBack).SetRealtime(true)</c>) and
/// apply before the tween's first step. A handle whose tween has ended does nothing and reads as not playing,
/// even after the tween's record has been reused for another tween.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenRecord? _record;
    readonly int _generation;

    internal TweenHandle(TweenRecord record)
    {
        _record = record;
        _generation = record.Generation;
    }

    TweenRecord? Live => _record is not null && _record.Generation == _generation && _record.Alive ? _record : null;

    /// <summary>True from the start (its delay included) until it completes, is killed or its target is destroyed.</summary>
    public bool IsPlaying => Live is not null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } r) r.Ease = ease;
        return this;
    }

    /// <summary>Waits this long (on the tween's own clock) before it starts; it then takes its start value.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } r && !r.Stepped)
        {
            r.DelayLeft = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
            r.Started = r.DelayLeft == 0f;
        }
        return this;
    }

    /// <summary>True: runs on real time, so it goes on while the time scale is 0. False (the default): game time.</summary>
    public TweenHandle SetRealtime(bool realtime)
    {
        if (Live is { } r) r.Realtime = realtime;
        return this;
    }

    /// <summary>Plays <paramref name="passes"/> times in all (-1: for ever); a yoyo pass plays backwards every second time.</summary>
    public TweenHandle SetLoops(int passes, LoopType type = LoopType.Restart)
    {
        if (Live is { } r)
        {
            r.Passes = passes < 0 ? -1 : Math.Max(1, passes);
            r.LoopType = type;
        }
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed or its target is destroyed).</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (Live is { } r) r.OnDone = callback;
        return this;
    }

    /// <summary>Ends the tween quietly when this node is destroyed (for value tweens and delayed calls).</summary>
    public TweenHandle SetLink(Nodes.SceneNode node)
    {
        if (Live is { } r) r.Link = node;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } r) r.System.Kill(r, complete);
    }
}
