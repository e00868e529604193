/*
 * Checks the seeded generator for repeatable sequences, range ends and spread by running two equal
 * seeds in step.
 */
namespace Plumtoe.Engine.Tests;

public class RandomTests
{
    [Fact]
    public void SameSeedGivesTheSameSequenceAndRangesKeepTheirEnds()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        var seenInts = new HashSet<int>();
        float min = 1f, max = 0f;
        for (int i = 0; i < 20000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            int n = a.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seenInts.Add(n);
            float f = a.Range(5f, 6f);
            Assert.InRange(f, 5f, 6f);
            b.Range(-2, 3); b.Range(5f, 6f);
            min = MathF.Min(min, a.Value); max = MathF.Max(max, a.Value);
            // Stands in for the two Value reads on a; the sequences stay level if one Value uses
            // one draw.
            b.NextUInt(); b.NextUInt();
        }
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seenInts.OrderBy(x => x));
        Assert.True(min < 0.001f && max > 0.999f);
        // An empty range gives back its lower end.
        Assert.Equal(7, new Rng(1).Range(7, 7));
        Assert.NotEqual(new Rng(1).NextUInt(), new Rng(2).NextUInt());
        Assert.Equal(42UL, a.Seed);
    }
}
