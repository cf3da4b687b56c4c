using Kobble.Platform;
using Kobble.Platform.Input;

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
        using var recording = Recording.Begin(session, options);
        if (recording.Player is null) session.LoadStartScene(options.Scene);
        if (options.Frames is null && recording.Player is null) session.Log.Info("Running until the game quits; Ctrl+C or SIGTERM stops it and keeps the saves.");
        for (long frame = 0; options.Frames is not int n || frame < n; frame++)
        {
            if (rt.QuitRequested || signals.Requested) break;
            if (recording.Player is { } player)
            {
                if (player.Finished) break;
                player.BeforeStep(rt);
            }
            rt.Step(FrameSeconds);
        }
        session.Log.Info($"Stopped after {rt.Time.FrameCount} frames ({rt.Time.RealTime:0.##} s of game time).");
        recording.End();
        rt.Shutdown();
        return 0;
    }
}

/// <summary>
/// A run's <c>--record</c> or <c>--replay</c>: the recorder or the player, and the state hash printed at the end
/// (<c>state-hash HEX</c>), which is the same for a recorded run and its replay.
/// </summary>
public sealed class Recording : IDisposable
{
    readonly GameSession _session;
    readonly StreamWriter? _file;
    readonly InputRecorder? _recorder;
    bool _ended;

    Recording(GameSession session, StreamWriter? file, InputRecorder? recorder, InputPlayer? player)
    {
        _session = session;
        _file = file;
        _recorder = recorder;
        Player = player;
    }

    public InputPlayer? Player { get; }
    public bool Active => _recorder is not null || Player is not null;

    /// <summary>Starts recording or replaying as the options ask; call before the first frame.</summary>
    public static Recording Begin(GameSession session, LaunchOptions options)
    {
        var rt = session.Runtime;
        if (options.Recording is { } rec)
        {
            var player = new InputPlayer(rec);
            rt.Input.AddSource(player);
            session.Log.Info($"Replaying {rec.End} frames from '{options.Replay}'.");
            return new Recording(session, null, null, player);
        }
        if (options.Record is string path)
        {
            var file = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
            var recorder = InputRecorder.Start(rt, file, session.ReplayedFilesNow());
            session.Log.Info($"Recording the input to '{path}'.");
            return new Recording(session, file, recorder, null);
        }
        return new Recording(session, null, null, null);
    }

    /// <summary>Ends the recording or the replay and prints the state hash; before the runtime shuts down.</summary>
    public void End()
    {
        if (_ended || !Active) return;
        _ended = true;
        var rt = _session.Runtime;
        if (Player is { } player)
        {
            player.Complete(rt);
            if (!player.Finished) _session.Log.Warning($"The replay stopped after {player.Frame} of its frames.");
        }
        _recorder?.Finish();
        _file?.Flush();
        string hash = StateHash.Of(rt);
        _session.Log.Info($"State hash after {rt.Time.FrameCount} frames: {hash}.");
        Console.Out.WriteLine($"state-hash {hash}");
        Console.Out.Flush();
    }

    public void Dispose()
    {
        End();
        _file?.Dispose();
    }
}
