using System.Text.Json;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Time;

namespace Kobble.Platform.Storage;

/// <summary>
/// The on-disk store: one small JSON file, rewritten through a temporary file that is flushed and renamed over
/// the old one, so a crash never leaves a half-written save. A file that cannot be read is moved aside with a
/// time stamp (never deleted), one error line is logged, and the store starts from defaults; a file with some
/// bad entries keeps the rest, and a byte-for-byte copy of it is kept aside. A write that fails is logged once
/// and tried again after growing gaps, up to <see cref="MaxRetrySeconds"/>. With <c>writeInBackground</c> the
/// end-of-frame write only takes a snapshot of the bytes and a background writer makes it durable; outcomes are
/// reported on the thread that calls the store, at its next flush.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    /// <summary>A save larger than this is not a save of ours.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The save nests two levels; anything much deeper is not ours and is not walked.</summary>
    public const int MaxDepth = 8;

    public const double FirstRetrySeconds = 1, MaxRetrySeconds = 30;

    public const string UnreadTitle = "Your saved progress could not be read", PartlyReadTitle = "Some saved values could not be read";

    readonly GameLog? _log;
    readonly IWallClock _clock;
    readonly SaveWriter? _writer;
    double _retryGap;
    DateTime _failedAt, _retryAt;

    public FilePreferenceStore(string path, GameLog? log = null, IWallClock? clock = null, bool writeInBackground = false)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        _clock = clock ?? new SystemWallClock();
        if (writeInBackground) _writer = new SaveWriter(FilePath);
        DataFile.RemoveStaleTemporary(FilePath, log);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when the end-of-frame write is made durable by a background writer.</summary>
    public bool WritesInBackground => _writer is not null;

    /// <summary>Where an unreadable save (or a copy of one with bad entries) was put, if one was found at start.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Runs between writing the temporary file and renaming it (tests interrupt a save here).</summary>
    internal Action? BeforeRename;

    /// <summary>The per-user data folder of this desktop.</summary>
    public static string DefaultDataFolder() => DefaultDataFolder(
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath);

    public enum DesktopSystem { Linux, Windows, MacOS }

    /// <summary>The data folder for a system, its environment and its special folders.</summary>
    public static string DefaultDataFolder(DesktopSystem system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> folders)
    {
        if (system == DesktopSystem.Windows)
            return Path.Combine(folders(Environment.SpecialFolder.ApplicationData), "Kobble");
        if (system == DesktopSystem.MacOS)
            return Path.Combine(folders(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Kobble");
        // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory rules say.
        string? xdg = environment("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(folders(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "kobble");
    }

    string Shown => LogText.Escape(FilePath);

    void Load()
    {
        if (Directory.Exists(FilePath))
        {
            WriteProblem = "A folder is in the place of the save file.";
            _failedAt = _clock.Now;
            _retryAt = _failedAt;
            _log?.Error($"Save file '{Shown}' is a folder: nothing is read from it and progress cannot be saved until it is moved away. Starting from defaults.");
            return;
        }
        if (!File.Exists(FilePath)) return;
        string? problem;
        var dropped = new List<string>();
        try
        {
            var bytes = DataFile.ReadCapped(FilePath, MaxFileBytes, out problem);
            if (bytes is not null) problem = bytes.Length == 0 ? "the file is empty" : Parse(bytes, dropped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = LogText.Escape(e.Message); }

        if (problem is not null) SetAside(problem);
        else if (dropped.Count > 0) KeepCopy(dropped);
    }

    /// <summary>Reads the file's entries; null when it read, with the entries it could not read in <paramref name="dropped"/>.</summary>
    string? Parse(byte[] bytes, List<string> dropped)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "its top level is not an object";
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (!TryName(section, out string name))
                {
                    dropped.Add("a section whose name is not valid text");
                    continue;
                }
                if (name is not ("int" or "float" or "string"))
                {
                    dropped.Add($"section '{LogText.Escape(name)}' (not a section of the save)");
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    dropped.Add($"section '{name}' (not an object)");
                    continue;
                }
                foreach (var p in section.Value.EnumerateObject())
                {
                    if (!TryName(p, out string key))
                    {
                        dropped.Add($"a {name} whose key is not valid text");
                        continue;
                    }
                    string? why = name switch
                    {
                        "int" => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)
                            ? Keep(ints, key, i) : "not a 32-bit integer",
                        "float" => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f)
                            ? Keep(floats, key, f) : "not a finite 32-bit float",
                        _ => p.Value.ValueKind == JsonValueKind.String && TryString(p.Value, out string s)
                            ? Keep(strings, key, s) : p.Value.ValueKind == JsonValueKind.String ? "not valid text" : "not a string",
                    };
                    if (why is not null) dropped.Add($"{name} '{LogText.Escape(key)}' ({why}: {LogText.Escape(Raw(p.Value))})");
                }
            }
        }
        catch (JsonException e) { return "it is not valid JSON (" + LogText.Escape(e.Message) + ")"; }
        catch (InvalidOperationException e) { return "it is not valid text (" + LogText.Escape(e.Message) + ")"; }

        foreach (var kv in ints) Ints[kv.Key] = kv.Value;
        foreach (var kv in floats) Floats[kv.Key] = kv.Value;
        foreach (var kv in strings) Strings[kv.Key] = kv.Value;
        return null;
    }

    static string? Keep<T>(Dictionary<string, T> into, string key, T value)
    {
        into[key] = value;
        return null;
    }

    // Bad UTF-8 or an escaped lone surrogate reads as JSON but not as text.
    static bool TryName(JsonProperty p, out string name)
    {
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; }
    }

    static bool TryString(JsonElement e, out string text)
    {
        try { text = e.GetString()!; return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    static string Raw(JsonElement e)
    {
        string raw;
        try { raw = e.GetRawText(); }
        catch (InvalidOperationException) { return "not valid text"; }
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    void SetAside(string problem)
    {
        try
        {
            SetAsidePath = DataFile.MoveAside(FilePath, _clock);
            _log?.Error($"Save file '{Shown}' could not be read ({problem}); moved it to '{LogText.Escape(SetAsidePath)}' and started from defaults.");
            ReadNotice = new(UnreadTitle, $"It is kept as {Path.GetFileName(SetAsidePath)} in the save folder; this game starts afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Save file '{Shown}' could not be read ({problem}) nor moved aside ({LogText.Escape(e.Message)}); starting from defaults.");
            ReadNotice = new(UnreadTitle, "This game starts afresh.");
        }
    }

    void KeepCopy(List<string> dropped)
    {
        foreach (var d in dropped) _log?.Warning($"Save file '{Shown}': dropped {d}; every other entry is kept.");
        try
        {
            SetAsidePath = DataFile.CopyAside(FilePath, _clock);
            _log?.Warning($"Save file '{Shown}' had {dropped.Count} bad {(dropped.Count == 1 ? "entry" : "entries")}; the file as it was is kept at '{LogText.Escape(SetAsidePath)}'.");
            ReadNotice = new(PartlyReadTitle, $"They start again from their defaults; the file as it was is kept as {Path.GetFileName(SetAsidePath)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Save file '{Shown}' had bad entries and could not be copied aside ({LogText.Escape(e.Message)}).");
            ReadNotice = new(PartlyReadTitle, "They start again from their defaults; everything else is kept.");
        }
        IsDirty = true; // the next write leaves the bad entries out
    }

    internal byte[] Serialize() => ToJson(indented: true);

    protected override void RefusedFloat(string key, float value) =>
        _log?.Warning($"Not saved: float '{LogText.Escape(key)}' = {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a number the save can hold; it keeps {GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture)}.");

    static string ForPlayer(Exception e)
    {
        if (e is UnauthorizedAccessException) return "The save folder cannot be written to.";
        // ENOSPC where errno is the code; ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
        int code = e.HResult & 0xFFFF;
        if ((!OperatingSystem.IsWindows() && e.HResult == 28) || (OperatingSystem.IsWindows() && code is 112 or 39)
            || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase))
            return "The disk is full.";
        return "The save file cannot be written.";
    }

    /// <summary>Writes now on the calling thread, after any background write in flight has finished.</summary>
    public override void Flush()
    {
        if (_writer is not null)
        {
            if (_writer.CancelPendingAndWait()) IsDirty = true;
            TakeOutcomes();
        }
        if (!IsDirty && File.Exists(FilePath)) return;
        Write(force: true);
    }

    /// <summary>
    /// The end-of-frame write: with a background writer it hands over a snapshot and returns, after reporting the
    /// writes that finished since the last call.
    /// </summary>
    public override void FlushWhenDue()
    {
        if (_writer is not null) TakeOutcomes();
        if (!IsDirty) return;
        Write(force: false);
    }

    /// <summary>Waits for every background write handed over so far and reports how they went (tests, tools).</summary>
    public void WaitForWrites()
    {
        if (_writer is null) return;
        _writer.WaitForIdle();
        TakeOutcomes();
    }

    void Write(bool force)
    {
        var now = _clock.Now;
        // A clock set back (or a change of summer time) must not hold the retries off for long.
        if (!force && WriteProblem is not null && now < _retryAt && now >= _failedAt) return;
        if (!force && _writer is not null)
        {
            _writer.Submit(Serialize(), BeforeRename);
            IsDirty = false;
            return;
        }
        try
        {
            DataFile.WriteAtomically(FilePath, Serialize(), BeforeRename);
            IsDirty = false;
            Written();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e, now);
        }
    }

    void TakeOutcomes()
    {
        var outcomes = _writer!.TakeOutcomes();
        foreach (var outcome in outcomes)
        {
            if (outcome is null) Written();
            else if (outcome.SourceException is IOException or UnauthorizedAccessException)
            {
                IsDirty = true; // what failed is still only in memory
                Failed(outcome.SourceException, _clock.Now);
            }
            else outcome.Throw();
        }
    }

    void Written()
    {
        if (WriteProblem is null) return;
        WriteProblem = null;
        _retryGap = 0;
        _log?.Info($"The save file '{Shown}' is written again; progress is saved.");
    }

    void Failed(Exception e, DateTime now)
    {
        _retryGap = _retryGap == 0 ? FirstRetrySeconds : Math.Min(_retryGap * 2, MaxRetrySeconds);
        _failedAt = now;
        _retryAt = now.AddSeconds(_retryGap);
        if (WriteProblem is null)
        {
            WriteProblem = ForPlayer(e);
            _log?.Error($"Could not write the save file '{Shown}': {LogText.Escape(e.Message)} Trying again every {MaxRetrySeconds:0} s or sooner; until then progress is kept only while the game runs.");
        }
    }
}
