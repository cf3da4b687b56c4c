using Kobble.Desktop.Demo;
using Kobble.Desktop.Services;
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Scenes;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;
using Kobble.State;

namespace Kobble.Desktop;

/// <summary>
/// One run of the game: the data folder with its save and log, the runtime, the scene catalogue (the game's
/// scenes plus the host's demo scene) and the start scene.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string SaveFileName = "prefs.json";
    public const string NotificationsFileName = "notifications.json";
    public const string RemoteConfigFileName = "remote-config.json";

    public const string LockFileName = "kobble.lock";

    /// <summary>The folder in the data folder for what the game can always make again (the icon atlas).</summary>
    public const string CacheFolderName = "cache";

    readonly FileStream? _lock;

    GameSession(FileStream? folderLock, string dataDir, GameLog log, LogFile logFile, FilePreferenceStore store, GameRuntime runtime, int startScene)
    {
        _lock = folderLock;
        DataDir = dataDir;
        Log = log;
        LogFile = logFile;
        Store = store;
        Runtime = runtime;
        StartScene = startScene;
    }

    public string DataDir { get; }
    public GameLog Log { get; }
    public LogFile LogFile { get; }
    public FilePreferenceStore Store { get; }
    public GameRuntime Runtime { get; }
    public int StartScene { get; }

    /// <summary>
    /// Opens the data folder, the log and the save, and makes the runtime. Throws <see cref="IOException"/> when
    /// the folder cannot be made, and <see cref="DataFolderInUseException"/> when another copy of the game holds it.
    /// </summary>
    public static GameSession Open(LaunchOptions options, bool echoLog = true)
    {
        string dataDir = Path.GetFullPath(options.DataDir ?? FilePreferenceStore.DefaultDataFolder());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"The data folder '{dataDir}' cannot be used: {e.Message}", e);
        }

        // Held for the whole run, before the log is rotated, so a second copy touches nothing of the first's.
        var folderLock = LockFolder(dataDir, out string? unlocked);
        var log = new GameLog();
        var logFile = new LogFile(log, dataDir, echoLog);
        log.Info($"{GameInfo.Title} {GameInfo.Version} starting ({(options.Headless ? "headless" : "window")}); data folder '{dataDir}'.");
        if (folderLock is null) log.Warning($"The data folder '{dataDir}' cannot be locked ({unlocked}); a second copy of the game could write over this one.");
        // Headless, recorded, replayed and fixed-step runs keep a wall clock that moves with the game's clock, so
        // that the same seed and input give the same run (a reminder due 10 s after the start must not show in one
        // picture run and not in another because that one ran slower).
        bool repeatable = options.Recording is not null || options.Headless || options.Record is not null || WindowHost.FixedStep;
        IWallClock clock = options.Recording is { } replay ? new FakeWallClock(replay.Clock)
            : repeatable ? new FakeWallClock(WholeSeconds(new SystemWallClock().Now))
            : new SystemWallClock();
        if (options.Recording is { } r) PrepareReplayFolder(dataDir, r);
        // Play writes the save off the frame; repeatable runs write it in the frame, so a failure shows on the same frame each time.
        var store = new FilePreferenceStore(Path.Combine(dataDir, SaveFileName), log, clock, writeInBackground: !repeatable);
        if (options.Recording is { } start)
        {
            store.ReplaceAll(start.Save);
            store.Flush();
        }

        var catalogue = SceneCatalogue.ForGame();
        if (!catalogue.TryGet(DemoScene.Index, out _)) catalogue.Register(new DemoScene());

        var rt = GameRuntime.Create(store, options.Recording?.Seed ?? options.Seed, clock, catalogue, options.Headless, log);
        if (options.Record is not null || options.Recording is not null) rt.Deterministic = true;
        rt.SetService<IExternalOpener>(options.Headless ? new LoggingExternalOpener() : new DesktopExternalOpener());
        // The phone-service stand-ins keep their files beside the save.
        rt.SetService(new LocalNotificationService(Path.Combine(dataDir, NotificationsFileName), log, clock));
        string remote = Path.Combine(dataDir, RemoteConfigFileName);
        rt.SetService(new RemoteConfigService(File.Exists(remote) ? remote : null));
        GameSettings.Of(rt); // the player's settings apply from the first frame
        return new GameSession(folderLock, dataDir, log, logFile, store, rt, ChooseStartScene(catalogue, options.Scene));
    }

    /// <summary>
    /// Locks the data folder for this run. Null, with the reason, where the lock file cannot be made (a read-only
    /// folder, a full disk): the game still starts, and the save's own failure tells the player.
    /// </summary>
    static FileStream? LockFolder(string dataDir, out string? unlocked)
    {
        string path = Path.Combine(dataDir, LockFileName);
        unlocked = "it is read-only";
        FileStream fs;
        try
        {
            // unbuffered: a write that fails must not wait in a buffer to fail again when the lock is let go
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (File.Exists(path))
        {
            throw new DataFolderInUseException(dataDir, e);
        }
        catch (UnauthorizedAccessException)
        {
            if (!File.Exists(path)) return null;
            try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None); }
            catch (IOException e) { throw new DataFolderInUseException(dataDir, e); }
            catch (UnauthorizedAccessException) { return null; }
        }
        catch (IOException e)
        {
            unlocked = e.Message; // a full disk, a read-only file system
            return null;
        }
        unlocked = null;
        // The process id is only a note for whoever looks; on a full disk the lock is held without it.
        try
        {
            fs.SetLength(0);
            fs.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            fs.Flush();
        }
        catch (IOException) { }
        return fs;
    }

    /// <summary>The data files a recording names beside the save, which a replay starts with; others go.</summary>
    public static readonly string[] ReplayedFiles = [NotificationsFileName, RemoteConfigFileName];

    static void PrepareReplayFolder(string dataDir, Kobble.Platform.Input.InputRecording recording)
    {
        foreach (var name in ReplayedFiles)
        {
            string path = Path.Combine(dataDir, name);
            if (recording.Files.TryGetValue(name, out var bytes)) DataFile.WriteAtomically(path, bytes);
            else if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>The data files of <see cref="ReplayedFiles"/> as they are now, for a recording's start.</summary>
    public Dictionary<string, byte[]> ReplayedFilesNow()
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in ReplayedFiles)
        {
            string path = Path.Combine(DataDir, name);
            try
            {
                if (File.Exists(path) && DataFile.ReadCapped(path, 1 << 20, out _) is { } bytes) files[name] = bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The recording starts without '{name}': {e.Message}"); }
        }
        return files;
    }

    static DateTime WholeSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);

    /// <summary>The asked-for scene if it exists; else build index 0, else the lowest one there is (the demo at worst).</summary>
    public static int ChooseStartScene(SceneCatalogue catalogue, int? asked)
    {
        if (asked is int a && catalogue.TryGet(a, out _)) return a;
        if (catalogue.TryGet(0, out _)) return 0;
        int lowest = DemoScene.Index;
        foreach (int i in catalogue.BuildIndices) if (i < lowest) lowest = i;
        return lowest;
    }

    /// <summary>Loads the start scene, saying so when an asked-for scene does not exist.</summary>
    public void LoadStartScene(int? asked)
    {
        if (asked is int a && a != StartScene)
            Log.Warning($"There is no scene with build index {a}; starting with scene {StartScene} instead.");
        Runtime.LoadScene(StartScene);
    }

    public void Dispose()
    {
        LogFile.Dispose();
        _lock?.Dispose();
    }
}

/// <summary>Another copy of the game runs with the same data folder.</summary>
public sealed class DataFolderInUseException(string dataDir, Exception inner)
    : IOException($"{GameInfo.Title} is already running with the data folder '{dataDir}'.", inner)
{
    public string DataDir { get; } = dataDir;
}
