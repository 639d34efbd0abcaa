/*
 * Checks that equal seeds repeat the same draws and that integer and float ranges keep to their
 * bounds.
 */
using Brimblewood.Engine.Timing;

namespace Brimblewood.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws_and_ranges_hold()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var draws = Enumerable.Range(0, 1000).Select(_ => a.Range(0, 5)).ToArray();

        Assert.Equal(draws, Enumerable.Range(0, 1000).Select(_ => b.Range(0, 5)));
        // 1000 draws turn up all five values but not 5: the upper bound is excluded.
        Assert.Equal([0, 1, 2, 3, 4], draws.Distinct().Order());
        var other = new GameRandom(43);
        Assert.NotEqual(draws, Enumerable.Range(0, 1000).Select(_ => other.Range(0, 5)).ToArray());
        // An empty range gives its lower bound.
        Assert.Equal(3, a.Range(3, 3));

        var floats = Enumerable.Range(0, 10000).Select(_ => a.Range(0.5f, 1.5f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 0.5f, 1.5f));
    }
}
