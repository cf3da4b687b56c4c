namespace Kobble.Desktop;

/// <summary>
/// The last line of defence: an error that escapes the game is logged with its stack, the saves are written,
/// and the player gets one line saying where the log is.
/// </summary>
public static class CrashGuard
{
    public const int CrashExitCode = 1;

    public static int Run(GameSession session, Func<int> body, TextWriter? console = null)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            session.Log.Error($"{GameInfo.Title} stopped on an unexpected error: {e}");
            SaveAfterCrash(session);
            (console ?? Console.Error).WriteLine(
                $"{GameInfo.Title} stopped on an unexpected error ({e.GetType().Name}: {FirstLine(e.Message)}); the details are in {session.LogFile.FilePath}");
            return CrashExitCode;
        }
    }

    /// <summary>Lets the game write its saves as it would on quitting; failing that, writes the store directly.</summary>
    public static void SaveAfterCrash(GameSession session)
    {
        try
        {
            session.Runtime.Shutdown();
        }
        catch (Exception e)
        {
            session.Log.Error($"Shutting down after the error failed too: {e}");
            try { session.Store.Flush(); }
            catch (Exception e2) { session.Log.Error($"The save could not be written: {e2.Message}"); }
        }
    }

    static string FirstLine(string text)
    {
        int nl = text.IndexOfAny(['\r', '\n']);
        return nl < 0 ? text : text[..nl];
    }
}
