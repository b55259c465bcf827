/*
 * Checks that `sweep` gives each cell the result that a lone `run` gives it. The main test plays
 * 12 cells side by side, plays them again with one worker, and then plays three of them through
 * `run` from the save that UnlockedSave builds; Outcome strips the timings before lines are
 * compared. The other test passes lists that cannot be used and expects exit code 2, a message on
 * stderr and nothing on stdout.
 */
using System.Text.RegularExpressions;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Sim.Tests;

/// <summary>`sweep` plays many runs in one process, each in its own world, and answers as lone runs do.</summary>
public sealed class SweepCommandTests : SimTest
{
    public SweepCommandTests()
        : base("stonewalk-sweep-")
    {
    }

    /// <summary>
    /// Removes the two fields that depend on how fast the machine was; what is left must be equal
    /// for equal settings and seed.
    /// </summary>
    private static string Outcome(string line) => Regex.Replace(line, @" wall_seconds=\S+ speed_ratio=\S+", "");

    [Fact]
    public void Runs_side_by_side_in_one_process_end_as_each_ends_alone()
    {
        // Two maps, one difficulty, two talents and two seeds make 8 cells, and --random adds two
        // talents by two seeds, 4 more: 12 runs.
        string[] args = { "sweep", "--maps", "1,3", "--difficulties", "1", "--talents", "Magic,Mechanical", "--seeds", "3-4", "--random", "--time-scale", "4", "--step", "1/15" };
        var sweep = Sim(args);

        Assert.True(sweep.Code == 0, sweep.ToString());
        string[] lines = sweep.Out.Split('\n', StringSplitOptions.TrimEntries);
        // 12 run lines and the closing summary.
        Assert.Equal(13, lines.Length);
        Assert.Matches(new Regex(@"^runs=12 victories=\d+ wall_s=\d+\.\d\d speed_ratio=\d+$"), lines[^1]);

        // In the cells' order: map, difficulty, line, seed, then the random mode.
        string[] expected =
        {
            "normal map=1 difficulty=1 talent=Magic seed=3", "normal map=1 difficulty=1 talent=Magic seed=4",
            "normal map=1 difficulty=1 talent=Mechanical seed=3", "normal map=1 difficulty=1 talent=Mechanical seed=4",
            "normal map=3 difficulty=1 talent=Magic seed=3", "normal map=3 difficulty=1 talent=Magic seed=4",
            "normal map=3 difficulty=1 talent=Mechanical seed=3", "normal map=3 difficulty=1 talent=Mechanical seed=4",
            "random map=- difficulty=- talent=Magic seed=3", "random map=- difficulty=- talent=Magic seed=4",
            "random map=- difficulty=- talent=Mechanical seed=3", "random map=- difficulty=- talent=Mechanical seed=4",
        };
        for (int i = 0; i < expected.Length; i++)
        {
            // The space at each end makes the match whole, so that seed=3 would not pass for
            // seed=34.
            Assert.Contains(" mode=" + expected[i] + " ", lines[i], StringComparison.Ordinal);
        }

        // One worker gives the same lines, and so does each cell played on its own by `run`.
        var alone = Sim(args.Append("--jobs").Append("1").ToArray());
        // [..^1] leaves out the summary line, whose wall time and speed change from one sweep to
        // the next.
        Assert.Equal(lines[..^1].Select(Outcome), alone.Out.Split('\n', StringSplitOptions.TrimEntries)[..^1].Select(Outcome));
        // Cell 2 is map 1, Mechanical, seed 3; cell 7 is map 3, Mechanical, seed 4; cell 9 is
        // random, Magic, seed 4. Between them they cover both maps, talents, seeds and modes.
        foreach (int i in new[] { 2, 7, 9 })
        {
            string data = Path.Combine(TempDir, "alone" + i);
            Directory.CreateDirectory(data);
            string[] cell = lines[i].Split(' ');
            // Takes what follows name= in the first piece that starts so, and throws if there is
            // none: map=3 gives 3.
            string Field(string name) => cell.First(f => f.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];
            var prepare = new List<string> { "run", "--data-dir", data, "--time-scale", "4", "--step", "1/15", "--talent", Field("talent"), "--seed", Field("seed") };
            // A random cell prints - for map and difficulty, which is no number to pass on, so it
            // gets --random instead.
            prepare.AddRange(Field("mode") == "random" ? new[] { "--random" } : new[] { "--map", Field("map"), "--difficulty", Field("difficulty") });
            // Must be in place before the run starts, so that it begins from the same save as the
            // sweep's cells.
            File.WriteAllText(Path.Combine(data, SaveFile.SAVE_FILE), UnlockedSave());
            var run = Sim(prepare.ToArray());
            Assert.Equal(Outcome(lines[i]), Outcome(run.Out));
        }
    }

    /// <summary>
    /// The cases are a number above the range, a range written backwards, an unknown name and a
    /// value that is no number; each message must quote the refused value.
    /// </summary>
    [Theory]
    [InlineData("--maps", "4", "--maps must be all, a list such as 1,3 or a range such as 1-3 of whole numbers from 1 to 3, not '4'")]
    [InlineData("--difficulties", "2-1", "--difficulties must be all, a list such as 1,3 or a range such as 1-3 of whole numbers from 1 to 3, not '2-1'")]
    [InlineData("--talents", "Wizard", "--talents must be all or names among Physical, Magic, Mechanical, Summoner, not 'Wizard'")]
    [InlineData("--seeds", "x", "--seeds must be a list such as 1,3 or a range such as 1-3 of whole numbers from -2147483648 to 2147483647, not 'x'")]
    public void A_list_that_names_nothing_playable_is_refused(string option, string value, string message)
    {
        var sweep = Sim("sweep", option, value);

        Assert.Equal(2, sweep.Code);
        Assert.Contains(message, sweep.Err, StringComparison.Ordinal);
        Assert.Equal("", sweep.Out);
    }

    // The sweep's own starting save: every difficulty open, two lines unlocked.
    private static string UnlockedSave()
    {
        // talents = { ... } without new adds to the list the object already holds, so SaveData
        // must create that list itself. unlockedDifficulties gets one entry for each of the three
        // maps, set to the highest difficulty.
        var record = new SaveData
        {
            bgmVolume = 1,
            sfxVolume = 1,
            fpsSwitch = true,
            talents = { new() { type = TalentType.Physical, isUnlocked = true }, new() { type = TalentType.Magic, isUnlocked = true }, new() { type = TalentType.Mechanical }, new() { type = TalentType.Summoner } },
            mapProgress = new SerializedMapProgress { unlockedDifficulties = { 3, 3, 3 } },
        };
        return SaveCodec.Encode(record);
    }
}
