using System.Globalization;
using Kobble.Platform.Time;

namespace Kobble.Platform.Storage;

/// <summary>
/// Small files of ours in the data folder (the save, the notification schedule): written through a temporary file
/// that is flushed and renamed over the old one, so a crash never leaves half a file; a file that cannot be read
/// is moved aside with a time stamp, never deleted.
/// </summary>
public static class DataFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> atomically; IO errors reach the caller.</summary>
    public static void WriteAtomically(string path, byte[] bytes, Action? beforeRename = null)
    {
        string tmp = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke();
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Moves an unreadable file to "<paramref name="path"/>.bad-date-time" (with a counter if that exists) and
    /// returns where it went; IO errors reach the caller.
    /// </summary>
    public static string MoveAside(string path, IWallClock clock)
    {
        string stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".bad-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = path + ".bad-" + stamp + "-" + n;
        File.Move(path, target);
        return target;
    }
}
