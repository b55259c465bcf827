using System.Globalization;
using Stonewalk.Game.Core;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Run;

/// <summary>One bar of the damage chart: a source's name, its damage and its share of the whole.</summary>
public sealed record DamageRow(string Source, string Name, double Amount, double Share, Rarity Rarity);

/// <summary>
/// What the result screen and the history show of a run: where it got to, how long it took, what
/// it killed and dealt, what it earned and spent, its build and its seed. Made from the counters of
/// the run being played or of a run in the history.
/// </summary>
public sealed class RunSummary
{
    public const int ChartRows = 5;
    public const string OtherSources = "@other";

    public RunEndKind? Outcome { get; init; }
    public required RunStats Stats { get; init; }
    public required RunBuild Build { get; init; }
    public string MapName { get; init; } = "";
    public int TalentStones { get; init; }
    public int GameCurrency { get; init; }
    public bool Unlocked { get; init; }

    public int Seed => Stats.seed;

    /// <summary>"3-6": the level and part reached, as the HUD writes them.</summary>
    public string Reached => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", Stats.level + 1, Stats.part + 1);

    public static RunSummary Of(RunHistoryEntry e) => new()
    {
        Outcome = e.outcome,
        Stats = e.stats,
        Build = e.build,
        MapName = e.mapName,
        TalentStones = e.talentStones,
        GameCurrency = e.gameCurrency,
        Unlocked = e.unlocked,
    };

    /// <summary>
    /// The chart's bars, largest first: the basic attack and each skill by its name, at most
    /// <see cref="ChartRows"/> of them, the smallest gathered into one "其他" bar when there are more.
    /// </summary>
    public IReadOnlyList<DamageRow> DamageChart()
    {
        double total = Stats.TotalDamage;
        if (!(total > 0))
        {
            return Array.Empty<DamageRow>();
        }

        List<DamageShare> sorted = Stats.damage.Where(d => d.amount > 0).OrderByDescending(d => d.amount).ToList();
        var rows = new List<DamageRow>();
        int shown = sorted.Count > ChartRows ? ChartRows - 1 : sorted.Count;
        for (int i = 0; i < shown; i++)
        {
            DamageShare d = sorted[i];
            (string name, Rarity rarity) = SourceName(d.source);
            rows.Add(new DamageRow(d.source, name, d.amount, d.amount / total, rarity));
        }

        if (sorted.Count > shown)
        {
            double rest = sorted.Skip(shown).Sum(d => d.amount);
            rows.Add(new DamageRow(OtherSources, "其他", rest, rest / total, Rarity.Common));
        }

        return rows;
    }

    /// <summary>A source's display name: "普通攻击", the skill's name (the build's, else the database's), or its id.</summary>
    public (string Name, Rarity Rarity) SourceName(string source)
    {
        if (source == RunStats.BasicAttack)
        {
            return ("普通攻击", Rarity.Common);
        }

        if (Build.skills.Find(s => s.Id == source) is { } learned)
        {
            return (learned.Name, learned.Rarity);
        }

        if (SkillDatabase.Instance?.GetSkillByID(source) is { } skill)
        {
            return (skill.skillName, skill.UIRarity);
        }

        return (source, Rarity.Common);
    }

    /// <summary>"普通 12 · 白银 3 · 黄金 1 · 大师 0", with the bosses among them when there were any.</summary>
    public string KillsLine()
    {
        string line = string.Join(" · ", new[] { ("普通", 0), ("白银", 1), ("黄金", 2), ("大师", 3) }
            .Select(p => p.Item1 + " " + Number(Stats.kills[p.Item2])));
        return Stats.bossKills > 0 ? line + " · 其中首领 " + Number(Stats.bossKills) : line;
    }

    /// <summary>A whole number with thousands separated ("12,345").</summary>
    public static string Number(double value) =>
        double.IsFinite(value) ? Math.Round(value).ToString("#,0", CultureInfo.InvariantCulture) : "0";

    /// <summary>The outcome's name ("通关", "失败", "放弃").</summary>
    public static string OutcomeName(RunEndKind kind) => kind switch
    {
        RunEndKind.Victory => "通关",
        RunEndKind.Defeat => "失败",
        _ => "放弃",
    };
}
