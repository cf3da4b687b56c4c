using System.Numerics;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Input;

/// <summary>A source of control values sampled at the start of every frame (keyboard, gamepad, on-screen kit).</summary>
public interface IInputSource
{
    void Sample(InputState input);
}

/// <summary>What the player last played with; hints name its controls.</summary>
public enum InputDevice
{
    /// <summary>The screen's own controls (a touch, or the mouse on them): where nothing says otherwise.</summary>
    Touch,
    KeyboardMouse,
    Gamepad,
}

/// <summary>A scene input source that also looks at the frame's finished edges (and may consume them) before any behaviour does.</summary>
public interface IInputFilter
{
    void Filter(InputState input);
}

/// <summary>
/// Named virtual axes (-1..1) and buttons (held, went down this frame, went up this frame), plus the pointer.
/// Each frame the sources feed what they hold; a button reads "down" in exactly the one frame it became held.
/// </summary>
public sealed class InputState
{
    sealed class Button
    {
        public bool Held, WasHeld, Fed;
    }

    sealed class Axis
    {
        public float Value, Fed;
    }

    readonly Dictionary<string, Button> _buttons = new(StringComparer.Ordinal);
    readonly Dictionary<string, Axis> _axes = new(StringComparer.Ordinal);
    readonly List<Button> _buttonList = [];
    readonly List<Axis> _axisList = [];
    readonly List<string> _buttonNames = [];
    readonly List<string> _axisNames = [];
    readonly List<IInputSource> _sources = [];

    public InputState()
    {
        foreach (var a in Controls.Axes) GetAxisEntry(a);
        foreach (var b in Controls.Buttons) GetButtonEntry(b);
    }

    /// <summary>The pointer in window pixels (origin top left) as the host last saw it.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    bool _pointerFed, _pointerWasHeld;

    /// <summary>The device the player last used: a source sets it when one of its keys, buttons or sticks is used.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Touch;

    /// <summary>Mouse wheel movement this frame.</summary>
    public float Scroll { get; set; }

    /// <summary>
    /// This frame's camera-look drag in window pixels (x right, y up): the mouse dragged with its look button, or a
    /// finger on the touch pad. Sources add to it; it starts each frame at zero.
    /// </summary>
    public Vector2 LookDelta { get; set; }

    /// <summary>
    /// The keyboard key (a <see cref="KeyNames"/> name) that went down this frame, or null: what the settings
    /// screen binds. The host's source sets it.
    /// </summary>
    public string? KeyPressed { get; set; }

    /// <summary>The pad button (a <see cref="PadNames"/> name) that went down this frame, or null.</summary>
    public string? PadPressed { get; set; }

    /// <summary>Set by a source when the pointer is over a widget this frame, so world clicks do not also fire.</summary>
    public bool PointerOverUi { get; set; }

    public void AddSource(IInputSource source) { if (!_sources.Contains(source)) _sources.Add(source); }
    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    Button GetButtonEntry(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new Button();
            _buttons.Add(name, b);
            _buttonList.Add(b);
            _buttonNames.Add(name);
        }
        return b;
    }

    Axis GetAxisEntry(string name)
    {
        if (!_axes.TryGetValue(name, out var a))
        {
            a = new Axis();
            _axes.Add(name, a);
            _axisList.Add(a);
            _axisNames.Add(name);
        }
        return a;
    }

    // ---- reading (behaviours) ----
    public float GetAxis(string name) => !Blocked(name) && _axes.TryGetValue(name, out var a) ? a.Value : 0f;
    public bool GetButton(string name) => !Blocked(name) && _buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => !Blocked(name) && _buttons.TryGetValue(name, out var b) && b.Held && !b.WasHeld;
    public bool GetButtonUp(string name) => !Blocked(name) && _buttons.TryGetValue(name, out var b) && !b.Held && b.WasHeld;

    /// <summary>This frame the button no longer reads as gone down: something (a dialog) has taken the press.</summary>
    public void Consume(string name)
    {
        if (_buttons.TryGetValue(name, out var b)) b.WasHeld = b.Held;
    }

    /// <summary>
    /// For the rest of this frame the game's controls read as released and centred (a dialog owns the input);
    /// the menu controls, the raw keys and the pointer are left alone. What is held stays held underneath, so
    /// a key kept down through a dialog does not read as pressed again when the dialog closes.
    /// </summary>
    public void BlockGameControls() => _gameBlocked = true;

    /// <summary>Whether <see cref="BlockGameControls"/> was called this frame.</summary>
    public bool GameControlsBlocked => _gameBlocked;

    bool _gameBlocked;
    static readonly HashSet<string> GameControls = new([.. Controls.Buttons, .. Controls.Axes, .. Keys.Axes], StringComparer.Ordinal);

    bool Blocked(string name) => _gameBlocked && GameControls.Contains(name);

    // ---- feeding (sources, during Sample) ----
    /// <summary>A source holds this button during the current sample.</summary>
    public void FeedButton(string name) => GetButtonEntry(name).Fed = true;

    /// <summary>A source sets this axis during the current sample; the value of largest magnitude wins.</summary>
    public void FeedAxis(string name, float value)
    {
        var a = GetAxisEntry(name);
        if (MathF.Abs(value) > MathF.Abs(a.Fed)) a.Fed = value;
    }

    public void FeedPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        _pointerFed |= held;
    }

    // ---- recording: what the host's sources gave this frame, before the scene's sources ----
    internal InputRecorder? Recorder { get; set; }
    internal int ButtonCount => _buttonList.Count;
    internal string ButtonName(int i) => _buttonNames[i];
    internal bool HostHeld(int i) => _buttonList[i].Fed;
    internal int AxisCount => _axisList.Count;
    internal string AxisName(int i) => _axisNames[i];
    internal float HostAxis(int i) => Math.Clamp(_axisList[i].Fed, -1f, 1f);
    internal bool HostPointerHeld => _pointerFed;

    /// <summary>Frame step 1: asks every source, then works out this frame's edges. A source that throws is logged and skipped.</summary>
    internal void Sample(IReadOnlyList<IInputSource>? sceneSources, GameLog log)
    {
        Scroll = 0;
        LookDelta = Vector2.Zero;
        PointerOverUi = false;
        _gameBlocked = false;
        KeyPressed = null;
        PadPressed = null;
        for (int i = 0; i < _sources.Count; i++)
        {
            try { _sources[i].Sample(this); }
            catch (Exception e) { Failed(log, e, _sources[i], "input"); }
        }
        Recorder?.Capture(this);

        bool pointer = _pointerFed;
        PointerDown = pointer && !_pointerWasHeld;
        PointerUp = !pointer && _pointerWasHeld;
        PointerHeld = pointer;
        _pointerWasHeld = pointer;
        _pointerFed = false;

        // Scene sources (the UI's pointer dispatch, the on-screen controls) see this frame's pointer edges.
        if (sceneSources != null)
            for (int i = 0; i < sceneSources.Count; i++)
            {
                try { sceneSources[i].Sample(this); }
                catch (Exception e) { Failed(log, e, sceneSources[i], "input"); }
            }

        foreach (var b in _buttonList)
        {
            b.WasHeld = b.Held;
            b.Held = b.Fed;
            b.Fed = false;
        }
        foreach (var a in _axisList)
        {
            a.Value = Math.Clamp(a.Fed, -1f, 1f);
            a.Fed = 0;
        }

        if (sceneSources != null)
            for (int i = 0; i < sceneSources.Count; i++)
                if (sceneSources[i] is IInputFilter f)
                {
                    try { f.Filter(this); }
                    catch (Exception e) { Failed(log, e, f, "input filter"); }
                }
    }

    static void Failed(GameLog log, Exception e, object source, string what) =>
        log.Exception(e, source as Behaviour, source is Behaviour ? what : $"{what} from {source.GetType().Name}");
}
