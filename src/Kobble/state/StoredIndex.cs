using Kobble.Platform.Diagnostics;
using Kobble.Platform.Storage;

namespace Kobble.State;

/// <summary>
/// Picks a list entry by a stored index (the selected pet, owner, level or accessory). A save edited by hand or
/// written by another version may hold an index the list does not have; rather than fail, that use takes entry 0
/// and a warning is logged. The stored value itself is left alone, so nothing the player saved is rewritten.
/// <code>
/// var pet = Pets[StoredIndex.Read(Runtime.Prefs, PrefKeys.PetSelect, Pets.Count, Runtime.Log)];
/// </code>
/// </summary>
public static class StoredIndex
{
    /// <summary><paramref name="stored"/> when it is in 0..count-1, otherwise 0 with a warning naming <paramref name="what"/>.</summary>
    public static int Pick(int stored, int count, string what, GameLog log)
    {
        if (stored >= 0 && stored < count) return stored;
        log.Warning(count > 0
            ? $"{what}: stored index {stored} is outside 0..{count - 1}; using entry 0."
            : $"{what}: stored index {stored} selects from an empty list; using entry 0.");
        return 0;
    }

    /// <summary>Reads the index stored under <paramref name="key"/> and picks as <see cref="Pick"/> does, naming the key.</summary>
    public static int Read(PreferenceStore prefs, string key, int count, GameLog log) => Pick(prefs.GetInt(key), count, key, log);
}
