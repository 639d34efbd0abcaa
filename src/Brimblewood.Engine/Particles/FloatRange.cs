using Brimblewood.Engine.Timing;

namespace Brimblewood.Engine.Particles;

/// <summary>
/// A setting that is either one number or a closed range each new particle
/// draws from. A plain float converts to a range of just that number.
/// </summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    /// <summary>A value in the range; a constant draws nothing from the random source.</summary>
    public float Pick(GameRandom random) => IsConstant ? Min : random.Range(Min, Max);

    public override string ToString() => IsConstant ? $"{Min}" : $"{Min}..{Max}";
}
