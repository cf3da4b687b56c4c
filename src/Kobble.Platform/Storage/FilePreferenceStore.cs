using System.Text;
using System.Text.Json;
using Kobble.Platform.Services;
using Kobble.Platform.Time;

namespace Kobble.Platform.Storage;

/// <summary>
/// The on-disk store: one small JSON file, rewritten through a temporary file that is flushed and renamed over
/// the old one, so a crash never leaves a half-written save. A file that cannot be read is moved aside with a
/// time stamp (never deleted), one error line is logged, and the store starts from defaults.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    /// <summary>A save larger than this is not a save of ours.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    readonly GameLog? _log;
    readonly IWallClock _clock;

    public FilePreferenceStore(string path, GameLog? log = null, IWallClock? clock = null)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        _clock = clock ?? new SystemWallClock();
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable save was moved, if one was found at start.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Runs between writing the temporary file and renaming it (tests interrupt a save here).</summary>
    internal Action? BeforeRename;

    /// <summary>The per-user data folder of this desktop.</summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kobble");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Kobble");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "kobble");
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem = null;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length == 0) problem = "the file is empty";
            else if (info.Length > MaxFileBytes) problem = $"the file is {info.Length} bytes, over the {MaxFileBytes} byte limit";
            else problem = Parse(File.ReadAllBytes(FilePath));
        }
        catch (IOException e) { problem = e.Message; }
        catch (UnauthorizedAccessException e) { problem = e.Message; }

        if (problem is null) return;
        Ints.Clear(); Floats.Clear(); Strings.Clear();
        SetAside(problem);
    }

    string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { return "it is not valid JSON (" + e.Message + ")"; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "its top level is not an object";
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) return $"section '{section.Name}' is not an object";
                foreach (var p in section.Value.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        case "int":
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                                return $"int '{p.Name}' does not hold a 32-bit integer";
                            Ints[p.Name] = i;
                            break;
                        case "float":
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out float f) || !float.IsFinite(f))
                                return $"float '{p.Name}' does not hold a number";
                            Floats[p.Name] = f;
                            break;
                        case "string":
                            if (p.Value.ValueKind != JsonValueKind.String) return $"string '{p.Name}' does not hold a string";
                            Strings[p.Name] = p.Value.GetString()!;
                            break;
                        default:
                            return $"unknown section '{section.Name}'";
                    }
                }
            }
        }
        return null;
    }

    void SetAside(string problem)
    {
        try
        {
            SetAsidePath = DataFile.MoveAside(FilePath, _clock);
            _log?.Error($"Save file '{FilePath}' could not be read ({problem}); moved it to '{SetAsidePath}' and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Save file '{FilePath}' could not be read ({problem}) nor moved aside ({e.Message}); starting from defaults.");
        }
    }

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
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

    public override void Flush()
    {
        if (!IsDirty && File.Exists(FilePath)) return;
        try
        {
            DataFile.WriteAtomically(FilePath, Serialize(), BeforeRename);
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not write the save file '{FilePath}': {e.Message}");
        }
    }
}
