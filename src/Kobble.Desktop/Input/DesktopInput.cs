using System.Numerics;
using Kobble.Platform.Input;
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
public sealed class DesktopInput(IDeviceState devices, Func<Vector2, bool> isOverUi) : IInputSource
{
    /// <summary>A stick moved less than this reads 0.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>A right-drag of this many pixels in one frame is a full turn input.</summary>
    public const float DragPixelsForFullAxis = 12f;

    readonly record struct ButtonBinding(string Control, KeyboardKey Key, KeyboardKey OtherKey, GamepadButton Pad);

    static readonly ButtonBinding[] ButtonBindings =
    [
        new(Controls.Jump, KeyboardKey.Space, KeyboardKey.Null, GamepadButton.RightFaceDown),
        new(Controls.Attack, KeyboardKey.J, KeyboardKey.Null, GamepadButton.RightFaceLeft),
        new(Controls.Toungue, KeyboardKey.E, KeyboardKey.Null, GamepadButton.RightFaceRight),
        new(Controls.Run, KeyboardKey.LeftShift, KeyboardKey.Null, GamepadButton.LeftTrigger1),
        new(Controls.Sad, KeyboardKey.Q, KeyboardKey.Null, GamepadButton.Unknown),
        new(Controls.FeedButton, KeyboardKey.F, KeyboardKey.Null, GamepadButton.RightFaceUp),
        new(Controls.InteractionButt, KeyboardKey.R, KeyboardKey.Null, GamepadButton.RightTrigger1),
        new(Controls.TimeButton, KeyboardKey.T, KeyboardKey.Null, GamepadButton.MiddleLeft),
        new(Controls.PauseButton, KeyboardKey.Escape, KeyboardKey.P, GamepadButton.MiddleRight),
        new(Controls.PhotoMode, KeyboardKey.F12, KeyboardKey.PrintScreen, GamepadButton.LeftThumb),
    ];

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

    static readonly ButtonBinding[] AllBindings = [.. ButtonBindings, .. MenuBindings];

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
    Vector2 _lastMouse;
    bool _rightWasHeld, _leftWasHeld, _attackClick;
    bool _anyKeyWasHeld, _anyPadWasUsed, _started;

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
        bool mousePress = (d.IsMouseButtonDown(MouseButton.Left) && !_leftWasHeld) || (d.IsMouseButtonDown(MouseButton.Right) && !_rightWasHeld);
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

        float moveX = Key(d, KeyboardKey.D, KeyboardKey.Right) - Key(d, KeyboardKey.A, KeyboardKey.Left);
        float moveY = Key(d, KeyboardKey.W, KeyboardKey.Up) - Key(d, KeyboardKey.S, KeyboardKey.Down);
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
        bool right = d.IsMouseButtonDown(MouseButton.Right);
        if (right && _rightWasHeld)
        {
            var delta = mouse - _lastMouse;
            input.FeedAxis(Controls.HorizontalTouch, Math.Clamp(delta.X / DragPixelsForFullAxis, -1f, 1f));
            input.FeedAxis(Controls.VerticleTouch, Math.Clamp(-delta.Y / DragPixelsForFullAxis, -1f, 1f));
            input.LookDelta += new Vector2(delta.X, -delta.Y);
        }
        _rightWasHeld = right;
        _lastMouse = mouse;

        bool left = d.IsMouseButtonDown(MouseButton.Left);
        // Decided where the press lands, in this frame: a tap that jumps onto a button is no attack.
        if (left && !_leftWasHeld) _attackClick = !_isOverUi(mouse);
        if (!left) _attackClick = false;
        _leftWasHeld = left;
        input.FeedPointer(mouse, left);
        input.Scroll += d.MouseWheel;

        foreach (var b in AllBindings)
        {
            bool held = Held(d, b.Key) || Held(d, b.OtherKey)
                || (pad && b.Pad != GamepadButton.Unknown && d.IsGamepadButtonDown(b.Pad));
            if (held) input.FeedButton(b.Control);
        }
        if (_attackClick) input.FeedButton(Controls.Attack);
    }

    /// <summary>Held now, or tapped since the last frame: a tap holds the button for this one frame.</summary>
    static bool Held(IDeviceState d, KeyboardKey key) => key != KeyboardKey.Null && (d.IsKeyDown(key) || d.WasKeyPressed(key));

    static float Key(IDeviceState d, KeyboardKey a, KeyboardKey b) => Held(d, a) || Held(d, b) ? 1f : 0f;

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
/// it. <see cref="BeginFrame"/> empties that queue once a frame, before anything reads the keys.
/// </summary>
public sealed class RaylibDevices : IDeviceState
{
    readonly PressedKeys _pressed = new();

    /// <summary>Takes the key presses raylib saw since the last frame.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)key);
    }

    public bool IsKeyDown(KeyboardKey key) => key != KeyboardKey.Null && Raylib.IsKeyDown(key);
    public bool WasKeyPressed(KeyboardKey key) => _pressed.Contains(key);
    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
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

/// <summary>The window's own keys: F11 or Alt+Enter toggle full screen.</summary>
public static class WindowKeys
{
    public static bool FullscreenToggled(IDeviceState d)
    {
        bool alt = d.IsKeyDown(KeyboardKey.LeftAlt) || d.IsKeyDown(KeyboardKey.RightAlt)
            || d.WasKeyPressed(KeyboardKey.LeftAlt) || d.WasKeyPressed(KeyboardKey.RightAlt);
        return d.WasKeyPressed(KeyboardKey.F11) || (alt && d.WasKeyPressed(KeyboardKey.Enter));
    }
}
