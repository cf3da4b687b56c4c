using System.Text;
using Kobble.Platform.Services;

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
    {
        _log = log;
        _maxBytes = maxBytes;
        _echo = echoToConsole;
        FilePath = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(FilePath)) File.Move(FilePath, Path.Combine(folder, PreviousFileName), overwrite: true);
            _writer = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Kobble: cannot write the log file '{FilePath}' ({e.Message}); logging to the console only.");
        }
        log.Written += OnWritten;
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
            catch (IOException) { /* a full disk must not stop the game */ }
            if (_echo)
            {
                if (entry.Level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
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

    public void Dispose()
    {
        _log.Written -= OnWritten;
        lock (_gate) _writer?.Dispose();
    }
}
