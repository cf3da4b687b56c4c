using System.Text;
using Kobble.Platform.Diagnostics;

namespace Kobble.Desktop;

/// <summary>
/// Writes the game's log to kobble.log in the data folder and echoes it to the console (warnings and errors
/// to standard error). The previous run's log is kept as kobble.previous.log. A run that floods the log stops
/// writing after <see cref="MaxBytes"/> and says so once.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "kobble.log";
    public const string PreviousFileName = "kobble.previous.log";
    public const long MaxBytes = 16 * 1024 * 1024;

    readonly object _gate = new();
    readonly StreamWriter? _writer;
    readonly GameLog _log;
    readonly bool _echo;
    long _written;
    bool _full;

    readonly long _maxBytes;

    public LogFile(GameLog log, string folder, bool echoToConsole = true, long maxBytes = MaxBytes)
        : this(log, Path.Combine(folder, FileName), OpenFresh(folder), echoToConsole, maxBytes) { }

    /// <summary>A log written to <paramref name="stream"/> (tests give one that fails).</summary>
    internal LogFile(GameLog log, string path, Stream? stream, bool echoToConsole = true, long maxBytes = MaxBytes)
    {
        _log = log;
        _maxBytes = maxBytes;
        _echo = echoToConsole;
        FilePath = path;
        if (stream is not null) _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        log.Written += OnWritten;
    }

    static FileStream? OpenFresh(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Kobble: cannot write the log file '{path}' ({e.Message}); logging to the console only.");
            return null;
        }
    }

    public string FilePath { get; }

    void OnWritten(LogEntry entry)
    {
        string line = $"{Stamp()} {Label(entry.Level)} {entry.Message}";
        lock (_gate)
        {
            if (_full) return;
            _written += line.Length + 1;
            if (_written > _maxBytes)
            {
                _full = true;
                line = $"{Stamp()} {Label(LogLevel.Warning)} The log has reached {_maxBytes} bytes; further lines are dropped.";
            }
            try { _writer?.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { /* a full disk must not stop the game */ }
            if (_echo)
            {
                try
                {
                    if (entry.Level == LogLevel.Info) Console.Out.WriteLine(line);
                    else Console.Error.WriteLine(line);
                }
                catch (IOException) { /* a closed console neither */ }
            }
        }
    }

    static string Stamp() => DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);

    static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    /// <summary>Closes the file; never throws, whatever the disk says (what could not be written is lost).</summary>
    public void Dispose()
    {
        _log.Written -= OnWritten;
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                try { _writer?.BaseStream.Dispose(); }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            }
        }
    }
}
