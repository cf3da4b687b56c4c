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
        // Ctrl+C ends the run as a quit would, so the saves are written.
        using var interrupted = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted.Cancel(); };
        Console.CancelKeyPress += onCancel;
        try
        {
            session.LoadStartScene(options.Scene);
            for (long frame = 0; options.Frames is not int n || frame < n; frame++)
            {
                if (rt.QuitRequested || interrupted.IsCancellationRequested) break;
                rt.Step(FrameSeconds);
            }
            session.Log.Info($"Stopped after {rt.Time.FrameCount} frames ({rt.Time.RealTime:0.##} s of game time).");
            rt.Shutdown();
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        return 0;
    }
}
