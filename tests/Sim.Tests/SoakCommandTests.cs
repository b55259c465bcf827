/*
 * Runs the soak command through Sim, then drives the player beneath it directly. The first test
 * reads the one-line summary of a pass of 120 runs. The second calls AutoPlayer.Play three times:
 * the second call depends on the save that the first leaves in the data folder they share, so
 * those two must stay in this order, while the third plays in a folder of its own.
 */
using System.Text.RegularExpressions;
using Stonewalk.Game.Core;

namespace Stonewalk.Sim.Tests;

/// <summary>`soak`: every cell at every speed, some stopped mid-part and continued, with nothing found; and its stuck-part detector.</summary>
public sealed class SoakCommandTests : SimTest
{
    public SoakCommandTests()
        : base("stonewalk-soak-")
    {
    }

    [Fact]
    public void Every_cell_at_every_speed_plays_without_a_fault_and_a_third_are_continued_after_a_kill()
    {
        var soak = Sim("soak", "--seeds", "1");

        Assert.True(soak.Code == 0, soak.ToString());
        Match m = Regex.Match(soak.Out, @"^runs=120 exceptions=0 stuck_parts=0 nan_attributes=0 negative_currency=0 reload_failures=0 restarted=(\d+) wall_s=\d+\.\d$");
        Assert.True(m.Success, soak.Out);
        // Group 1 is the restarted count. A third of 120 is 40, and the range allows 10 either
        // way.
        Assert.InRange(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 30, 50);
    }

    [Fact]
    public void A_run_stopped_mid_part_continues_from_its_save_and_one_that_does_not_move_on_is_stuck()
    {
        string data = Path.Combine(TempDir, "data");
        var s = new RunSettings { Root = RepoRoot, DataDir = data, MapId = 1, Difficulty = 1, Talent = TalentType.Magic, Seed = 4, TimeScale = 4, Step = 1f / 15 };

        // `with` copies the settings, so only this call stops at 40 game seconds and s stays
        // unchanged for the next one.
        RunReport stopped = AutoPlayer.Play(s with { StopAtGameSeconds = 40 });
        RunReport continued = AutoPlayer.Play(s);
        // Its own folder keeps this run from picking up the save in data.
        RunReport stuck = AutoPlayer.Play(s with { DataDir = Path.Combine(TempDir, "stuck"), MaxSecondsWithoutProgress = 2 });

        Assert.Equal(RunOutcome.Stopped, stopped.Outcome);
        Assert.True(continued.Continued);
        Assert.True(continued.Outcome is RunOutcome.Victory or RunOutcome.Defeat, continued.ToString());
        Assert.Equal(RunOutcome.Stalled, stuck.Outcome);
        Assert.StartsWith("no part ended for 2 game seconds", stuck.Reason, StringComparison.Ordinal);
    }
}
