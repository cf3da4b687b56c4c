using System.Collections;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Time;

/// <summary>
/// A routine started by a behaviour. It runs to its first yield at once, then resumes after the frame's
/// updates once its wait is over. It ends when it finishes, when stopped, or when its behaviour's node is
/// deactivated or destroyed.
/// </summary>
public sealed class TimedRoutine
{
    enum WaitKind : byte { Frame, Scaled, Real, Condition }

    internal readonly IEnumerator Body;
    internal readonly Behaviour Owner;
    WaitKind _kind;
    double _resumeAt;
    Func<bool>? _condition;
    internal long StartedFrame;

    internal TimedRoutine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public bool IsRunning { get; private set; } = true;

    internal void Stop() => IsRunning = false;

    internal bool IsDue(GameClock clock) => _kind switch
    {
        WaitKind.Frame => clock.FrameCount > StartedFrame,
        WaitKind.Scaled => clock.Time >= _resumeAt - 1e-7,
        WaitKind.Real => clock.RealTime >= _resumeAt - 1e-7,
        _ => SafeCondition(),
    };

    bool SafeCondition()
    {
        try { return _condition!(); }
        catch (Exception e)
        {
            Owner.Runtime.Log.Exception(e, Owner, "routine wait condition");
            IsRunning = false;
            return false;
        }
    }

    /// <summary>Runs the body to its next yield and records what it waits for.</summary>
    internal void Step(GameClock clock)
    {
        bool more;
        try { more = Body.MoveNext(); }
        catch (Exception e)
        {
            Owner.Runtime.Log.Exception(e, Owner, "routine");
            more = false;
        }
        if (!more) { IsRunning = false; return; }
        StartedFrame = clock.FrameCount;
        switch (Body.Current)
        {
            case Wait.ScaledSeconds s:
                _kind = WaitKind.Scaled; _resumeAt = clock.Time + s.Value; break;
            case Wait.RealSeconds r:
                _kind = WaitKind.Real; _resumeAt = clock.RealTime + r.Value; break;
            case Wait.Condition c:
                _kind = WaitKind.Condition; _condition = c.Check; break;
            default:
                _kind = WaitKind.Frame; break;
        }
    }
}
