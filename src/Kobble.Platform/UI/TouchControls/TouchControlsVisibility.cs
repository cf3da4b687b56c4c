using Kobble.Platform.Input;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI.TouchControls;

/// <summary>When the on-screen controls show: as the device asks (auto), always, or never.</summary>
public enum TouchControlsMode { Auto = 0, Always = 1, Never = 2 }

/// <summary>
/// Shows the on-screen controls under <see cref="Controls"/> only while the player plays by touch (auto), or as
/// <see cref="Mode"/> says. Hidden, they are see-through but still there: a touch or a mouse press that lands on
/// one of them counts as playing by touch and brings them back; a key or the pad hides them again. A hidden
/// camera drag area lets the pointer through: it covers most of the view, where a mouse click is the pet's attack.
/// </summary>
public sealed class TouchControlsVisibility : Behaviour
{
    public List<SceneNode?> Controls = [];
    public TouchControlsMode Mode;

    [NonSerialized] readonly List<OnScreenButton> _buttons = [];
    [NonSerialized] readonly List<OnScreenJoystick> _sticks = [];
    [NonSerialized] readonly List<OnScreenTouchPad> _pads = [];
    [NonSerialized] (bool Shown, TouchControlsMode Mode)? _applied;

    /// <summary>Whether the controls show now.</summary>
    public bool Shown { get; private set; } = true;

    protected internal override void Start() => Apply();

    protected internal override void LateUpdate()
    {
        // a held control only ever switches the device to touch
        bool watch = Runtime.Input.LastDevice != InputDevice.Touch;
        foreach (var c in Controls)
        {
            if (!watch) break;
            if (c is null || !c.ActiveInHierarchy) continue;
            _buttons.Clear();
            _sticks.Clear();
            c.GetBehavioursInChildren(_buttons);
            c.GetBehavioursInChildren(_sticks);
            if (_buttons.Exists(static b => b.IsHeld) || _sticks.Exists(static s => s.IsTracking)) Runtime.Input.LastDevice = InputDevice.Touch;
        }
        Apply();
    }

    void Apply()
    {
        bool shown = Mode switch
        {
            TouchControlsMode.Always => true,
            TouchControlsMode.Never => false,
            _ => Runtime.Input.LastDevice == InputDevice.Touch,
        };
        Shown = shown;
        // the controls keep what the last pass gave them until the device or the mode changes
        if (_applied is { } last && last.Shown == shown && last.Mode == Mode) return;
        _applied = (shown, Mode);
        foreach (var c in Controls)
        {
            if (c is null) continue;
            var group = c.GetBehaviour<CanvasGroup>() ?? c.AddBehaviour<CanvasGroup>();
            group.Alpha = shown ? 1f : 0f;
            group.BlocksRaycasts = Mode != TouchControlsMode.Never;
            _pads.Clear();
            c.GetBehavioursInChildren(_pads, includeInactive: true);
            foreach (var pad in _pads)
                if (pad.Node.GetBehaviour<Graphic>() is { } area) area.RaycastTarget = shown;
        }
    }
}
