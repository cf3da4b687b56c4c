namespace Kobble.Desktop;

/// <summary>Runs the game with no window and no sound, one fixed 1/60 s step per frame, as fast as it goes.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(GameSession session, LaunchOptions options)
    {
        var rt = session.Runtime;
        if (options.Screenshot is not null)
            session.Log.Warning($"No screenshot in headless mode: there is no picture to write to '{options.Screenshot}'.");
        using var signals = new QuitSignals();
        session.LoadStartScene(options.Scene);
        if (options.Frames is null) session.Log.Info("Running until the game quits; Ctrl+C or SIGTERM stops it and keeps the saves.");
        for (long frame = 0; options.Frames is not int n || frame < n; frame++)
        {
            if (rt.QuitRequested || signals.Requested) break;
            rt.Step(FrameSeconds);
        }
        session.Log.Info($"Stopped after {rt.Time.FrameCount} frames ({rt.Time.RealTime:0.##} s of game time).");
        rt.Shutdown();
        return 0;
    }
}
