/*
 * Tests how changed key and pad bindings reach the game's input. A fake device feeds a
 * DesktopInput, which shares one InputBindings with the test and is a source of a headless
 * GameRuntime. A test changes a binding, sets what is held, steps a frame and reads the resulting
 * controls. Hold does the last steps for the keyboard; pad buttons are put into the fake directly.
 */
using System.Numerics;
using Kobble.Desktop.Input;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Raylib_cs;

namespace Kobble.Desktop.Tests.Host;

/// <summary>The desktop input follows the player's bindings, whatever they are, and Escape stays the menu's.</summary>
public class DesktopBindingTests
{
    sealed class Devices : IDeviceState
    {
        /// <summary>
        /// Keys holds what is down now, Tapped only what went down since the last frame; Hold keeps
        /// the two in agreement.
        /// </summary>
        public readonly HashSet<KeyboardKey> Keys = [], Tapped = [];
        public readonly HashSet<GamepadButton> Pad = [];
        public bool HasPad;
        public Vector2 MousePosition => Vector2.Zero;
        public float MouseWheel => 0f;
        public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);
        public bool WasKeyPressed(KeyboardKey key) => Tapped.Contains(key);
        public bool IsMouseButtonDown(MouseButton button) => false;
        public bool WasMouseButtonPressed(MouseButton button) => false;
        public bool IsGamepadAvailable => HasPad;
        public float GamepadAxis(GamepadAxis axis) => 0f;
        public bool IsGamepadButtonDown(GamepadButton button) => Pad.Contains(button);
    }

    readonly Devices _devices = new();
    readonly InputBindings _bindings = new(new MemoryPreferenceStore());
    readonly GameRuntime _rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());

    public DesktopBindingTests()
    {
        // DesktopInput gets the same bindings object the tests change, so a rebinding in the
        // middle of a test counts from the next frame. The pointer is never over the interface
        // here.
        _rt.Input.AddSource(new DesktopInput(_devices, _ => false, _bindings));
        _rt.CreateScene(0);
    }

    /// <summary>
    /// Replaces the held keys and runs one frame. The taps are worked out before the old keys are
    /// cleared: Hold(K) followed by Hold(K, Enter) taps only Enter. With no arguments it releases
    /// the whole keyboard.
    /// </summary>
    InputState Hold(params KeyboardKey[] keys)
    {
        _devices.Tapped.Clear();
        foreach (var k in keys) if (!_devices.Keys.Contains(k)) _devices.Tapped.Add(k);
        _devices.Keys.Clear();
        _devices.Keys.UnionWith(keys);
        _rt.Step();
        return _rt.Input;
    }

    [Fact]
    public void A_rebound_action_answers_to_its_new_keys_only_and_each_of_its_two_keys_works()
    {
        Assert.Equal(BindResult.Bound, _bindings.BindKey(Controls.Jump, 0, "K"));
        Assert.Equal(BindResult.Bound, _bindings.BindKey(Controls.Jump, 1, "Enter"));
        Assert.False(Hold(KeyboardKey.Space).GetButton(Controls.Jump));
        Assert.True(Hold(KeyboardKey.K).GetButtonDown(Controls.Jump));
        Assert.True(Hold(KeyboardKey.Enter).GetButton(Controls.Jump));

        // Only slot 0 of the action changes, so W stops working while Up, in slot 1, still pushes
        // the axis to 1.
        _bindings.BindKey("MoveForward", 0, "I");
        Assert.Equal(0f, Hold(KeyboardKey.W).GetAxis(Controls.VerticleMove));
        Assert.Equal(1f, Hold(KeyboardKey.I).GetAxis(Controls.VerticleMove));
        Assert.Equal(1f, Hold(KeyboardKey.Up).GetAxis(Controls.VerticleMove)); // its second key stays
    }

    [Fact]
    public void Escape_pauses_whatever_the_pause_binding_and_can_never_be_bound()
    {
        _bindings.BindKey(Controls.PauseButton, 0, "O");
        Assert.True(Hold(KeyboardKey.Escape).GetButtonDown(Controls.PauseButton));
        // A frame with no keys lets the pause button go up; otherwise going from Escape to O could
        // look like one long hold with no new press.
        Hold();
        Assert.True(Hold(KeyboardKey.O).GetButtonDown(Controls.PauseButton));
        Assert.Equal(BindResult.RefusedReserved, _bindings.BindKey(Controls.Jump, 0, "Escape"));
        // The refused binding leaves the slot as it was.
        Assert.Equal("Space", _bindings.Key(Controls.Jump, 0));
    }

    [Fact]
    public void A_pad_binding_moves_with_its_button_and_the_pressed_key_and_button_are_reported_once()
    {
        _devices.HasPad = true;
        // B belonged to the Tongue, so binding it to Jump trades the two buttons instead of
        // leaving one action without any.
        Assert.Equal(BindResult.Swapped, _bindings.BindPad(Controls.Jump, "B")); // the Tongue takes A
        _devices.Pad.Add(GamepadButton.RightFaceRight);
        var input = Hold(KeyboardKey.K);
        Assert.True(input.GetButtonDown(Controls.Jump));
        Assert.False(input.GetButton(Controls.Toungue));
        Assert.Equal("K", input.KeyPressed);
        Assert.Equal("B", input.PadPressed);
        // Steps the runtime directly, since the devices must stay as they are: the pad button is
        // still down.
        _rt.Step();
        Assert.Null(_rt.Input.PadPressed); // held, not pressed again
    }

    [Fact]
    public void Every_bindable_key_and_pad_button_names_a_device_key()
    {
        // Null and Unknown are the answers for a name with no device key, so a name added to
        // either list without its mapping fails here.
        foreach (var name in KeyNames.All) Assert.NotEqual(KeyboardKey.Null, DesktopInput.KeyOf(name));
        foreach (var name in PadNames.All) Assert.NotEqual(GamepadButton.Unknown, DesktopInput.PadOf(name));
    }
}
