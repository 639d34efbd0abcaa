namespace Brimblewood.Engine.Tweening;

/// <summary>The curves a tween leg can follow.</summary>
public enum EaseType
{
    Linear,
    EaseInOutExpo,
    EaseInOutBack,
}

/// <summary>
/// Easing curves as small pure functions of a leg's progress: t is 0 at the
/// start of the leg and 1 at its end, and so is the result (the back curve
/// overshoots on the way). These are Penner's easing equations with the start
/// value 0, the change 1 and the duration 1.
/// </summary>
public static class Easing
{
    /// <summary>How far the back curves pull past their ends.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The in-and-out back curve stretches the overshoot so each half pulls back as far as the single curve does.</summary>
    public const float InOutBackOvershoot = BackOvershoot * 1.525f;

    public static float Evaluate(EaseType ease, float t) => ease switch
    {
        EaseType.EaseInOutExpo => InOutExpo(t),
        EaseType.EaseInOutBack => InOutBack(t),
        _ => Linear(t),
    };

    public static float Linear(float t) => t;

    /// <summary>Creeps away, rushes through the middle, creeps in.</summary>
    public static float InOutExpo(float t)
    {
        if (t <= 0)
        {
            return 0;
        }

        if (t >= 1)
        {
            return 1;
        }

        t *= 2;
        return t < 1
            ? 0.5f * MathF.Pow(2, 10 * (t - 1))
            : 0.5f * (2 - MathF.Pow(2, -10 * (t - 1)));
    }

    /// <summary>Pulls back a little, swings through, overshoots the end and settles.</summary>
    public static float InOutBack(float t)
    {
        const float s = InOutBackOvershoot;
        t *= 2;
        if (t < 1)
        {
            return 0.5f * (t * t * (((s + 1) * t) - s));
        }

        t -= 2;
        return 0.5f * ((t * t * (((s + 1) * t) + s)) + 2);
    }

    /// <summary>Reads an ease by its name in a tween's argument table ("linear", "easeInOutExpo", "easeInOutBack"), ignoring case.</summary>
    public static bool TryParse(string? name, out EaseType ease)
    {
        foreach (var candidate in Enum.GetValues<EaseType>())
        {
            if (string.Equals(name, candidate.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                ease = candidate;
                return true;
            }
        }

        ease = EaseType.Linear;
        return false;
    }
}
