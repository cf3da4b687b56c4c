using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Tweening;

namespace Kobble.Platform.UI;

/// <summary>
/// A drawn widget. It draws in <see cref="Color"/> times <see cref="Tint"/> (a button's state colour) times the
/// alpha of every <see cref="CanvasGroup"/> above it. With <see cref="RaycastTarget"/> it takes the pointer.
/// </summary>
public abstract class Graphic : Behaviour, IFadeTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha; fades go through it.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>The pointer stops at this widget (and reaches its node's handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a <see cref="Button"/> driving this graphic; multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => RectTransform.Of(Node);

    protected internal override void Awake() => RectTransform.Of(Node);

    /// <summary>The colour as drawn, with the tint and the groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * CanvasGroup.AlphaOf(Node) };
        }
    }

    /// <summary>Adds this widget's draw items in draw order.</summary>
    internal abstract void Collect(List<UiDrawItem> into);
}
