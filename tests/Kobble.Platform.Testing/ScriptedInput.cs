using System.Numerics;
using System.Runtime.CompilerServices;
using Kobble.Platform.Input;

namespace Kobble.Platform.Testing;

/// <summary>
/// Input a test or a tool scripts: buttons pressed for one frame or held, axes set, clicks and drags, a key or a
/// pad button going down. It is one more source of the runtime's <see cref="InputState"/>, added by the first
/// driving call after the host's own sources, so what it feeds is recorded like a player's hand.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<string> _held = new(StringComparer.Ordinal);
    readonly HashSet<string> _pressed = new(StringComparer.Ordinal); // held in the next frame only
    readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    Vector2? _moveTo;
    bool _pointerHeld, _clickPending;
    string? _key, _pad;

    /// <summary>The button goes down in the next frame and up in the one after.</summary>
    public void Press(string name) => _pressed.Add(name);
    public void Hold(string name) => _held.Add(name);
    public void Release(string name) => _held.Remove(name);

    /// <summary>Sets the axis (clamped to -1..1) until it is set again; a source feeding more wins.</summary>
    public void SetAxis(string name, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        if (value == 0) _axes.Remove(name);
        else _axes[name] = value;
    }

    /// <summary>A click at a window position: the pointer goes down there in the next frame and up in the one after.</summary>
    public void Click(Vector2 position)
    {
        _moveTo = position;
        _clickPending = true;
    }

    /// <summary>Holds or releases the pointer at a window position (drags).</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        _moveTo = position;
        _pointerHeld = held;
    }

    /// <summary>The key (a <see cref="KeyNames"/> name) reads as <see cref="InputState.KeyPressed"/> in the next frame.</summary>
    public void PressKey(string name) => _key = name;

    /// <summary>The pad button (a <see cref="PadNames"/> name) reads as <see cref="InputState.PadPressed"/> in the next frame.</summary>
    public void PressPad(string name) => _pad = name;

    /// <summary>Lets go of everything held, set or pressed; the pointer stays where it is.</summary>
    public void Reset()
    {
        _held.Clear();
        _pressed.Clear();
        _axes.Clear();
        _pointerHeld = _clickPending = false;
        _moveTo = null;
        _key = _pad = null;
    }

    void IInputSource.Sample(InputState input)
    {
        foreach (var b in _held) input.FeedButton(b);
        foreach (var b in _pressed) input.FeedButton(b);
        _pressed.Clear();
        foreach (var (name, v) in _axes) input.FeedAxis(name, v);

        bool pointer = _pointerHeld || _clickPending;
        _clickPending = false;
        if (_moveTo is { } at) input.FeedPointer(at, pointer);
        else if (pointer) input.FeedPointer(input.PointerPosition, true);
        _moveTo = null;

        if (_key is not null) input.KeyPressed = _key;
        if (_pad is not null) input.PadPressed = _pad;
        _key = _pad = null;
    }
}

/// <summary>Drives a runtime's input through its <see cref="ScriptedInput"/>, which the first call adds.</summary>
public static class ScriptedInputExtensions
{
    static readonly ConditionalWeakTable<InputState, ScriptedInput> Sources = new();

    /// <summary>The scripted source of <paramref name="input"/>, added as its last source on first use.</summary>
    public static ScriptedInput Scripted(this InputState input)
    {
        if (!Sources.TryGetValue(input, out var s))
        {
            s = new ScriptedInput();
            Sources.Add(input, s);
            input.AddSource(s);
        }
        return s;
    }

    /// <inheritdoc cref="ScriptedInput.Press"/>
    public static void Press(this InputState input, string name) => input.Scripted().Press(name);
    public static void Hold(this InputState input, string name) => input.Scripted().Hold(name);
    public static void Release(this InputState input, string name) => input.Scripted().Release(name);
    /// <inheritdoc cref="ScriptedInput.SetAxis"/>
    public static void SetAxis(this InputState input, string name, float value) => input.Scripted().SetAxis(name, value);
    /// <inheritdoc cref="ScriptedInput.Click"/>
    public static void Click(this InputState input, Vector2 position) => input.Scripted().Click(position);
    /// <inheritdoc cref="ScriptedInput.SetPointer"/>
    public static void SetPointer(this InputState input, Vector2 position, bool held) => input.Scripted().SetPointer(position, held);
    /// <inheritdoc cref="ScriptedInput.PressKey"/>
    public static void PressKey(this InputState input, string name) => input.Scripted().PressKey(name);
    /// <inheritdoc cref="ScriptedInput.PressPad"/>
    public static void PressPad(this InputState input, string name) => input.Scripted().PressPad(name);

    /// <summary>Releases every control the script set (see <see cref="ScriptedInput.Reset"/>).</summary>
    public static void ResetDriven(this InputState input)
    {
        if (Sources.TryGetValue(input, out var s)) s.Reset();
    }
}
