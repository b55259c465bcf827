using System.Globalization;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Cards;

/// <summary>
/// What a talent rank does to the skill cards offered, read from the card weights: the chance of each
/// skill quality per rank (the talent screen's table) and what the next rank changes.
/// </summary>
public static class CardOdds
{
    public static readonly TalentRank[] Ranks = Enum.GetValues<TalentRank>();

    /// <summary>
    /// The percent chance of each quality, D to S, that a card draw at this rank lands on: each weight
    /// over their total, rounded so the row adds up to 100 (the largest remainders take the spare
    /// points). All zero when the rank has no weights.
    /// </summary>
    public static int[] Percents(CardConfig? config, TalentRank rank)
    {
        var weights = new long[Ranks.Length];
        foreach (SkillQualityChance c in config?.GetSkillProbabilities(rank) ?? new List<SkillQualityChance>())
        {
            int q = (int)c.quality;
            if (q >= 0 && q < weights.Length && c.chance > 0)
            {
                weights[q] += c.chance;
            }
        }

        long total = weights.Sum();
        var percents = new int[weights.Length];
        if (total <= 0)
        {
            return percents;
        }

        var remainders = new (long Left, int Quality)[weights.Length];
        for (int q = 0; q < weights.Length; q++)
        {
            percents[q] = (int)(weights[q] * 100 / total);
            remainders[q] = (weights[q] * 100 % total, q);
        }

        int spare = 100 - percents.Sum();
        foreach ((long _, int q) in remainders.OrderByDescending(r => r.Left).ThenByDescending(r => r.Quality).Take(spare))
        {
            percents[q]++;
        }

        return percents;
    }

    /// <summary>The percent chance of a card of quality B or better (a silver frame or rarer).</summary>
    public static int SilverOrBetter(CardConfig? config, TalentRank rank) => Percents(config, rank).Skip((int)TalentRank.B).Sum();

    /// <summary>
    /// One line on what the next rank changes: "升到 C 级：品质 B 及以上的技能卡 10% → 20%，品质 S 0% → 1%";
    /// at S, what the top rank gives.
    /// </summary>
    public static string NextRankLine(CardConfig? config, TalentRank rank)
    {
        int[] now = Percents(config, rank);
        if (rank >= TalentRank.S)
        {
            return Format("已满级：品质 B 及以上的技能卡 {0}%，品质 S {1}%", SilverOrBetter(config, rank), now[(int)TalentRank.S]);
        }

        TalentRank next = rank + 1;
        int[] then = Percents(config, next);
        return Format("升到 {0} 级：品质 B 及以上的技能卡 {1}% → {2}%，品质 S {3}% → {4}%",
            next, SilverOrBetter(config, rank), SilverOrBetter(config, next), now[(int)TalentRank.S], then[(int)TalentRank.S]);
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
