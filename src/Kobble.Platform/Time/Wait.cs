namespace Kobble.Platform.Time;

/// <summary>
/// What a <see cref="TimedRoutine"/> yields. <c>Wait.Seconds</c>, <c>Wait.Realtime</c> and <c>Wait.Until</c>
/// hand out one shared object per thread whose value the scheduler reads at once, so yielding allocates nothing.
/// Yielding <c>null</c> waits one frame. A routine may also keep its own <c>new Wait.ScaledSeconds(s)</c>.
/// </summary>
public abstract class Wait
{
    public sealed class ScaledSeconds(float seconds) : Wait { public float Value = seconds; }
    public sealed class RealSeconds(float seconds) : Wait { public float Value = seconds; }
    public sealed class Condition(Func<bool> until) : Wait { public Func<bool> Check = until; }

    [ThreadStatic] static ScaledSeconds? s_scaled;
    [ThreadStatic] static RealSeconds? s_real;
    [ThreadStatic] static Condition? s_condition;

    /// <summary>Waits this many seconds of game time (stretched by slow motion, frozen at time scale 0).</summary>
    public static Wait Seconds(float seconds)
    {
        var w = s_scaled ??= new ScaledSeconds(0);
        w.Value = seconds;
        return w;
    }

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static Wait Realtime(float seconds)
    {
        var w = s_real ??= new RealSeconds(0);
        w.Value = seconds;
        return w;
    }

    /// <summary>Resumes in the first frame in which the condition holds (checked once a frame).</summary>
    public static Wait Until(Func<bool> condition)
    {
        var w = s_condition ??= new Condition(() => true);
        w.Check = condition;
        return w;
    }
}
