using System.Numerics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.UI;

/// <summary>
/// Marks the play screen (the HUD): while it is on and no dialog is open, the arrows and Enter play the game
/// instead of moving the menu focus.
/// </summary>
public sealed class PlayfieldUi : Behaviour
{
}

/// <summary>Keyboard and pad navigation of the widgets on screen: a focus that the arrows move and Enter presses.</summary>
public sealed partial class UiSystem
{
    /// <summary>Thickness of the focus frame in window pixels, per 1080 pixels of window height.</summary>
    const float FocusFramePixels = 6f;

    /// <summary>
    /// The frame is gold between two near-black edges: whatever lies behind it, light or dark, one of the two stands
    /// out by at least 3:1.
    /// </summary>
    public static readonly Color FocusColor = Color.FromHex("#FFC940"), FocusEdgeColor = Color.FromHex("#1A1410");

    readonly List<Behaviour> _candidates = [];
    Behaviour? _focus;
    bool _focusShown;
    UiLayer? _focusLayer;

    // The dialogs open, lowest first, each with the focus it found when it opened.
    readonly List<(UiLayer Layer, Behaviour? Focus, bool Shown)> _focusBeneath = [];

    // Where the focus last was, and on which layer: a focused button that goes away (hidden, locked) leaves the
    // focus to its nearest neighbour rather than to the top of the screen.
    Vector2? _focusAt;
    UiLayer? _focusAtLayer;

    /// <summary>The button or slider that Enter presses (or the arrows move), or null.</summary>
    public Behaviour? Focused => _focus is not null && IsCandidate(_focus) ? _focus : null;

    /// <summary>Whether the focus frame is drawn (once a key or the pad moved it, until the pointer takes over).</summary>
    public bool FocusShown => _focusShown && Focused is not null;

    void Navigate(InputState input, UiLayer? modal)
    {
        if (modal is null && PlayfieldOn()) return;
        if (!ReferenceEquals(modal, _focusLayer))
        {
            // a dialog that closed hands back the focus it found (the button that opened it)
            bool closed = false;
            Behaviour? beneath = null;
            bool beneathShown = false;
            while (_focusBeneath.Count > 0 && !_focusBeneath[^1].Layer.IsActiveAndEnabled)
            {
                (_, beneath, beneathShown) = _focusBeneath[^1];
                _focusBeneath.RemoveAt(_focusBeneath.Count - 1);
                closed = true;
            }
            if (modal is not null && (_focusBeneath.Count == 0 || !ReferenceEquals(_focusBeneath[^1].Layer, modal)))
                _focusBeneath.Add((modal, closed ? beneath : _focus, closed ? beneathShown : _focusShown));
            _focusLayer = modal;
            if (closed && beneath is not null && IsCandidate(beneath))
            {
                // shown again only when the keys or the pad went in and came out
                _focusShown = beneathShown && _focusShown && input.LastDevice != InputDevice.Touch;
                _focus = beneath;
            }
            else
            {
                // a dialog that opens brings its own first choice
                _focus = modal?.DefaultButton is Button d && IsCandidate(d) ? d : null;
                // off the touch screen the dialog shows at once which button Enter presses
                if (_focus is not null) _focusShown = input.LastDevice != InputDevice.Touch;
            }
            _focusAt = null;
        }
        if (Focused is { } held)
        {
            _focusAt = CentreOf(held);
            _focusAtLayer = TopLayer;
        }
        Vector2 step = Vector2.Zero;
        if (input.GetButtonDown(MenuControls.Up)) step = new Vector2(0, -1);
        else if (input.GetButtonDown(MenuControls.Down)) step = new Vector2(0, 1);
        else if (input.GetButtonDown(MenuControls.Left)) step = new Vector2(-1, 0);
        else if (input.GetButtonDown(MenuControls.Right)) step = new Vector2(1, 0);
        bool submit = input.GetButtonDown(MenuControls.Submit);
        if (step == Vector2.Zero && !submit) return;

        Collect(modal);
        if (_candidates.Count == 0) return;
        var current = Focused;
        if (step != Vector2.Zero)
        {
            if (current is Slider s && step.Y == 0f)
            {
                float unit = s.WholeNumbers ? 1f : (s.MaxValue - s.MinValue) / 20f;
                s.Value += unit * step.X;
            }
            else _focus = current is null ? ResumeChoice(modal) : Nearest(current, step);
            _focusShown = true;
            input.Consume(MenuControls.Up);
            input.Consume(MenuControls.Down);
            input.Consume(MenuControls.Left);
            input.Consume(MenuControls.Right);
            return;
        }
        input.Consume(MenuControls.Submit);
        if (current is null)
        {
            _focus = ResumeChoice(modal);
            _focusShown = true;
            return;
        }
        if (modal is not null && modal.Guarded) return;
        if (current is Button b)
        {
            if (b.IsInteractable()) b.OnClick.Invoke();
            else b.OnLockedClick.Invoke();
        }
    }

    bool PlayfieldOn()
    {
        foreach (var c in _canvases)
            if (IsRoot(c) && c.Node.GetBehaviourInChildren<PlayfieldUi>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>The pointer over a button or a slider takes the focus there (and the frame goes: the pointer shows where it is).</summary>
    void HoverFocus(Graphic? hit)
    {
        if (hit is null) return;
        for (var n = hit.Node; n is not null; n = n.Parent)
        {
            var list = n.Behaviours;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Button or Slider && list[i].IsActiveAndEnabled)
                {
                    if (!ReferenceEquals(_focus, list[i])) _focusShown = false;
                    _focus = list[i];
                    return;
                }
        }
    }

    bool IsCandidate(Behaviour b)
    {
        if (b.Destroyed || !b.IsActiveAndEnabled) return false;
        if (b is Button button ? !button.IsInteractable() && !button.ExplainsWhenLocked : b is Slider slider ? !slider.IsInteractable() : true) return false;
        if (CanvasGroup.AlphaOf(b.Node) <= 0.01f) return false;
        var modal = TopModal;
        if (modal is not null && !IsUnder(b.Node, modal.Node)) return false;
        var r = RectTransform.Of(b.Node).ScreenRect;
        return r.Width > 0 && r.Height > 0 && r.Right > 0 && r.Bottom > 0 && r.X < Screen.Width && r.Y < Screen.Height;
    }

    ScreenInfo Screen => _canvases.Count > 0 ? _canvases[0].Runtime.Screen : new ScreenInfo();

    static bool IsUnder(SceneNode node, SceneNode root)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (ReferenceEquals(n, root)) return true;
        return false;
    }

    void Collect(UiLayer? modal)
    {
        _candidates.Clear();
        if (modal is not null) CollectTree(modal.Node);
        else
            foreach (var c in _canvases)
                if (IsRoot(c)) CollectTree(c.Node);
    }

    void CollectTree(SceneNode node)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return;
        foreach (var b in node.Behaviours)
            if (b is Button or Slider && IsCandidate(b)) _candidates.Add(b);
        foreach (var c in node.Children) CollectTree(c);
    }

    static Vector2 CentreOf(Behaviour b) => RectTransform.Of(b.Node).ScreenRect.Center;

    /// <summary>
    /// Where the focus starts: the default button of the dialog, or of the topmost open screen that has one on show
    /// (a store's arrows under its tab bar), else the first in screen order.
    /// </summary>
    Behaviour FirstChoice(UiLayer? modal)
    {
        if (modal is not null) return modal.DefaultButton is Button d && IsCandidate(d) ? d : FirstInScreenOrder();
        for (int i = _layers.Count - 1; i >= 0; i--)
            if (_layers[i].IsActiveAndEnabled && _layers[i].DefaultButton is Button b && IsCandidate(b)) return b;
        return FirstInScreenOrder();
    }

    /// <summary>Next to where a focus that went away was, on the same layer; else the first choice.</summary>
    Behaviour ResumeChoice(UiLayer? modal)
    {
        if (_focusAt is not Vector2 at || !ReferenceEquals(_focusAtLayer, TopLayer)) return FirstChoice(modal);
        // a button that takes the place of the one that went away is usually in its row: height counts double
        static float Away(Vector2 d) => d.X * d.X + 4f * d.Y * d.Y;
        Behaviour best = _candidates[0];
        foreach (var c in _candidates)
            if (Away(CentreOf(c) - at) < Away(CentreOf(best) - at)) best = c;
        return best;
    }

    /// <summary>Top to bottom, then left to right (rows a third of a button's height apart count as one).</summary>
    Behaviour FirstInScreenOrder()
    {
        Behaviour best = _candidates[0];
        foreach (var c in _candidates)
        {
            Vector2 a = CentreOf(c), b = CentreOf(best);
            float tolerance = RectTransform.Of(best.Node).ScreenRect.Height / 3f;
            if (a.Y < b.Y - tolerance || (MathF.Abs(a.Y - b.Y) <= tolerance && a.X < b.X)) best = c;
        }
        return best;
    }

    /// <summary>The nearest candidate in the direction of <paramref name="step"/>, sideways distance counting double; none there, the focus stays.</summary>
    Behaviour Nearest(Behaviour from, Vector2 step)
    {
        var origin = CentreOf(from);
        Behaviour? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, from)) continue;
            var d = CentreOf(c) - origin;
            float along = Vector2.Dot(d, step);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * step.Y - d.Y * step.X);
            // nothing that way: a button far more to the side than ahead is not "that way" (Right on the main
            // menu's Play went up to the settings gear)
            if (across > 2.5f * along) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best ?? from;
    }

    void CollectFocusFrame(List<UiDrawItem> into)
    {
        var f = FocusShown ? Focused : null;
        if (f is null) return;
        var g = f.Node.GetBehaviour<Graphic>();
        if (g is null) return;
        var r = RectTransform.Of(f.Node).ScreenRect;
        // as thick as the widgets are large: the canvas scale of a 1920 x 1080 area fitted in the window
        float t = MathF.Max(2f, FocusFramePixels * MathF.Min(Screen.Width / 1920f, Screen.Height / 1080f)), pad = t * 1.5f, edge = MathF.Max(1f, t * 0.4f);
        Frame(new Rect(r.X - pad - edge, r.Y - pad - edge, r.Width + 2 * (pad + edge), r.Height + 2 * (pad + edge)), t + 2 * edge, FocusEdgeColor);
        Frame(new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad), t, FocusColor);

        void Frame(Rect o, float w, Color color)
        {
            void Bar(Rect b) => into.Add(new UiDrawItem { Kind = UiDrawKind.Panel, Rect = b, Color = color, CornerRadius = w * 0.5f, FillAmount = 1f, Source = g });
            Bar(new Rect(o.X, o.Y, o.Width, w));
            Bar(new Rect(o.X, o.Bottom - w, o.Width, w));
            Bar(new Rect(o.X, o.Y + w, w, o.Height - 2 * w));
            Bar(new Rect(o.Right - w, o.Y + w, w, o.Height - 2 * w));
        }
    }
}
