/*
 * Checks that SeededRandom is repeatable from its seed and that its range methods keep their
 * bounds. The sequence tests compare lists of raw draws, while the range tests sample many values
 * and check limits and spread. Seeds are fixed, so the statistical limits give the same outcome on
 * every run of the same generator.
 */
namespace Stonewalk.Engine.Tests;

public sealed class SeededRandomTests
{
    /// <summary>
    /// ToList makes the draws happen now. Left lazy, they would run only when the list is compared,
    /// after later calls had already moved the generator on.
    /// </summary>
    private static List<uint> Draw(SeededRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.NextUInt()).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void Same_seed_gives_the_same_sequence(int seed)
    {
        var a = new SeededRandom(seed);
        var b = new SeededRandom(seed);

        // The raw draws also move both generators forward by the same amount, so the derived
        // values below are compared from a state well into the sequence.
        Assert.Equal(Draw(a, 1000), Draw(b, 1000));
        Assert.Equal(a.Range(0, 100), b.Range(0, 100));
        Assert.Equal(a.Range(-1f, 1f), b.Range(-1f, 1f));
        Assert.Equal(a.NewGuid(), b.NewGuid());
    }

    [Fact]
    public void Reseed_restarts_the_sequence_and_other_seeds_differ()
    {
        var r = new SeededRandom(42);
        List<uint> first = Draw(r, 100);
        r.Reseed(42);
        Assert.Equal(first, Draw(r, 100));

        Assert.NotEqual(first, Draw(new SeededRandom(43), 100));
        Assert.NotEqual(Draw(new SeededRandom(0), 100), Draw(new SeededRandom(1), 100));
    }

    [Fact]
    public void Different_seeds_do_not_share_a_shifted_sequence()
    {
        List<uint> a = Draw(new SeededRandom(1), 200);
        List<uint> b = Draw(new SeededRandom(2), 200);

        // Two unrelated sets of 200 values out of 2^32 share a value with a chance of about 1 in
        // 100,000, so any overlap points to one sequence running into the other.
        Assert.Empty(a.Intersect(b));
    }

    [Fact]
    public void Int_range_is_half_open_and_covers_every_value()
    {
        var r = new SeededRandom(3);
        var seen = new int[5];
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            // Adding 2 maps the values -2 to 2 onto the indexes 0 to 4. An even spread puts about
            // 2000 of the 10,000 draws in each slot, and the check below allows 15 percent either
            // way.
            seen[v + 2]++;
        }

        Assert.All(seen, count => Assert.InRange(count, 1700, 2300));
        Assert.Equal(7, r.Range(7, 8));
        Assert.Equal(5, r.Range(5, 5)); // empty range gives min
        Assert.Equal(5, r.Range(5, 1));
        // The width of this range, 2^32 - 1, does not fit in an int, so it exercises the widest
        // case; the upper bound must still be left out.
        for (int i = 0; i < 1000; i++)
        {
            Assert.NotEqual(int.MaxValue, r.Range(int.MinValue, int.MaxValue));
        }
    }

    [Fact]
    public void Float_range_is_closed()
    {
        var r = new SeededRandom(4);
        for (int i = 0; i < 10_000; i++)
        {
            float v = r.Range(-1.5f, 2.5f);
            Assert.InRange(v, -1.5f, 2.5f);
            Assert.InRange(r.Value, 0f, 1f);
        }

        // Between two neighbouring floats both ends come up: the maximum is part of the range.
        float lo = 1f, hi = MathF.BitIncrement(1f);
        bool sawLo = false, sawHi = false;
        for (int i = 0; i < 200; i++)
        {
            float v = r.Range(lo, hi);
            Assert.True(v == lo || v == hi, $"{v} outside [{lo}, {hi}]");
            sawLo |= v == lo;
            sawHi |= v == hi;
        }

        Assert.True(sawLo && sawHi);
        Assert.Equal(3f, r.Range(3f, 3f));
    }

    [Fact]
    public void NextDouble_is_in_the_half_open_unit_range()
    {
        var r = new SeededRandom(5);
        double sum = 0;
        for (int i = 0; i < 10_000; i++)
        {
            double d = r.NextDouble();
            Assert.True(d >= 0 && d < 1);
            sum += d;
        }

        // The mean of 10,000 even draws has a standard deviation of about 0.003, so a margin of
        // 0.02 catches a skewed generator without being touchy.
        Assert.InRange(sum / 10_000, 0.48, 0.52);
    }
}
