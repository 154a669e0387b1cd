/*
 * Checks that WorldRandom repeats its sequence for an equal seed and keeps its integer and float
 * ranges within their bounds.
 */
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

public class RandomTests
{
    [Fact]
    public void OneSeedGivesOneSequence()
    {
        var a = new WorldRandom(42);
        var b = new WorldRandom(42);
        var c = new WorldRandom(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
    }

    [Fact]
    public void IntegerRangesExcludeTheTopAndFloatRangesReachBothEnds()
    {
        var r = new WorldRandom(7);
        // With 5000 draws over five values, a missing value points to the range and not to luck.
        var ints = Enumerable.Range(0, 5000).Select(_ => r.Range(1, 6)).ToHashSet();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, ints.Order());
        Assert.Equal(3, r.Range(3, 3));
        // An empty or reversed range yields its first argument instead of throwing.
        Assert.Equal(3, r.Range(3, 1));
        for (int i = 0; i < 5000; i++)
        {
            float f = r.Range(0.8f, 1.2f);
            Assert.InRange(f, 0.8f, 1.2f);
            Assert.InRange(r.Value, 0f, 1f);
        }
    }
}
