using Kobble.Platform.Rendering;

namespace Kobble.Platform.UI;

public enum UiDrawKind
{
    /// <summary>A plain rectangle in <see cref="UiDrawItem.Color"/>, corners rounded by <see cref="UiDrawItem.CornerRadius"/>.</summary>
    Panel,

    /// <summary><see cref="UiDrawItem.Sprite"/> drawn into the rectangle and multiplied by the colour.</summary>
    Sprite,

    /// <summary>One line (or one styled part of a line) of text, its top left at the rectangle's.</summary>
    Text,
}

/// <summary>How an image shows only part of itself.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// Where a fill starts: horizontal fills from the left or the right, vertical from the bottom or the top,
/// radial fills sweep from that edge's middle.
/// </summary>
public enum FillOrigin { Left, Bottom, Right, Top }

/// <summary>One thing for the host to draw, in window pixels. Items come in draw order: later ones on top.</summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public float CornerRadius;
    public Sprite? Sprite;

    public string? Text;
    public float FontSize;
    public bool Bold;
    public bool Underline;
    public TextEffect Effect;
    public Color EffectColor;

    public FillMethod FillMethod;
    public FillOrigin FillOrigin;
    public float FillAmount;
    public bool FillClockwise;

    public Graphic Source;

    /// <summary>The part a horizontal or vertical fill shows (the whole rectangle otherwise).</summary>
    public readonly Rect VisibleRect
    {
        get
        {
            float f = Math.Clamp(FillAmount, 0f, 1f);
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    return FillOrigin == FillOrigin.Right
                        ? new Rect(Rect.Right - Rect.Width * f, Rect.Y, Rect.Width * f, Rect.Height)
                        : new Rect(Rect.X, Rect.Y, Rect.Width * f, Rect.Height);
                case FillMethod.Vertical:
                    return FillOrigin == FillOrigin.Top
                        ? new Rect(Rect.X, Rect.Y, Rect.Width, Rect.Height * f)
                        : new Rect(Rect.X, Rect.Bottom - Rect.Height * f, Rect.Width, Rect.Height * f);
                default:
                    return Rect;
            }
        }
    }
}
