using Kobble.Platform.Diagnostics;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Input;

/// <summary>A bindable action: the virtual control it holds (or, for a move, the axis and its sign) and its defaults.</summary>
public sealed record BindableAction(string Id, string Label, string Control, float AxisSign, string Key1, string Key2, string Pad);

/// <summary>What became of a request to bind a key.</summary>
public enum BindResult
{
    /// <summary>The key is bound where asked (it was free, or already there).</summary>
    Bound,

    /// <summary>The key was another action's: that action took this slot's old key in its place.</summary>
    Swapped,

    /// <summary>The key was another action's and this slot had nothing to give it in exchange: nothing changed.</summary>
    RefusedConflict,

    /// <summary>The key is kept for the game's own use (Escape: the menu; F11: full screen) or is not a key at all.</summary>
    RefusedReserved,
}

/// <summary>
/// The keyboard and pad bindings of every action: two keys and one pad button each. Keys and pad buttons are
/// named by <see cref="KeyNames"/> and <see cref="PadNames"/>. No key or pad button is ever bound to two actions:
/// a key taken from another action is swapped or refused (<see cref="BindResult"/>). Escape always pauses and opens
/// menus and cannot be bound. Each slot is kept in the save under its own key ("SettingKey" + action + 1 or 2,
/// "SettingPad" + action); a stored name that is unknown, reserved or already used falls back to the slot's default
/// (or to nothing, when that is taken too) with one warning.
/// </summary>
public sealed class InputBindings
{
    public const string None = "None";
    public const string KeyPrefix = "SettingKey", PadPrefix = "SettingPad";

    public static readonly IReadOnlyList<BindableAction> Actions =
    [
        new("MoveForward", "Move forward", Controls.VerticleMove, 1f, "W", "Up", "DpadUp"),
        new("MoveBack", "Move back", Controls.VerticleMove, -1f, "S", "Down", "DpadDown"),
        new("SteerLeft", "Steer left", Controls.HorizontalMove, -1f, "A", "Left", "DpadLeft"),
        new("SteerRight", "Steer right", Controls.HorizontalMove, 1f, "D", "Right", "DpadRight"),
        new(Controls.Jump, "Jump", Controls.Jump, 0f, "Space", None, "A"),
        new(Controls.Attack, "Attack", Controls.Attack, 0f, "J", None, "X"),
        new(Controls.Toungue, "Tongue", Controls.Toungue, 0f, "E", None, "B"),
        new("Run", "Run", Controls.Run, 0f, "LeftShift", None, "LB"),
        new("Sad", "Sad", Controls.Sad, 0f, "Q", None, None),
        new(Controls.FeedButton, "Feed", Controls.FeedButton, 0f, "F", None, "Y"),
        new(Controls.InteractionButt, "Interact", Controls.InteractionButt, 0f, "R", None, "RB"),
        new(Controls.TimeButton, "Slow motion", Controls.TimeButton, 0f, "T", None, "Back"),
        new(Controls.PauseButton, "Pause", Controls.PauseButton, 0f, "P", None, "Start"),
        new(Controls.PhotoMode, "Photo mode", Controls.PhotoMode, 0f, "F12", "PrintScreen", "LS"),
    ];

    readonly PreferenceStore _prefs;
    readonly string[,] _keys;
    readonly string[] _pads;

    public InputBindings(PreferenceStore prefs, GameLog? log = null)
    {
        _prefs = prefs;
        _keys = new string[Actions.Count, 2];
        _pads = new string[Actions.Count];
        Load(log);
    }

    public static BindableAction Action(string id) =>
        Actions.FirstOrDefault(a => a.Id == id) ?? throw new ArgumentException($"No bindable action '{id}'.", nameof(id));

    public static string KeySaveKey(string action, int slot) => KeyPrefix + action + (slot + 1);
    public static string PadSaveKey(string action) => PadPrefix + action;

    /// <summary>The key in slot 0 or 1 of an action, or <see cref="None"/>.</summary>
    public string Key(string action, int slot) => _keys[IndexOf(action), CheckSlot(slot)];
    public string Pad(string action) => _pads[IndexOf(action)];

    /// <summary>The action (and slot) a key is bound to, if any.</summary>
    public (string Action, int Slot)? KeyOwner(string key)
    {
        if (key == None) return null;
        for (int a = 0; a < Actions.Count; a++)
            for (int s = 0; s < 2; s++)
                if (_keys[a, s] == key) return (Actions[a].Id, s);
        return null;
    }

    public string? PadOwner(string button)
    {
        if (button == None) return null;
        for (int a = 0; a < Actions.Count; a++) if (_pads[a] == button) return Actions[a].Id;
        return null;
    }

    /// <summary>True for keys no action may take: Escape (the menu) and F11 (full screen).</summary>
    public static bool IsReserved(string key) => key is "Escape" or "F11";

    /// <summary>Binds a key to slot 0 or 1 of an action; <see cref="None"/> clears the slot.</summary>
    public BindResult BindKey(string action, int slot, string key)
    {
        int a = IndexOf(action);
        CheckSlot(slot);
        if (key != None && (IsReserved(key) || !KeyNames.IsKnown(key))) return BindResult.RefusedReserved;
        var result = BindResult.Bound;
        if (KeyOwner(key) is var (otherAction, otherSlot) && (otherAction != action || otherSlot != slot))
        {
            string old = _keys[a, slot];
            int o = IndexOf(otherAction);
            if (o == a)
            {
                // The action's own other slot: the two slots trade places.
                SetKey(a, otherSlot, old);
            }
            else
            {
                if (old == None) return BindResult.RefusedConflict;
                SetKey(o, otherSlot, old);
                result = BindResult.Swapped;
            }
        }
        SetKey(a, slot, key);
        return result;
    }

    /// <summary>Binds a pad button to an action, by the same rules as keys.</summary>
    public BindResult BindPad(string action, string button)
    {
        int a = IndexOf(action);
        if (button != None && !PadNames.IsKnown(button)) return BindResult.RefusedReserved;
        var result = BindResult.Bound;
        if (PadOwner(button) is string other && other != action)
        {
            string old = _pads[a];
            if (old == None) return BindResult.RefusedConflict;
            SetPad(IndexOf(other), old);
            result = BindResult.Swapped;
        }
        SetPad(a, button);
        return result;
    }

    /// <summary>Every key and pad button back to its default.</summary>
    public void ResetToDefaults()
    {
        for (int a = 0; a < Actions.Count; a++)
        {
            SetKey(a, 0, Actions[a].Key1);
            SetKey(a, 1, Actions[a].Key2);
            SetPad(a, Actions[a].Pad);
        }
    }

    void SetKey(int a, int slot, string key)
    {
        _keys[a, slot] = key;
        _prefs.SetString(KeySaveKey(Actions[a].Id, slot), key);
    }

    void SetPad(int a, string button)
    {
        _pads[a] = button;
        _prefs.SetString(PadSaveKey(Actions[a].Id), button);
    }

    void Load(GameLog? log)
    {
        // Stored names first, each checked; a slot with nothing usable stored takes its default afterwards, if free.
        var fallback = new List<(int Action, int Slot)>();
        var usedKeys = new HashSet<string>(StringComparer.Ordinal);
        var usedPads = new HashSet<string>(StringComparer.Ordinal);
        for (int a = 0; a < Actions.Count; a++)
        {
            for (int s = 0; s < 2; s++)
            {
                string saveKey = KeySaveKey(Actions[a].Id, s);
                string v = _prefs.GetString(saveKey);
                _keys[a, s] = None;
                if (v == "") fallback.Add((a, s));
                else if (v == None) { }
                else if (!KeyNames.IsKnown(v) || IsReserved(v) || !usedKeys.Add(v))
                {
                    log?.Warning($"{saveKey}: stored key '{v}' is unknown, reserved or bound twice; using the default.");
                    fallback.Add((a, s));
                }
                else _keys[a, s] = v;
            }
            string padKey = PadSaveKey(Actions[a].Id);
            string p = _prefs.GetString(padKey);
            _pads[a] = None;
            if (p == "") fallback.Add((a, -1));
            else if (p == None) { }
            else if (!PadNames.IsKnown(p) || !usedPads.Add(p))
            {
                log?.Warning($"{padKey}: stored pad button '{p}' is unknown or bound twice; using the default.");
                fallback.Add((a, -1));
            }
            else _pads[a] = p;
        }
        foreach (var (a, s) in fallback)
        {
            if (s < 0)
            {
                string d = Actions[a].Pad;
                if (d != None && usedPads.Add(d)) _pads[a] = d;
            }
            else
            {
                string d = s == 0 ? Actions[a].Key1 : Actions[a].Key2;
                if (d != None && usedKeys.Add(d)) _keys[a, s] = d;
            }
        }
    }

    static int IndexOf(string action)
    {
        for (int i = 0; i < Actions.Count; i++) if (Actions[i].Id == action) return i;
        throw new ArgumentException($"No bindable action '{action}'.", nameof(action));
    }

    static int CheckSlot(int slot) => slot is 0 or 1 ? slot : throw new ArgumentOutOfRangeException(nameof(slot), "A binding slot is 0 or 1.");
}

/// <summary>
/// The keyboard keys an action can be bound to, by name (the desktop host maps each to its device key), and how
/// the settings screen shows them.
/// </summary>
public static class KeyNames
{
    public static readonly IReadOnlyList<string> All = Build();

    static readonly HashSet<string> s_known = new(All, StringComparer.Ordinal);

    public static bool IsKnown(string name) => s_known.Contains(name);

    static string[] Build()
    {
        var list = new List<string>();
        for (char c = 'A'; c <= 'Z'; c++) list.Add(c.ToString());
        list.AddRange(["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"]);
        for (int f = 1; f <= 12; f++) list.Add("F" + f);
        list.AddRange([
            "Space", "Escape", "Enter", "Tab", "Backspace", "Insert", "Delete", "Home", "End", "PageUp", "PageDown",
            "Up", "Down", "Left", "Right", "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt",
            "CapsLock", "Comma", "Period", "Slash", "Semicolon", "Apostrophe", "LeftBracket", "RightBracket", "Backslash",
            "Minus", "Equal", "Grave", "PrintScreen",
        ]);
        return [.. list];
    }

    /// <summary>The name the player reads: "Left Shift", "Up arrow", "3".</summary>
    public static string Display(string name) => name switch
    {
        InputBindings.None => "—",
        "Zero" => "0",
        "One" => "1",
        "Two" => "2",
        "Three" => "3",
        "Four" => "4",
        "Five" => "5",
        "Six" => "6",
        "Seven" => "7",
        "Eight" => "8",
        "Nine" => "9",
        "Up" or "Down" or "Left" or "Right" => name + " arrow",
        "LeftShift" => "Left Shift",
        "RightShift" => "Right Shift",
        "LeftControl" => "Left Ctrl",
        "RightControl" => "Right Ctrl",
        "LeftAlt" => "Left Alt",
        "RightAlt" => "Right Alt",
        "PageUp" => "Page Up",
        "PageDown" => "Page Down",
        "CapsLock" => "Caps Lock",
        "Comma" => ",",
        "Period" => ".",
        "Slash" => "/",
        "Semicolon" => ";",
        "Apostrophe" => "'",
        "LeftBracket" => "[",
        "RightBracket" => "]",
        "Backslash" => "\\",
        "Minus" => "-",
        "Equal" => "=",
        "Grave" => "`",
        "PrintScreen" => "PrtScn",
        _ => name,
    };
}

/// <summary>The pad buttons an action can be bound to (the Xbox layout's names; the host maps each to its device button).</summary>
public static class PadNames
{
    public static readonly IReadOnlyList<string> All =
        ["A", "B", "X", "Y", "LB", "RB", "LT", "RT", "Back", "Start", "LS", "RS", "DpadUp", "DpadDown", "DpadLeft", "DpadRight"];

    public static bool IsKnown(string name) => All.Contains(name);

    public static string Display(string name) => name switch
    {
        InputBindings.None => "—",
        "DpadUp" => "D-pad up",
        "DpadDown" => "D-pad down",
        "DpadLeft" => "D-pad left",
        "DpadRight" => "D-pad right",
        "LS" => "Left stick",
        "RS" => "Right stick",
        _ => name,
    };
}
