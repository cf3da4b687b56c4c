using Raylib_cs;

namespace Kobble.Desktop;

/// <summary>
/// Raylib saves a picture of the window as screenshotNNN.png on every F12 press, a built-in that cannot be
/// switched off, into the folder the game was started from (often the player's home). Its base path for them is
/// the buffer its GetWorkingDirectory fills, so one call made from a folder of ours sends the pictures there, and
/// they are swept away on the way in and out. Photo mode (F12 too) saves its own pictures elsewhere.
/// </summary>
public static class RaylibCaptureFolder
{
    public const string FolderName = "raylib";

    /// <summary>Points raylib's pictures at <paramref name="folder"/> (made if missing); the working folder stays as it was.</summary>
    public static unsafe void MoveTo(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            Sweep(folder);
            string here = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(folder);
            try { _ = Raylib.GetWorkingDirectory(); }
            finally { Directory.SetCurrentDirectory(here); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Deletes raylib's pictures in <paramref name="folder"/>.</summary>
    public static void Sweep(string folder)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "screenshot*.png"))
                try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
