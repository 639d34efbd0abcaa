namespace Brimblewood.Engine.Timing;

/// <summary>
/// Game time (scaled), real time, the frame's deltas and the frame count, as one
/// value owned by the world. Time is kept in doubles so long sessions keep their
/// precision; the game reads floats.
/// </summary>
public sealed class FrameClock
{
    /// <summary>A frame never advances game time by more than this, so a stall does not fling things.</summary>
    public const float MaximumDelta = 1f / 3f;

    private double _time;
    private double _realTime;
    private float _timeScale = 1f;

    /// <summary>Seconds of game time at this frame: the sum of every frame's delta so far, this one's included.</summary>
    public float Time => (float)_time;

    internal double TimeExact => _time;

    /// <summary>Game time that passed in this frame: real delta × time scale, clamped.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time at this frame, as <see cref="Time"/> but unscaled and unclamped.</summary>
    public float RealTime => (float)_realTime;

    internal double RealTimeExact => _realTime;

    public float RealDeltaTime { get; private set; }

    /// <summary>Frames begun so far, minus one: 0 during the first frame.</summary>
    public int FrameCount { get; private set; } = -1;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game seconds of one physics step; the headless host's frame is exactly one step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    private double _fixedBacklog;

    /// <summary>The next fixed step due in this frame, or null when the steps have caught up with game time.</summary>
    internal float? TakeFixedStep()
    {
        // A hair of tolerance keeps a 1/60 s frame from skipping its step to rounding.
        if (FixedDeltaTime <= 0 || _fixedBacklog < FixedDeltaTime - 1e-7)
        {
            return null;
        }

        _fixedBacklog -= FixedDeltaTime;
        return FixedDeltaTime;
    }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }

        FrameCount++;
        RealDeltaTime = realDelta;
        _realTime += realDelta;
        DeltaTime = Math.Min(realDelta, MaximumDelta) * _timeScale;
        _time += DeltaTime;
        _fixedBacklog += DeltaTime;
    }
}
