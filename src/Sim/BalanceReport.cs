/*
 * Groups sweep results into cells, judges each cell's win rate against a band, and renders the
 * whole as Markdown. Cells does the grouping and sets each cell's band through BandOf; BalanceCell
 * derives its figures from its runs on each read. Markdown and Tally only read the finished cells,
 * and Markdown relies on the sorted order that Cells returns. The section on winning builds takes
 * its data from text fragments of the run reports, which Items splits and AppendTop ranks.
 */
using System.Globalization;
using System.Text;
using Stonewalk.Game.Core;

namespace Stonewalk.Sim;

/// <summary>The win-rate band a cell is tuned to, or the ceiling a policy must stay under.</summary>
public sealed record Band(double Low, double High)
{
    /// <summary>
    /// Rates are fractions from 0 to 1, and both edges count as inside: 14 wins in 20 are 0.70,
    /// which holds in 0.40–0.70 and in 0.70–0.95. The small tolerance absorbs floating-point
    /// rounding at the edges.
    /// </summary>
    public bool Holds(double rate) => rate >= Low - 1e-9 && rate <= High + 1e-9;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Low * 100:0}–{High * 100:0} %");
}

/// <summary>One line × map × difficulty of a balance run: its runs and what they add up to.</summary>
public sealed class BalanceCell
{
    public required TalentType Talent { get; init; }
    public required int MapId { get; init; }
    public required int Difficulty { get; init; }
    public required TalentRank Rank { get; init; }
    /// <summary>
    /// Filled by BalanceReport.Cells. The figures below are computed from this list on each read,
    /// so they follow each added run.
    /// </summary>
    public List<RunReport> Runs { get; } = new();
    public Band? Band { get; init; }

    public int Victories => Runs.Count(r => r.Outcome == RunOutcome.Victory);

    /// <summary>
    /// Runs that ended in neither victory nor defeat still count in the divisor and lower the rate:
    /// 6 wins, 3 defeats and 1 stalled run give 0.6. No runs give 0.
    /// </summary>
    public double WinRate => Runs.Count == 0 ? 0 : (double)Victories / Runs.Count;

    /// <summary>
    /// False for a cell without a band, so Tally counts such a cell on neither side.
    /// </summary>
    public bool InBand => Band is { } b && b.Holds(WinRate);

    /// <summary>
    /// Game time, not wall time, converted from seconds to minutes. Runs that did not finish count
    /// as well.
    /// </summary>
    public double MeanMinutes => Runs.Count == 0 ? 0 : Runs.Average(r => r.PlayedGameSeconds) / 60;

    public double MeanCardParts => Runs.Count == 0 ? 0 : Runs.Average(r => r.CardParts);

    public double MeanEarned => Runs.Count == 0 ? 0 : Runs.Average(r => r.StonesEarned);

    public double MeanSpent => Runs.Count == 0 ? 0 : Runs.Average(r => r.StonesSpent);
}

/// <summary>
/// The lab's report: win rates against their bands, run lengths, card parts, stones earned and spent,
/// where defeats happen, and what winning builds hold, as balance.md; the last line counts the cells in
/// their bands.
/// </summary>
public static class BalanceReport
{
    /// <summary>The rank a difficulty is judged at: the band's rank below (D for 1, B for 2, S for 3).</summary>
    public static TalentRank DefaultRank(int difficulty) => difficulty switch
    {
        1 => TalentRank.D,
        2 => TalentRank.B,
        _ => TalentRank.S,
    };

    /// <summary>
    /// The band of a cell: with the normal policy 70–95 % at difficulty 1, 40–70 % at 2, 20–45 % at 3; with no
    /// cards, no shopping and no gems at most 30 % on the first map's difficulty 1 and 10 % on the later
    /// maps' (the harder difficulties have no ceiling of their own: they lie below difficulty 1's).
    /// </summary>
    public static Band? BandOf(PlayPolicy policy, int mapId, int difficulty) => policy switch
    {
        PlayPolicy.Normal => difficulty switch
        {
            1 => new Band(0.70, 0.95),
            2 => new Band(0.40, 0.70),
            _ => new Band(0.20, 0.45),
        },
        _ => difficulty == 1 ? new Band(0, mapId == 1 ? 0.30 : 0.10) : null,
    };

    /// <summary>
    /// Folds the seeds of each talent, map and difficulty into one cell. The rank function is asked
    /// only for the first result of a cell, so its answer must not depend on the seed.
    /// </summary>
    public static List<BalanceCell> Cells(IEnumerable<SweepResult> results, PlayPolicy policy, Func<SweepCell, TalentRank> rank)
    {
        var cells = new Dictionary<(TalentType, int, int), BalanceCell>();
        foreach (SweepResult r in results)
        {
            var key = (r.Cell.Talent, r.Cell.MapId, r.Cell.Difficulty);
            if (!cells.TryGetValue(key, out BalanceCell? cell))
            {
                cell = new BalanceCell
                {
                    Talent = r.Cell.Talent,
                    MapId = r.Cell.MapId,
                    Difficulty = r.Cell.Difficulty,
                    Rank = rank(r.Cell),
                    Band = BandOf(policy, r.Cell.MapId, r.Cell.Difficulty),
                };
                cells.Add(key, cell);
            }

            cell.Runs.Add(r.Report);
        }

        // The run table prints cells in this order, and the defeat table takes its groups in order
        // of first appearance, so both rely on this sort.
        return cells.Values.OrderBy(c => c.MapId).ThenBy(c => c.Difficulty).ThenBy(c => c.Talent).ToList();
    }

    /// <summary>The closing line: the cells that have a band, and how many lie in it.</summary>
    public static string Tally(IReadOnlyList<BalanceCell> cells) => string.Create(
        CultureInfo.InvariantCulture, $"cells={cells.Count(c => c.Band is not null)} in_band={cells.Count(c => c.InBand)}");

    public static string Markdown(IReadOnlyList<BalanceCell> cells, PlayPolicy policy, string seeds, double wallSeconds, IReadOnlyList<string> charts)
    {
        var md = new StringBuilder();
        int runs = cells.Sum(c => c.Runs.Count);
        md.AppendLine("# Balance");
        md.AppendLine();
        md.AppendLine(Inv($"policy={policy.ToString().ToLowerInvariant()} seeds={seeds} runs={runs} wall_s={wallSeconds:F1} — {Tally(cells)}"));
        md.AppendLine();
        md.AppendLine("Each cell is one talent line on one map and difficulty, played by the auto-player from a fresh save with every difficulty open, at the rank shown. ✓ marks a win rate inside its band.");
        md.AppendLine();

        md.AppendLine("## Win rates");
        md.AppendLine();
        // The difficulties present in the data become the columns; the header, the separator and
        // each row walk this same array, which keeps the columns aligned.
        int[] difficulties = cells.Select(c => c.Difficulty).Distinct().Order().ToArray();
        md.Append("| line | map |");
        foreach (int d in difficulties)
        {
            md.Append(Inv($" difficulty {d} |"));
        }

        md.AppendLine();
        md.Append("|---|---|");
        md.AppendLine(string.Concat(Enumerable.Repeat("---|", difficulties.Length)));
        foreach (var row in cells.GroupBy(c => (c.Talent, c.MapId)).OrderBy(g => g.Key.Talent).ThenBy(g => g.Key.MapId))
        {
            md.Append(Inv($"| {row.Key.Talent} | {row.Key.MapId} |"));
            foreach (int d in difficulties)
            {
                BalanceCell? c = row.FirstOrDefault(x => x.Difficulty == d);
                // A combination without a cell leaves an empty column so the row keeps its width.
                // With 7 wins in 10 at rank B and a band of 40–70 %, the text is "70 % (7/10) at B
                // ✓".
                md.Append(c is null ? " |" : Inv($" {c.WinRate * 100:0} % ({c.Victories}/{c.Runs.Count}) at {c.Rank}{Mark(c)} |"));
            }

            md.AppendLine();
        }

        md.AppendLine();
        // Shows the first map's bands and drops difficulties that have none. With policy None, map
        // 2 stands for the later maps: difficulties 1 to 3 give "difficulty 1 0–30 %; maps after
        // the first 0–10 %".
        md.AppendLine("Bands: " + string.Join("; ", difficulties.Select(d => BandOf(policy, 1, d) is { } b ? Inv($"difficulty {d} {b}") : null).Where(x => x is not null)) + (policy == PlayPolicy.None ? Inv($"; maps after the first {BandOf(policy, 2, 1)}") : ""));
        md.AppendLine();

        md.AppendLine("## Runs: length, card parts, stones");
        md.AppendLine();
        md.AppendLine("| map | difficulty | line | minutes (mean, min–max) | card parts | stones earned | stones spent |");
        md.AppendLine("|---|---|---|---|---|---|---|");
        foreach (BalanceCell c in cells)
        {
            // Min and Max throw on an empty list, unlike the guarded means, so each cell needs at
            // least one run. Cells ensures this by adding a run to each cell it creates.
            double min = c.Runs.Min(r => r.PlayedGameSeconds) / 60, max = c.Runs.Max(r => r.PlayedGameSeconds) / 60;
            md.AppendLine(Inv($"| {c.MapId} | {c.Difficulty} | {c.Talent} | {c.MeanMinutes:F1} ({min:F1}–{max:F1}) | {c.MeanCardParts:F1} | {c.MeanEarned:F0} | {c.MeanSpent:F0} |"));
        }

        md.AppendLine();
        md.AppendLine("## Where defeats happen");
        md.AppendLine();
        md.AppendLine("Level-part of each defeat, counted over the lines of a map and difficulty.");
        md.AppendLine();
        md.AppendLine("| map | difficulty | defeats at level-part (count) |");
        md.AppendLine("|---|---|---|");
        foreach (var g in cells.GroupBy(c => (c.MapId, c.Difficulty)))
        {
            // Pools the talent lines of one map and difficulty; four defeats at level 3, part 2
            // read "3-2 (4)". A group without defeats prints "none".
            var at = g.SelectMany(c => c.Runs).Where(r => r.Outcome == RunOutcome.Defeat)
                .GroupBy(r => (r.Level, r.Part)).OrderBy(x => x.Key.Level).ThenBy(x => x.Key.Part)
                .Select(x => Inv($"{x.Key.Level}-{x.Key.Part} ({x.Count()})")).ToList();
            md.AppendLine(Inv($"| {g.Key.MapId} | {g.Key.Difficulty} | {(at.Count == 0 ? "none" : string.Join(", ", at))} |"));
        }

        md.AppendLine();
        md.AppendLine("## What winning builds hold");
        md.AppendLine();
        List<RunReport> won = cells.SelectMany(c => c.Runs).Where(r => r.Outcome == RunOutcome.Victory).ToList();
        md.AppendLine(Inv($"Of {won.Count} winning runs, the share that ended holding each (top 12)."));
        md.AppendLine();
        // Only items ending in an asterisk count as equipped, and the part after the colon is cut
        // off: "skills=a:1*,b:2" yields just "a".
        AppendTop(md, "skills (equipped)", won, r => Items(r.Skills, "skills=").Where(x => x.EndsWith('*')).Select(x => x.Split(':')[0]));
        AppendTop(md, "equipment", won, r => Items(r.Build, "equipment="));
        // Items stay whole here, so the same faction at two tiers is counted as two entries.
        AppendTop(md, "faction tiers", won, r => Items(r.Build, "factions="));
        int withTier = won.Count(r => Items(r.Build, "factions=").Any());
        // The test for zero wins avoids 0 divided by 0, which would print as not a number.
        md.AppendLine(Inv($"Winning runs that end with a faction tier active: {withTier} of {won.Count} ({(won.Count == 0 ? 0 : 100.0 * withTier / won.Count):0} %)."));
        md.AppendLine();

        if (charts.Count > 0)
        {
            md.AppendLine("## Charts");
            md.AppendLine();
            foreach (string chart in charts)
            {
                // Links hold the file name without its folder, so the Markdown must be saved
                // beside the charts.
                md.AppendLine(Inv($"![{Path.GetFileNameWithoutExtension(chart)}]({Path.GetFileName(chart)})"));
                md.AppendLine();
            }
        }

        return md.ToString();
    }

    /// <summary>The values of one space-separated fragment of an outcome line ("skills=a:1*,b:2", "factions=fire:2").</summary>
    public static IEnumerable<string> Items(string line, string key)
    {
        // The first fragment that starts with the key decides, and the key must include its equals
        // sign. For "skills=a:1*,b:2 factions=fire:2" the key "factions=" gives "fire:2"; a value
        // of "none", an empty value or a missing key gives an empty sequence.
        foreach (string part in line.Split(' '))
        {
            if (part.StartsWith(key, StringComparison.Ordinal))
            {
                string v = part[key.Length..];
                return v is "none" or "" ? Array.Empty<string>() : v.Split(',', StringSplitOptions.RemoveEmptyEntries);
            }
        }

        return Array.Empty<string>();
    }

    private static void AppendTop(StringBuilder md, string title, List<RunReport> won, Func<RunReport, IEnumerable<string>> items)
    {
        // Distinct counts an item once per run, so no share can pass 100 %. Equal counts are
        // ordered by name, which keeps the report the same for the same runs.
        var top = won.SelectMany(r => items(r).Distinct()).GroupBy(x => x).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal).Take(12).ToList();
        md.Append("- ").Append(title).Append(": ");
        // Shares are taken over the winning runs: an item held in 3 of 4 reads "75 %". With no
        // wins the list is empty, so the division is not reached.
        md.AppendLine(top.Count == 0 ? "none" : string.Join(", ", top.Select(g => Inv($"{g.Key} {100.0 * g.Count() / won.Count:0} %"))));
        md.AppendLine();
    }

    /// <summary>
    /// A cell without a band gets no mark at all, so it does not read as a miss.
    /// </summary>
    private static string Mark(BalanceCell c) => c.Band is null ? "" : c.InBand ? " ✓" : " ✗";

    /// <summary>
    /// Takes a FormattableString so that the numbers are still unformatted on arrival and the
    /// machine's culture cannot put in a decimal comma. A string built beforehand would already
    /// have lost that choice.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
