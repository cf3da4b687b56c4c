using System.Collections.Concurrent;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Scenes;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;

namespace Kobble.Platform;

/// <summary>
/// One running game: the clock, input, store, random source, log, services and the active scene. The host (or a
/// test) calls <see cref="Step"/> once a frame with the frame's real length; the frame runs in the order of
/// docs/lifecycle.md.
/// </summary>
public sealed class GameRuntime
{
    [ThreadStatic] static GameRuntime? t_current;

    readonly Dictionary<Type, object> _services = [];
    readonly List<IFrameService> _frameServices = [];
    readonly ConcurrentQueue<Action> _posted = new();
    readonly List<SceneLoadOperation> _loads = [];
    int? _pendingImmediateLoad;
    bool _inFrame;

    GameRuntime(PreferenceStore prefs, int seed, IWallClock wallClock, SceneCatalogue? catalogue, bool headless, GameLog? log = null)
    {
        Prefs = prefs;
        Log = log ?? new GameLog();
        Random = new GameRandom(seed);
        Clock = wallClock;
        if (wallClock is FakeWallClock fake) fake.Clock = Time;
        IsHeadless = headless;
        Deterministic = headless;
        _catalogue = catalogue;
        t_current = this;
    }

    /// <summary>The runtime of the calling thread: set when a runtime is created or stepped.</summary>
    public static GameRuntime Current => t_current ?? throw new InvalidOperationException("No game runtime is running on this thread.");
    public static GameRuntime? CurrentOrNull => t_current;

    /// <summary>A runtime with no window: a fake wall clock (22 December 2026, noon) that moves with real time.</summary>
    public static GameRuntime CreateHeadless(PreferenceStore prefs, int seed = 1, SceneCatalogue? catalogue = null, IWallClock? wallClock = null) =>
        new(prefs, seed, wallClock ?? new FakeWallClock(new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Local)), catalogue, headless: true);

    /// <summary>
    /// A runtime for a real host, on the machine's clock. The host may pass the log it already gave the store,
    /// so that the store's errors and the game's lines end up in one place.
    /// </summary>
    public static GameRuntime Create(PreferenceStore prefs, int seed, IWallClock wallClock, SceneCatalogue? catalogue = null, bool headless = false, GameLog? log = null) =>
        new(prefs, seed, wallClock, catalogue, headless, log);

    public GameClock Time { get; } = new();
    public InputState Input { get; } = new();
    public PreferenceStore Prefs { get; }
    public GameRandom Random { get; }
    public GameLog Log { get; }
    public IWallClock Clock { get; }
    public ScreenInfo Screen { get; } = new();
    public bool IsHeadless { get; }

    /// <summary>
    /// The same seed and input give the same run, frame for frame: work handed over from other threads is applied
    /// at a frame fixed by the game's clock, waiting for the thread if it is late. On by default when headless.
    /// </summary>
    public bool Deterministic { get; set; }

    /// <summary>The recording of this run's input, if one is being made (see <see cref="InputRecorder"/>).</summary>
    public InputRecorder? Recorder { get; internal set; }

    SceneCatalogue? _catalogue;
    public SceneCatalogue Scenes => _catalogue ??= SceneCatalogue.ForGame();

    public Scene? ActiveScene { get; private set; }

    /// <summary>True once the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Write the store at the end of a frame that changed it (on by default).</summary>
    public bool FlushStoreEachFrame { get; set; } = true;

    // ---------------------------------------------------------------- services (application-wide, per runtime)

    public T GetService<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var s)) SetService((T)(s = new T()));
        return (T)s;
    }

    public void SetService<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var old) && old is IFrameService f) _frameServices.Remove(f);
        _services[typeof(T)] = service;
        if (service is IFrameService frame) _frameServices.Add(frame);
    }

    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---------------------------------------------------------------- the main loop

    /// <summary>
    /// Queues an action to run on the main loop at the start of the next frame (after input). Safe to call from
    /// any thread: this is how work from a worker thread reaches scene objects and the store.
    /// </summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Actions posted and not yet run.</summary>
    public int PostedCount => _posted.Count;

    void RunPosted()
    {
        // Only what was queued before this frame began; actions posting more run next frame.
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, null, "a posted action"); }
        }
    }

    void RunFrameServices(float realSeconds)
    {
        for (int i = 0; i < _frameServices.Count; i++)
        {
            try { _frameServices[i].OnFrame(this, realSeconds); }
            catch (Exception e) { Log.Exception(e, null, _frameServices[i].GetType().Name + " frame"); }
        }
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>An empty scene with that build index, made active at once (the old one is unloaded).</summary>
    public Scene CreateScene(int buildIndex, string? name = null)
    {
        t_current = this;
        var scene = new Scene(this, buildIndex, name ?? $"Scene {buildIndex}");
        Swap(scene);
        return scene;
    }

    /// <summary>
    /// Loads an authored scene. Outside a frame it happens at once; inside a frame, at the frame's end.
    /// A build index with no scene logs an error and keeps the current scene.
    /// </summary>
    public void LoadScene(int buildIndex)
    {
        t_current = this;
        if (!Scenes.TryGet(buildIndex, out _))
        {
            Log.Error($"There is no scene with build index {buildIndex}; staying in the current scene.");
            return;
        }
        if (_inFrame) { _pendingImmediateLoad = buildIndex; return; }
        Recorder?.Event($"scene={buildIndex}");
        LoadNow(buildIndex);
    }

    void LoadNow(int buildIndex)
    {
        if (!Scenes.TryGet(buildIndex, out var builder)) return;
        var scene = new Scene(this, buildIndex, builder.Name);
        bool failed = false;
        foreach (var _ in SafeBuild(builder, scene, () => failed = true)) { }
        // a scene whose build threw is half made: the player stays where they are
        if (failed) scene.Unload();
        else Swap(scene);
    }

    /// <summary>Builds the scene over several frames while the current one runs on; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        t_current = this;
        var op = new SceneLoadOperation(buildIndex);
        if (!Scenes.TryGet(buildIndex, out var builder))
        {
            Log.Error($"There is no scene with build index {buildIndex}; staying in the current scene.");
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        op.Pending = new Scene(this, buildIndex, builder.Name);
        op.Steps = SafeBuild(builder, op.Pending, () => op.Failed = true).GetEnumerator();
        _loads.Add(op);
        return op;
    }

    IEnumerable<float> SafeBuild(ISceneBuilder builder, Scene scene, Action failed)
    {
        using var e = builder.Build(scene).GetEnumerator();
        while (true)
        {
            float p;
            try
            {
                if (!e.MoveNext()) break;
                p = e.Current;
            }
            catch (Exception ex)
            {
                Log.Error($"Building scene {builder.BuildIndex} ({builder.Name}) failed: {ex}");
                failed();
                break;
            }
            yield return Math.Clamp(p, 0f, 1f);
        }
    }

    void AdvanceLoads()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (!op.Ready)
            {
                if (op.Steps!.MoveNext()) op.Progress = Math.Min(0.9f, 0.9f * op.Steps.Current);
                else if (op.Failed)
                {
                    // a build that threw leaves the current scene in place
                    op.Steps.Dispose();
                    op.Pending?.Unload();
                    op.IsDone = true;
                    _loads.RemoveAt(i--);
                }
                else { op.Ready = true; op.Progress = 0.9f; op.Steps.Dispose(); }
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            _loads.RemoveAt(i);
            // A newer load supersedes older ones still in flight.
            foreach (var other in _loads) { other.Failed = true; other.IsDone = true; other.Pending?.Unload(); }
            _loads.Clear();
            Swap(op.Pending!);
            op.Progress = 1f;
            op.IsDone = true;
            return;
        }
    }

    void Swap(Scene scene)
    {
        var old = ActiveScene;
        ActiveScene = scene;
        old?.Unload();
        scene.Activate();
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of the given real length (clamped to <see cref="GameClock.MaxFrameTime"/>).</summary>
    public void Step(float realSeconds = GameClock.DefaultFixedDeltaTime)
    {
        t_current = this;
        _inFrame = true;
        try
        {
            int steps = Time.BeginFrame(realSeconds);
            var scene = ActiveScene;
            Input.Sample(scene?.InputSources, Log);
            RunFrameServices(Time.UnscaledDeltaTime);
            RunPosted();
            scene = ActiveScene;
            if (scene is not null)
            {
                scene.RunPendingStarts();
                for (int i = 0; i < steps; i++)
                {
                    Time.BeginFixedStep();
                    scene.RunFixedUpdate();
                    scene.RunSystemsFixedStep(Time.FixedDeltaTime);
                    Time.EndFixedStep();
                }
                Time.AdvanceGameTime();
                scene.RunPendingStarts();
                scene.RunUpdate();
                scene.RunRoutines(Time);
                scene.RunAnimate(Time.DeltaTime, Time.UnscaledDeltaTime);
                scene.RunLateUpdate();
                scene.RunDestroys();
            }
            else
            {
                for (int i = 0; i < steps; i++) { Time.BeginFixedStep(); Time.EndFixedStep(); }
                Time.AdvanceGameTime();
            }
            AdvanceLoads();
            if (_pendingImmediateLoad is int index)
            {
                _pendingImmediateLoad = null;
                LoadNow(index);
            }
        }
        finally
        {
            _inFrame = false;
        }
        if (FlushStoreEachFrame) Prefs.FlushWhenDue();
        if (Prefs.ReadNotice is { } read) _saveNotRead.Tell(this, read.Title, read.Text, 2 * NotificationToast.ShowSeconds);
        if (Prefs.WriteProblem is string problem) _savesFail.Tell(this, SavesFailTitle, problem, NotificationToast.ShowSeconds);
        else _savesFail.Reset();
    }

    // Once each time writing the store starts to fail, the player reads that progress is not being saved; that
    // the save did not read whole at start, once a run.
    readonly PlayerNotice _savesFail = new(), _saveNotRead = new();

    /// <summary>A message about the save shown once as a toast; a scene change while it is up carries it over for the time it had left.</summary>
    sealed class PlayerNotice
    {
        bool _told;
        Scene? _in;
        double _until;

        public void Reset() => _told = false;

        public void Tell(GameRuntime rt, string title, string text, float seconds)
        {
            if (rt.ActiveScene is not { IsActive: true } scene) return;
            double left = _until - rt.Time.RealTime;
            if (_told && (ReferenceEquals(scene, _in) || left <= 0)) return;
            if (!_told) left = seconds;
            _told = true;
            _in = scene;
            _until = rt.Time.RealTime + left;
            NotificationToast.Show(scene, new LocalNotification(title, text, "", "", rt.Clock.Now), (float)left);
        }
    }

    public const string SavesFailTitle = "Progress cannot be saved";

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="realSeconds"/> have passed.</summary>
    public void Advance(float realSeconds, float frameSeconds = GameClock.DefaultFixedDeltaTime)
    {
        int frames = (int)MathF.Ceiling(realSeconds / frameSeconds - 1e-4f);
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    public void RunFrames(int frames, float frameSeconds = GameClock.DefaultFixedDeltaTime)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; throws <see cref="TimeoutException"/> naming
    /// <paramref name="because"/> if it still does not hold after <paramref name="maxFrames"/> frames.
    /// Returns the number of frames run.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string because, float frameSeconds = GameClock.DefaultFixedDeltaTime)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            if (i < maxFrames) Step(frameSeconds);
        }
        throw new TimeoutException($"Still waiting after {maxFrames} frames for: {because}");
    }

    // ---------------------------------------------------------------- application events

    /// <summary>The application lost (true) or regained (false) the foreground. The store is written on pause.</summary>
    public void Pause(bool paused)
    {
        t_current = this;
        if (IsPaused == paused) return;
        IsPaused = paused;
        Recorder?.Event(paused ? "pause" : "resume");
        ActiveScene?.ForEachLive(b => b.OnApplicationPause(paused), "OnApplicationPause");
        if (paused) Prefs.Flush();
    }

    /// <summary>The game asks to quit (a menu button): the host ends its loop and calls <see cref="Shutdown"/>.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Tells every behaviour the application quits, unloads the scene and writes the store.</summary>
    public void Shutdown()
    {
        t_current = this;
        ActiveScene?.ForEachLive(static b => b.OnApplicationQuit(), "OnApplicationQuit");
        ActiveScene?.Unload();
        ActiveScene = null;
        Prefs.Flush();
    }
}

/// <summary>
/// An application-wide service (<see cref="GameRuntime.GetService{T}"/>) that needs the frame: it is called once
/// a frame, after input, with the frame's real length.
/// </summary>
public interface IFrameService
{
    void OnFrame(GameRuntime runtime, float realDeltaTime);
}
