/*
 * Multiplies the label's starting colour by the button's own state colours, so label and button
 * change together. Pointer events and a per-frame check of the lock both lead to Tint, which
 * starts from the colour captured in Start, so repeated tints do not build up.
 */
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Menu;

/// <summary>Tints a button's label as the button tints itself: dimmed while locked, darker while pressed.</summary>
public sealed class MenuButton : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [NonSerialized] Text? _label;
    [NonSerialized] Button? _button;
    [NonSerialized] Color _base;
    [NonSerialized] bool _interactable;

    protected override void Start()
    {
        _label = Node.GetBehaviourInChildren<Text>(includeInactive: true);
        if (_label.IsAlive()) _base = _label.Color;
        _button = GetBehaviour<Button>();
        if (_button.IsAlive()) _interactable = _button.IsInteractable();
        if (!_interactable) Tint(SelectionState.Normal); // locked before it started
    }

    protected override void Update()
    {
        if (!_button.IsAlive()) return;
        bool now = _button.IsInteractable();
        // Repaints only when the lock changes, so a highlight or press tint set by a pointer event
        // is not overwritten on the next frame.
        if (now != _interactable) Tint(SelectionState.Normal);
        _interactable = now;
    }

    public void OnPointerEnter(PointerEventData e) => Tint(SelectionState.Highlighted);
    public void OnPointerExit(PointerEventData e) => Tint(SelectionState.Normal);
    public void OnPointerDown(PointerEventData e) => Tint(SelectionState.Pressed);
    public void OnPointerUp(PointerEventData e) => Tint(SelectionState.Highlighted);

    void Tint(SelectionState state)
    {
        if (!_label.IsAlive() || !_button.IsAlive()) return;
        var colors = _button.Colors;
        // A locked button takes the disabled colour whatever state the pointer event asked for.
        var tint = colors.For(_button.IsInteractable() ? state : SelectionState.Disabled);
        _label.Color = _base * tint * colors.ColorMultiplier;
    }
}
