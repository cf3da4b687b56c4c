namespace Kobble.Platform.Tweening;

/// <summary>How a tween's progress bends over its duration. OutQuad is the default.</summary>
public enum Ease { OutQuad, Linear, InQuad, InOutQuad, OutCubic, InOutCubic, OutBack, OutBounce, OutElastic, InOutSine }

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play forward again.</summary>
    Restart,
    /// <summary>Play backward on every second pass (a pulse).</summary>
    Yoyo,
}

public static class Easing
{
    /// <summary>Eased progress for linear progress <paramref name="t"/> in 0..1. Back and elastic overshoot 1 on the way.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case Ease.OutBack:
                {
                    const float s = 1.70158f;
                    float u = t - 1f;
                    return 1f + u * u * ((s + 1f) * u + s);
                }
            case Ease.OutBounce: return OutBounce(t);
            case Ease.OutElastic:
                {
                    if (t <= 0f || t >= 1f) return t;
                    const float period = 0.3f;
                    return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
                }
            default: return t;
        }
    }

    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
