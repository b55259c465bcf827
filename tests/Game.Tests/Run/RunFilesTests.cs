/*
 * Feeds damaged and well-formed data to the run history and the run counters and checks what is
 * read back. Most tests write a file into a temporary directory first and then open it through
 * RunHistory or RunStatsFile. Data that cannot be used as a whole reads as empty or null, while
 * single bad values are brought into range or dropped. In both cases the text as found must
 * survive in a ".corrupt-" file. The last test needs no file and sends a journal through Encode
 * and Decode in memory.
 */
using System.Text;
using Stonewalk.Game.Core;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Tests.Run;

/// <summary>The run history and the run counters read back from damaged files: repaired, never trusted, never lost.</summary>
public sealed class RunFilesTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so every case has its own directory
    /// and the counts of files set aside do not mix.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("stonewalk-runfiles-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string[] Aside(string name) => Directory.GetFiles(_dir, name + ".corrupt-*");

    [Theory]
    [InlineData("no json")]
    [InlineData("far larger than fifty runs")]
    public void A_history_that_is_no_history_reads_empty_is_kept_aside_and_the_next_run_writes_a_good_one(string what)
    {
        string path = Path.Combine(_dir, RunHistory.FileName);
        // The first text is JSON cut off in the middle. The second is well formed but too big:
        // each entry is over 30 characters and there are MaxFileBytes / 30 of them, which exceeds
        // the limit.
        string text = what == "no json"
            ? "{ \"runs\": [ {\"outcome\": \"victory\""
            : "{ \"version\": 1, \"runs\": [" + string.Join(",", Enumerable.Repeat("{ \"outcome\": \"victory\", \"seed\": 1 }", RunHistory.MaxFileBytes / 30)) + "] }";
        File.WriteAllText(path, text);
        var history = new RunHistory(_dir);

        Assert.Empty(history.Entries);
        Assert.Equal(text, File.ReadAllText(Assert.Single(Aside(RunHistory.FileName))));
        Assert.True(history.Add(new RunHistoryEntry { outcome = RunEndKind.Defeat, seed = 7 }));
        // ReadFile takes the entry from disk, so this shows that the damaged file was really
        // replaced and not just the list in memory.
        Assert.Equal(7, Assert.Single(RunHistory.ReadFile(path, out _)!).seed);
    }

    [Fact]
    public void Entries_are_dropped_or_repaired_value_by_value_and_the_original_bytes_are_kept_aside()
    {
        const string json = """
            { "version": 1, "runs": [
              { "outcome": "victory", "seed": 3, "mapId": 1, "difficulty": 2, "line": "run victory",
                "stats": { "gameSeconds": 120.5, "kills": [4, 1, 0, 0], "damage": [ { "source": "@attack", "amount": 900 } ] } },
              { "seed": 4, "line": "no outcome" },
              { "outcome": "defeat", "difficulty": 9, "talent": 17, "seed": "x",
                "stats": { "gameSeconds": -5, "playSeconds": "soon", "kills": [1, "x", -3, 2.5, 8], "segments": 0,
                  "damage": [ { "source": "", "amount": 3 }, { "source": "cleave", "amount": -1 }, { "source": "cleave", "amount": 40 } ],
                  "stonesEarned": 1e30, "revives": -2 },
                "build": { "skills": [ { "id": "cleave", "level": 2 }, { "level": 1 } ], "gemsOwned": 1, "gemsSocketed": 5 },
                "replay": { "step": 0 } },
              { "outcome": "gave_up", "replay": { "step": 0.0166666675, "startSave": "AAAA",
                "choices": [ { "t": 5, "k": "buy", "a": "w" }, { "t": 3, "k": "buy" }, { "t": 9, "k": "teleport" }, { "t": 9, "k": "give-up" } ] } }
            ] }
            """;
        string path = Path.Combine(_dir, RunHistory.FileName);
        File.WriteAllText(path, json);
        var history = new RunHistory(_dir);

        IReadOnlyList<RunHistoryEntry> e = history.Entries;
        // Three of the four runs remain: one without an outcome cannot be placed and is dropped
        // whole, while bad values elsewhere cost only themselves.
        Assert.Equal(new[] { RunEndKind.Victory, RunEndKind.Defeat, RunEndKind.GaveUp }, e.Select(x => x.outcome));
        Assert.Equal((120.5, 5, 900.0), (e[0].stats.gameSeconds, e[0].stats.TotalKills, e[0].stats.TotalDamage));

        RunStats bad = e[1].stats;
        // Numbers beyond the range go to its nearest end, so difficulty 9 becomes the maximum and
        // talent 17 becomes Summoner. The seed "x" is no number and becomes 0.
        Assert.Equal((MapManager.MaxDifficulty, TalentType.Summoner, 0), (e[1].difficulty, e[1].talent, e[1].seed));
        // The lower limit differs by field: negative or unreadable times and revives become 0, but
        // segments becomes 1.
        Assert.Equal((0.0, 0.0, 1, 0), (bad.gameSeconds, bad.playSeconds, bad.segments, bad.revives));
        // The list [1, "x", -3, 2.5, 8] keeps its four places: text and the negative become 0, 2.5
        // is cut to 2, and the fifth value is dropped.
        Assert.Equal(new[] { 1, 0, 0, 2 }, bad.kills);
        // Damage with an empty source or a negative amount is left out, so of the two "cleave"
        // entries only the 40 counts.
        Assert.Equal(("cleave", 40.0), (Assert.Single(bad.damage).source, bad.damage[0].amount));
        Assert.Equal(1_000_000_000_000_000L, bad.stonesEarned);
        // A skill without an id is dropped, and the 5 gems socketed are cut to the 1 owned, since
        // no more can be in use than there are.
        Assert.Equal(("cleave", 1, 1), (Assert.Single(e[1].build.skills).Id, e[1].build.gemsOwned, e[1].build.gemsSocketed));
        // A step of 0 could never advance a replay, so the whole journal is discarded and the run
        // itself is kept.
        Assert.Null(e[1].replay);

        // A journal that lost choices is kept for the list, but it would not replay the run.
        Assert.Equal(new[] { RunChoiceKind.Buy, RunChoiceKind.GiveUp }, e[2].replay!.choices.Select(c => c.Kind));
        // Two of the four choices are gone: the buy at 3, which follows one at 5 and names no
        // item, and the unknown "teleport".
        Assert.False(e[2].replay!.Replayable);

        Assert.NotEmpty(history.Repairs);
        Assert.Equal(json, File.ReadAllText(Assert.Single(Aside(RunHistory.FileName)), Encoding.UTF8));
        // Reading copies the damaged file aside but leaves it in place; it is rewritten only when
        // the next run is added.
        Assert.Equal(json, File.ReadAllText(path));

        // Written again with the next run, the repaired entries stay as repaired (and unreplayable).
        history.Add(new RunHistoryEntry { outcome = RunEndKind.Victory });
        // New runs go to the front, so the repaired entries have moved from places 1 and 2 to 2
        // and 3.
        List<RunHistoryEntry> again = RunHistory.ReadFile(path, out _)!;
        Assert.Equal(4, again.Count);
        Assert.False(again[3].replay!.Replayable);
        Assert.Equal(new[] { 1, 0, 0, 2 }, again[2].stats.kills);
    }

    [Fact]
    public void Run_counters_that_do_not_read_are_moved_aside_and_repaired_ones_are_kept_as_they_were()
    {
        string path = Path.Combine(_dir, RunStatsFile.FileName);
        File.WriteAllText(path, "[1, 2]");
        Assert.Null(new RunStatsFile(_dir).Get(random: false));
        Assert.Single(Aside(RunStatsFile.FileName));
        // A file that is no object at all is moved away, not copied, so nothing remains under its
        // own name.
        Assert.False(File.Exists(path));

        const string repaired = """{ "normal": { "seed": 12, "mapId": 1, "kills": [-4, 2], "shops": 1.5 }, "random": 7 }""";
        File.WriteAllText(path, repaired);
        var file = new RunStatsFile(_dir);
        RunStats normal = file.Get(random: false)!;
        // The kill count -4 becomes 0 and the 1.5 shops become 1. The random slot holds a bare 7,
        // which gives null without harming the normal one.
        Assert.Equal((12, 0, 2, 1), (normal.seed, normal.kills[0], normal.kills[1], normal.shops));
        Assert.Null(file.Get(random: true));
        // The first half of the test already left a file aside, so this looks for one with
        // matching text instead of expecting a single file.
        Assert.Contains(Aside(RunStatsFile.FileName), p => File.ReadAllText(p) == repaired);
    }

    [Fact]
    public void A_journal_and_its_choices_read_back_as_written()
    {
        // In binary 0.1 + 0.2 is not exactly 0.3, so the exact comparison below fails if the
        // written number loses digits.
        var stats = new RunStats { seed = 42, segments = 2, mapId = 2, difficulty = 3, gameSeconds = 0.1 + 0.2 };
        stats.AddDamage("bolt", 17.25);
        var journal = new RunJournal
        {
            step = 1f / 60,
            clockTime = 12.345678901234,
            clockReal = 8.5,
            clockFrames = 777,
            startSpeed = 2.5f,
            originSpeed = 1.5f,
            continued = true,
            startSave = "e30=",
            startStats = stats,
            choices = { new(0, RunChoiceKind.Speed, Value: 4), new(3, RunChoiceKind.Socket, "gem-1", "w_sword"), new(3, RunChoiceKind.CardTake, Index: 2, MidFrame: true) },
        };
        byte[] bytes = RunHistory.Encode(new[] { new RunHistoryEntry { outcome = RunEndKind.Victory, replay = journal, line = "run victory" } });

        var repairs = new List<string>();
        RunJournal back = Assert.Single(RunHistory.Decode(bytes, repairs)!).replay!;
        // An empty repair list shows that the reader accepted every value as it stood. Two choices
        // share the time 3, so equal times are in order.
        Assert.Empty(repairs);
        Assert.Equal(journal.choices, back.choices);
        Assert.Equal((journal.step, journal.clockTime, journal.clockReal, journal.clockFrames, journal.startSpeed, journal.originSpeed), (back.step, back.clockTime, back.clockReal, back.clockFrames, back.startSpeed, back.originSpeed));
        Assert.Equal((42, 2, 0.1 + 0.2, 17.25), (back.startStats!.seed, back.startStats.segments, back.startStats.gameSeconds, back.startStats.damage[0].amount));
        Assert.True(back.Replayable);
    }
}
