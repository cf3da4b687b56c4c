using System.Numerics;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Raylib_cs;

namespace Kobble.Desktop.Input;

/// <summary>What the devices hold right now (raylib in the game, a fake in tests).</summary>
public interface IDeviceState
{
    bool IsKeyDown(KeyboardKey key);

    /// <summary>
    /// The key went down since the previous frame, even when it is already up again: a tap shorter than a frame
    /// still counts.
    /// </summary>
    bool WasKeyPressed(KeyboardKey key);
    bool IsMouseButtonDown(MouseButton button);

    /// <summary>The button went down since the previous frame, even when it is already up again (a touchpad tap).</summary>
    bool WasMouseButtonPressed(MouseButton button);
    Vector2 MousePosition { get; }
    float MouseWheel { get; }
    bool IsGamepadAvailable { get; }
    float GamepadAxis(GamepadAxis axis);
    bool IsGamepadButtonDown(GamepadButton button);
}

/// <summary>
/// Maps keyboard, mouse and the first gamepad onto the game's virtual controls. The mouse is also the
/// pointer that the UI and the on-screen controls read. A left click is "Attack" only when it starts away
/// from the UI (<paramref name="isOverUi"/> tells, for the point pressed); dragging with the right button turns
/// the camera: the pixels moved go to <see cref="InputState.LookDelta"/>, and a clamped share of them to
/// "HorizontalTouch" and "VerticleTouch" for whatever only asks whether the camera is being turned.
/// </summary>
public sealed class DesktopInput(IDeviceState devices, Func<Vector2, bool> isOverUi, InputBindings? bindings = null) : IInputSource
{
    /// <summary>A stick moved less than this reads 0.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>A right-drag of this many pixels in one frame is a full turn input.</summary>
    public const float DragPixelsForFullAxis = 12f;

    readonly record struct ButtonBinding(string Control, KeyboardKey Key, KeyboardKey OtherKey, GamepadButton Pad);

    static readonly Dictionary<string, KeyboardKey> KeyMap = KeyNames.All.ToDictionary(n => n, n => Enum.Parse<KeyboardKey>(n), StringComparer.Ordinal);

    static readonly Dictionary<string, GamepadButton> PadMap = new(StringComparer.Ordinal)
    {
        ["A"] = GamepadButton.RightFaceDown, ["B"] = GamepadButton.RightFaceRight,
        ["X"] = GamepadButton.RightFaceLeft, ["Y"] = GamepadButton.RightFaceUp,
        ["LB"] = GamepadButton.LeftTrigger1, ["RB"] = GamepadButton.RightTrigger1,
        ["LT"] = GamepadButton.LeftTrigger2, ["RT"] = GamepadButton.RightTrigger2,
        ["Back"] = GamepadButton.MiddleLeft, ["Start"] = GamepadButton.MiddleRight,
        ["LS"] = GamepadButton.LeftThumb, ["RS"] = GamepadButton.RightThumb,
        ["DpadUp"] = GamepadButton.LeftFaceUp, ["DpadDown"] = GamepadButton.LeftFaceDown,
        ["DpadLeft"] = GamepadButton.LeftFaceLeft, ["DpadRight"] = GamepadButton.LeftFaceRight,
    };

    /// <summary>The device key of a <see cref="KeyNames"/> name (Null for "None" or an unknown name).</summary>
    public static KeyboardKey KeyOf(string name) => KeyMap.TryGetValue(name, out var k) ? k : KeyboardKey.Null;

    /// <summary>The device button of a <see cref="PadNames"/> name (Unknown for "None").</summary>
    public static GamepadButton PadOf(string name) => PadMap.TryGetValue(name, out var b) ? b : GamepadButton.Unknown;

    // Menus and dialogs: Escape or B back, Enter or A press, the arrows or the d-pad move the focus.
    static readonly ButtonBinding[] MenuBindings =
    [
        new(MenuControls.Back, KeyboardKey.Escape, KeyboardKey.Backspace, GamepadButton.RightFaceRight),
        new(MenuControls.Submit, KeyboardKey.Enter, KeyboardKey.KpEnter, GamepadButton.RightFaceDown),
        new(MenuControls.Up, KeyboardKey.Up, KeyboardKey.Null, GamepadButton.LeftFaceUp),
        new(MenuControls.Down, KeyboardKey.Down, KeyboardKey.Null, GamepadButton.LeftFaceDown),
        new(MenuControls.Left, KeyboardKey.Left, KeyboardKey.Null, GamepadButton.LeftFaceLeft),
        new(MenuControls.Right, KeyboardKey.Right, KeyboardKey.Null, GamepadButton.LeftFaceRight),
    ];

    // The raw keys the desktop-only tools read by name.
    static readonly (string Name, KeyboardKey Key)[] RawKeys =
    [
        (Keys.E, KeyboardKey.E), (Keys.Q, KeyboardKey.Q), (Keys.Z, KeyboardKey.Z), (Keys.X, KeyboardKey.X),
        (Keys.T, KeyboardKey.T), (Keys.V, KeyboardKey.V), (Keys.B, KeyboardKey.B), (Keys.N, KeyboardKey.N),
        (Keys.Space, KeyboardKey.Space), (Keys.LeftShift, KeyboardKey.LeftShift),
        (Keys.LeftControl, KeyboardKey.LeftControl), (Keys.Escape, KeyboardKey.Escape),
    ];

    readonly IDeviceState _devices = devices;
    readonly Func<Vector2, bool> _isOverUi = isOverUi;
    readonly InputBindings _bindings = bindings ?? new InputBindings(new MemoryPreferenceStore());
    readonly bool[] _padWasDown = new bool[PadNames.All.Count];
    Vector2 _lastMouse;
    bool _rightWasHeld, _leftWasHeld, _attackClick;
    bool _anyKeyWasHeld, _anyPadWasUsed, _started;

    /// <summary>Enter went down with Alt (the full-screen toggle's): it is no Enter to the game until let go.</summary>
    bool _enterTaken;

    static readonly KeyboardKey[] DeviceKeys =
    [
        KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.Space, KeyboardKey.J, KeyboardKey.E, KeyboardKey.F, KeyboardKey.R, KeyboardKey.Q, KeyboardKey.T, KeyboardKey.P,
        KeyboardKey.LeftShift, KeyboardKey.Enter, KeyboardKey.Escape,
    ];

    static readonly GamepadButton[] DevicePadButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceLeft, GamepadButton.RightFaceRight, GamepadButton.RightFaceUp,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
    ];

    /// <summary>The device last used: a key or a mouse button going down, or the pad's buttons and sticks.</summary>
    void TrackDevice(InputState input)
    {
        var d = _devices;
        bool key = false;
        foreach (var k in DeviceKeys) key |= d.IsKeyDown(k);
        bool mousePress = (MouseHeld(d, MouseButton.Left) && !_leftWasHeld) || (MouseHeld(d, MouseButton.Right) && !_rightWasHeld);
        if ((key && !_anyKeyWasHeld) || mousePress) input.LastDevice = InputDevice.KeyboardMouse;
        _anyKeyWasHeld = key;
        bool pad = false;
        if (d.IsGamepadAvailable)
        {
            foreach (var b in DevicePadButtons) pad |= d.IsGamepadButtonDown(b);
            foreach (var a in (ReadOnlySpan<GamepadAxis>)[GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.RightX, GamepadAxis.RightY])
                pad |= Stick(d.GamepadAxis(a)) != 0f;
        }
        if (pad && !_anyPadWasUsed) input.LastDevice = InputDevice.Gamepad;
        _anyPadWasUsed = pad;
    }

    bool _padWasAvailable;

    public void Sample(InputState input)
    {
        var d = _devices;
        bool pad = d.IsGamepadAvailable;
        if (!_started)
        {
            // a desktop player starts on the keyboard and mouse: the touch controls wait until they are used
            _started = true;
            input.LastDevice = InputDevice.KeyboardMouse;
        }
        TrackDevice(input);
        if (!pad && _padWasAvailable && input.LastDevice == InputDevice.Gamepad) input.FeedButton(Controls.PadLost);
        _padWasAvailable = pad;
        if (WindowKeys.AltEnterPressed(d)) _enterTaken = true;
        else if (_enterTaken && !d.IsKeyDown(KeyboardKey.Enter) && !d.WasKeyPressed(KeyboardKey.Enter)) _enterTaken = false;

        float moveX = 0f, moveY = 0f;
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            bool held = Held(d, KeyOf(_bindings.Key(a.Id, 0))) || Held(d, KeyOf(_bindings.Key(a.Id, 1)))
                || (pad && PadOf(_bindings.Pad(a.Id)) is var button && button != GamepadButton.Unknown && d.IsGamepadButtonDown(button));
            if (!held) continue;
            if (a.AxisSign == 0f) input.FeedButton(a.Control);
            else if (a.Control == Controls.HorizontalMove) moveX = Math.Clamp(moveX + a.AxisSign, -1f, 1f);
            else moveY = Math.Clamp(moveY + a.AxisSign, -1f, 1f);
        }
        // Escape always pauses and opens menus; no binding can take it.
        if (Held(d, KeyboardKey.Escape)) input.FeedButton(Controls.PauseButton);
        input.KeyPressed ??= FirstKeyPressed(d);
        if (pad) input.PadPressed ??= FirstPadPressed(d);
        input.FeedAxis(Controls.HorizontalMove, moveX);
        input.FeedAxis(Controls.VerticleMove, moveY);
        input.FeedAxis(Keys.Horizontal, moveX);
        input.FeedAxis(Keys.Vertical, moveY);
        foreach (var (name, key) in RawKeys)
            if (Held(d, key)) input.FeedButton(name);
        if (pad)
        {
            // Raylib's stick Y grows downwards; the game's "up" is positive.
            input.FeedAxis(Controls.HorizontalMove, Stick(d.GamepadAxis(GamepadAxis.LeftX)));
            input.FeedAxis(Controls.VerticleMove, -Stick(d.GamepadAxis(GamepadAxis.LeftY)));
            input.FeedAxis(Controls.HorizontalTouch, Stick(d.GamepadAxis(GamepadAxis.RightX)));
            input.FeedAxis(Controls.VerticleTouch, -Stick(d.GamepadAxis(GamepadAxis.RightY)));
        }

        var mouse = d.MousePosition;
        bool right = MouseHeld(d, MouseButton.Right);
        if (right && _rightWasHeld)
        {
            var delta = mouse - _lastMouse;
            input.FeedAxis(Controls.HorizontalTouch, Math.Clamp(delta.X / DragPixelsForFullAxis, -1f, 1f));
            input.FeedAxis(Controls.VerticleTouch, Math.Clamp(-delta.Y / DragPixelsForFullAxis, -1f, 1f));
            input.LookDelta += new Vector2(delta.X, -delta.Y);
        }
        _rightWasHeld = right;
        _lastMouse = mouse;

        bool left = MouseHeld(d, MouseButton.Left);
        // Decided where the press lands, in this frame: a tap that jumps onto a button is no attack.
        if (left && !_leftWasHeld) _attackClick = !_isOverUi(mouse);
        if (!left) _attackClick = false;
        _leftWasHeld = left;
        input.FeedPointer(mouse, left);
        input.Scroll += d.MouseWheel;

        foreach (var b in MenuBindings)
        {
            bool held = Held(d, b.Key) || Held(d, b.OtherKey)
                || (pad && b.Pad != GamepadButton.Unknown && d.IsGamepadButtonDown(b.Pad));
            if (held) input.FeedButton(b.Control);
        }
        if (_attackClick) input.FeedButton(Controls.Attack);
    }

    /// <summary>Held now, or tapped since the last frame: a tap holds the button for this one frame.</summary>
    bool Held(IDeviceState d, KeyboardKey key) =>
        key != KeyboardKey.Null && !(_enterTaken && key == KeyboardKey.Enter) && (d.IsKeyDown(key) || d.WasKeyPressed(key));

    /// <summary>Held now, or clicked since the last frame: a click holds the button for this one frame.</summary>
    static bool MouseHeld(IDeviceState d, MouseButton button) => d.IsMouseButtonDown(button) || d.WasMouseButtonPressed(button);

    string? FirstKeyPressed(IDeviceState d)
    {
        var names = KeyNames.All;
        for (int i = 0; i < names.Count; i++)
            if (d.WasKeyPressed(KeyMap[names[i]]) && !(_enterTaken && KeyMap[names[i]] == KeyboardKey.Enter)) return names[i];
        return null;
    }

    string? FirstPadPressed(IDeviceState d)
    {
        string? first = null;
        var names = PadNames.All;
        for (int i = 0; i < names.Count; i++)
        {
            bool down = d.IsGamepadButtonDown(PadMap[names[i]]);
            if (down && !_padWasDown[i]) first ??= names[i];
            _padWasDown[i] = down;
        }
        return first;
    }

    static float Stick(float v)
    {
        if (!float.IsFinite(v) || MathF.Abs(v) < StickDeadZone) return 0f;
        // Rescaled so that the value starts from 0 at the dead zone's edge.
        float r = (MathF.Abs(v) - StickDeadZone) / (1f - StickDeadZone);
        return MathF.CopySign(Math.Min(r, 1f), v);
    }
}

/// <summary>
/// The real devices, through raylib. Raylib's key state only says where a key ended the frame, so a key
/// pressed and released between two frames would read as never pressed; its queue of key presses still holds
/// it. <see cref="BeginFrame"/> empties that queue once a frame, before anything reads the keys. The mouse has
/// no queue: a click that went down and up again within the frame only shows as a release of a button that was
/// not down at the last frame.
/// </summary>
public sealed class RaylibDevices : IDeviceState
{
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    readonly PressedKeys _pressed = new();
    readonly bool[] _buttonWasDown = new bool[Buttons.Length];
    readonly bool[] _buttonPressed = new bool[Buttons.Length];

    /// <summary>Takes the key presses and mouse clicks raylib saw since the last frame.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)key);
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = Raylib.IsMouseButtonDown(Buttons[i]);
            _buttonPressed[i] = Raylib.IsMouseButtonPressed(Buttons[i]) || (!_buttonWasDown[i] && Raylib.IsMouseButtonReleased(Buttons[i]));
            _buttonWasDown[i] = down;
        }
    }

    public bool IsKeyDown(KeyboardKey key) => key != KeyboardKey.Null && Raylib.IsKeyDown(key);
    public bool WasKeyPressed(KeyboardKey key) => _pressed.Contains(key);
    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public bool WasMouseButtonPressed(MouseButton button) => Array.IndexOf(Buttons, button) is var i and >= 0 && _buttonPressed[i];
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public float MouseWheel => Raylib.GetMouseWheelMove();
    public bool IsGamepadAvailable => Raylib.IsGamepadAvailable(0);
    public float GamepadAxis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
    public bool IsGamepadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
}

/// <summary>The keys pressed in one frame: a small set that allocates nothing once made.</summary>
public sealed class PressedKeys
{
    // Raylib's queue holds at most 16 presses a frame.
    readonly KeyboardKey[] _keys = new KeyboardKey[16];
    int _count;

    public void Clear() => _count = 0;

    public void Add(KeyboardKey key)
    {
        if (key == KeyboardKey.Null || Contains(key) || _count == _keys.Length) return;
        _keys[_count++] = key;
    }

    public bool Contains(KeyboardKey key)
    {
        if (key == KeyboardKey.Null) return false;
        for (int i = 0; i < _count; i++) if (_keys[i] == key) return true;
        return false;
    }
}

/// <summary>
/// The window's own keys: F11 or Alt+Enter toggle full screen. The Enter of Alt+Enter is the window's:
/// <see cref="DesktopInput"/> does not pass it on to menus or bindings.
/// </summary>
public static class WindowKeys
{
    public static bool FullscreenToggled(IDeviceState d) => d.WasKeyPressed(KeyboardKey.F11) || AltEnterPressed(d);

    public static bool AltEnterPressed(IDeviceState d)
    {
        bool alt = d.IsKeyDown(KeyboardKey.LeftAlt) || d.IsKeyDown(KeyboardKey.RightAlt)
            || d.WasKeyPressed(KeyboardKey.LeftAlt) || d.WasKeyPressed(KeyboardKey.RightAlt);
        return alt && d.WasKeyPressed(KeyboardKey.Enter);
    }
}
