namespace Brimblewood.Engine.Routines;

/// <summary>
/// What a timed routine can yield. Yielding nothing (null) waits one frame;
/// yielding another routine waits until it ends; yielding an iterator runs it
/// as a nested routine first.
/// </summary>
public static class Wait
{
    /// <summary>Resume after this many seconds of game time (scaled), never in the same frame.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>Resume after this frame has been drawn.</summary>
    public static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>Resume at the first frame in which the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds, bool realTime)
{
    public float Seconds { get; } = seconds;

    public bool RealTime { get; } = realTime;
}

public sealed class WaitForEndOfFrame
{
    internal WaitForEndOfFrame()
    {
    }
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
