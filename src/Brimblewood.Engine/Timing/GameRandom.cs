namespace Brimblewood.Engine.Timing;

/// <summary>
/// The one random source of the game. A small PCG generator of our own, so the
/// same seed gives the same run on every machine and runtime version.
/// </summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;
    private ulong _state;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _state = 0;
        NextUInt();
        _state += (ulong)(uint)seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + Increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="max"/>; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);
        // Lemire's multiply-shift keeps the draw free of modulo bias.
        var scaled = (ulong)NextUInt() * span >> 32;
        return (int)(min + (long)scaled);
    }

    /// <summary>A float in the closed range from <paramref name="min"/> to <paramref name="max"/>: both ends can come up.</summary>
    public float Range(float min, float max)
    {
        const uint steps = (1u << 24) - 1;
        var unit = (NextUInt() >> 8) / (float)steps;
        return min + (max - min) * unit;
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);
}
