namespace Kobble.Platform.Time;

/// <summary>The local date and time, for calendar rewards and time stamps. Tests use <see cref="FakeWallClock"/>.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // the one place that reads the machine's clock
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A wall clock that moves only with the runtime's real time, or when a test sets it.</summary>
public sealed class FakeWallClock : IWallClock
{
    public FakeWallClock(DateTime start) => Start = start;
    public DateTime Start { get; set; }
    internal GameClock? Clock { get; set; }
    public DateTime Now => Start.AddSeconds(Clock?.RealTime ?? 0);
}
