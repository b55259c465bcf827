/*
 * Checks the figures a run summary shows, and the seed helpers, on plain objects without booting a
 * game. Chart tests feed damage into RunStats through a small builder and read the rows back; the
 * others call the clock, the seed parser and the seed sequence directly.
 */
using Stonewalk.Game.Core;
using Stonewalk.Game.Run;
namespace Stonewalk.Game.Tests.Run;

/// <summary>What the summary shows of a run's counters: the damage chart's bars and the figures' forms.</summary>
public sealed class RunSummaryTests
{
    /// <summary>
    /// The build holds one gold skill, "cleave", so that source can be given a name and rarity,
    /// while sources such as "a" have no skill to match and show their id.
    /// </summary>
    private static RunSummary Of(params (string Source, double Amount)[] damage)
    {
        var stats = new RunStats();
        foreach ((string source, double amount) in damage)
        {
            stats.AddDamage(source, amount);
        }

        return new RunSummary { Stats = stats, Build = new RunBuild { skills = { new BuildSkill("cleave", "顺劈斩", 2, true, Rarity.Gold, null) } } };
    }

    [Fact]
    public void The_chart_puts_the_largest_first_names_each_source_and_gathers_the_smallest_past_five()
    {
        // The total is 1500. Four sources keep their own row, 900, 500, 40 and 30; the 20 and 10
        // merge into a last row of 30, and the zero adds nothing.
        IReadOnlyList<DamageRow> rows = Of((RunStats.BasicAttack, 500), ("cleave", 900), ("a", 10), ("b", 20), ("c", 30), ("d", 40), ("e", 0)).DamageChart();

        Assert.Equal(new[] { "cleave", RunStats.BasicAttack, "d", "c", RunSummary.OtherSources }, rows.Select(r => r.Source));
        Assert.Equal(new[] { "顺劈斩", "普通攻击", "d", "c", "其他" }, rows.Select(r => r.Name));
        Assert.Equal(Rarity.Gold, rows[0].Rarity);
        Assert.Equal(30, rows[^1].Amount);
        Assert.Equal(1, rows.Sum(r => r.Share), 9);
        Assert.Empty(Of().DamageChart());
        // Exactly five sources fit, so none is gathered; gathering starts with a sixth.
        Assert.Equal(5, Of(("a", 1), ("b", 1), ("c", 1), ("d", 1), ("e", 1)).DamageChart().Count(r => r.Source != RunSummary.OtherSources));
    }

    /// <summary>
    /// 59.6 is rounded before it is split, giving 1:00 and not 0:60. 3725 is one hour, two minutes
    /// and five seconds. NaN and negative times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.6, "1:00")]
    [InlineData(725, "12:05")]
    [InlineData(3725, "1:02:05")]
    [InlineData(double.NaN, "0:00")]
    [InlineData(-4, "0:00")]
    public void Times_read_as_minutes_and_seconds_with_hours_past_the_hour(double seconds, string shown) =>
        Assert.Equal(shown, RunStats.Clock(seconds));

    /// <summary>
    /// Spaces around the digits are accepted. Ten digits are refused even where the number would
    /// fit an int, as 1234567890 does, and a refused text leaves the seed at 0.
    /// </summary>
    [Theory]
    [InlineData("24680", true, 24680)]
    [InlineData(" 7 ", true, 7)]
    [InlineData("999999999", true, 999999999)]
    [InlineData("1234567890", false, 0)]
    [InlineData("12a", false, 0)]
    [InlineData("-5", false, 0)]
    [InlineData("", false, 0)]
    public void A_typed_seed_is_up_to_nine_digits(string text, bool ok, int seed)
    {
        Assert.Equal(ok, RunSeeds.TryParse(text, out int parsed));
        Assert.Equal(seed, parsed);
    }

    [Fact]
    public void Seeds_follow_the_given_one_and_a_continuation_gets_a_stream_of_its_own()
    {
        var given = new RunSeeds(11);
        var again = new RunSeeds(11);
        int[] a = { given.Next(), given.Next(), given.Next() };
        // The given seed is itself the first one handed out; the later ones are derived from it
        // and repeat for the same start.
        Assert.Equal(11, a[0]);
        Assert.Equal(a, new[] { again.Next(), again.Next(), again.Next() });
        Assert.All(a, s => Assert.InRange(s, 1, RunSeeds.MaxTyped));
        // The first stretch keeps the run's seed as it is, so a run that was never interrupted
        // replays from the seed shown.
        Assert.Equal(11, RunSeeds.ForStretch(11, 1));
        Assert.NotEqual(RunSeeds.ForStretch(11, 2), RunSeeds.ForStretch(11, 3));
    }
}
