/*
 * Plays whole runs with `run` on a data folder under the test's temp folder and checks what they
 * leave behind: the printed line, the save, the settings file and the event log. Play adds the
 * shared options, FirstWin repeats it over a few seeds, and SaveInData decodes the save. Commands
 * within a test share the folder, so a later one starts from the save an earlier one left. Other
 * tests take saves through `save decode` and `save encode`, or check which exit code a refusal
 * gives.
 */
using System.Text.RegularExpressions;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Run;

namespace Stonewalk.Sim.Tests;

/// <summary>`run` plays whole runs headless through the game's composition root; `save` looks into save files.</summary>
public sealed class RunCommandTests : SimTest
{
    public RunCommandTests()
        : base("stonewalk-run-")
    {
    }

    private string Data => Path.Combine(TempDir, "data");

    private string SavePath => Path.Combine(Data, SaveFile.SAVE_FILE);

    /// <summary>
    /// Scale 4 with a step of 1/15 moves the game about 0.27 seconds per frame, so a whole run
    /// needs few frames. The caller's arguments follow the shared ones.
    /// </summary>
    private (int Code, string Out, string Err) Play(params string[] args) =>
        Sim(new[] { "run", "--data-dir", Data, "--time-scale", "4", "--step", "1/15" }.Concat(args).ToArray());

    /// <summary>Plays seeds 1 to 5 until one is won (a lost run pays nothing and leaves no run behind) and returns that run.</summary>
    private (int Code, string Out, string Err) FirstWin(params string[] args)
    {
        (int Code, string Out, string Err) run = default;
        // When no seed wins, the run of seed 5 is returned and the caller's assertions show its
        // output. The attempts share one save, which works because a lost run leaves it without
        // pay or a run to continue.
        for (int seed = 1; seed <= 5; seed++)
        {
            run = Play(args.Concat(new[] { "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToArray());
            if (run.Out.StartsWith("run victory ", StringComparison.Ordinal))
            {
                break;
            }
        }

        return run;
    }

    private SaveData SaveInData()
    {
        // The decoder's own error serves as the failure message; once this passes, the record is
        // there to be returned.
        Assert.True(SaveCodec.TryDecode(File.ReadAllText(SavePath), out SaveData? record, out string error), error);
        return record!;
    }

    [Fact]
    public void A_new_player_wins_the_first_map_and_the_save_left_behind_is_the_games()
    {
        // At the top rank the first map is won by most seeds; the first of a few that wins is played, so
        // tuning may move which one. A won run meets every card part and shop.
        List<PartConfig> parts = Stonewalk.Game.Content.GameContent.Load(RepoRoot).Maps.maps[0].GetDifficulty(1)!.levels.SelectMany(l => l.parts).ToList();
        // The rank is given for this first win; the later FirstWin call plays without one.
        var run = FirstWin("--map", "1", "--difficulty", "1", "--talent", "Physical", "--rank", "S");

        Assert.True(run.Code == 0, run.ToString());
        // Fields that depend on which seed wins, such as part, revives and the times, are matched
        // by shape; the rest are fixed. One digit is enough for the seed because FirstWin stops at
        // 5.
        Assert.Matches(new Regex(@"^run victory mode=normal map=1 difficulty=1 talent=Physical seed=\d continued=no level=3 part=\d+ talent_stones=3 game_currency=0 unlocked=yes revives=\d game_seconds=\d+\.\d wall_seconds=\d+\.\d{3} speed_ratio=\d+ skills=\S+ card_parts=\d+ shops=\d+ shop_spent=\d+ equipment=\S+ gems=\d+/\d+ factions=\S+$"), run.Out);
        // The expected counts come from the content itself, so adding a shop or a card part to the
        // map does not break the test.
        Assert.Contains($" card_parts={parts.Count(p => p.partType == PartType.Card)} shops={parts.Count(p => p.partType == PartType.Shop)} ", run.Out, StringComparison.Ordinal);
        SaveData s = SaveInData();
        // Winning difficulty 1 opens difficulty 2 of the first map, a map id of 0 shows no run
        // left to continue, and the 3 stones are those the line reported.
        Assert.Equal((2, 0, 3), (s.mapProgress!.unlockedDifficulties[0], s.mapProgress.mapId, s.talentStones));
        Assert.True(File.Exists(Path.Combine(Data, PlatformSettings.FileName)));

        // The same player again: difficulty 3 is still locked; the first clear is not paid twice.
        var locked = Play("--map", "1", "--difficulty", "3");
        // The command line is valid but the save does not allow the run, so the exit code is 1 and
        // not 2.
        Assert.Equal(1, locked.Code);
        Assert.StartsWith("run refused ", locked.Out, StringComparison.Ordinal);
        Assert.Contains("difficulty 3 of map 1 is locked (unlocked up to 2)", locked.Err, StringComparison.Ordinal);
        var again = FirstWin("--map", "1", "--difficulty", "1");
        // These fields tell what this run paid, not what the player owns: 0 stones, although the
        // save already holds 3 from the first clear.
        Assert.Contains(" talent_stones=0 game_currency=1 unlocked=no ", again.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void A_locked_line_is_unlocked_by_its_video_and_a_hard_map_is_lost_after_the_one_revive()
    {
        // Mechanical starts out locked while the maps are open, so the run below can begin only if
        // the talent gets unlocked on the way.
        var prepared = SaveCodec.ToJson(new SaveData
        {
            bgmVolume = 1,
            sfxVolume = 1,
            fpsSwitch = true,
            talents = { new() { type = TalentType.Physical, isUnlocked = true }, new() { type = TalentType.Magic, isUnlocked = true }, new() { type = TalentType.Mechanical }, new() { type = TalentType.Summoner } },
            mapProgress = new SerializedMapProgress { unlockedDifficulties = { 3, 3, 3 } },
        });
        string json = Path.Combine(TempDir, "prepared.json");
        File.WriteAllText(json, prepared);
        Directory.CreateDirectory(Data);
        // The save is made through `save encode`, so the run also proves that the command writes a
        // save the game can load.
        Assert.Equal(0, Sim("save", "encode", json, SavePath).Code);

        // With no build the hardest difficulty is lost whatever the tuning.
        var run = Play("--map", "3", "--difficulty", "3", "--talent", "Mechanical", "--seed", "1", "--policy", "none");

        // A defeat is a finished run, not a failure of the command, so it exits 0.
        Assert.True(run.Code == 0, run.ToString());
        Assert.StartsWith("run defeat mode=normal map=3 difficulty=3 talent=Mechanical ", run.Out, StringComparison.Ordinal);
        Assert.Contains(" revives=1 ", run.Out, StringComparison.Ordinal);
        SaveData s = SaveInData();
        // The enum value is used as an index, which relies on the talents standing in the save in
        // the order of the enum.
        Assert.True(s.talents[(int)TalentType.Mechanical].isUnlocked);
        Assert.Equal(0, s.mapProgress!.mapId);
        string[] events = File.ReadAllLines(Path.Combine(Data, EventLog.FileName));
        Assert.Equal(2, events.Length);
        // The log is checked in order, the show before its reward. The key is spelled "sence" in
        // the log and must be matched that way.
        Assert.Contains("\"event\":\"VideoShow\",\"params\":{\"sence\":\"OverUI\"}", events[0], StringComparison.Ordinal);
        Assert.Contains("\"event\":\"VideoReward\",\"params\":{\"sence\":\"OverUI\"}", events[1], StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreadable_save_is_kept_aside_and_the_run_starts_a_new_game()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(SavePath, "not a save at all");

        var run = Play("--random", "--talent", "Magic", "--seed", "3");

        Assert.True(run.Code == 0, run.ToString());
        // Either outcome will do, since the test is about the start. A random run has no map or
        // difficulty and prints a dash for both.
        Assert.Matches(new Regex(@"^run (victory|defeat) mode=random map=- difficulty=- talent=Magic seed=3 "), run.Out);
        // The bad file must survive under a new name, exactly once, while the normal path gets a
        // save that decodes again.
        Assert.Single(Directory.GetFiles(Data, SaveFile.SAVE_FILE + ".corrupt-*"));
        Assert.False(SaveInData().mapProgress!.isRandomStarted);
    }

    [Fact]
    public void A_save_with_a_byte_order_mark_reads_alike_in_save_decode_and_at_the_start()
    {
        Directory.CreateDirectory(Data);
        byte[] stored = System.Text.Encoding.ASCII.GetBytes(SaveCodec.Encode(new SaveData { gameCurrency = 12, talentStones = 3, finishGuide = true }));
        // EF BB BF is the UTF-8 byte order mark. Together with the line break at the end it
        // surrounds the Base64 text, and both readers have to accept it.
        File.WriteAllBytes(SavePath, [0xEF, 0xBB, 0xBF, .. stored, (byte)'\n']);

        var decoded = Sim("save", "decode", SavePath);
        (int code, string line, string err) = Sim("startup", "--data-dir", Data);

        Assert.True(decoded.Code == 0, decoded.ToString());
        Assert.Contains("\n  \"gameCurrency\": 12", decoded.Out, StringComparison.Ordinal);
        Assert.True(code == 0, err);
        // The save was taken as it stands: nothing was put aside as corrupt, and the currency and
        // stones are still 12 and 3.
        Assert.Matches(@"^startup applied=local\b", line);
        Assert.Empty(Directory.GetFiles(Data, "*.corrupt-*"));
        Assert.Equal((12, 3), (SaveInData().gameCurrency, SaveInData().talentStones));
    }

    [Fact]
    public void Save_decode_and_encode_round_trip_the_stored_form()
    {
        Directory.CreateDirectory(Data);
        string stored = Path.Combine(TempDir, "a.dat");
        // Values that a careless conversion would change: an id outside ASCII, and 0.1f, which
        // would turn into 0.10000000149011612 if it were widened to a double.
        File.WriteAllText(stored, SaveCodec.Encode(new SaveData { gameCurrency = 12, ownedPetIDs = { "灵狐" }, sfxVolume = 0.1f }));

        var decoded = Sim("save", "decode", stored);
        Assert.True(decoded.Code == 0, decoded.ToString());
        Assert.Contains("\n  \"gameCurrency\": 12", decoded.Out, StringComparison.Ordinal);
        string json = Path.Combine(TempDir, "a.json");
        File.WriteAllText(json, decoded.Out);

        string copy = Path.Combine(TempDir, "b.dat");
        Assert.Equal(0, Sim("save", "encode", json, copy).Code);
        // Equal text shows that the JSON form loses nothing and that encoding the same data twice
        // gives the same result.
        Assert.Equal(File.ReadAllText(stored), File.ReadAllText(copy));

        // '%' is not in the Base64 alphabet, so decoding fails at its first step.
        File.WriteAllText(stored, "%%%");
        var bad = Sim("save", "decode", stored);
        Assert.Equal(1, bad.Code);
        Assert.Contains("is not a save: the text is not Base64", bad.Err, StringComparison.Ordinal);
        Assert.Equal(1, Sim("save", "decode", Path.Combine(TempDir, "missing.dat")).Code);
    }

    [Theory]
    [InlineData("Option '--data-dir' is required", "run")]
    [InlineData("--difficulty must be a whole number from 1 to 3, not '4'", "run", "--data-dir", "x", "--difficulty", "4")]
    [InlineData("Required command was not provided", "save")]
    public void Bad_run_and_save_command_lines_exit_2(string error, params string[] args)
    {
        // Each case is wrong in its arguments alone, which gives 2; failures over files or saves
        // give 1 in the tests above.
        var run = Sim(args);

        Assert.Equal(2, run.Code);
        Assert.Contains(error, run.Err, StringComparison.Ordinal);
    }
}
