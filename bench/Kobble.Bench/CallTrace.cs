using System.Diagnostics;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;

namespace Kobble.Bench;

/// <summary>
/// With KOBBLE_CALL_TRACE=1, the scenes bench names the behaviours, routines and systems that spent a listed
/// frame's time and bytes: every call of the frame is kept (its own share, nested calls taken out) and the
/// heaviest few are printed under the frame's note.
/// </summary>
sealed class CallTrace : CallProbe
{
    public static bool Wanted => Environment.GetEnvironmentVariable("KOBBLE_CALL_TRACE") == "1";

    readonly record struct Call(object Who, string What, long Ticks, long Bytes);

    readonly Call[] _calls = new Call[1 << 16];
    readonly long[] _startTicks = new long[64], _startBytes = new long[64], _childTicks = new long[64], _childBytes = new long[64];
    int _count, _depth;

    public void BeginFrame() => _count = 0;

    internal override void Begin()
    {
        int d = _depth++;
        if (d >= _startTicks.Length) return;
        _childTicks[d] = _childBytes[d] = 0;
        _startBytes[d] = GC.GetAllocatedBytesForCurrentThread();
        _startTicks[d] = Stopwatch.GetTimestamp();
    }

    /// <summary>Keeps the call's own ticks and bytes, its nested calls' taken out.</summary>
    internal override void End(object who, string what)
    {
        long t = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
        int d = --_depth;
        if (d >= _startTicks.Length) return;
        long ticks = t - _startTicks[d], bytes = b - _startBytes[d];
        if (d > 0)
        {
            _childTicks[d - 1] += ticks;
            _childBytes[d - 1] += bytes;
        }
        if (_count < _calls.Length) _calls[_count++] = new Call(who, what, ticks - _childTicks[d], bytes - _childBytes[d]);
    }

    readonly Dictionary<(Type, string), long[]> _byKind = [];

    /// <summary>Adds this frame's calls to the per-kind totals of frame <paramref name="frame"/> of <paramref name="frames"/>.</summary>
    public void Tally(int frame, int frames)
    {
        for (int i = 0; i < _count; i++)
        {
            var key = (_calls[i].Who.GetType(), _calls[i].What);
            if (!_byKind.TryGetValue(key, out var ticks)) _byKind[key] = ticks = new long[frames];
            ticks[frame] += _calls[i].Ticks;
        }
    }

    /// <summary>
    /// The kinds of call that the slowest frames spent more on than a median frame does: each kind's mean in
    /// <paramref name="slow"/> less its median over all frames, largest first.
    /// </summary>
    public IEnumerable<string> Excess(int[] slow, long medianFrame)
    {
        return _byKind.Select(kv =>
        {
            var sorted = (long[])kv.Value.Clone();
            Array.Sort(sorted);
            double excess = slow.Average(i => (double)kv.Value[i]) - sorted[sorted.Length / 2];
            return (Name: $"{kv.Key.Item2} {kv.Key.Item1.Name}", Excess: excess, Median: sorted[sorted.Length / 2]);
        }).OrderByDescending(k => k.Excess).Take(6)
          .Select(k => $"        +{k.Excess / medianFrame:0.00} median frames ({k.Excess * 1e6 / Stopwatch.Frequency:0} us; its median {k.Median * 1e6 / Stopwatch.Frequency:0} us) {k.Name}");
    }

    /// <summary>This frame's heaviest calls by time or by bytes, a line each.</summary>
    public string[] Heaviest(bool byBytes, int count)
    {
        var calls = _calls.AsSpan(0, _count).ToArray();
        return calls.Where(c => !byBytes || c.Bytes > 0)
            .OrderByDescending(c => byBytes ? c.Bytes : c.Ticks).Take(count)
            .Select(c => $"        {c.Ticks * 1000.0 / Stopwatch.Frequency:0.000} ms {c.Bytes} B  {c.What} {Name(c.Who)}")
            .ToArray();
    }

    static string Name(object who) => who switch
    {
        Behaviour b => $"{b.GetType().Name} on {b.Node.Path}",
        TimedRoutine r => $"{r.Owner.GetType().Name}.{r.Body.GetType().Name} on {r.Owner.Node.Path}",
        _ => who.GetType().Name,
    };
}
