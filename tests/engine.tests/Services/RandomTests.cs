/*
 * Checks that equal seeds give equal sequences across mixed integer and float draws, and that the
 * draws keep to their ranges.
 */
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public class RandomTests
{
    [Fact]
    public void SameSeedSameSequenceAndRangesHold()
    {
        var a = new RandomSource(99);
        var b = new RandomSource(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int x = a.Range(0, 5);
            Assert.Equal(x, b.Range(0, 5));
            Assert.InRange(x, 0, 4);
            seen.Add(x);
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }
        // The upper bound is exclusive for integers: Range(0, 5) must produce all of 0 to 4, and
        // never 5.
        Assert.Equal(5, seen.Count);
        Assert.Equal(3, a.Range(3, 3));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }
}
