namespace Kobble.Platform.Time;

/// <summary>
/// The runtime's clock. Real time is what the host measured; game (scaled) time runs at <see cref="TimeScale"/>.
/// Physics and FixedUpdate run on a fixed step of 1/60 s of game time.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 1f / 60f;

    /// <summary>A frame longer than this is clamped, so a stall does not fire a burst of fixed steps.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>At most this many fixed steps run in one frame; the rest of the accumulator is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    float _timeScale = 1f;

    /// <summary>0 pauses game time, 0.5 is slow motion, 1 is normal. Negative or non-finite values read as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Game time since start, in seconds (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real time since start, in seconds (not scaled, clamped per frame).</summary>
    public double RealTime { get; private set; }

    /// <summary>This frame's scaled length; inside FixedUpdate it is the fixed step.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>This frame's real length (clamped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Game time at the start of the fixed step being run.</summary>
    public double FixedTime { get; private set; }

    public bool InFixedStep { get; private set; }

    double _accumulator;
    float _frameDelta;

    /// <summary>Starts a frame of the given real length; returns how many fixed steps are due.</summary>
    internal int BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        if (realSeconds > MaxFrameTime) realSeconds = MaxFrameTime;
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        RealTime += realSeconds;
        _frameDelta = realSeconds * _timeScale;
        DeltaTime = _frameDelta;
        _accumulator += _frameDelta;
        int steps = (int)(_accumulator / FixedDeltaTime + 1e-6);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _accumulator = steps * FixedDeltaTime;
        }
        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        DeltaTime = FixedDeltaTime;
    }

    internal void EndFixedStep()
    {
        _accumulator -= FixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        FixedTime += FixedDeltaTime;
        InFixedStep = false;
        DeltaTime = _frameDelta;
    }

    /// <summary>Game time advances after the fixed steps, so Update sees the time at the end of the frame.</summary>
    internal void AdvanceGameTime() => Time += _frameDelta;
}
