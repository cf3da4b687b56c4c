using System.Text.Json;

namespace Kobble.Platform.Storage;

/// <summary>
/// The player's saved values: 32-bit integers, floats and strings by key. A missing key reads 0, 0.0 or "".
/// A write is visible at once; <see cref="Flush"/> makes it durable (the runtime calls it on pause and quit, and
/// <see cref="FlushWhenDue"/> at the end of every frame).
/// </summary>
public abstract class PreferenceStore
{
    protected readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    /// <summary>
    /// True when something was written since the last flush (a store writing in the background: since its last
    /// snapshot, or again once that snapshot's write has failed).
    /// </summary>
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

    /// <summary>Stores <paramref name="value"/>; NaN or an infinity is refused (the file could not hold it) and the key keeps its value.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            RefusedFloat(key, value);
            return;
        }
        if (Floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        Floats[key] = value;
        IsDirty = true;
    }

    /// <summary>A float that is not a number was not stored (a store with a log says so).</summary>
    protected virtual void RefusedFloat(string key, float value) { }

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

    /// <summary>What the player should read about a save that did not read whole at start (the runtime shows it once), or null.</summary>
    public StoreNotice? ReadNotice { get; protected set; }

    /// <summary>Writes pending changes to durable storage now. Never throws; failures are logged by the store.</summary>
    public abstract void Flush();

    /// <summary>
    /// The runtime's end of every frame: writes pending changes unless a failed write is waiting before it tries
    /// again; <see cref="Flush"/> always tries. A store may make the write durable later, off the frame.
    /// </summary>
    public virtual void FlushWhenDue()
    {
        if (IsDirty) Flush();
    }

    /// <summary>Every entry as the save file holds it: sections "int", "float" and "string", keys in ordinal order.</summary>
    public byte[] ToJson(bool indented = false)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var kv in Ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var kv in Floats.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var kv in Strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Replaces every entry with those of <paramref name="json"/> (as <see cref="ToJson"/> writes it) and marks the
    /// store changed. Throws <see cref="JsonException"/> or <see cref="FormatException"/> on anything else.
    /// </summary>
    public void ReplaceAll(ReadOnlySpan<byte> json)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(json);
        using (var doc = JsonDocument.ParseValue(ref reader))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the save is not an object");
            foreach (var section in doc.RootElement.EnumerateObject())
                foreach (var e in section.Value.EnumerateObject())
                    switch (section.Name)
                    {
                        case "int": ints[e.Name] = e.Value.GetInt32(); break;
                        case "float": floats[e.Name] = e.Value.GetSingle(); break;
                        case "string": strings[e.Name] = e.Value.GetString() ?? ""; break;
                        default: throw new FormatException($"unknown section '{section.Name}'");
                    }
        }
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
        foreach (var kv in ints) Ints[kv.Key] = kv.Value;
        foreach (var kv in floats) Floats[kv.Key] = kv.Value;
        foreach (var kv in strings) Strings[kv.Key] = kv.Value;
        IsDirty = true;
    }
}

/// <summary>A store kept only in memory (tests, --headless runs without a data folder).</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    public override void Flush() => IsDirty = false;
}

/// <summary>A message for the player about the save, in words they can read.</summary>
public readonly record struct StoreNotice(string Title, string Text);
