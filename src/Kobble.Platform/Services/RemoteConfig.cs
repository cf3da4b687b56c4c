using System.Globalization;
using System.Text.Json;
using Kobble.Platform.Diagnostics;

namespace Kobble.Platform.Services;

public enum DependencyStatus { Available, Unavailable }

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { None, Error, Throttled }

/// <summary>Where a value came from: nothing known (empty), the game's defaults, or the last activated fetch.</summary>
public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>A configuration value, kept as text as the remote service sends it.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    /// <summary>True for "true", "1", "yes" or "on" (any case); false for anything else, an empty value included.</summary>
    public bool BooleanValue =>
        StringValue.Equals("true", StringComparison.OrdinalIgnoreCase) || StringValue == "1"
        || StringValue.Equals("yes", StringComparison.OrdinalIgnoreCase) || StringValue.Equals("on", StringComparison.OrdinalIgnoreCase);
}

/// <summary>The outcome of the latest fetch.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Success;
    public FetchFailureReason LastFetchFailureReason { get; internal set; }

    /// <summary>When the latest throttled fetch may be tried again.</summary>
    public DateTime ThrottledEndTime { get; internal set; }

    /// <summary>When the last successful fetch completed (DateTime.MinValue before the first).</summary>
    public DateTime FetchTime { get; internal set; }
}

/// <summary>A fetch on its way; it completes on a later frame, on the main loop.</summary>
public sealed class RemoteConfigFetch
{
    List<Action<RemoteConfigFetch>>? _continuations = [];

    public bool IsCompleted { get; private set; }
    public bool IsCanceled { get; private set; }
    public bool IsFaulted => Error is not null;

    /// <summary>Why a failed fetch failed.</summary>
    public string? Error { get; private set; }

    /// <summary>Runs <paramref name="continuation"/> when the fetch completes (at once if it has).</summary>
    public void OnCompleted(Action<RemoteConfigFetch> continuation)
    {
        if (_continuations is null) continuation(this);
        else _continuations.Add(continuation);
    }

    internal void Complete(GameLog log, bool canceled = false, string? error = null)
    {
        IsCompleted = true;
        IsCanceled = canceled;
        Error = error;
        var run = _continuations!;
        _continuations = null;
        foreach (var c in run)
        {
            try { c(this); }
            catch (Exception e) { log.Exception(e, null, "a remote-configuration fetch continuation"); }
        }
    }
}

/// <summary>
/// The remote configuration of the desktop: the game's defaults, overridden by an optional local JSON file (a
/// flat object of names to booleans, numbers or texts) that the host names. A fetch reads the file at the next
/// frame; the values it read apply once activated. A file that is missing or unreadable fails the fetch and
/// leaves the values as they were; without a file a fetch succeeds with nothing remote, so the defaults stand.
/// A newer fetch cancels one still pending. A fetch sooner than <see cref="MinimumFetchInterval"/> after the
/// previous one is throttled.
/// </summary>
public sealed class RemoteConfigService : IFrameService
{
    /// <summary>A configuration file larger than this is not one of ours.</summary>
    public const long MaxFileBytes = 64 * 1024;

    readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> _active = new(StringComparer.Ordinal);
    Dictionary<string, string>? _fetched;
    readonly List<RemoteConfigFetch> _pending = [];
    readonly List<RemoteConfigFetch> _completing = [];
    DateTime? _lastAttempt;
    TimeSpan _cacheExpiration;

    public RemoteConfigService() { }

    public RemoteConfigService(string? filePath) => FilePath = filePath is null ? null : Path.GetFullPath(filePath);

    public string? FilePath { get; }
    public TimeSpan MinimumFetchInterval { get; init; }
    public ConfigInfo Info { get; } = new();

    /// <summary>The desktop has everything the service needs.</summary>
    public DependencyStatus CheckDependencies() => DependencyStatus.Available;

    /// <summary>Sets the values used for names that no activated fetch gave (booleans, numbers or texts).</summary>
    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (key, value) in defaults) _defaults[key] = AsText(value);
    }

    /// <summary>
    /// Fetches the remote values; <paramref name="cacheExpiration"/> zero always reads afresh, otherwise values
    /// fetched within that age are reused.
    /// </summary>
    public RemoteConfigFetch FetchAsync(TimeSpan cacheExpiration)
    {
        var fetch = new RemoteConfigFetch();
        _pending.Add(fetch);
        _cacheExpiration = cacheExpiration;
        Info.LastFetchStatus = LastFetchStatus.Pending;
        return fetch;
    }

    /// <summary>Makes the last fetched values current; false when there was nothing new to activate.</summary>
    public bool ActivateFetched()
    {
        if (_fetched is null) return false;
        _active = _fetched;
        _fetched = null;
        return true;
    }

    public ConfigValue GetValue(string key) =>
        _active.TryGetValue(key, out var remote) ? new ConfigValue(remote, ValueSource.RemoteValue)
        : _defaults.TryGetValue(key, out var fallback) ? new ConfigValue(fallback, ValueSource.DefaultValue)
        : new ConfigValue("", ValueSource.StaticValue);

    void IFrameService.OnFrame(GameRuntime runtime, float realDeltaTime)
    {
        if (_pending.Count == 0) return;
        _completing.Clear();
        _completing.AddRange(_pending);
        _pending.Clear();
        var log = runtime.Log;
        // Only the newest fetch is carried out; older ones still waiting are cancelled first.
        for (int i = 0; i < _completing.Count - 1; i++) _completing[i].Complete(log, canceled: true);
        var fetch = _completing[^1];
        var now = runtime.Clock.Now;

        string? error = null;
        if (_lastAttempt is DateTime last && now < last + MinimumFetchInterval)
        {
            Info.LastFetchStatus = LastFetchStatus.Failure;
            Info.LastFetchFailureReason = FetchFailureReason.Throttled;
            Info.ThrottledEndTime = last + MinimumFetchInterval;
            error = "throttled until " + Info.ThrottledEndTime.ToString("u", CultureInfo.InvariantCulture);
        }
        else
        {
            _lastAttempt = now;
            bool cached = Info.FetchTime != default && _cacheExpiration > TimeSpan.Zero && now - Info.FetchTime < _cacheExpiration;
            if (!cached)
            {
                error = Read(out var values);
                if (error is null) _fetched = values;
            }
            if (error is null)
            {
                Info.LastFetchStatus = LastFetchStatus.Success;
                Info.LastFetchFailureReason = FetchFailureReason.None;
                Info.FetchTime = now;
            }
            else
            {
                Info.LastFetchStatus = LastFetchStatus.Failure;
                Info.LastFetchFailureReason = FetchFailureReason.Error;
                log.Warning($"Remote configuration '{LogText.Escape(FilePath)}' could not be fetched: {error}.");
            }
        }
        if (_pending.Count > 0) Info.LastFetchStatus = LastFetchStatus.Pending;
        fetch.Complete(log, error: error);
    }

    string? Read(out Dictionary<string, string> values)
    {
        values = new(StringComparer.Ordinal);
        if (FilePath is null) return null;
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return "there is no such file";
            var read = Storage.DataFile.ReadCapped(FilePath, MaxFileBytes, out var tooBig);
            if (read is null) return tooBig;
            bytes = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return LogText.Escape(e.Message); }

        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "its top level is not an object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    default: return $"'{LogText.Escape(p.Name)}' is not a boolean, a number or a text";
                }
            }
        }
        catch (JsonException e) { return "it is not valid JSON (" + LogText.Escape(e.Message) + ")"; }
        catch (InvalidOperationException) { return "it is not valid UTF-8 text"; } // a name or text that does not decode
        return null;
    }

    static string AsText(object value) => value switch
    {
        bool b => b ? "true" : "false",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
