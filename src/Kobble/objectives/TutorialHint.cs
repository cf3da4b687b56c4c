using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Tweening;
using Kobble.Platform.UI;

namespace Kobble.Objectives;

/// <summary>
/// Keeps a tutorial hint moving while it is shown: a ring that pulses, a hand that slides to and fro. Runs on real
/// time, like the tutorial itself, and settles back where it was when hidden.
/// </summary>
public sealed class TutorialHint : Behaviour
{
    /// <summary>The scale a pulse grows to; 1 for none.</summary>
    public float PulseScale = 1f;

    /// <summary>Canvas units the hint slides by and back; zero for none.</summary>
    public Vector2 Swing;

    /// <summary>Seconds of one way of the movement.</summary>
    public float Seconds = 0.6f;

    [NonSerialized] TweenHandle _pulse, _swing;
    [NonSerialized] RectTransform? _rect;
    [NonSerialized] Vector2 _home;
    [NonSerialized] Action<float>? _slide;

    protected override void OnEnable()
    {
        Node.LocalScale = Vector3.One;
        if (PulseScale != 1f)
            _pulse = Tween.Scale(Node, new Vector3(PulseScale), Seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealtime(true);
        if (Swing == Vector2.Zero) return;
        _rect = RectTransform.Of(Node);
        _home = _rect.AnchoredPosition;
        _slide ??= t => _rect.AnchoredPosition = _home + Swing * t;
        _swing = Tween.Value(0f, 1f, Seconds, _slide).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealtime(true).SetLink(Node);
    }

    protected override void OnDisable()
    {
        _pulse.Kill();
        _swing.Kill();
        Node.LocalScale = Vector3.One;
        if (_rect.IsAlive()) _rect.AnchoredPosition = _home;
    }
}

/// <summary>The tutorial's copy of the energy bar: it shows what the HUD's own bar shows.</summary>
public sealed class TutorialHealthBar : Behaviour
{
    /// <summary>The HUD's energy bar, which the pet keeps up to date.</summary>
    public Image? Source;
    public Image? Fill;

    protected override void LateUpdate()
    {
        if (!Source.IsAlive() || !Fill.IsAlive()) return;
        Fill.FillAmount = Source.FillAmount;
        Fill.Color = Source.Color;
    }
}
