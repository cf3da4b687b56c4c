using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.UI;

/// <summary>The colours a button tints its graphic with in each state.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color DisabledColor;
    public float ColorMultiplier;

    /// <summary>Seconds (real time) a change of tint takes.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A pressable widget. It tints <see cref="TargetGraphic"/> (by default the graphic on its own node) with the
/// colour of its state, fading over <see cref="ColorBlock.FadeDuration"/> of real time, and raises
/// <see cref="OnClick"/> when the pointer goes down and up on it while it is interactable. A button in a
/// non-interactable <see cref="CanvasGroup"/> counts as non-interactable.
/// </summary>
public sealed class Button : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    bool _interactable = true;

    public ColorBlock Colors = ColorBlock.Default;
    public Graphic? TargetGraphic;
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>
    /// Raised instead of <see cref="OnClick"/> when the player presses the button while it is not interactable (a
    /// locked entry that tells why). A button with listeners here also takes the keys' focus while locked.
    /// </summary>
    public UiEvent OnLockedClick { get; private set; } = new();

    [NonSerialized] bool _inside, _down;
    [NonSerialized] SelectionState _state;
    [NonSerialized] Color _from, _to;
    [NonSerialized] float _fadeLeft, _fadeLength;
    [NonSerialized] bool _tintApplied;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (IsActiveAndEnabled) Refresh(instant: false);
        }
    }

    /// <summary>Interactable and not inside a non-interactable group.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.InteractableAt(Node);

    public SelectionState CurrentState => _state;

    /// <summary>Whether the pointer is over the button now.</summary>
    public bool IsPointerInside => _inside;

    Graphic? Target => TargetGraphic ?? Node.GetBehaviour<Graphic>();

    protected internal override void OnEnable() => Refresh(instant: true);

    protected internal override void OnDisable()
    {
        _inside = _down = false;
        var g = Target;
        if (g.IsAlive()) g.Tint = Color.White;
        _tintApplied = false;
    }

    protected internal override void Update()
    {
        Refresh(instant: false);
        if (_fadeLeft > 0f)
        {
            _fadeLeft = MathF.Max(0f, _fadeLeft - Runtime.Time.UnscaledDeltaTime);
            ApplyTint(Color.Lerp(_from, _to, 1f - _fadeLeft / _fadeLength));
        }
    }

    void Refresh(bool instant)
    {
        var state = !IsInteractable() ? SelectionState.Disabled
            : _down ? SelectionState.Pressed
            : _inside ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (state == _state && _tintApplied) return;
        _state = state;
        var g = Target;
        var to = Colors.For(state) * Colors.ColorMultiplier;
        if (instant || Colors.FadeDuration <= 0f || !_tintApplied || !g.IsAlive())
        {
            _fadeLeft = 0f;
            _to = to;
            ApplyTint(to);
            return;
        }
        _from = g.Tint;
        _to = to;
        _fadeLength = Colors.FadeDuration;
        _fadeLeft = _fadeLength;
    }

    void ApplyTint(Color c)
    {
        var g = Target;
        if (!g.IsAlive()) return;
        g.Tint = c;
        _tintApplied = true;
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData e) { _inside = true; Refresh(false); }
    void IPointerExitHandler.OnPointerExit(PointerEventData e) { _inside = false; Refresh(false); }
    void IPointerDownHandler.OnPointerDown(PointerEventData e) { _down = true; Refresh(false); }
    void IPointerUpHandler.OnPointerUp(PointerEventData e) { _down = false; Refresh(false); }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick.Invoke();
        else if (!Interactable) OnLockedClick.Invoke();
    }

    /// <summary>Not interactable, but it answers a press with <see cref="OnLockedClick"/>.</summary>
    public bool ExplainsWhenLocked => !Interactable && OnLockedClick.ListenerCount > 0 && CanvasGroup.InteractableAt(Node);
}
