/*
 * Runs the simulator's commands with real arguments and judges them by exit code, printed lines
 * and the files they leave. The first test plays the whole `balance` lab once and cross-checks its
 * summary against the report, the run list and the charts. The second plays single runs through
 * `run`, comparing a policy that abstains from everything with the default one. Output goes under
 * the test's TempDir, and a coarse step with a fourfold time scale keeps the many runs short.
 */
using System.Text.RegularExpressions;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Sim.Tests;

/// <summary>`balance`, the lab: every cell played, balance.md and its charts written, the bands tallied; the policies and ranks it plays with.</summary>
public sealed class BalanceCommandTests : SimTest
{
    public BalanceCommandTests()
        : base("stonewalk-balance-")
    {
    }

    [Fact]
    public void The_lab_plays_every_cell_and_writes_its_report_and_charts()
    {
        string dir = Path.Combine(TempDir, "report");
        // One seed means one run per cell, which is why cells and runs are both 36 and the win
        // rates below read as n/1.
        var lab = Sim("balance", "--seeds", "1", "--out", dir, "--time-scale", "4", "--step", "1/15");

        Assert.True(lab.Code == 0, lab.ToString());
        string[] lines = lab.Out.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Matches(new Regex(@"^cells=36 in_band=\d+$"), lines[^1]);
        Assert.Matches(new Regex(@"^runs=36 victories=\d+ "), lines[^2]);

        string md = File.ReadAllText(Path.Combine(dir, "balance.md"));
        int inBand = int.Parse(lines[^1].Split('=')[^1], System.Globalization.CultureInfo.InvariantCulture);
        // The verdict marks in the tables must add up to the printed tally: with 20 cells in band
        // there have to be 20 ticks and 16 crosses.
        Assert.Equal(inBand, Regex.Count(md, " ✓ \\|"));
        Assert.Equal(36 - inBand, Regex.Count(md, " ✗ \\|"));

        // Each line's row names the rank its difficulty is judged at.
        Assert.Matches(new Regex(@"\| Summoner \| 2 \| \d+ % \(\d/1\) at D [✓✗] \| \d+ % \(\d/1\) at B [✓✗] \| \d+ % \(\d/1\) at S [✓✗] \|"), md);
        foreach (string heading in new[] { "## Win rates", "## Runs: length, card parts, stones", "## Where defeats happen", "## What winning builds hold" })
        {
            Assert.Contains(heading, md, StringComparison.Ordinal);
        }

        Assert.Equal(36, File.ReadAllLines(Path.Combine(dir, "runs.txt")).Length);
        foreach (string chart in new[] { "win_rates.png", "run_minutes.png", "defeats.png" })
        {
            byte[] png = File.ReadAllBytes(Path.Combine(dir, chart));
            // A size floor and the PNG signature catch an empty or wrongly written chart without
            // comparing pixels; the link check then ensures that the report shows it.
            Assert.True(png.Length > 10_000, chart);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            Assert.Contains($"]({chart})", md, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_none_policy_takes_no_card_and_buys_nothing_and_the_rank_is_the_lines()
    {
        string data = Path.Combine(TempDir, "data");
        var none = Sim("run", "--data-dir", data, "--map", "1", "--talent", "Physical", "--seed", "2", "--policy", "none", "--rank", "S", "--time-scale", "4", "--step", "1/15");

        Assert.True(none.Code == 0, none.ToString());
        // Card parts and shops must be at least 1 while spending is 0: the run had chances to take
        // cards and buy, and declined them. Without that, a run that ended early would pass too.
        Assert.Matches(new Regex(@" skills=none card_parts=[1-9]\d* shops=[1-9]\d* shop_spent=0 equipment=none gems=0/0 factions=none$"), none.Out);
        Assert.True(SaveCodec.TryDecode(File.ReadAllText(Path.Combine(data, SaveFile.SAVE_FILE)), out SaveData? save, out _));
        // The list is indexed by the talent type's number. Reading the rank from the save shows
        // that --rank reached the player's line and not just the printout.
        Assert.Equal(TalentRank.S, save!.talents[(int)TalentType.Physical].currentRank);

        // The normal policy at the same seed takes its cards and buys.
        var normal = Sim("run", "--data-dir", Path.Combine(TempDir, "normal"), "--map", "1", "--talent", "Physical", "--seed", "2", "--time-scale", "4", "--step", "1/15");
        // It gets a data folder of its own, so the rank S saved by the first run cannot carry
        // over; the seed, map and line are the same.
        Assert.Matches(new Regex(@" skills=\S+:\d\*\S* card_parts=[1-9]\d* shops=[1-9]\d* shop_spent=[1-9]\d* "), normal.Out);
    }
}
