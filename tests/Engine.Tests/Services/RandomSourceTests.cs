/*
 * Pins down a seeded random number generator in two ways. Fixed sequences check the raw output for
 * a given state or seed, so a change of algorithm or seeding fails at once. The other tests draw
 * many numbers from a fixed seed and check bounds and spread, which makes these statistical checks
 * repeatable: they give the same result on each run.
 */
namespace Engine2D.Tests.Services;

public class RandomSourceTests
{
    [Fact]
    public void GeneratorMatchesTheXoshiro128StarStarReference()
    {
        // First outputs of the reference code from the state {0, 1, 2, 3}.
        var random = new RandomSource(0, 1, 2, 3);

        uint[] first = Enumerable.Range(0, 6).Select(_ => random.NextUInt()).ToArray();

        Assert.Equal([5760u, 17280u, 2966400u, 32451840u, 2604340873u, 3891234569u], first);
    }

    [Theory]
    // Seeding through SplitMix64 is part of the contract: recorded runs replay only with the same numbers.
    [InlineData(0, new uint[] { 3737715805, 2584255861, 2876756834, 3286328325 })]
    [InlineData(42, new uint[] { 1776835114, 4165204688, 17111135, 2317295270 })]
    [InlineData(-1, new uint[] { 477689756, 2493998634, 555695776, 607808419 })]
    public void SeedGivesAFixedSequence(int seed, uint[] expected)
    {
        var random = new RandomSource(seed);

        // The expected array also serves as the counter: one number is drawn for each element in
        // it.
        Assert.Equal(expected, expected.Select(_ => random.NextUInt()));
    }

    [Fact]
    public void SameSeedSameMixedCallsDifferentSeedDifferentNumbers()
    {
        static string Run(int seed)
        {
            // Integer, unit and float draws take turns, so the kinds of call must share one
            // repeatable sequence. "R" prints floats exactly, so even a difference in the last bit
            // shows.
            var r = new RandomSource(seed);
            return string.Join(",", Enumerable.Range(0, 50).Select(i => (i % 3) switch
            {
                0 => r.Range(1, 9).ToString(),
                1 => r.Value.ToString("R"),
                _ => r.Range(-2f, 2f).ToString("R"),
            }));
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Theory]
    [InlineData(1, 9)]      // the parental gate's numbers
    [InlineData(0, 3)]
    [InlineData(-3, 3)]
    [InlineData(0, 1)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void IntRangeHitsEveryValueAndOnlyThoseEvenly(int min, int max)
    {
        var random = new RandomSource(123);
        var counts = new Dictionary<int, int>();
        // The maximum is exclusive, so max - min is the number of values. For (1, 9) these are 1
        // to 8: 40000 draws, about 5000 each, with 4500 to 5500 accepted.
        int perValue = 5000, span = max - min;

        for (int i = 0; i < perValue * span; i++)
        {
            int v = random.Range(min, max);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }

        Assert.Equal(Enumerable.Range(0, span).Select(k => min + k), counts.Keys.Order());
        Assert.All(counts.Values, c => Assert.InRange(c, perValue * 0.9, perValue * 1.1));
    }

    [Fact]
    public void IntRangeSpanningAllIntegersStaysInRange()
    {
        var random = new RandomSource(5);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // This width is 2^32 - 1, which wraps to -1 in int arithmetic, so Range has to compute
            // it in an unsigned or wider type.
            int v = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    /// <summary>
    /// Equal or reversed bounds do not throw; (5, 3) gives 5, the first argument.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void EmptyIntRangeGivesItsMinimum(int min, int max) => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void ValueIsInTheHalfOpenUnitIntervalAndSpreadsOverIt()
    {
        var random = new RandomSource(99);
        var buckets = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            float v = random.Value;
            // 0.99999994 is the largest float below 1. A value of 1 would also give index 10 on
            // the next line, past the end of the ten buckets.
            Assert.InRange(v, 0f, 0.99999994f);
            buckets[(int)(v * 10)]++;
        }
        Assert.All(buckets, c => Assert.InRange(c, 9_000, 11_000));
    }

    [Theory]
    [InlineData(-2f, 2f)]
    [InlineData(10f, 10.5f)]
    [InlineData(3f, 3f)]
    [InlineData(5f, -5f)]
    public void FloatRangeStaysBetweenItsBounds(float a, float b)
    {
        var random = new RandomSource(3);
        // Both ends are accepted here, and Min and Max allow for reversed bounds such as (5, -5);
        // (3, 3) can give nothing but 3.
        for (int i = 0; i < 10_000; i++)
            Assert.InRange(random.Range(a, b), Math.Min(a, b), Math.Max(a, b));
    }
}
