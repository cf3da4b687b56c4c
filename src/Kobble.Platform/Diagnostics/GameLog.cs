using Kobble.Platform.Nodes;

namespace Kobble.Platform.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The platform log. The game's diagnostic lines go here; the desktop host prints them and writes the log file.
/// The most recent entries are kept for tests and the crash report.
/// </summary>
public sealed class GameLog
{
    const int Kept = 2000;
    readonly LogEntry[] _recent = new LogEntry[Kept];
    int _next, _count;
    readonly object _gate = new();

    /// <summary>Called for every entry (the host prints them). May be called from a worker thread.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            _recent[_next] = entry;
            _next = (_next + 1) % Kept;
            if (_count < Kept) _count++;
        }
        Written?.Invoke(entry);
    }

    /// <summary>Distinct exceptions remembered for <see cref="Exception"/>; past this many, new ones are logged in full every time.</summary>
    const int KeptThrowSites = 512;
    readonly Dictionary<string, int> _thrown = new(StringComparer.Ordinal);

    /// <summary>
    /// Logs an exception thrown by a behaviour, naming its node's path and its type. The same exception from the
    /// same place (a broken <c>Update</c> throws every frame) is logged in full once; its repeats are only
    /// counted, with a short line at the 10th, 100th, 1000th... time.
    /// </summary>
    public void Exception(Exception e, Behaviour? where, string during)
    {
        string origin = where is null ? "" : $" in {where.GetType().Name} on '{where.Node.Path}'";
        var site = e.TargetSite;
        string key = $"{during}{origin}|{e.GetType().FullName}|{site?.DeclaringType?.FullName}.{site?.Name}";
        int times;
        lock (_gate)
        {
            _thrown.TryGetValue(key, out times);
            times++;
            if (times > 1 || _thrown.Count < KeptThrowSites) _thrown[key] = times;
        }
        if (times == 1) Error($"Exception during {during}{origin}: {e}");
        else if (IsPowerOfTen(times))
            Warning($"The exception during {during}{origin} ({e.GetType().Name}: {e.Message}) has been thrown {times} times; its repeats are not logged.");
    }

    static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <summary>The kept entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                var list = new List<LogEntry>(_count);
                int start = (_next - _count + Kept) % Kept;
                for (int i = 0; i < _count; i++) list.Add(_recent[(start + i) % Kept]);
                return list;
            }
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var e in Entries)
            if (e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level)) return true;
        return false;
    }

    public void Clear()
    {
        lock (_gate) { _next = 0; _count = 0; _thrown.Clear(); }
    }
}
