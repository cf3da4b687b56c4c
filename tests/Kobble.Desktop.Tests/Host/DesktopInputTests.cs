/*
 * Tests DesktopInput, which turns raw keyboard, mouse and gamepad state into the game's controls,
 * and WindowKeys, which spots the full-screen keys. Each test edits a FakeDevices, calls Frame to
 * step a headless GameRuntime once, and checks the InputState that comes back. Held state stays in
 * the fake until the test removes it, while queued presses last for one Frame. Many tests depend
 * on what earlier frames left behind, such as the last mouse position, the device last used or a
 * click begun on the interface, so the order of their frames matters.
 */
using System.Numerics;
using Kobble.Desktop.Input;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Raylib_cs;

namespace Kobble.Desktop.Tests.Host;

public sealed class DesktopInputTests
{
    /// <summary>
    /// Answers from plain sets that the tests edit. Nothing ties them together: a key can be held
    /// without a queued press, or queued without being held, which is how taps shorter than a frame
    /// are built.
    /// </summary>
    sealed class FakeDevices : IDeviceState
    {
        public readonly HashSet<KeyboardKey> Keys = [];
        public readonly PressedKeys Tapped = new(); // the presses queued since the last frame
        public readonly HashSet<MouseButton> Mouse = [];
        public readonly HashSet<MouseButton> Clicked = []; // went down since the last frame
        public readonly HashSet<GamepadButton> Pad = [];
        public readonly Dictionary<GamepadAxis, float> Axes = [];
        public bool HasPad;
        public Vector2 MousePosition { get; set; }
        public float MouseWheel { get; set; }
        public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);
        public bool WasKeyPressed(KeyboardKey key) => Tapped.Contains(key);
        public bool IsMouseButtonDown(MouseButton button) => Mouse.Contains(button);
        public bool WasMouseButtonPressed(MouseButton button) => Clicked.Contains(button);
        /// <summary>
        /// The axes and buttons answer whatever HasPad says, so ignoring an absent pad is left to
        /// DesktopInput.
        /// </summary>
        public bool IsGamepadAvailable => HasPad;
        /// <summary>
        /// An axis that was not set rests at 0.
        /// </summary>
        public float GamepadAxis(GamepadAxis axis) => Axes.GetValueOrDefault(axis);
        public bool IsGamepadButtonDown(GamepadButton button) => Pad.Contains(button);
    }

    readonly FakeDevices _devices = new();
    readonly DesktopInput _source;
    /// <summary>
    /// Read through the lambda at each query, so a test can move the pointer on or off the
    /// interface between two frames.
    /// </summary>
    bool _overUi;
    readonly GameRuntime _rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());

    public DesktopInputTests()
    {
        // No bindings are passed, so the keys in these tests are the ones DesktopInput uses by
        // itself.
        _source = new DesktopInput(_devices, _ => _overUi);
        _rt.Input.AddSource(_source);
        _rt.CreateScene(0);
    }

    /// <summary>
    /// Runs one frame, then empties the queued presses and clicks, as they belong to that frame
    /// only. Clearing them before the step would lose what the test has just queued. Held keys,
    /// buttons and axes carry over.
    /// </summary>
    InputState Frame()
    {
        _rt.Step();
        _devices.Tapped.Clear();
        _devices.Clicked.Clear();
        return _rt.Input;
    }

    /// <summary>
    /// Right and forward are positive. Opposite keys cancel out, so A, D, W and S together give 0
    /// on both axes.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyboardKey.D }, 1f, 0f)]
    [InlineData(new[] { KeyboardKey.Left }, -1f, 0f)]
    [InlineData(new[] { KeyboardKey.W, KeyboardKey.A }, -1f, 1f)]
    [InlineData(new[] { KeyboardKey.Down, KeyboardKey.Right }, 1f, -1f)]
    [InlineData(new[] { KeyboardKey.A, KeyboardKey.D, KeyboardKey.W, KeyboardKey.S }, 0f, 0f)]
    public void Movement_keys_drive_the_move_axes(KeyboardKey[] keys, float horizontal, float vertical)
    {
        _devices.Keys.UnionWith(keys);
        var input = Frame();
        Assert.Equal(horizontal, input.GetAxis(Controls.HorizontalMove));
        Assert.Equal(vertical, input.GetAxis(Controls.VerticleMove));
    }

    [Theory]
    [InlineData(KeyboardKey.Space, Controls.Jump)]
    [InlineData(KeyboardKey.J, Controls.Attack)]
    [InlineData(KeyboardKey.E, Controls.Toungue)]
    [InlineData(KeyboardKey.LeftShift, Controls.Run)]
    [InlineData(KeyboardKey.Q, Controls.Sad)]
    [InlineData(KeyboardKey.F, Controls.FeedButton)]
    [InlineData(KeyboardKey.R, Controls.InteractionButt)]
    [InlineData(KeyboardKey.T, Controls.TimeButton)]
    [InlineData(KeyboardKey.Escape, Controls.PauseButton)]
    [InlineData(KeyboardKey.P, Controls.PauseButton)]
    public void Each_key_holds_its_button_and_only_that_one(KeyboardKey key, string control)
    {
        // The key is only held, with no press queued: the change from up to down is enough for
        // GetButtonDown.
        _devices.Keys.Add(key);
        var input = Frame();
        Assert.True(input.GetButtonDown(control));
        // Goes through the whole list of buttons to catch a key that sets off a second control;
        // the name passed as message tells which one.
        foreach (var other in Controls.Buttons)
            if (other != control) Assert.False(input.GetButton(other), other);
        _devices.Keys.Clear();
        Assert.True(Frame().GetButtonUp(control));
    }

    /// <summary>
    /// The names in Keys are read apart from the game's controls, and the keyboard axes take
    /// letters and arrows alike: here A gives -1 and Up gives 1.
    /// </summary>
    [Fact]
    public void Raw_keys_and_the_keyboard_axes_reach_the_desktop_tools()
    {
        _devices.Keys.UnionWith([KeyboardKey.Z, KeyboardKey.LeftControl, KeyboardKey.A, KeyboardKey.Up]);
        var input = Frame();
        Assert.True(input.GetButton(Keys.Z));
        Assert.True(input.GetButton(Keys.LeftControl));
        Assert.False(input.GetButton(Keys.X));
        Assert.Equal(-1f, input.GetAxis(Keys.Horizontal));
        Assert.Equal(1f, input.GetAxis(Keys.Vertical));
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, Controls.Jump)]
    [InlineData(GamepadButton.RightFaceLeft, Controls.Attack)]
    [InlineData(GamepadButton.RightFaceRight, Controls.Toungue)]
    [InlineData(GamepadButton.LeftTrigger1, Controls.Run)]
    [InlineData(GamepadButton.RightFaceUp, Controls.FeedButton)]
    [InlineData(GamepadButton.RightTrigger1, Controls.InteractionButt)]
    [InlineData(GamepadButton.MiddleLeft, Controls.TimeButton)]
    [InlineData(GamepadButton.MiddleRight, Controls.PauseButton)]
    public void Gamepad_buttons_hold_their_controls(GamepadButton button, string control)
    {
        // Without this the pad's buttons would not be read.
        _devices.HasPad = true;
        _devices.Pad.Add(button);
        Assert.True(Frame().GetButton(control));
    }

    /// <summary>
    /// The dead zone is 0.2 and the rest of the travel is stretched to the full range: 0.6 gives
    /// (0.6 - 0.2) / 0.8 = 0.5. Both vertical axes are turned over, since the device counts down as
    /// positive: -1 becomes 1, and 0.6 on the right stick becomes -0.5.
    /// </summary>
    [Fact]
    public void Sticks_have_a_dead_zone_and_up_is_positive()
    {
        _devices.HasPad = true;
        _devices.Axes[GamepadAxis.LeftX] = 0.6f;
        _devices.Axes[GamepadAxis.LeftY] = -1f;       // pushed up
        _devices.Axes[GamepadAxis.RightX] = 0.1f;     // inside the dead zone
        _devices.Axes[GamepadAxis.RightY] = 0.2f + 0.8f * 0.5f;
        var input = Frame();
        Assert.Equal(0.5f, input.GetAxis(Controls.HorizontalMove), 4);
        Assert.Equal(1f, input.GetAxis(Controls.VerticleMove), 4);
        // Compared without tolerance: inside the dead zone the result is exactly 0, not a small
        // remainder.
        Assert.Equal(0f, input.GetAxis(Controls.HorizontalTouch));
        Assert.Equal(-0.5f, input.GetAxis(Controls.VerticleTouch), 4);
    }

    [Fact]
    public void A_gamepad_that_is_not_there_is_not_read()
    {
        // HasPad stays false although the stick and button report values.
        _devices.Axes[GamepadAxis.LeftX] = 1f;
        _devices.Pad.Add(GamepadButton.RightFaceDown);
        var input = Frame();
        Assert.Equal(0f, input.GetAxis(Controls.HorizontalMove));
        Assert.False(input.GetButton(Controls.Jump));
    }

    [Fact]
    public void Dragging_with_the_right_button_turns_the_camera_and_only_while_held()
    {
        _devices.MousePosition = new Vector2(100, 100);
        // Gives the source a first mouse position, from which later movement is measured.
        Frame();
        _devices.MousePosition = new Vector2(130, 80);        // moved, no button: nothing
        Assert.Equal(0f, Frame().GetAxis(Controls.HorizontalTouch));

        _devices.Mouse.Add(MouseButton.Right);
        Assert.Equal(0f, Frame().GetAxis(Controls.HorizontalTouch)); // the press itself is no drag
        // Half of the full-axis distance to the right and all of it upwards. Screen y grows
        // downwards, so the upward move is negative here and comes out as positive; the distance
        // is 12 pixels, hence the LookDelta of (6, 12).
        _devices.MousePosition += new Vector2(DesktopInput.DragPixelsForFullAxis / 2, -DesktopInput.DragPixelsForFullAxis);
        var input = Frame();
        Assert.Equal(0.5f, input.GetAxis(Controls.HorizontalTouch), 4);
        Assert.Equal(1f, input.GetAxis(Controls.VerticleTouch), 4); // dragging up looks up
        Assert.Equal(new Vector2(6, 12), input.LookDelta); // the pixels themselves, for the camera
        // Far beyond the full-axis distance: the axis stops at -1, while LookDelta keeps all 490
        // pixels.
        _devices.MousePosition += new Vector2(-490, 0);
        input = Frame();
        Assert.Equal(-1f, input.GetAxis(Controls.HorizontalTouch));
        Assert.Equal(new Vector2(-490, 0), input.LookDelta); // a long drag is not cut short
        input = Frame();
        Assert.Equal(0f, input.GetAxis(Controls.HorizontalTouch)); // held still
        Assert.Equal(Vector2.Zero, input.LookDelta);
        _devices.Mouse.Remove(MouseButton.Right);
        // The mouse moves in the same frame in which the button is let go, and that movement no
        // longer turns the camera.
        _devices.MousePosition += new Vector2(50, 0);
        Assert.Equal(Vector2.Zero, Frame().LookDelta);     // released: no turning
    }

    /// <summary>
    /// One left click serves two readers: the attack control and the pointer used by the interface.
    /// Both see the press and the release.
    /// </summary>
    [Fact]
    public void A_left_click_in_the_world_attacks_and_feeds_the_pointer()
    {
        _devices.MousePosition = new Vector2(300, 200);
        _devices.Mouse.Add(MouseButton.Left);
        var input = Frame();
        Assert.True(input.GetButtonDown(Controls.Attack));
        Assert.True(input.PointerDown);
        Assert.Equal(new Vector2(300, 200), input.PointerPosition);
        _devices.Mouse.Clear();
        input = Frame();
        Assert.True(input.GetButtonUp(Controls.Attack));
        Assert.True(input.PointerUp);
    }

    /// <summary>
    /// Whether a click attacks is settled in the frame it begins and holds until release. The
    /// pointer still goes down, as the interface needs it.
    /// </summary>
    [Fact]
    public void A_click_that_starts_on_the_interface_is_no_attack_even_when_dragged_off_it()
    {
        _overUi = true;
        _devices.Mouse.Add(MouseButton.Left);
        var input = Frame();
        Assert.True(input.PointerDown);
        Assert.False(input.GetButton(Controls.Attack));
        // The pointer leaves the interface with the button still held, which must not turn the old
        // click into an attack.
        _overUi = false;
        Assert.False(Frame().GetButton(Controls.Attack));

        _devices.Mouse.Clear();
        // This frame sees the button up and ends the refused click; without it the next one would
        // be taken for the same click.
        Frame();
        _devices.Mouse.Add(MouseButton.Left); // a new click, away from the interface
        Assert.True(Frame().GetButtonDown(Controls.Attack));
    }

    /// <summary>
    /// The last row reads Q as a raw key, so short taps must count there as well as for the game's
    /// controls.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Space, Controls.Jump)]
    [InlineData(KeyboardKey.P, Controls.PauseButton)]
    [InlineData(KeyboardKey.Escape, Controls.PauseButton)]
    [InlineData(KeyboardKey.Q, Keys.Q)]
    public void A_key_pressed_and_released_between_two_frames_counts_once(KeyboardKey key, string button)
    {
        Frame();
        // Down and up again before the frame reads the devices: only the queue of presses saw it.
        _devices.Tapped.Add(key);
        var input = Frame();
        Assert.True(input.GetButtonDown(button));
        // The second frame has nothing queued and nothing held, so the tap is already over. The
        // next assertion reads this same frame again; the last one steps a third.
        Assert.False(Frame().GetButtonDown(button));
        Assert.False(_rt.Input.GetButton(button));
        Assert.False(Frame().GetButtonDown(button));
    }

    /// <summary>
    /// The first value puts the pointer over the interface, the second says whether the tap may
    /// attack. The pointer gets its press and release in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_click_pressed_and_released_between_two_frames_is_down_one_frame_and_up_the_next(bool overUi, bool attacks)
    {
        Frame();
        _overUi = overUi;
        _devices.MousePosition = new Vector2(300, 200);
        // Down and up again before the frame reads the devices (a touchpad tap): only the press latch saw it.
        _devices.Clicked.Add(MouseButton.Left);
        var input = Frame();
        Assert.True(input.PointerDown);
        Assert.Equal(new Vector2(300, 200), input.PointerPosition);
        Assert.Equal(attacks, input.GetButtonDown(Controls.Attack));
        // The release comes a frame late on purpose: down and up in the same frame would leave the
        // button never seen as held.
        input = Frame();
        Assert.True(input.PointerUp);
        Assert.Equal(attacks, input.GetButtonUp(Controls.Attack));
        Assert.False(input.GetButton(Controls.Attack));
        input = Frame();
        // A third frame shows that the tap left neither a press nor a release behind.
        Assert.False(input.PointerDown || input.PointerUp);
    }

    /// <summary>
    /// An ordinary click shows up both as held and as a latched press. The two must merge into one:
    /// down in the first frame, merely held in the second, where the latch has been cleared.
    /// </summary>
    [Fact]
    public void A_click_of_a_held_button_is_one_press_not_two()
    {
        _devices.Mouse.Add(MouseButton.Left);
        _devices.Clicked.Add(MouseButton.Left);
        Assert.True(Frame().GetButtonDown(Controls.Attack));
        Assert.False(Frame().GetButtonDown(Controls.Attack));
        Assert.True(_rt.Input.GetButton(Controls.Attack));
    }

    /// <summary>
    /// The same merging for the keyboard, where the press comes from the queue of keys.
    /// </summary>
    [Fact]
    public void A_tap_of_a_held_key_is_one_press_not_two()
    {
        _devices.Keys.Add(KeyboardKey.Space);
        _devices.Tapped.Add(KeyboardKey.Space);
        Assert.True(Frame().GetButtonDown(Controls.Jump));
        Assert.False(Frame().GetButtonDown(Controls.Jump));
        Assert.True(_rt.Input.GetButton(Controls.Jump));
    }

    /// <summary>
    /// Axes count a queued press too, so a tap too short to be seen as held still moves, at full
    /// value for a single frame.
    /// </summary>
    [Fact]
    public void A_tap_of_a_movement_key_moves_for_one_frame()
    {
        _devices.Tapped.Add(KeyboardKey.W);
        Assert.Equal(1f, Frame().GetAxis(Controls.VerticleMove));
        Assert.Equal(0f, Frame().GetAxis(Controls.VerticleMove));
    }

    /// <summary>
    /// The main key, F11 or Enter, must be newly pressed. Alt may be held or have been tapped in
    /// the same frame, and either Alt will do; Enter without it is not enough.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyboardKey.F11 }, new KeyboardKey[0], true)]
    [InlineData(new[] { KeyboardKey.Enter }, new[] { KeyboardKey.LeftAlt }, true)]
    [InlineData(new[] { KeyboardKey.Enter, KeyboardKey.RightAlt }, new KeyboardKey[0], true)]
    [InlineData(new[] { KeyboardKey.Enter }, new KeyboardKey[0], false)]
    [InlineData(new KeyboardKey[0], new[] { KeyboardKey.F11 }, false)] // held from before: no new press
    public void F11_or_Alt_Enter_tapped_within_a_frame_toggles_full_screen(KeyboardKey[] tapped, KeyboardKey[] held, bool toggles)
    {
        foreach (var k in tapped) _devices.Tapped.Add(k);
        _devices.Keys.UnionWith(held);
        // Asks the devices directly, with no Frame before it, because Frame would clear the taps.
        Assert.Equal(toggles, WindowKeys.FullscreenToggled(_devices));
    }

    [Fact]
    public void The_Enter_of_Alt_Enter_is_the_windows_and_never_presses_a_menu_button()
    {
        _devices.Keys.Add(KeyboardKey.LeftAlt);
        _devices.Keys.Add(KeyboardKey.Enter);
        _devices.Tapped.Add(KeyboardKey.Enter);
        Assert.True(WindowKeys.FullscreenToggled(_devices));
        Assert.False(Frame().GetButton(MenuControls.Submit));
        // The Enter is also kept from KeyPressed, so a reader of that property doesn't take it for
        // a key the player chose.
        Assert.Null(_rt.Input.KeyPressed);

        _devices.Keys.Remove(KeyboardKey.LeftAlt); // Alt let go first: the Enter still held stays the window's
        // Enter is still down and Alt is not, which would look like a plain Enter if the source
        // didn't remember whose press it was.
        Assert.False(Frame().GetButton(MenuControls.Submit));

        _devices.Keys.Remove(KeyboardKey.Enter);
        // One frame with Enter up makes the source forget that the key was the window's.
        Frame();
        _devices.Keys.Add(KeyboardKey.Enter);
        _devices.Tapped.Add(KeyboardKey.Enter);
        Assert.True(Frame().GetButtonDown(MenuControls.Submit)); // a plain Enter afterwards presses again
    }

    /// <summary>
    /// A pad is in use when it was the last device to give input, not only while a button is down.
    /// Losing it then raises PadLost for one frame.
    /// </summary>
    [Fact]
    public void A_pad_that_goes_away_while_in_use_is_said_for_one_frame_and_one_not_in_use_goes_quietly()
    {
        _devices.HasPad = true;
        _devices.Pad.Add(GamepadButton.RightFaceDown);
        Frame();
        _devices.Pad.Clear();
        // The button is up before the pad goes, so the loss is judged by the last device used, not
        // by a button cut off while held.
        Frame();
        _devices.HasPad = false;
        Assert.True(Frame().GetButtonDown(Controls.PadLost));
        Assert.False(Frame().GetButton(Controls.PadLost));

        _devices.HasPad = true; // plugged in again, but the player is on the keyboard
        // The key makes the keyboard the last device used, so unplugging the pad now raises
        // nothing.
        _devices.Keys.Add(KeyboardKey.W);
        Frame();
        _devices.HasPad = false;
        Assert.False(Frame().GetButton(Controls.PadLost));
    }

    /// <summary>
    /// Follows one session through several changes of device. Each step leaves the state the next
    /// one starts from, so the steps can't be reordered freely.
    /// </summary>
    [Fact]
    public void The_last_device_used_follows_keys_mouse_presses_and_the_pad_but_not_a_resting_stick_or_a_moving_mouse()
    {
        _devices.HasPad = true;
        Assert.Equal(InputDevice.KeyboardMouse, Frame().LastDevice); // a desktop starts on the keyboard and mouse

        // A stick at 0.1 and a mouse moved without a button are both too little to count as use.
        _devices.Axes[GamepadAxis.LeftX] = 0.1f; // inside the dead zone
        _devices.MousePosition = new Vector2(300, 200);
        Assert.Equal(InputDevice.KeyboardMouse, Frame().LastDevice);

        _devices.Pad.Add(GamepadButton.RightFaceDown);
        Assert.Equal(InputDevice.Gamepad, Frame().LastDevice);
        _devices.Pad.Clear();
        Frame();

        _devices.Mouse.Add(MouseButton.Left);
        Assert.Equal(InputDevice.KeyboardMouse, Frame().LastDevice);
        _devices.Mouse.Clear();

        // Well past the dead zone, so a stick alone, with no button, makes the pad the last
        // device.
        _devices.Axes[GamepadAxis.RightY] = -0.9f;
        Assert.Equal(InputDevice.Gamepad, Frame().LastDevice);
        // The stick is still pushed at -0.9, yet the new key takes over: a fresh press outweighs a
        // stick that was already held.
        _devices.Keys.Add(KeyboardKey.W);
        Assert.Equal(InputDevice.KeyboardMouse, Frame().LastDevice);
    }

    /// <summary>
    /// Null and Unknown mark the device a row doesn't use, and are never put into the fake. The pad
    /// is present in each row, so the keyboard rows also show that a connected pad doesn't get in
    /// their way.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, GamepadButton.Unknown, MenuControls.Back)]
    [InlineData(KeyboardKey.Null, GamepadButton.RightFaceRight, MenuControls.Back)]
    [InlineData(KeyboardKey.Enter, GamepadButton.Unknown, MenuControls.Submit)]
    [InlineData(KeyboardKey.Null, GamepadButton.RightFaceDown, MenuControls.Submit)]
    [InlineData(KeyboardKey.Up, GamepadButton.Unknown, MenuControls.Up)]
    [InlineData(KeyboardKey.Null, GamepadButton.LeftFaceLeft, MenuControls.Left)]
    public void Menu_keys_and_pad_buttons_feed_the_menu_controls(KeyboardKey key, GamepadButton pad, string control)
    {
        _devices.HasPad = true;
        if (key != KeyboardKey.Null) _devices.Keys.Add(key);
        if (pad != GamepadButton.Unknown) _devices.Pad.Add(pad);
        Assert.True(Frame().GetButtonDown(control));
    }
}
