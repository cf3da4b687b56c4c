namespace Kobble.Platform.Storage;

/// <summary>
/// The player's saved values: 32-bit integers, floats and strings by key. A missing key reads 0, 0.0 or "".
/// A write is visible at once; <see cref="Flush"/> makes it durable (the runtime calls it at the end of a frame
/// that changed something, and on pause and quit).
/// </summary>
public abstract class PreferenceStore
{
    protected readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    /// <summary>True when something was written since the last flush.</summary>
    public bool IsDirty { get; protected set; }

    public int GetInt(string key) => Ints.TryGetValue(key, out var v) ? v : 0;
    public float GetFloat(string key) => Floats.TryGetValue(key, out var v) ? v : 0f;
    public string GetString(string key) => Strings.TryGetValue(key, out var v) ? v : "";

    public void SetInt(string key, int value)
    {
        if (Ints.TryGetValue(key, out var old) && old == value) return;
        Ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (Floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        Floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (Strings.TryGetValue(key, out var old) && old == value) return;
        Strings[key] = value;
        IsDirty = true;
    }

    /// <summary>
    /// Why the last write failed, in words a player can read; null while writing works. The runtime tells the
    /// player once when progress cannot be saved.
    /// </summary>
    public string? WriteProblem { get; protected set; }

    /// <summary>Writes pending changes to durable storage now. Never throws; failures are logged by the store.</summary>
    public abstract void Flush();

    /// <summary>
    /// Writes pending changes unless a failed write is waiting before it tries again (the runtime's end of
    /// frame); <see cref="Flush"/> always tries.
    /// </summary>
    public virtual void FlushWhenDue() => Flush();
}

/// <summary>A store kept only in memory (tests, --headless runs without a data folder).</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    public override void Flush() => IsDirty = false;
}
