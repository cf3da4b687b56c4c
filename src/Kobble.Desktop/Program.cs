/*
 * Parses the command line, prepares replay and recording, opens the session and runs it in the
 * headless or the window host. The recording is read and the record path tested before the session
 * opens, so a bad path ends the run with UsageExitCode and no session to clean up. A data folder
 * in use or an I/O error while opening gives 1, and help gives 0. After that the exit code is
 * whatever CrashGuard.Run returns.
 */
namespace Kobble.Desktop;

public static class Program
{
    public const int UsageExitCode = 2;

    public static int Main(string[] args)
    {
        StartupClock.MainEntered();
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"{GameInfo.Title}: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return UsageExitCode;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.Replay is string replayPath)
        {
            // ReadRecording has already printed the reason when it returns null.
            if (ReadRecording(replayPath) is not { } recording) return UsageExitCode;
            // A replay never touches the player's own save: it runs in a folder of its own unless one is given.
            options = options with { Recording = recording, DataDir = options.DataDir ?? TemporaryFolder() };
        }
        if (options.Record is string recordPath)
        {
            // Creates or empties the file now, so a path that cannot be written is reported before
            // play starts. Earlier content is gone from here on, even if the session then fails to
            // open.
            try { File.WriteAllText(recordPath, ""); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Console.Error.WriteLine($"{GameInfo.Title}: --record: cannot write '{recordPath}': {e.Message}");
                return UsageExitCode;
            }
        }

        GameSession session;
        try
        {
            session = GameSession.Open(options);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"{GameInfo.Title}: {e.Message}");
            // The box blocks until it is dismissed, so a headless run gets only the console line.
            if (!options.Headless) MessageBox.Show(GameInfo.Title, e.Message);
            return 1;
        }
        catch (IOException e)
        {
            // started from the desktop's menu there is no console: the player must read why nothing opens
            Console.Error.WriteLine($"{GameInfo.Title}: {e.Message}");
            if (!options.Headless) MessageBox.Show(GameInfo.Title, e.Message);
            return 1;
        }

        using (session)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                // Another thread failed: the process is going down; keep what we can.
                session.Log.Error($"{GameInfo.Title} stopped on an unexpected error in a background thread: {e.ExceptionObject}");
                // The error is logged first, so a failing flush cannot keep it out of the log.
                try { session.Store.Flush(); } catch (Exception) { /* nothing more can be done */ }
            };
            return CrashGuard.Run(session, () => options.Headless
                ? HeadlessHost.Run(session, options)
                : WindowHost.Run(session, options));
        }
    }

    /// <summary>The recording, or null after one line saying what is wrong with it.</summary>
    static Kobble.Platform.Input.InputRecording? ReadRecording(string path)
    {
        // A FormatException means the content is bad, the other exceptions that the file cannot be
        // read; both paths end in null.
        try
        {
            using var reader = new StreamReader(path, System.Text.Encoding.UTF8);
            return Kobble.Platform.Input.InputRecording.Parse(reader);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"{GameInfo.Title}: --replay '{path}', {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"{GameInfo.Title}: --replay: cannot read '{path}': {e.Message}");
        }
        return null;
    }

    static string TemporaryFolder()
    {
        // The process id keeps replays running side by side apart: process 4120 gets
        // kobble-replay-4120.
        string dir = Path.Combine(Path.GetTempPath(), $"kobble-replay-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        // When Main returns normally this runs after the session has been disposed, so the folder
        // is deleted only once the session is done with it.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the system's cleaner */ }
        };
        return dir;
    }
}
