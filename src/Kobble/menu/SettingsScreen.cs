using System.Globalization;
using Kobble.Content;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// The settings screen: three pages (sound and camera, controls, display), every change applied and stored at
/// once. A key or pad slot of the controls page, once pressed, waits for the next key or pad button and binds it
/// (a conflict is swapped or refused, and said so on the screen); Escape cancels the wait. Every pad button can be
/// bound, so a wait for a pad button also ends by itself after <see cref="PadWaitSeconds"/>. Otherwise Escape, or
/// Back, closes the screen.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public readonly List<SceneNode> Pages = [];

    /// <summary>The tab of each page: the open one is coloured, the others grey.</summary>
    public readonly List<Image> Tabs = [];
    public Slider? MouseSensitivity, PadSensitivity, InterfaceScale;
    public Text? MouseSensitivityValue, PadSensitivityValue, InterfaceScaleValue, Message;
    public Text? InvertXText, InvertYText, WindowModeText, FrameLimitText, TouchControlsText, FpsCounterText;

    /// <summary>Per action: the labels of its key slots 0 and 1 and of its pad slot.</summary>
    public readonly Dictionary<string, Text[]> BindingTexts = new(StringComparer.Ordinal);

    [NonSerialized] string? _waitAction;
    [NonSerialized] int _waitSlot; // 0 or 1: a key slot; -1: the pad slot
    [NonSerialized] long _waitEndedFrame = -1, _waitStartedFrame = -1;
    [NonSerialized] int _page = -1;
    [NonSerialized] float _padWaitLeft;

    /// <summary>How long a pad slot waits for a button before it gives up, unchanged.</summary>
    public const float PadWaitSeconds = 5f;

    /// <summary>The frame in which Escape closed the screen, so the pause dialog under it does not also take it.</summary>
    [NonSerialized] public long ClosedOnFrame = -1;

    public GameSettings Settings => GameSettings.Of(Runtime);

    /// <summary>True while a binding slot waits for a key or pad button.</summary>
    public bool Waiting => _waitAction is not null;

    protected override void OnEnable()
    {
        _waitAction = null;
        if (Message.IsAlive()) Message.Content = "";
        ShowPage(0);
        Refresh();
    }

    public void Open() => Node.SetActive(true);

    public void Close()
    {
        _waitAction = null;
        Node.SetActive(false);
    }

    public void ShowPage(int index)
    {
        if (index != _page)
        {
            // what the last page said (a binding made, a wait for a key) does not follow to another page
            bool waited = _waitAction is not null;
            _waitAction = null;
            if (Message.IsAlive()) Message.Content = "";
            _page = index;
            if (waited) Refresh();
        }
        for (int i = 0; i < Pages.Count; i++) Pages[i].SetActive(i == index);
        for (int i = 0; i < Tabs.Count; i++) Tabs[i].Color = i == index ? Palette.Ui.Calm : Palette.Ui.Grey;
    }

    /// <summary>Slot 0 or 1 of an action's keys (or -1, its pad button) waits for the next press.</summary>
    public void BeginBinding(string action, int slot)
    {
        if (_waitEndedFrame == Runtime.Time.FrameCount) return; // Enter bound just now also presses the focused slot
        _waitAction = action;
        _waitSlot = slot;
        _waitStartedFrame = Runtime.Time.FrameCount;
        _padWaitLeft = PadWaitSeconds;
        var a = InputBindings.Action(action);
        Say(slot < 0 ? PadPrompt(a.Label, PadWaitSeconds) : $"Press a key for {a.Label} (Esc cancels).");
        Refresh();
    }

    static string PadPrompt(string label, float secondsLeft) =>
        $"Press a pad button for {label} (cancels itself in {(int)MathF.Ceiling(secondsLeft)} s, or press Esc).";

    protected override void Update()
    {
        var input = Runtime.Input;
        // the Enter that pressed the slot is not the key to bind
        if (_waitAction is not string action || _waitStartedFrame == Runtime.Time.FrameCount) return;
        if (input.KeyPressed == "Escape") EndWait("Escape is kept for the menu and cannot be bound.");
        else if (_waitSlot >= 0 && input.KeyPressed is string key) Bind(action, key);
        else if (_waitSlot < 0 && input.PadPressed is string pad) Bind(action, pad);
        else if (_waitSlot < 0) CountDownPadWait(action);
    }

    void CountDownPadWait(string action)
    {
        float before = _padWaitLeft;
        _padWaitLeft -= Runtime.Time.UnscaledDeltaTime;
        var label = InputBindings.Action(action).Label;
        if (_padWaitLeft <= 0f) EndWait($"No pad button pressed: {label} is unchanged.");
        else if (MathF.Ceiling(_padWaitLeft) != MathF.Ceiling(before)) Say(PadPrompt(label, _padWaitLeft));
    }

    /// <summary>
    /// Back (the button, Escape, the pad's B): cancels a wait for a key, else closes the screen. A key or pad button
    /// that is also a menu key (Backspace, B) is bound when a slot is waiting for it.
    /// </summary>
    public void Back()
    {
        var input = Runtime.Input;
        if (_waitAction is string action)
        {
            if (_waitStartedFrame == Runtime.Time.FrameCount) return;
            if (_waitSlot >= 0 && input.KeyPressed is string key && key != "Escape") Bind(action, key);
            else if (_waitSlot < 0 && input.PadPressed is string pad) Bind(action, pad);
            else EndWait(input.KeyPressed == "Escape" ? "Escape is kept for the menu and cannot be bound."
                : $"{InputBindings.Action(action).Label} is unchanged.");
            return;
        }
        if (_waitEndedFrame == Runtime.Time.FrameCount) return; // the press that ended the wait
        ClosedOnFrame = Runtime.Time.FrameCount;
        Close();
    }

    void EndWait(string message)
    {
        _waitAction = null;
        _waitEndedFrame = Runtime.Time.FrameCount;
        Say(message);
        Refresh();
    }

    void Bind(string action, string name)
    {
        var bindings = Settings.Bindings;
        var label = InputBindings.Action(action).Label;
        bool pad = _waitSlot < 0;
        string shown = pad ? PadNames.Display(name) : KeyNames.Display(name);
        string? owner = pad ? bindings.PadOwner(name) : bindings.KeyOwner(name)?.Action;
        string? oldShown = pad ? PadNames.Display(bindings.Pad(action)) : KeyNames.Display(bindings.Key(action, _waitSlot));
        var result = pad ? bindings.BindPad(action, name) : bindings.BindKey(action, _waitSlot, name);
        string ownerLabel = owner is null ? "" : InputBindings.Action(owner).Label;
        Say(result switch
        {
            BindResult.Swapped => $"{shown} was {ownerLabel}'s: {ownerLabel} now has {oldShown}.",
            BindResult.RefusedConflict => $"{shown} is already {ownerLabel}'s. Give {label} a key first, or change {ownerLabel}.",
            BindResult.RefusedReserved => $"{shown} is kept for the game and cannot be bound.",
            _ => $"{label}: {shown}.",
        });
        _waitAction = null;
        _waitEndedFrame = Runtime.Time.FrameCount;
        Refresh();
    }

    public void ResetBindings()
    {
        _waitAction = null;
        Settings.ResetControls();
        Say("Keys and pad buttons are back to their defaults.");
        Refresh();
    }

    public void SetMouseSensitivity(float v) { Settings.MouseSensitivity = Snap(v); Refresh(); }
    public void SetPadSensitivity(float v) { Settings.PadSensitivity = Snap(v); Refresh(); }

    public void SetInterfaceScale(float v)
    {
        Settings.InterfaceScale = (int)(MathF.Round(v / 5f) * 5f);
        Settings.ApplyTo(Runtime);
        Refresh();
    }

    public void ToggleInvertX() { Settings.InvertX = !Settings.InvertX; Refresh(); }
    public void ToggleInvertY() { Settings.InvertY = !Settings.InvertY; Refresh(); }
    public void ToggleFpsCounter() { Settings.FpsCounter = !Settings.FpsCounter; Refresh(); }

    public void NextWindowMode()
    {
        Settings.WindowMode = Settings.WindowMode == WindowModeSetting.Windowed ? WindowModeSetting.Fullscreen : WindowModeSetting.Windowed;
        Refresh();
    }

    public void NextFrameLimit()
    {
        int i = Array.IndexOf(GameSettings.FrameLimits, Settings.FrameLimit);
        Settings.FrameLimit = GameSettings.FrameLimits[(i + 1) % GameSettings.FrameLimits.Length];
        Refresh();
    }

    public void NextTouchControls()
    {
        Settings.TouchControls = (TouchControlsSetting)(((int)Settings.TouchControls + 1) % 3);
        // the scene's on-screen controls follow at once
        foreach (var v in Scene.FindBehaviours<Kobble.Platform.UI.TouchControls.TouchControlsVisibility>(includeInactive: true))
            v.Mode = (Kobble.Platform.UI.TouchControls.TouchControlsMode)(int)Settings.TouchControls;
        Refresh();
    }

    static float Snap(float v) => MathF.Round(v * 10f) / 10f;

    void Say(string text)
    {
        if (Message.IsAlive()) Message.Content = text;
    }

    /// <summary>Puts every stored value on its widget.</summary>
    public void Refresh()
    {
        var s = Settings;
        MouseSensitivity?.SetValueWithoutNotify(s.MouseSensitivity);
        PadSensitivity?.SetValueWithoutNotify(s.PadSensitivity);
        InterfaceScale?.SetValueWithoutNotify(s.InterfaceScale);
        Set(MouseSensitivityValue, Factor(s.MouseSensitivity));
        Set(PadSensitivityValue, Factor(s.PadSensitivity));
        Set(InterfaceScaleValue, s.InterfaceScale.ToString(CultureInfo.InvariantCulture) + " %");
        Set(InvertXText, s.InvertX ? "On" : "Off");
        Set(InvertYText, s.InvertY ? "On" : "Off");
        Set(FpsCounterText, s.FpsCounter ? "On" : "Off");
        Set(WindowModeText, s.WindowMode == WindowModeSetting.Fullscreen ? "Full screen" : "Windowed");
        Set(FrameLimitText, FrameLimitLabel(s.FrameLimit));
        Set(TouchControlsText, s.TouchControls switch { TouchControlsSetting.Always => "Always", TouchControlsSetting.Never => "Never", _ => "Auto" });
        foreach (var (action, texts) in BindingTexts)
        {
            for (int slot = 0; slot < 2; slot++)
                Set(texts[slot], _waitAction == action && _waitSlot == slot ? "…" : KeyNames.Display(s.Bindings.Key(action, slot)));
            Set(texts[2], _waitAction == action && _waitSlot < 0 ? "…" : PadNames.Display(s.Bindings.Pad(action)));
        }
    }

    public static string FrameLimitLabel(int limit) => limit switch
    {
        GameSettings.FrameLimitVsync => "Vsync",
        GameSettings.FrameLimitOff => "Off",
        _ => limit.ToString(CultureInfo.InvariantCulture) + " fps",
    };

    static string Factor(float v) => v.ToString("0.0", CultureInfo.InvariantCulture) + "x";

    static void Set(Text? text, string content)
    {
        if (text.IsAlive()) text.Content = content;
    }
}
