using Kobble.Platform.Input;

namespace Kobble.State;

/// <summary>
/// The keys and pad buttons bound to an action now, as a hint names them ("SPACE", "F12 OR PRTSCN", "W A S D OR
/// THE ARROW KEYS"), so that a hint follows the settings' bindings.
/// </summary>
public static class BoundControls
{
    static readonly string[] MoveActions = ["MoveForward", "SteerLeft", "MoveBack", "SteerRight"];
    static readonly string[] Arrows = ["Up", "Left", "Down", "Right"];

    /// <summary>The keys of an action, both slots ("F12 or PrtScn"), or null when it has none.</summary>
    public static string? Keys(InputBindings bindings, string action)
    {
        string a = bindings.Key(action, 0), b = bindings.Key(action, 1);
        if (a == InputBindings.None) (a, b) = (b, InputBindings.None);
        if (a == InputBindings.None) return null;
        return b == InputBindings.None ? KeyNames.Display(a) : KeyNames.Display(a) + " or " + KeyNames.Display(b);
    }

    /// <summary>The pad button of an action, or null when it has none.</summary>
    public static string? Pad(InputBindings bindings, string action)
    {
        string p = bindings.Pad(action);
        return p == InputBindings.None ? null : PadNames.Display(p);
    }

    /// <summary>
    /// The steering keys of the first slot that has both ("A or D", "Left arrow or Right arrow"), or null when
    /// no slot has a key for each way.
    /// </summary>
    public static string? SteerKeys(InputBindings bindings)
    {
        for (int slot = 0; slot < 2; slot++)
        {
            string left = bindings.Key("SteerLeft", slot), right = bindings.Key("SteerRight", slot);
            if (left != InputBindings.None && right != InputBindings.None)
                return KeyNames.Display(left) + " or " + KeyNames.Display(right);
        }
        return null;
    }

    /// <summary>
    /// The four move keys in forward, left, back, right order, slot by slot ("W A S D or the arrow keys"), or
    /// null when no slot has a key for each way.
    /// </summary>
    public static string? MoveKeys(InputBindings bindings)
    {
        var sets = new List<string>(2);
        for (int slot = 0; slot < 2; slot++)
        {
            var keys = MoveActions.Select(a => bindings.Key(a, slot)).ToArray();
            if (keys.Contains(InputBindings.None)) continue;
            sets.Add(keys.SequenceEqual(Arrows) ? "the arrow keys" : string.Join(' ', keys.Select(KeyNames.Display)));
        }
        return sets.Count == 0 ? null : string.Join(" or ", sets);
    }
}
