using System.Runtime.ExceptionServices;

namespace Kobble.Platform.Storage;

/// <summary>
/// Writes snapshots of one file off the calling thread, one write at a time. A snapshot handed over while
/// another waits replaces it, so an older snapshot is never written after a newer one. Each finished write
/// leaves its outcome (null when it worked) for the owner to take on its own thread.
/// </summary>
internal sealed class SaveWriter(string path)
{
    readonly object _gate = new();
    byte[]? _pending;
    Action? _pendingBeforeRename;
    bool _scheduled, _busy;
    List<ExceptionDispatchInfo?> _outcomes = [], _spare = [];

    /// <summary>Hands over the newest snapshot; one still waiting is dropped for it.</summary>
    public void Submit(byte[] bytes, Action? beforeRename)
    {
        lock (_gate)
        {
            _pending = bytes;
            _pendingBeforeRename = beforeRename;
            if (_scheduled) return;
            _scheduled = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Run(), this, preferLocal: false);
    }

    /// <summary>Drops a snapshot not yet started (true when there was one) and waits for the write in flight.</summary>
    public bool CancelPendingAndWait()
    {
        lock (_gate)
        {
            bool dropped = _pending is not null;
            _pending = null;
            _pendingBeforeRename = null;
            while (_busy) Monitor.Wait(_gate);
            return dropped;
        }
    }

    /// <summary>Waits until every snapshot handed over is written or has failed.</summary>
    public void WaitForIdle()
    {
        lock (_gate)
            while (_scheduled) Monitor.Wait(_gate);
    }

    /// <summary>The outcomes of writes finished since the last call, oldest first; the list is reused.</summary>
    public List<ExceptionDispatchInfo?> TakeOutcomes()
    {
        lock (_gate)
        {
            (_outcomes, _spare) = (_spare, _outcomes);
            _outcomes.Clear();
            return _spare;
        }
    }

    void Run()
    {
        while (true)
        {
            byte[] bytes;
            Action? beforeRename;
            lock (_gate)
            {
                if (_pending is null)
                {
                    _scheduled = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                (bytes, beforeRename) = (_pending, _pendingBeforeRename);
                _pending = null;
                _busy = true;
            }
            ExceptionDispatchInfo? outcome = null;
            try { DataFile.WriteAtomically(path, bytes, beforeRename); }
            catch (Exception e) { outcome = ExceptionDispatchInfo.Capture(e); } // the owner reports or rethrows it
            lock (_gate)
            {
                _busy = false;
                _outcomes.Add(outcome);
                Monitor.PulseAll(_gate);
            }
        }
    }
}
