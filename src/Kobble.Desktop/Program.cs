namespace Kobble.Desktop;

public static class Program
{
    public const int UsageExitCode = 2;

    public static int Main(string[] args)
    {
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

        GameSession session;
        try
        {
            session = GameSession.Open(options);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"{GameInfo.Title}: {e.Message}");
            if (!options.Headless) MessageBox.Show(GameInfo.Title, e.Message);
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"{GameInfo.Title}: {e.Message}");
            return 1;
        }

        using (session)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                // Another thread failed: the process is going down; keep what we can.
                session.Log.Error($"{GameInfo.Title} stopped on an unexpected error in a background thread: {e.ExceptionObject}");
                try { session.Store.Flush(); } catch (Exception) { /* nothing more can be done */ }
            };
            return CrashGuard.Run(session, () => options.Headless
                ? HeadlessHost.Run(session, options)
                : WindowHost.Run(session, options));
        }
    }
}
