namespace Brimblewood.Reliability.Fuzzing;

/// <summary>
/// Cuts a failing input down while it still fails the same way: whole halves
/// first, then ever smaller pieces, then single bytes set to zero. A short
/// input makes a readable regression case.
/// </summary>
public static class InputShrinker
{
    public static byte[] Shrink(byte[] input, Func<byte[], bool> stillFails, int budget = 4000)
    {
        var current = input;
        for (var piece = Math.Max(1, current.Length / 2); piece >= 1 && budget > 0; piece /= 2)
        {
            for (var at = 0; at < current.Length && budget > 0;)
            {
                var length = Math.Min(piece, current.Length - at);
                var candidate = new byte[current.Length - length];
                current.AsSpan(0, at).CopyTo(candidate);
                current.AsSpan(at + length).CopyTo(candidate.AsSpan(at));
                budget--;
                if (stillFails(candidate))
                {
                    current = candidate;
                }
                else
                {
                    at += length;
                }
            }
        }

        for (var at = 0; at < current.Length && budget > 0; at++)
        {
            if (current[at] == 0)
            {
                continue;
            }

            var candidate = (byte[])current.Clone();
            candidate[at] = 0;
            budget--;
            if (stillFails(candidate))
            {
                current = candidate;
            }
        }

        return current;
    }
}
