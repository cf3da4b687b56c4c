using System.Globalization;
using Kobble.Desktop.Audio;
using Kobble.Desktop.Input;
using Kobble.Desktop.Packaging;
using Kobble.Desktop.Rendering;
using Kobble.Desktop.Services;
using Kobble.Desktop.Ui;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Services;
using Kobble.Platform.UI;
using Kobble.State;
using Raylib_cs;

namespace Kobble.Desktop;

/// <summary>
/// The game in a window: the frame loop on real time, drawing, sound and devices. The application pauses
/// while the window is minimised or has lost the focus, and resumes when it comes back.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 960, MinHeight = 540;

    /// <summary>
    /// KOBBLE_FIXED_STEP=1: every frame is 1/60 s of game time and the wall clock moves with the game's clock, so a
    /// given frame draws the same picture on every run, however slowly the frames come.
    /// </summary>
    public static bool FixedStep => Environment.GetEnvironmentVariable("KOBBLE_FIXED_STEP") == "1";

    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoWindowExitCode = 3;

    public static int Run(GameSession session, LaunchOptions options)
    {
        var rt = session.Runtime;
        var log = session.Log;

        ScreenTrace? trace = null;
        if (options.TraceScreens is string tracePath)
        {
            try { trace = ScreenTrace.Open(tracePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Cannot write the screen trace '{tracePath}': {e.Message}");
                Console.Error.WriteLine($"{GameInfo.Title}: cannot write the screen trace '{tracePath}': {e.Message}");
                return 1;
            }
        }
        using var traceOwner = trace;

        // What needs no window is made before it opens, and what takes a while runs on other threads meanwhile:
        // the font's tables, the icon atlas's pixels, the window icon and the first scene. The scene is built and
        // made live on a worker that has the runtime to itself: this thread leaves the runtime alone until it has
        // joined it. The JSON serializer's first uses (the build settings, the notification schedule) take tens of
        // milliseconds each: done on the side, they hold up neither the first scene's build nor its first frame.
        _ = Task.Run(() =>
        {
            _ = BuildSettings.Current;
            LocalNotificationService.PrepareFileFormat();
        });
        var settings = GameSettings.Of(rt);
        bool fullscreen = options.Window != WindowMode.Default ? options.Window == WindowMode.Fullscreen : settings.WindowMode == WindowModeSetting.Fullscreen;
        int frameLimit = settings.FrameLimit;
        var fonts = Task.Run(() => new FontCache(FrameRenderer.FontFolder, log));
        // sound waits for the device, opened once the first frame is on the screen
        var pendingAudio = new PendingAudioBackend();
        rt.GetService<AudioOutput>().Backend = pendingAudio;
        var devices = new RaylibDevices();
        // A replay is the run's only input; the window shows it.
        using var recording = Recording.Begin(session, options);
        var player = recording.Player;
        bool recorded = recording.Active;
        if (player is null)
        {
            var input = new DesktopInput(devices, p => rt.ActiveScene?.FindSystem<UiSystem>()?.Raycast(p) is not null, settings.Bindings);
            rt.Input.AddSource(input);
        }
        var atlas = Task.Run(() => UiAtlas.Draw(Path.Combine(session.DataDir, GameSession.CacheFolderName, UiAtlas.CacheFileName), log));
        var icon = Task.Run(() => GameIcon.Rgba(IconSize));
        Task? firstScene = null;
        if (player is null && !recorded)
        {
            // laid out for the window's size until it opens; a recorded run keeps to one thread and the old order
            rt.Screen.Width = DefaultWidth;
            rt.Screen.Height = DefaultHeight;
            // a thread of its own: the atlas's drawing keeps the pool's threads busy
            firstScene = Task.Factory.StartNew(() =>
            {
                rt.GetService<UiFonts>().Metrics = fonts.GetAwaiter().GetResult();
                session.LoadStartScene(options.Scene);
            }, TaskCreationOptions.LongRunning);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: a minimised window keeps the loop (slowly) going, so the pause, due notifications, signals
        // and the window manager's close are all seen instead of the loop blocking until the window is restored.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Fps is null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            JoinWorkers(firstScene, atlas);
            log.Error("No window could be opened (is there a display?). Run with --headless to play without one.");
            Console.Error.WriteLine($"{GameInfo.Title}: no window could be opened (is there a display?); try --headless. The log is in {session.LogFile.FilePath}");
            return NoWindowExitCode;
        }
        string captures = Path.Combine(session.DataDir, GameSession.CacheFolderName, RaylibCaptureFolder.FolderName);
        RaylibCaptureFolder.MoveTo(captures);

        RaylibAudioBackend? audio = null;
        FrameRenderer? renderer = null;
        try
        {
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            SetWindowIcon(icon.GetAwaiter().GetResult());
            Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's pause button
            // --fps and --window win over the stored settings for this run.
            int? appliedLimit = null;
            if (options.Fps is int fps) Raylib.SetTargetFPS(fps);
            else appliedLimit = ApplyFrameLimit(frameLimit);
            if (fullscreen) ToggleFullscreen(log);

            renderer = new FrameRenderer(rt, fonts.GetAwaiter().GetResult(), atlas.GetAwaiter().GetResult());
            if (DrawFault.Requested) renderer.World.Listener = new DrawFault();
            firstScene?.GetAwaiter().GetResult();
            var appliedMode = settings.WindowMode;
            if (firstScene is null) rt.GetService<UiFonts>().Metrics = renderer.Fonts;
            if (player is null && recorded)
            {
                UpdateScreen(rt);
                session.LoadStartScene(options.Scene);
            }

            using var signals = new QuitSignals();
            bool xErrorLogged = false;
            DisplayConnection.Watch(
                onLost: () =>
                {
                    log.Error("The window's connection to the display was lost; saving and closing.");
                    CrashGuard.SaveAfterCrash(session);
                    session.Dispose();
                },
                onError: what =>
                {
                    if (!xErrorLogged) log.Error($"The window system reported an error ({what}); saving and closing.");
                    xErrorLogged = true;
                    signals.Request();
                });
            log.Info($"The window is open ({Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}).");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var focus = new FocusTracker();
            var cursor = rt.GetService<CursorState>();
            // While the window is away the game stands still, but notifications still fall due, as on a phone:
            // they are delivered and, where the desktop can, shown as system notifications.
            var notifications = rt.FindService<LocalNotificationService>();
            var notifier = new DesktopNotifier(log);
            if (notifications is not null && notifier.Available)
                notifications.NotificationReceived += n => { if (rt.IsPaused) notifier.Show(n.Notification); };
            bool cursorVisible = true, cursorLocked = false;
            Action takePhotos = () => TakePhotos(rt, log);
            bool fixedStep = FixedStep;
            for (long frame = 1; ; frame++)
            {
                if (Raylib.WindowShouldClose() || rt.QuitRequested || signals.Requested) break;
                devices.BeginFrame();
                if (WindowKeys.FullscreenToggled(devices))
                {
                    bool on = ToggleFullscreen(log);
                    settings.WindowMode = appliedMode = on ? WindowModeSetting.Fullscreen : WindowModeSetting.Windowed;
                }
                else if (settings.WindowMode != appliedMode)
                {
                    appliedMode = settings.WindowMode;
                    if ((appliedMode == WindowModeSetting.Fullscreen) != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullscreen(log);
                }
                if (appliedLimit is int applied && settings.FrameLimit != applied) appliedLimit = ApplyFrameLimit(settings.FrameLimit);
                if (player is not null)
                {
                    if (player.Finished) break;
                    player.BeforeStep(rt);
                    rt.Step(HeadlessHost.FrameSeconds);
                    // the window takes the recorded window's size, so that the picture shows the run as it was
                    if (Raylib.GetScreenWidth() != rt.Screen.Width || Raylib.GetScreenHeight() != rt.Screen.Height)
                        Raylib.SetWindowSize(rt.Screen.Width, rt.Screen.Height);
                }
                else
                {
                    UpdateScreen(rt);
                    bool away = focus.Away(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
                    if (away != rt.IsPaused)
                    {
                        log.Info(away ? "The window went to the background: the game pauses." : "The window is back: the game goes on.");
                        rt.Pause(away);
                        audio?.SetApplicationPaused(away);
                    }

                    if (!rt.IsPaused) rt.Step(fixedStep || recorded ? HeadlessHost.FrameSeconds : Raylib.GetFrameTime());
                    else if (!recorded) (notifications as IFrameService)?.OnFrame(rt, Raylib.GetFrameTime());
                }
                if (cursor.Locked != cursorLocked || cursor.Visible != cursorVisible)
                {
                    (cursorLocked, cursorVisible) = (cursor.Locked, cursor.Visible);
                    ApplyCursor(cursorVisible, cursorLocked);
                }
                audio?.Update();
                trace?.Sample(rt.ActiveScene);

                bool last = options.Frames is int n ? frame >= n : player is { Finished: true };
                Raylib.BeginDrawing();
                renderer.Draw(rt.ActiveScene, rt.Screen.Width, rt.Screen.Height, Raylib.GetFrameTime(), takePhotos);
                if (settings.FpsCounter) DrawFrameRate(rt.Screen.Width);
                if (last && options.Screenshot is not null && !Screenshot(session, options.Screenshot))
                {
                    Raylib.EndDrawing();
                    recording.End();
                    rt.Shutdown();
                    return 1;
                }
                Raylib.EndDrawing();
                if (frame == 1)
                {
                    LogFirstFrame(log, DateTime.UtcNow);
                    audio = OpenAudio(session, pendingAudio);
                    if (rt.IsPaused) audio?.SetApplicationPaused(true);
                }
                if (rt.IsPaused) Raylib.WaitTime(0.05); // in the background: draw now and then, spend no power
                if (last) break;
            }
            log.Info($"Closing after {rt.Time.FrameCount} frames ({rt.Time.FrameCount / Math.Max(1e-3, clock.Elapsed.TotalSeconds):0} a second on average).");
            recording.End();
            rt.Shutdown();
            return 0;
        }
        finally
        {
            JoinWorkers(firstScene, atlas);
            renderer?.Dispose();
            audio?.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
            RaylibCaptureFolder.Sweep(captures);
        }
    }

    /// <summary>
    /// Waits for the start-up's workers without throwing: the first scene's worker must not go on using the runtime,
    /// and atlas pixels never uploaded are freed (freeing uploaded ones again does nothing). Their errors come out
    /// where the window's thread joins them.
    /// </summary>
    static void JoinWorkers(Task? firstScene, Task<UiAtlas.Picture> atlas)
    {
        ((IAsyncResult?)firstScene)?.AsyncWaitHandle.WaitOne();
        ((IAsyncResult)atlas).AsyncWaitHandle.WaitOne();
        if (atlas.IsCompletedSuccessfully) atlas.Result.Dispose();
    }

    /// <summary>
    /// Opens the audio device and plays on it what waited for it. Raylib makes no promise that its audio and window
    /// set-ups may run at once on two threads, so this runs on the window's thread after the first frame.
    /// </summary>
    static RaylibAudioBackend? OpenAudio(GameSession session, PendingAudioBackend pending)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.InitAudioDevice();
        var output = session.Runtime.GetService<AudioOutput>();
        if (!Raylib.IsAudioDeviceReady())
        {
            pending.Settle(null);
            output.Backend = new SilentAudioBackend();
            session.Log.Warning("No audio device: the game runs on silently.");
            return null;
        }
        var backend = new RaylibAudioBackend(session.Log);
        int waited = pending.Settle(backend);
        output.Backend = backend;
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        session.Log.Info(string.Create(CultureInfo.InvariantCulture, $"The audio device is open ({ms:0} ms); {waited} sounds that started before it play now."));
        return backend;
    }

    /// <summary>The start-up's length, from the process's start to the end of the first frame drawn.</summary>
    static void LogFirstFrame(GameLog log, DateTime drawnUtc)
    {
        double ms = StartupClock.MillisecondsSinceStart(drawnUtc);
        log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame drawn in {ms:0} ms."));
    }

    // A held pointer is only hidden: raylib's disabled cursor grabs the pointer, which some X servers report as
    // the window losing focus, and that pauses the game (photo mode stood still and took no keys). The cameras
    // read the pointer only while the right button is held, so nothing needs it kept inside the window.
    static void ApplyCursor(bool visible, bool locked)
    {
        Raylib.EnableCursor();
        if (!visible || locked) Raylib.HideCursor();
    }

    /// <summary>
    /// Full screen is a borderless window covering the monitor, at the desktop's own resolution. Raylib also
    /// marks that window "always on top", which would keep it over every window the player switches to: that
    /// mark is taken off again at once.
    /// </summary>
    static bool ToggleFullscreen(GameLog log)
    {
        Raylib.ToggleBorderlessWindowed();
        bool on = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Raylib.IsWindowState(ConfigFlags.TopmostWindow)) Raylib.ClearWindowState(ConfigFlags.TopmostWindow);
        log.Info(on ? "Full screen." : "Windowed.");
        return on;
    }

    /// <summary>Vsync, a cap of 30, 60 or 120 frames a second, or no limit at all.</summary>
    static int ApplyFrameLimit(int limit)
    {
        if (limit == GameSettings.FrameLimitVsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(limit > 0 ? limit : 0);
        return limit;
    }

    /// <summary>The frame-rate counter in the top right corner, over everything.</summary>
    static void DrawFrameRate(int width)
    {
        string text = Raylib.GetFPS().ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps";
        int size = Math.Max(16, width / 60);
        int w = Raylib.MeasureText(text, size);
        Raylib.DrawRectangle(width - w - 24, 8, w + 16, size + 8, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawText(text, width - w - 16, 12, size, Raylib_cs.Color.White);
    }

    const int IconSize = 128;

    static unsafe void SetWindowIcon(byte[] rgba)
    {
        const int size = IconSize;
        var data = (byte*)Raylib.MemAlloc((uint)rgba.Length);
        rgba.CopyTo(new Span<byte>(data, rgba.Length));
        var image = new Raylib_cs.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    static void UpdateScreen(Kobble.Platform.GameRuntime rt)
    {
        rt.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        rt.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// <summary>Serves the game's photo requests with the world drawn so far this frame, before the interface.</summary>
    static void TakePhotos(Kobble.Platform.GameRuntime rt, GameLog log)
    {
        var capture = rt.FindService<PhotoCapture>();
        if (capture is null || !capture.TryTake(out var path)) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string? error = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path) ?? ".");
            if (!Raylib.ExportImage(image, path)) error = "the picture could not be written";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
        finally { Raylib.UnloadImage(image); }
        if (error is null) log.Info($"Photo saved to '{path}'.");
        else log.Error($"Cannot save the photo '{path}': {error}");
        capture.Finish(path, error);
        while (capture.TryTake(out var more)) capture.Finish(more, WriteCopy(path, more, error));
    }

    /// <summary>A second request within one frame gets the same view.</summary>
    static string? WriteCopy(string from, string to, string? firstError)
    {
        if (firstError is not null) return firstError;
        try { File.Copy(from, to, overwrite: false); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    static bool Screenshot(GameSession session, string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full) ?? ".");
            using (File.Create(full)) { } // says why where the picture writer would only fail
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Log.Error($"Cannot write the screenshot '{full}': {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) session.Log.Info($"Screenshot written to '{full}'.");
        else session.Log.Error($"Cannot write the screenshot '{full}'.");
        return ok;
    }
}
