using System.Numerics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI;

/// <summary>What a widget does, in a few words: shown beside it while the mouse rests on it (icon-only buttons).</summary>
public sealed class Tooltip : Behaviour
{
    public string Text = "";
}

/// <summary>
/// Shows the <see cref="Tooltip"/> of the widget under the mouse after the pointer has rested on it for
/// <see cref="Delay"/> seconds, or of the widget the keys or the pad framed for as long: under the widget, or over
/// it at the bottom of the window, kept inside the window. A touch, a mouse press, or moving off the widget hides it.
/// </summary>
public sealed class TooltipPresenter : Behaviour
{
    public const float Delay = 0.4f;

    /// <summary>The tooltip's panel (its pivot at its top centre) and its label.</summary>
    public SceneNode? Panel;
    public Text? Label;

    /// <summary>Canvas units around the words, and between the widget and the panel.</summary>
    public float Padding = 24f, Gap = 12f;

    [NonSerialized] Tooltip? _current;
    [NonSerialized] float _rested;

    /// <summary>The tooltip on show, if any.</summary>
    public Tooltip? Showing => Panel.IsAlive() && Panel!.ActiveSelf ? _current : null;

    protected internal override void LateUpdate()
    {
        if (!Panel.IsAlive() || !Label.IsAlive()) return;
        var input = Runtime.Input;
        Tooltip? tip = null;
        var ui = Scene.FindSystem<UiSystem>();
        // the keys' or the pad's framed focus says what it is on, as the resting mouse does
        SceneNode? over = ui is { FocusShown: true, Focused: { } focused } && input.LastDevice != InputDevice.Touch ? focused.Node
            : input.LastDevice == InputDevice.KeyboardMouse && !input.PointerHeld ? ui?.HoveredGraphic?.Node : null;
        for (var n = over; n is not null && tip is null; n = n.Parent)
            if (n.GetBehaviour<Tooltip>() is { IsActiveAndEnabled: true } t && t.Text.Length > 0) tip = t;
        if (!ReferenceEquals(tip, _current))
        {
            _current = tip;
            _rested = 0f;
            Panel!.SetActive(false);
        }
        if (tip is null) return;
        _rested += Runtime.Time.UnscaledDeltaTime;
        if (_rested >= Delay && !Panel!.ActiveSelf) Show(tip);
    }

    void Show(Tooltip tip)
    {
        var panel = RectTransform.Of(Panel!);
        float scale = panel.ScaleFactor;
        Label!.Content = tip.Text;
        float width = Runtime.GetService<UiFonts>().Metrics.MeasureWidth(tip.Text, Label.FontSize, Label.Bold) + 2f * Padding;
        panel.SizeDelta = new Vector2(width, panel.SizeDelta.Y);
        var target = RectTransform.Of(tip.Node).ScreenRect;
        var screen = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        Vector2 size = panel.SizeDelta * scale;
        float top = target.Y + target.Height + Gap * scale;
        if (top + size.Y > screen.Y) top = target.Y - Gap * scale - size.Y;
        float x = Math.Clamp(target.X + target.Width * 0.5f, size.X * 0.5f, MathF.Max(size.X * 0.5f, screen.X - size.X * 0.5f));
        panel.SetScreenPosition(new Vector2(x, MathF.Max(0f, top)));
        Panel!.SetActive(true);
    }
}
