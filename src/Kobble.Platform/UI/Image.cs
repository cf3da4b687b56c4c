namespace Kobble.Platform.UI;

/// <summary>A sprite, or a plain (optionally rounded) panel when it has none, that can show only a filled part.</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in canvas units of the plain panel drawn when there is no sprite.</summary>
    public float Rounded { get; set; }

    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>0 to 1: how much of the image a fill shows.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fits the sprite inside the rectangle at its own aspect, centred.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Collect(List<UiDrawItem> into)
    {
        var color = DrawColor;
        if (color.A <= 0f) return;
        var rt = RectTransform;
        var r = rt.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        if (FillMethod != FillMethod.None && _fillAmount <= 0f) return;
        if (Sprite is not null && PreserveAspect && Sprite.Aspect > 0)
        {
            float w = r.Width, h = r.Height;
            if (w / h > Sprite.Aspect) w = h * Sprite.Aspect; else h = w / Sprite.Aspect;
            r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        float k = rt.ScaleFactor * MathF.Min(MathF.Abs(rt.MapScale.X), MathF.Abs(rt.MapScale.Y));
        into.Add(new UiDrawItem
        {
            Kind = Sprite is null ? UiDrawKind.Panel : UiDrawKind.Sprite,
            Rect = r,
            Color = color,
            CornerRadius = Sprite is null ? Rounded * k : Sprite.CornerRadius * MathF.Min(r.Width, r.Height),
            Sprite = Sprite,
            FillMethod = FillMethod,
            FillOrigin = FillOrigin,
            FillAmount = FillMethod == FillMethod.None ? 1f : _fillAmount,
            FillClockwise = FillClockwise,
            Source = this,
        });
    }
}
