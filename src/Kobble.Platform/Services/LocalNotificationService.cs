using System.Text.Json;
using System.Text.Json.Serialization;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;

namespace Kobble.Platform.Services;

/// <summary>
/// The desktop's local notifications: a scheduler that delivers each notification once, at the first frame on or
/// after its fire time, as an in-game toast and a <see cref="NotificationReceived"/> event. Delivered
/// notifications stay in the tray (status delivered) until cancelled; the oldest leave it past
/// <see cref="TrayLimit"/>. With a file path (the host gives one in the data folder) channels, schedule and tray
/// survive restarts; without one (headless) they live in memory. Notifications that fell due while the game was
/// closed go to the tray at the first frame with no received event, and the game shows them in one "while you
/// were away" toast, which follows the player into the next scene until it has been on screen for its time.
/// </summary>
public sealed class LocalNotificationService : IFrameService
{
    public const int FormatVersion = 1;
    public const int TrayLimit = 20;

    /// <summary>A schedule file larger than this is not one of ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>At most this many notifications wait to be shown; sending one more drops the oldest sent.</summary>
    public const int PendingLimit = 100;

    readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    readonly List<TrackedNotification> _tracked = [];
    readonly List<TrackedNotification> _due = [];
    readonly GameLog? _log;
    int _nextId = 1;
    bool _settleOverdue, _warnedFull;
    LocalNotification? _away;
    float _awayLeft;
    Nodes.Scene? _awayScene;

    public const string AwayTitle = "While you were away";

    /// <summary>An in-memory service.</summary>
    public LocalNotificationService() { }

    /// <summary>A service kept in <paramref name="filePath"/>; an unreadable file is moved aside and logged.</summary>
    public LocalNotificationService(string filePath, GameLog? log = null, IWallClock? clock = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load(clock ?? new SystemWallClock());
        _settleOverdue = _tracked.Count > 0;
    }

    public string? FilePath { get; }

    GameLog? Log => _log ?? GameRuntime.CurrentOrNull?.Log;

    /// <summary>False for a device that cannot report statuses: every status reads unavailable.</summary>
    public bool CanReportStatus { get; init; } = true;

    /// <summary>Raised on the main loop when a notification arrives while the game runs.</summary>
    public event Action<TrackedNotification>? NotificationReceived;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;

    /// <summary>Every notification the service tracks (scheduled or in the tray), in the order they were sent.</summary>
    public IReadOnlyList<TrackedNotification> Tracked => _tracked;

    /// <summary>Registers a channel; registering an id again replaces its settings.</summary>
    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        _channels[channel.Id] = channel;
        Save();
    }

    /// <summary>Schedules a notification on a channel and returns its identifier.</summary>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        WarnIfUnknown(channelId);
        int id = TakeId();
        _tracked.Add(new TrackedNotification(id, channelId, notification, Delivered: false));
        TrimPending();
        Save();
        return id;
    }

    /// <summary>A positive id that no tracked notification has: counting up, and from 1 again past the 32-bit limit.</summary>
    int TakeId()
    {
        if (_nextId < 1) _nextId = 1;
        while (IndexOf(_nextId) >= 0) _nextId = _nextId == int.MaxValue ? 1 : _nextId + 1;
        int id = _nextId;
        _nextId = id == int.MaxValue ? 1 : id + 1;
        return id;
    }

    void TrimPending()
    {
        int pending = 0;
        foreach (var t in _tracked) if (!t.Delivered) pending++;
        if (pending <= PendingLimit) return;
        if (!_warnedFull) Log?.Warning($"The notification schedule holds at most {PendingLimit} notifications; the oldest are dropped.");
        _warnedFull = true;
        for (int i = 0; i < _tracked.Count && pending > PendingLimit;)
        {
            if (!_tracked[i].Delivered) { _tracked.RemoveAt(i); pending--; }
            else i++;
        }
    }

    public NotificationStatus CheckScheduledNotificationStatus(int id)
    {
        if (!CanReportStatus) return NotificationStatus.Unavailable;
        int i = IndexOf(id);
        if (i < 0) return NotificationStatus.Unknown;
        return _tracked[i].Delivered ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
    }

    /// <summary>Replaces a tracked notification's content and channel; it is scheduled again for its new fire time.</summary>
    public void UpdateScheduledNotification(int id, LocalNotification notification, string channelId)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            Log?.Warning($"Notification {id} cannot be updated: it is not tracked.");
            return;
        }
        WarnIfUnknown(channelId);
        _tracked[i] = new TrackedNotification(id, channelId, notification, Delivered: false);
        Save();
    }

    /// <summary>Cancels a scheduled notification or clears a delivered one from the tray.</summary>
    public void CancelNotification(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        _tracked.RemoveAt(i);
        Save();
    }

    void IFrameService.OnFrame(GameRuntime runtime, float realDeltaTime)
    {
        bool quiet = _settleOverdue;
        _settleOverdue = false;
        ShowAway(runtime, realDeltaTime);
        if (_tracked.Count == 0) return;
        var now = runtime.Clock.Now;
        _due.Clear();
        bool waiting = false;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var t = _tracked[i];
            if (t.Delivered) continue;
            if (t.Notification.FireTime > now) { waiting = true; continue; }
            _tracked[i] = t with { Delivered = true };
            _due.Add(_tracked[i]);
        }
        // the toast a coming notification will need is built now, not in the frame it is delivered
        if (waiting && runtime.ActiveScene is { } active) NotificationToast.Prepare(active);
        if (_due.Count == 0) return;
        TrimTray();
        Save();
        if (quiet)
        {
            _away = AwayMessage(_due);
            _awayLeft = NotificationToast.ShowSeconds;
            ShowAway(runtime, 0f);
            return;
        }
        foreach (var t in _due)
        {
            if (runtime.ActiveScene is { } scene) NotificationToast.Show(scene, t.Notification);
            try { NotificationReceived?.Invoke(t); }
            catch (Exception e) { runtime.Log.Exception(e, null, "a notification-received listener"); }
        }
    }

    /// <summary>The text of the latest notification missed, and how many more there were.</summary>
    static LocalNotification AwayMessage(List<TrackedNotification> missed)
    {
        var latest = missed[0].Notification;
        foreach (var t in missed) if (t.Notification.FireTime >= latest.FireTime) latest = t.Notification;
        string text = latest.Text;
        if (missed.Count > 1) text += $" (and {missed.Count - 1} more)";
        return latest with { Title = AwayTitle, Text = text };
    }

    void ShowAway(GameRuntime runtime, float realDeltaTime)
    {
        if (_away is null) return;
        if (_awayScene is not null)
        {
            _awayLeft -= realDeltaTime;
            if (_awayLeft <= 0f)
            {
                _away = null;
                _awayScene = null;
                return;
            }
        }
        // A scene change takes the toast with it: it is shown again in the new scene for the time left.
        if (runtime.ActiveScene is { } scene && scene != _awayScene && NotificationToast.Show(scene, _away, _awayLeft))
            _awayScene = scene;
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < _tracked.Count; i++) if (_tracked[i].Id == id) return i;
        return -1;
    }

    void WarnIfUnknown(string channelId)
    {
        if (!_channels.ContainsKey(channelId)) Log?.Warning($"Notification channel '{LogText.Escape(channelId)}' is not registered.");
    }

    void TrimTray()
    {
        int delivered = 0;
        foreach (var t in _tracked) if (t.Delivered) delivered++;
        for (int i = 0; i < _tracked.Count && delivered > TrayLimit;)
        {
            if (_tracked[i].Delivered) { _tracked.RemoveAt(i); delivered--; }
            else i++;
        }
    }

    // ---------------------------------------------------------------- the schedule file

    sealed class FileData
    {
        public int Version { get; set; }
        public int NextId { get; set; }
        public List<NotificationChannel>? Channels { get; set; }
        public List<TrackedNotification>? Notifications { get; set; }
    }

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        MaxDepth = 8,
    };

    /// <summary>
    /// Makes the schedule file's reader and writer ready ahead of the first save, which would otherwise spend tens of
    /// milliseconds on it inside a frame. Safe on any thread; the host calls it on a worker at start-up.
    /// </summary>
    public static void PrepareFileFormat()
    {
        var sample = new FileData
        {
            Channels = [new NotificationChannel("", "", "")],
            Notifications = [new TrackedNotification(1, "", new LocalNotification("", "", "", "", default), false)],
        };
        JsonSerializer.Deserialize<FileData>(JsonSerializer.SerializeToUtf8Bytes(sample, Json), Json);
    }

    void Save()
    {
        if (FilePath is null) return;
        var data = new FileData { Version = FormatVersion, NextId = _nextId, Channels = [.. _channels.Values], Notifications = _tracked };
        try
        {
            DataFile.WriteAtomically(FilePath, JsonSerializer.SerializeToUtf8Bytes(data, Json));
            if (_saveFailing) Log?.Info($"The notification schedule '{LogText.Escape(FilePath)}' is written again.");
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // every change writes the schedule: a disk that stays full is said once, not at every change
            if (!_saveFailing)
                Log?.Error($"Could not write the notification schedule '{LogText.Escape(FilePath)}': {LogText.Escape(e.Message)} It is kept while the game runs and written at the next change that can be.");
            _saveFailing = true;
        }
    }

    bool _saveFailing;

    void Load(IWallClock clock)
    {
        DataFile.RemoveStaleTemporary(FilePath!, Log);
        if (!File.Exists(FilePath)) return;
        string? problem;
        try
        {
            var bytes = DataFile.ReadCapped(FilePath!, MaxFileBytes, out problem);
            if (bytes is not null) problem = Read(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = LogText.Escape(e.Message); }
        if (problem is null) return;

        _channels.Clear();
        _tracked.Clear();
        _nextId = 1;
        try
        {
            string aside = DataFile.MoveAside(FilePath!, clock);
            Log?.Error($"Notification schedule '{LogText.Escape(FilePath)}' could not be read ({problem}); moved it to '{LogText.Escape(aside)}' and started empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log?.Error($"Notification schedule '{LogText.Escape(FilePath)}' could not be read ({problem}) nor moved aside ({LogText.Escape(e.Message)}); starting empty.");
        }
    }

    string? Read(byte[] bytes)
    {
        FileData? data;
        try { data = JsonSerializer.Deserialize<FileData>(bytes, Json); }
        catch (JsonException e) { return "it is not a notification schedule (" + LogText.Escape(e.Message) + ")"; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            return "it is not valid text (" + LogText.Escape(e.Message) + ")";
        }
        if (data is null) return "it is empty";
        if (data.Version != FormatVersion) return $"its version is {data.Version}, not {FormatVersion}";

        int highest = 0;
        var ids = new HashSet<int>();
        foreach (var t in data.Notifications ?? [])
        {
            if (t is null || t.ChannelId is null || t.Notification is null) return "a notification is incomplete";
            var n = t.Notification;
            if (n.Title is null || n.Text is null || n.SmallIcon is null || n.LargeIcon is null) return $"notification {t.Id} is incomplete";
            if (t.Id <= 0 || !ids.Add(t.Id)) return $"notification id {t.Id} is not a new positive number";
            highest = Math.Max(highest, t.Id);
        }
        foreach (var c in data.Channels ?? [])
            if (c is null || c.Id is null || c.Name is null || c.Description is null) return "a channel is incomplete";

        foreach (var c in data.Channels ?? []) _channels[c.Id] = c;
        _tracked.AddRange(data.Notifications ?? []);
        long next = Math.Max(data.NextId, highest + 1L);
        _nextId = next > int.MaxValue ? 1 : (int)next;
        TrimPending();
        return null;
    }
}
