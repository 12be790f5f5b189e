/*
 * Checks GameRandom: equal seeds give equal sequences, the values match known ones, and both Range
 * overloads keep to their bounds. Seeds are fixed throughout, so even the tests that draw
 * thousands of values give the same result on each run.
 */
using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.Tests.Loop;

public sealed class RandomTests
{
    /// <summary>
    /// ToList draws all the values at once and in order, so the generator has moved on by count
    /// when this returns.
    /// </summary>
    private static List<uint> Draw(GameRandom random, int count) => Enumerable.Range(0, count).Select(_ => random.NextUInt()).ToList();

    [Fact]
    public void SameSeed_GivesTheSameSequence_AndReseedStartsItOver()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var first = Draw(a, 1000);

        Assert.Equal(first, Draw(b, 1000));
        Assert.NotEqual(first, Draw(new GameRandom(43), 1000));
        // The generator is already 1000 draws along; reseeding must clear all of that state.
        a.Reseed(42);
        Assert.Equal(first, Draw(a, 1000));
    }

    [Fact]
    public void Seed_GivesThePublishedGeneratorsValues()
    {
        // From a separate implementation of xoshiro128** seeded through SplitMix64: a changed generator would change every replayed run.
        Assert.Equal([264704485u, 1194741267u, 1678852802u], Draw(new GameRandom(1), 3));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void RangeInt_StaysInMinToBelowMax_AndReachesBothEnds(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        // The small ranges hold at most 7 values, so 10,000 draws leave practically no chance of
        // missing one.
        for (int i = 0; i < 10_000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The subtraction needs long: from int.MinValue to int.MaxValue the width is 4294967295,
        // which wraps to -1 as an int and would pass for a small range.
        if ((long)max - min <= 16)
        {
            Assert.Equal((int)((long)max - min), seen.Count);
        }
    }

    [Fact]
    public void RangeInt_EmptyRange_GivesMin()
    {
        var random = new GameRandom(7);

        Assert.Equal(5, random.Range(5, 5));
        // A maximum below the minimum counts as empty too and does not throw.
        Assert.Equal(5, random.Range(5, 2));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(100f, 100.5f)]
    public void RangeFloat_StaysWithinBothEndsIncluded_AndSpreadsOverTheRange(float min, float max)
    {
        var random = new GameRandom(9);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 10_000; i++)
        {
            float v = random.Range(min, max);
            // Unlike the integer version, the maximum itself is allowed here.
            Assert.InRange(v, min, max);
            low = Math.Min(low, v);
            high = Math.Max(high, v);
        }
        // The extremes must come within 1% of each end: for 0..1, below 0.01 and above 0.99.
        Assert.True(low < min + (max - min) * 0.01f && high > max - (max - min) * 0.01f, $"spread {low}..{high}");
    }
}
