/*
 * Gives GlowMasks the distances its halos fade by: SquaredToNearest turns marks into heights of 0
 * or Far, then runs Transform down the columns and along the rows, sharing one set of scratch
 * buffers.
 */
namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// The exact squared distance from every cell of a grid to the nearest marked
/// cell, in two passes of the lower envelope of parabolas (columns, then rows),
/// linear in the number of cells.
/// </summary>
internal static class DistanceMap
{
    /// <summary>
    /// Finite, since infinity minus infinity in Intersection would give NaN; a grid with no mark
    /// comes back filled with it.
    /// </summary>
    private const float Far = 1e20f;

    public static float[] SquaredToNearest(bool[] marked, int width, int height)
    {
        var grid = new float[width * height];
        for (var i = 0; i < grid.Length; i++)
        {
            grid[i] = marked[i] ? 0 : Far;
        }

        var longest = Math.Max(width, height);
        var line = new float[longest];
        var result = new float[longest];
        var hull = new int[longest];
        // One longer, because Transform writes z[k + 1] with k up to n - 1.
        var bounds = new float[longest + 1];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                line[y] = grid[y * width + x];
            }

            Transform(line, height, result, hull, bounds);
            for (var y = 0; y < height; y++)
            {
                grid[y * width + x] = result[y];
            }
        }

        // Column results are the starting heights here, so a mark 4 down and 3 across gives 16,
        // then 16 + 9 = 25.
        for (var y = 0; y < height; y++)
        {
            Array.Copy(grid, y * width, line, 0, width);
            Transform(line, width, result, hull, bounds);
            Array.Copy(result, 0, grid, y * width, width);
        }

        return grid;
    }

    private static void Transform(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Intersection(f, q, v[k]);
            // Drops parabolas hidden by the new one; z[0] at negative infinity stops k at 0.
            // Heights 0, Far, 0 drop the middle one, leaving a border at 1 and results 0, 1, 0.
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }

            var dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    /// <summary>
    /// Needs q &gt; p, or the divisor is zero.
    /// </summary>
    private static float Intersection(float[] f, int q, int p) =>
        ((f[q] + q * (float)q) - (f[p] + p * (float)p)) / (2f * q - 2f * p);
}
