/*
 * Records runs with `run` in a data folder under the test's temp folder, plays them again with
 * `replay`, and compares the printed lines without their wall time. Run, Replay and History share
 * that folder: Run adds to the history file, and Replay and History read it. UnlockEverything
 * writes a save there and so has to come before the first Run of a test. The last test writes
 * history files by hand to reach the refusals.
 */
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Run;

namespace Stonewalk.Sim.Tests;

/// <summary>
/// `run` records its runs in the run history as the game does, and `replay` plays one of them again
/// with its seed and every choice the auto-player made, to the line the run printed.
/// </summary>
public sealed class ReplayCommandTests : SimTest
{
    public ReplayCommandTests()
        : base("stonewalk-replay-")
    {
    }

    /// <summary>
    /// A test that writes a file here itself creates the folder first; one that begins with `run`
    /// leaves that to the command.
    /// </summary>
    private string Data => Path.Combine(TempDir, "data");

    private string HistoryPath => Path.Combine(Data, RunHistory.FileName);

    private (int Code, string Out, string Err) Run(params string[] args) => Sim(new[] { "run", "--data-dir", Data }.Concat(args).ToArray());

    /// <summary>
    /// Index 0 is the front of the history, where the latest run stands, so a call without an index
    /// replays the run just played.
    /// </summary>
    private (int Code, string Out, string Err) Replay(int index = 0) => Sim("replay", "--history", HistoryPath, "--index", index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private List<RunHistoryEntry> History() => RunHistory.ReadFile(HistoryPath, out _)!;

    /// <summary>
    /// Writes a save in its stored form that opens difficulty 3 on three maps, so that arguments
    /// such as `--map 3 --difficulty 3` are not refused. Summoner is not marked unlocked; no case
    /// here asks for it. It replaces the save in the folder, progress included.
    /// </summary>
    private void UnlockEverything()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, SaveFile.SAVE_FILE), SaveCodec.Encode(new SaveData
        {
            bgmVolume = 1,
            sfxVolume = 1,
            fpsSwitch = true,
            talents = { new() { type = TalentType.Physical, isUnlocked = true }, new() { type = TalentType.Magic, isUnlocked = true }, new() { type = TalentType.Mechanical, isUnlocked = true }, new() { type = TalentType.Summoner } },
            mapProgress = new SerializedMapProgress { unlockedDifficulties = { 3, 3, 3 } },
        }));
    }

    // Runs of every kind of choice: cards taken and rerolled, shops with purchases and sockets, the
    // revive video, speeds and frame steps a player uses.
    [Theory]
    [InlineData("--map", "1", "--talent", "Physical", "--seed", "1")]
    [InlineData("--map", "3", "--difficulty", "3", "--talent", "Mechanical", "--seed", "1", "--time-scale", "4", "--step", "1/15")]
    [InlineData("--random", "--talent", "Magic", "--seed", "2", "--time-scale", "2.5", "--step", "1/60")]
    [InlineData("--map", "2", "--difficulty", "2", "--talent", "Magic", "--seed", "9", "--time-scale", "4", "--step", "1/30")]
    public void A_whole_run_with_its_choices_replays_to_the_line_it_printed(params string[] args)
    {
        UnlockEverything();
        var run = Run(args);
        Assert.True(run.Code == 0, run.ToString());

        // One whole run must leave exactly one entry.
        RunHistoryEntry entry = Assert.Single(History());
        // Wall time differs from one execution to the next, so it is taken out of both lines
        // before they are compared.
        Assert.Equal(RunLine.WithoutWallTime(run.Out), RunLine.WithoutWallTime(entry.line));
        Assert.Contains(entry.replay!.choices, c => c.Kind is RunChoiceKind.CardTake or RunChoiceKind.CardSkip);
        // A run may meet no shop, so leaving one is demanded only when the printed count is not
        // zero.
        if (!run.Out.Contains(" shops=0 ", StringComparison.Ordinal))
        {
            Assert.Contains(entry.replay.choices, c => c.Kind == RunChoiceKind.LeaveShop);
        }

        var replay = Replay();
        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Equal(RunLine.WithoutWallTime(run.Out), RunLine.WithoutWallTime(replay.Out));
        // A replay must not record itself: the history still holds the one run.
        Assert.Single(History());
    }

    [Fact]
    public void The_auto_players_runs_record_its_purchases_rough_stones_and_the_revive()
    {
        // The first map bought into; the hardest difficulty played with no build, lost after the revive.
        UnlockEverything();
        // Both runs use the same data folder, so their entries gather in one history.
        foreach (string[] args in new[] { new[] { "--map", "1", "--seed", "1" }, new[] { "--map", "3", "--difficulty", "3", "--talent", "Mechanical", "--seed", "1", "--policy", "none" } })
        {
            Assert.Equal(0, Run(args).Code);
        }

        string[] kinds = History().SelectMany(e => e.replay!.choices).Select(c => c.Kind).Distinct().ToArray();
        // Superset takes the required kinds first and the actual ones second. The kinds are pooled
        // over both runs, as neither has to show them all, and further kinds are allowed.
        Assert.Superset(new HashSet<string> { RunChoiceKind.CardTake, RunChoiceKind.Buy, RunChoiceKind.BuyStone, RunChoiceKind.Revive, RunChoiceKind.LeaveShop }, kinds.ToHashSet());
        // The latest run comes first: the defeat on map 3 was played after the victory on map 1.
        Assert.Equal(new[] { RunEndKind.Defeat, RunEndKind.Victory }, History().Select(e => e.outcome));
    }

    [Fact]
    public void A_run_continued_after_it_stopped_replays_from_the_part_it_was_saved_at()
    {
        // The limit of one minute stops the run before its end. A stopped run is not yet history,
        // so no history file may exist.
        var first = Run("--map", "1", "--seed", "9", "--max-minutes", "1");
        Assert.StartsWith("run stalled ", first.Out, StringComparison.Ordinal);
        Assert.False(File.Exists(HistoryPath));

        // The seed 5 given here has no effect on a run that is continued: the line must still show
        // the 9 it was started with.
        var rest = Run("--map", "1", "--seed", "5");
        Assert.True(rest.Code == 0, rest.ToString());
        Assert.Contains(" seed=9 continued=yes ", rest.Out, StringComparison.Ordinal);
        RunHistoryEntry entry = Assert.Single(History());
        // One segment before the stop and one after it, kept in a single entry.
        Assert.Equal(2, entry.stats.segments);
        Assert.True(entry.stats.gameSeconds > 60);

        var replay = Replay();
        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Equal(RunLine.WithoutWallTime(rest.Out), RunLine.WithoutWallTime(replay.Out));
    }

    [Fact]
    public void A_history_that_cannot_be_replayed_says_why_and_exits_1()
    {
        // Nothing has been played, so there is no file yet. The steps below each put their own
        // file at the same path, so their order matters.
        Assert.Contains("no run history at", Replay().Err, StringComparison.Ordinal);

        Directory.CreateDirectory(Data);
        File.WriteAllText(HistoryPath, "garbage");
        Assert.Contains("it is not a run history", Replay().Err, StringComparison.Ordinal);

        // Entry 0 has choices flagged as damaged and entry 1 has no replay at all; each has its
        // own message. With two entries, index 5 is past the end.
        var damaged = new RunJournal { step = 1f / 30, startSave = "AAAA", damaged = true };
        File.WriteAllBytes(HistoryPath, RunHistory.Encode(new[] { new RunHistoryEntry { outcome = RunEndKind.Victory, replay = damaged }, new RunHistoryEntry { outcome = RunEndKind.Defeat } }));
        var bad = Replay(0);
        Assert.Equal(1, bad.Code);
        Assert.Contains("cannot be replayed: the entry's choices were damaged", bad.Err, StringComparison.Ordinal);
        Assert.Contains("cannot be replayed: the entry keeps no choices to replay", Replay(1).Err, StringComparison.Ordinal);
        Assert.Contains("holds 2 runs; there is no index 5", Replay(5).Err, StringComparison.Ordinal);
        // Leaving out the options is a command-line error and exits 2, while a history that cannot
        // be replayed exits 1.
        Assert.Equal(2, Sim("replay").Code);
    }
}
