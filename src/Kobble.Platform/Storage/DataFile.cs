using System.Globalization;
using System.Runtime.InteropServices;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Time;

namespace Kobble.Platform.Storage;

/// <summary>
/// Small files of ours in the data folder (the save, the notification schedule): written through a temporary file
/// that is flushed and renamed over the old one, then the folder is synced so the rename itself survives a power
/// loss; a file that cannot be read is moved aside with a time stamp, never deleted.
/// </summary>
public static class DataFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>Sees each path made durable, in order (tests check that the file and its folder are synced).</summary>
    [ThreadStatic] internal static Action<string>? t_synced;

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> atomically; IO errors reach the caller.</summary>
    public static void WriteAtomically(string path, byte[] bytes, Action? beforeRename = null)
    {
        string full = Path.GetFullPath(path);
        string tmp = full + TemporarySuffix;
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
            t_synced?.Invoke(tmp);
        }
        beforeRename?.Invoke();
        File.Move(tmp, full, overwrite: true);
        if (SyncFolder(folder)) t_synced?.Invoke(folder);
    }

    /// <summary>
    /// Flushes a folder's entries (a rename in it) to the disk. False where that cannot be done: Windows makes
    /// a rename durable by itself, and a folder that cannot be opened is left to the system.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        int fd = Open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return false;
        try { return Fsync(fd) == 0; }
        finally { _ = Close(fd); }
    }

#pragma warning disable SYSLIB1054 // three plain calls; no unsafe code for them
    [DllImport("libc", EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);
#pragma warning restore SYSLIB1054

    /// <summary>
    /// Reads the whole file, or null with <paramref name="problem"/> when it holds more than
    /// <paramref name="maxBytes"/>: never more than that is read, so a link to an endless device stops there.
    /// A UTF-8 byte-order mark at the start is left out. IO errors reach the caller.
    /// </summary>
    public static byte[]? ReadCapped(string path, long maxBytes, out string? problem)
    {
        problem = null;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        using var ms = new MemoryStream();
        var buffer = new byte[64 * 1024];
        while (true)
        {
            int n = fs.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes + 1 - ms.Length));
            if (n == 0) break;
            ms.Write(buffer, 0, n);
            if (ms.Length > maxBytes)
            {
                problem = $"it holds more than the {maxBytes} byte limit";
                return null;
            }
        }
        var bytes = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return bytes.ToArray();
    }

    /// <summary>
    /// Deletes the temporary file a killed write left beside <paramref name="path"/> (only a file: anything else
    /// is left for the write to report). Called at start, while no write of ours can be under way.
    /// </summary>
    public static void RemoveStaleTemporary(string path, GameLog? log)
    {
        string tmp = Path.GetFullPath(path) + TemporarySuffix;
        try
        {
            if (!File.Exists(tmp)) return;
            File.Delete(tmp);
            log?.Info($"Removed '{LogText.Escape(tmp)}', left by a write that was interrupted.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Could not remove '{LogText.Escape(tmp)}', left by an interrupted write: {LogText.Escape(e.Message)}");
        }
    }

    /// <summary>Where a file set aside now goes: "<paramref name="path"/>.bad-date-time", with a counter if that exists.</summary>
    static string AsidePath(string path, IWallClock clock)
    {
        string stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".bad-" + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = path + ".bad-" + stamp + "-" + n;
        return target;
    }

    /// <summary>Moves an unreadable file aside and returns where it went; IO errors reach the caller.</summary>
    public static string MoveAside(string path, IWallClock clock)
    {
        string target = AsidePath(path, clock);
        File.Move(path, target);
        return target;
    }

    /// <summary>Copies a file aside, byte for byte, leaving it in place; returns the copy's path. IO errors reach the caller.</summary>
    public static string CopyAside(string path, IWallClock clock)
    {
        string target = AsidePath(path, clock);
        File.Copy(path, target);
        return target;
    }
}
