/*
 * Runs the desktop program as a separate process, with a scripted player and a data folder of its
 * own, and judges the run by what it leaves behind. A test first writes a save that places the
 * hero at a chosen point, then calls Play once, then reads the log, the screenshots and, where
 * needed, the save, the run history and the event log. Three tests also replay the recorded run in
 * this process and compare its result line and choices. Flow scripts and game content are found by
 * climbing from the test's output folder.
 */
using StbImageSharp;
using Stonewalk.Desktop.Tests.Input;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Run;
using Stonewalk.Game.Startup;

namespace Stonewalk.Desktop.Tests;

/// <summary>
/// The run's screens in the real window, driven by the input scripts under flows/ through the
/// player's own input path: a won run and a lost run with the rewarded revive, each ending on its
/// summary; a run given up and the history; a run from a typed seed. A run recorded in the window
/// is played again headless (in this process, hence the scene collection) to the line it printed.
/// </summary>
[Collection(SceneCollection.Name)]
public class RunFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance per test, so each run has its own save, history, logs and shots and
    /// cannot see another's.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("stonewalk-flow-").FullName;

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted, for instance because a file in it is still open,
            // must not fail a test that passed; only IOException is let go.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    private static string Flow(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "flows", name);
            // The content folder beside flows marks the repository root, so a flows folder copied
            // elsewhere on the way up is passed over.
            if (File.Exists(path) && Directory.Exists(Path.Combine(dir.FullName, "content")))
            {
                return path;
            }
        }

        throw new FileNotFoundException("no flows/" + name + " above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Plays a flow to its end and returns its log text and shots folder. The save and preferences
    /// must be written before, since the program is pointed at _dir for its data. A non-zero exit
    /// code fails with the program's output, and exactly one log file is expected, so a test calls
    /// this once.
    /// </summary>
    private (DesktopRun Run, string Log, string Shots) Play(string flow, params string[] args)
    {
        string shots = Path.Combine(_dir, "shots");
        var all = new List<string>(args) { "--input-script", Flow(flow), "--shots", shots, "--data-dir", _dir };
        DesktopRun run = DesktopBinary.RunUnderXvfb(all.ToArray());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        string log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_dir, "logs"), "stonewalk-*.log")));
        return (run, log, shots);
    }

    /// <summary>
    /// Reads the save as it stands on disk: before Play that is the test's own start, afterwards
    /// what the program last wrote.
    /// </summary>
    private SaveData Save()
    {
        Assert.True(SaveCodec.TryDecode(File.ReadAllText(Path.Combine(_dir, SaveFile.SAVE_FILE)), out SaveData? record, out string error), error);
        return record!;
    }

    private static void AssertShots(string folder, params string[] names)
    {
        foreach (string name in names)
        {
            string path = Path.Combine(folder, name);
            Assert.True(File.Exists(path), name + " missing");
            using FileStream fs = File.OpenRead(path);
            // Decoding fails on a file that is not a picture, and the size must be the window's
            // 540×960. What the picture shows is not compared.
            ImageResult image = ImageResult.FromStream(fs, ColorComponents.RedGreenBlue);
            Assert.Equal((540, 960), (image.Width, image.Height));
        }
    }

    private List<RunHistoryEntry> History()
    {
        // A null list means unreadable and fails with the problem; an empty list passes here and
        // is left to the caller's Assert.Single or comparison.
        List<RunHistoryEntry>? entries = RunHistory.ReadFile(Path.Combine(_dir, RunHistory.FileName), out string? problem);
        Assert.True(entries is not null, problem);
        return entries!;
    }

    /// <summary>
    /// Two steps up from the flow file: its name, then flows. Any flow would do; it only has to
    /// exist.
    /// </summary>
    private static string RepoRoot => Path.GetDirectoryName(Path.GetDirectoryName(Flow("run-victory.txt")))!;

    // The window's run, replayed headless, ends with the line the window printed (wall time aside).
    private static void AssertReplays(RunHistoryEntry entry)
    {
        // The replay is given the repository root, where the content lies. Wall time differs
        // between two runs of the same game, so it is cut from both lines. The choices are
        // compared as well, in order, as a replay could print the same line by another route.
        ReplayResult replay = RunReplay.Play(entry, RepoRoot);
        Assert.True(replay.Ended, replay.Problem);
        Assert.Equal(0, replay.Missed);
        Assert.Equal(RunLine.WithoutWallTime(entry.line), RunLine.WithoutWallTime(replay.Line!));
        Assert.Equal(entry.replay!.choices, replay.Entry!.replay!.choices);
    }

    /// <summary>
    /// Counts by what removal leaves: a fragment of 12 characters found twice shortens the text by
    /// 24, and 24 / 12 = 2. Overlapping matches count once, and an empty fragment makes Replace
    /// throw.
    /// </summary>
    private static int Count(string text, string fragment) => (text.Length - text.Replace(fragment, "", StringComparison.Ordinal).Length) / fragment.Length;

    [Fact]
    public void A_won_run_takes_cards_opens_the_skill_screen_skips_a_card_part_and_ends_on_the_victory()
    {
        WriteLastLevelRun();

        (_, string log, string shots) = Play("run-victory.txt");

        // This run's three card parts: two cards taken, one passed over for 40 stones.
        Assert.Equal(2, Count(log, "CardUI 选择卡牌: "));
        Assert.Equal(1, Count(log, "CardUI 跳过选卡: +40 灵石"));
        Assert.Contains("OverUI.Show win=True talent=3 unlock=True currency=0", log, StringComparison.Ordinal);
        Assert.DoesNotContain("OverUI.Show win=False", log, StringComparison.Ordinal);
        AssertShots(shots, "hud.png", "cards.png", "card-selected.png", "hud-skill.png", "skills.png", "cards-2.png", "cards-video.png", "cards-3.png", "boss.png", "skills-active.png", "skills-passive.png", "victory.png", "home.png");

        SaveData save = Save();
        // Map id 0 means no run to continue. Map 1 is index 0 in the list, where the save started
        // with 1, so the win opened difficulty 2.
        Assert.Equal((0, 2), (save.mapProgress!.mapId, save.mapProgress.unlockedDifficulties[0]));

        // The summary was of this run, and the history keeps it with every choice, to replay.
        RunHistoryEntry won = Assert.Single(History());
        Assert.Equal((RunEndKind.Victory, 1, 1, 3), (won.outcome, won.mapId, won.difficulty, won.talentStones));
        // The program logs the same line it stores, which ties the history entry to this run.
        Assert.Contains("冒险结束: " + won.line, log, StringComparison.Ordinal);
        Assert.Equal(2, won.replay!.choices.Count(c => c.Kind == RunChoiceKind.CardTake));
        Assert.Contains(won.replay.choices, c => c.Kind == RunChoiceKind.CardSkip);
        Assert.Contains(won.replay.choices, c => c.Kind == RunChoiceKind.Speed && c.Value == 0);
        // Compared exactly, as a replay with a step that differs at all could drift from the
        // recorded run.
        Assert.Equal(1f / 60, won.replay.step);
        Assert.True(won.stats.TotalKills > 0);
        Assert.Contains(won.stats.damage, d => d.source == RunStats.BasicAttack);
        AssertReplays(won);
    }

    [Fact]
    public void A_continued_run_buys_at_its_shop_is_refused_rolls_a_gem_and_walks_on_when_it_leaves()
    {
        // A guest past the guide whose run of map 1 stands at the first level's shop with 400 stones.
        File.WriteAllText(Path.Combine(_dir, StartupKeys.PrefsFileName), """{ "Privacy": "1", "PyxLogin": "1" }""");
        // Written as JSON for reading and encoded below, because the program's save file is in
        // SaveCodec's format. Part index 4 is the shop.
        Assert.True(SaveCodec.TryParseJson("""
            { "bgmVolume": 1, "sfxVolume": 1, "fpsSwitch": true, "finishGuide": true,
              "talents": [ { "type": 0, "isUnlocked": true }, { "type": 1 }, { "type": 2 }, { "type": 3 } ],
              "mapProgress": { "unlockedDifficulties": [1, 1, 1], "mapId": 1, "currentDifficulty": 1, "currentLevelIndex": 0, "currentPartIndex": 4 },
              "mapPlayer": { "currentHP": 1000, "currentMP": 100, "powerStones": 400, "reviveTimes": 1 } }
            """, out SaveData? start, out string error), error);
        File.WriteAllText(Path.Combine(_dir, SaveFile.SAVE_FILE), SaveCodec.Encode(start!));

        (_, string log, string shots) = Play("run-shop.txt");

        Assert.Equal(1, Count(log, "ShopUI 购买装备: "));
        // 400 - 80 for the sword leaves 320, and 180 for the rough gem leaves 140.
        Assert.Contains("ShopUI 购买装备: w_iron_sword，剩余灵石 320", log, StringComparison.Ordinal);
        Assert.Equal(1, Count(log, "ShopUI 购买原石: rough_weapon → "));
        Assert.Contains("，剩余灵石 140", log, StringComparison.Ordinal);
        Assert.Equal(1, Count(log, "ShopUI 离开商店"));
        AssertShots(shots, "shop.png", "shop-selected.png", "shop-bought.png", "shop-refused.png", "shop-armor.png", "shop-other.png", "shop-gems.png", "shop-gem.png", "after-shop.png");

        // The next part's save holds what was bought.
        SaveData save = Save();
        // Leaving the shop moves the run from part 4 to 5, and the save is written there;
        // purchases that were only logged and not stored would fail below.
        Assert.Equal((0, 5), (save.mapProgress!.currentLevelIndex, save.mapProgress.currentPartIndex));
        Assert.Equal((140, 1), (save.mapPlayer!.powerStones, save.mapPlayer.gems.Count));
        Assert.Equal(new[] { "w_iron_sword" }, save.mapPlayer.ownedEquipmentIDs);
    }

    [Fact]
    public void A_lost_run_offers_the_revive_the_video_brings_the_hero_back_and_the_second_death_is_final()
    {
        WriteBossRun();

        (_, string log, string shots) = Play("run-revive.txt");

        // Once for each death: the first offers the revive, the second ends the run.
        Assert.Equal(2, Count(log, "OverUI.Show win=False"));
        Assert.Contains("复活，恢复", log, StringComparison.Ordinal);
        string[] events = File.ReadAllLines(Path.Combine(_dir, EventLog.FileName));
        // Exactly the video shown and then its reward, in that order. The key is spelt sence in
        // the file and must match as it is.
        Assert.Equal(2, events.Length);
        Assert.Contains("\"event\":\"VideoShow\",\"params\":{\"sence\":\"OverUI\"}", events[0], StringComparison.Ordinal);
        Assert.Contains("\"event\":\"VideoReward\",\"params\":{\"sence\":\"OverUI\"}", events[1], StringComparison.Ordinal);
        AssertShots(shots, "boss.png", "revive.png", "video-done.png", "revived.png", "defeat.png", "home.png");
        // The finished run is gone from the save, so nothing is left to continue.
        Assert.Equal(0, Save().mapProgress!.mapId);
        RunHistoryEntry lost = Assert.Single(History());
        // The revive is counted in the statistics and also recorded as a choice, which the replay
        // needs to get past the first death.
        Assert.Equal((RunEndKind.Defeat, 1), (lost.outcome, lost.stats.revives));
        Assert.Contains(lost.replay!.choices, c => c.Kind == RunChoiceKind.Revive);
        AssertReplays(lost);
    }

    [Fact]
    public void A_run_given_up_at_the_revive_offer_shows_its_summary_and_joins_the_history_before_two_earlier_runs()
    {
        WriteBossRun();
        // The file is written newest first, as the later check expects: the new run goes in front
        // of these two without changing their order.
        File.WriteAllBytes(Path.Combine(_dir, RunHistory.FileName), RunHistory.Encode(new[] { Earlier(RunEndKind.Victory, 2), Earlier(RunEndKind.Defeat, 1) }));

        (_, string log, string shots) = Play("run-give-up.txt");

        Assert.Contains("OverUI.ShowGaveUp", log, StringComparison.Ordinal);
        AssertShots(shots, "give-up-offer.png", "give-up.png", "history.png", "history-entry.png", "home.png");
        Assert.Equal(0, Save().mapProgress!.mapId);
        List<RunHistoryEntry> history = History();
        Assert.Equal(new[] { RunEndKind.GaveUp, RunEndKind.Victory, RunEndKind.Defeat }, history.Select(e => e.outcome));
        // The start save names no seed, and the run is kept with 0. Map 3 and difficulty 3 come
        // from the same save.
        Assert.Equal((3, 3, 0), (history[0].mapId, history[0].difficulty, history[0].seed));
        Assert.StartsWith("run gave_up mode=normal map=3 difficulty=3 talent=Physical seed=0 ", history[0].line, StringComparison.Ordinal);
        // The run ends with this choice, so nothing may be recorded after it.
        Assert.Equal(RunChoiceKind.GiveUp, history[0].replay!.choices[^1].Kind);
        AssertReplays(history[0]);
    }

    [Fact]
    public void A_run_started_from_a_typed_seed_has_that_seed_and_the_pause_menu_shows_it()
    {
        File.WriteAllText(Path.Combine(_dir, StartupKeys.PrefsFileName), """{ "Privacy": "1", "PyxLogin": "1" }""");
        // No mapId is set, so there is no run to continue and the script has to start one. The
        // braces after talents and unlockedDifficulties add to lists that SaveData and
        // SerializedMapProgress already hold; they do not create them.
        File.WriteAllText(Path.Combine(_dir, SaveFile.SAVE_FILE), SaveCodec.Encode(new SaveData
        {
            bgmVolume = 1,
            sfxVolume = 1,
            fpsSwitch = true,
            finishGuide = true,
            talents = { new() { type = TalentType.Physical, isUnlocked = true }, new() { type = TalentType.Magic }, new() { type = TalentType.Mechanical }, new() { type = TalentType.Summoner } },
            mapProgress = new SerializedMapProgress { unlockedDifficulties = { 1, 1, 1 } },
        }));

        (_, string log, string shots) = Play("run-seed.txt");

        Assert.Contains("冒险种子: 24680", log, StringComparison.Ordinal);
        AssertShots(shots, "seed-dialog.png", "map-seed.png", "run-seed.png");
        // The script stops while the run is under way, so the save still holds map 1, and the seed
        // is read from the stats file beside it.
        Assert.Equal(1, Save().mapProgress!.mapId);
        Assert.True(RunStatsFile.Decode(File.ReadAllBytes(Path.Combine(_dir, RunStatsFile.FileName)), new List<string>(), out RunStats? normal, out _));
        Assert.Equal(24680, normal!.seed);
    }

    // A run of an earlier day, as the history keeps it (no choices: it is only shown).
    private static RunHistoryEntry Earlier(RunEndKind outcome, int difficulty)
    {
        // Difficulty also sets the seed and the play time, so entries for 1 and 2 can be told
        // apart: 2 gives seed 1002 and 300 + 120 = 420 seconds.
        var stats = new RunStats { seed = 1000 + difficulty, mapId = 1, difficulty = difficulty, playSeconds = 300 + difficulty * 60, gameSeconds = 700, level = 2, part = 5, stonesEarned = 620, stonesSpent = 480, damageTaken = 2400 };
        stats.kills[0] = 58;
        stats.kills[1] = 4;
        stats.AddDamage(RunStats.BasicAttack, 9100);
        stats.AddDamage("cleave", 2600);
        return new RunHistoryEntry
        {
            outcome = outcome,
            endedAt = "2026-12-3" + difficulty + " 20:15",
            mapId = 1,
            mapName = "翠风草原",
            difficulty = difficulty,
            seed = stats.seed,
            stats = stats,
            build = new RunBuild { skills = { new BuildSkill("cleave", "顺劈斩", 2, true, Rarity.Silver, null) }, gemsOwned = 1 },
            line = "run " + RunLine.OutcomeWord(outcome) + " mode=normal",
        };
    }

    [Fact]
    public void A_card_part_with_nothing_left_to_offer_says_so_and_its_skip_pays()
    {
        // Every card skill of the shipped content at its highest level, standing at map 1's card part.
        string root = Path.GetDirectoryName(Path.GetDirectoryName(Flow("run-no-cards.txt")))!;
        // Built from the game's own content rather than a fixed list, so a card skill added later
        // is learned too and the part stays empty.
        var learned = new System.Text.Json.Nodes.JsonArray();
        using (System.Text.Json.JsonDocument skills = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "content", "skills.json"))))
        {
            foreach (System.Text.Json.JsonElement s in skills.RootElement.GetProperty("skills").EnumerateArray())
            {
                // A skill without the property counts as offered; only an explicit false leaves it
                // out.
                bool offered = !s.TryGetProperty("availableInCardSystem", out System.Text.Json.JsonElement a) || a.GetBoolean();
                if (offered)
                {
                    // Without maxLevel the top level is 1. A skill below its top could still be
                    // offered as a card.
                    learned.Add(new System.Text.Json.Nodes.JsonObject { ["skillID"] = s.GetProperty("skillID").GetString(), ["level"] = s.TryGetProperty("maxLevel", out System.Text.Json.JsonElement m) ? m.GetInt32() : 1 });
                }
            }
        }

        // A near-empty list would leave cards to offer and fail later with a less clear message.
        Assert.True(learned.Count > 20, "the card skills were read");
        // With two dollar signs only double braces insert a value, so the JSON's own braces stand
        // as they are.
        string json = $$"""
            { "bgmVolume": 1, "sfxVolume": 1, "fpsSwitch": true, "finishGuide": true, "talentType": 0,
              "talents": [ { "type": 0, "isUnlocked": true }, { "type": 1 }, { "type": 2 }, { "type": 3 } ],
              "mapProgress": { "unlockedDifficulties": [1, 1, 1], "mapId": 1, "currentDifficulty": 1, "currentLevelIndex": 0, "currentPartIndex": 1, "mapTalent": 0, "mapRank": 0 },
              "mapPlayer": { "currentHP": 400, "currentMP": 100, "powerStones": 100, "reviveTimes": 1,
                "learnedSkills": {{learned.ToJsonString()}}, "equippedSkillIDs": [] } }
            """;
        Assert.True(SaveCodec.TryParseJson(json, out SaveData? start, out string error), error);
        File.WriteAllText(Path.Combine(_dir, SaveFile.SAVE_FILE), SaveCodec.Encode(start!));
        File.WriteAllText(Path.Combine(_dir, StartupKeys.PrefsFileName), """{ "Privacy": "1", "PyxLogin": "1" }""");

        (_, string log, string shots) = Play("run-no-cards.txt");

        // The skip pays the same 40 stones as one with cards on offer.
        Assert.Equal(1, Count(log, "CardUI 跳过选卡: +40 灵石"));
        Assert.Equal(0, Count(log, "CardUI 选择卡牌: "));
        AssertShots(shots, "01-no-cards.png", "02-after-skip.png");
    }

    [Fact]
    public void A_continued_runs_bag_sockets_a_gem_refuses_a_third_accessory_and_asks_before_decomposing_and_the_faction_screen_opens()
    {
        // A run in progress whose hero wears a weapon, an armour and two accessories, owns five more
        // items and carries a socketed gem and three loose ones; two equipped steel skills.
        Assert.True(SaveCodec.TryParseJson("""
            { "bgmVolume": 1, "sfxVolume": 1, "fpsSwitch": true, "finishGuide": true, "talentType": 0,
              "talents": [ { "type": 0, "isUnlocked": true }, { "type": 1 }, { "type": 2 }, { "type": 3 } ],
              "mapProgress": { "unlockedDifficulties": [1, 1, 1], "mapId": 1, "currentDifficulty": 1, "currentLevelIndex": 0, "currentPartIndex": 0, "mapTalent": 0, "mapRank": 0 },
              "mapPlayer": { "currentHP": 400, "currentMP": 100, "powerStones": 260, "reviveTimes": 1,
                "learnedSkills": [ { "skillID": "cleave", "level": 2 }, { "skillID": "sword_storm", "level": 1 }, { "skillID": "warlord", "level": 1 } ],
                "equippedSkillIDs": [ "cleave", "sword_storm" ],
                "equippedEquipmentIDs": [ "w_warhammer", "a_plate_armor", "o_signet_ring", "o_pocket_watch" ],
                "ownedEquipmentIDs": [ "w_iron_sword", "w_warhammer", "w_relic_blade", "a_leather_vest", "a_plate_armor", "o_ring", "o_signet_ring", "o_pocket_watch", "o_pendant" ],
                "gems": [
                  { "gemID": "0f8b6a1e-0000-4000-8000-000000000001", "gemType": 0, "rarity": 2, "socketedEquipmentID": "w_warhammer", "affixes": [ { "attributeType": 2, "value": 12.5 }, { "attributeType": 8, "value": 0.03 } ] },
                  { "gemID": "0f8b6a1e-0000-4000-8000-000000000002", "gemType": 0, "rarity": 1, "socketedEquipmentID": "", "affixes": [ { "attributeType": 2, "value": 8 } ] },
                  { "gemID": "0f8b6a1e-0000-4000-8000-000000000003", "gemType": 2, "rarity": 3, "socketedEquipmentID": "", "affixes": [ { "attributeType": 0, "value": 60 }, { "attributeType": 7, "value": 5 }, { "attributeType": 11, "value": 2.5 } ] },
                  { "gemID": "0f8b6a1e-0000-4000-8000-000000000004", "gemType": 1, "rarity": 0, "socketedEquipmentID": "", "affixes": [ { "attributeType": 4, "value": 6 } ] }
                ] } }
            """, out SaveData? start, out string error), error);
        File.WriteAllText(Path.Combine(_dir, SaveFile.SAVE_FILE), SaveCodec.Encode(start!));
        File.WriteAllText(Path.Combine(_dir, StartupKeys.PrefsFileName), """{ "Privacy": "1", "PyxLogin": "1" }""");

        (_, string log, string shots) = Play("run-bag.txt");

        Assert.Contains("镶嵌宝石 武器宝石 到 雷鸣战锤", log, StringComparison.Ordinal);
        // The save has two accessories worn, which fills the slots, so the ring is refused and the
        // refusal is logged.
        Assert.Contains("饰品槽位已满，无法装备 铜戒指", log, StringComparison.Ordinal);
        // The count shows that asking first did not lead to a second decompose.
        Assert.Equal(1, Count(log, "分解装备 雷鸣战锤，获得"));
        AssertShots(shots, "01-hud.png", "02-bag-weapons.png", "03-bag-item.png", "04-bag-gems.png", "05-bag-waiting.png", "06-bag-socketed.png", "07-bag-accessories.png", "08-factions.png", "09-bag-from-slot.png", "10-decompose-ask.png", "11-decomposed.png", "12-hud-after.png");
    }

    /// <summary>
    /// A guest whose run of map 1 stands at the start of its last level, the hero well equipped with
    /// three skills at their top level (every card offered is new) and the fourth slot open.
    /// </summary>
    private void WriteLastLevelRun()
    {
        File.WriteAllText(Path.Combine(_dir, StartupKeys.PrefsFileName), """{ "Privacy": "1", "PyxLogin": "1" }""");
        // Levels count from 0, so currentLevelIndex 2 is the third and last. Equipped skills and
        // items also appear in the learned and owned lists.
        Assert.True(SaveCodec.TryParseJson("""
            { "bgmVolume": 1, "sfxVolume": 1, "fpsSwitch": true, "finishGuide": true, "talentType": 0,
              "talents": [ { "type": 0, "isUnlocked": true }, { "type": 1, "isUnlocked": true }, { "type": 2 }, { "type": 3 } ],
              "mapProgress": { "unlockedDifficulties": [1, 1, 1], "mapId": 1, "currentDifficulty": 1, "currentLevelIndex": 2, "currentPartIndex": 0, "mapTalent": 0, "mapRank": 0 },
              "mapPlayer": { "currentHP": 3000, "currentMP": 200, "powerStones": 300, "reviveTimes": 1,
                "learnedSkills": [ { "skillID": "cleave", "level": 5 }, { "skillID": "sword_storm", "level": 4 }, { "skillID": "warlord", "level": 4 } ],
                "equippedSkillIDs": [ "cleave", "sword_storm", "warlord" ],
                "equippedEquipmentIDs": [ "w_halberd", "a_plate_armor", "o_signet_ring", "o_horn" ],
                "ownedEquipmentIDs": [ "w_halberd", "a_plate_armor", "o_signet_ring", "o_horn" ] } }
            """, out SaveData? start, out string error), error);
        File.WriteAllText(Path.Combine(_dir, SaveFile.SAVE_FILE), SaveCodec.Encode(start!));
    }

    /// <summary>A run of map 3 at difficulty 3 standing at the first level's rest stop, its hero with no build: the boss after it is the end of him.</summary>
    private void WriteBossRun()
    {
        File.WriteAllText(Path.Combine(_dir, StartupKeys.PrefsFileName), """{ "Privacy": "1", "PyxLogin": "1" }""");
        // No skills, equipment or stones are listed. The tests that use this save need the hero to
        // die, so a change that makes him stronger breaks the revive and give-up flows.
        Assert.True(SaveCodec.TryParseJson("""
            { "bgmVolume": 1, "sfxVolume": 1, "fpsSwitch": true, "finishGuide": true, "talentType": 0,
              "talents": [ { "type": 0, "isUnlocked": true }, { "type": 1 }, { "type": 2 }, { "type": 3 } ],
              "mapProgress": { "unlockedDifficulties": [3, 3, 3], "mapId": 3, "currentDifficulty": 3, "currentLevelIndex": 0, "currentPartIndex": 11, "mapTalent": 0, "mapRank": 0 },
              "mapPlayer": { "currentHP": 5000, "currentMP": 100, "powerStones": 0, "reviveTimes": 1 } }
            """, out SaveData? start, out string error), error);
        File.WriteAllText(Path.Combine(_dir, SaveFile.SAVE_FILE), SaveCodec.Encode(start!));
    }

    [Theory]
    [InlineData("keyboard-run.txt", 3, 0, "01-home-focus.png", "02-map.png", "03-hud.png", "04-cards.png", "05-card-selected.png", "06-shop.png", "07-victory.png", "08-home.png")]
    [InlineData("pad-run.txt", 2, 1, "01-pause.png", "02-settings.png", "03-cards.png", "04-cards-skip.png", "05-victory.png", "06-home.png")]
    public void The_last_level_of_a_run_is_played_with_the_keyboard_alone_or_with_the_pad_alone(string flow, int cardsTaken, int skipped, params string[] shotNames)
    {
        WriteLastLevelRun();

        (_, string log, string shots) = Play(flow);

        // Both flows pass three card parts: the keyboard takes all three, the pad takes two and
        // skips one.
        Assert.Equal(cardsTaken, Count(log, "CardUI 选择卡牌: "));
        Assert.Equal(skipped, Count(log, "CardUI 跳过选卡: +40 灵石"));
        Assert.Equal(2, Count(log, "ShopUI 离开商店"));
        Assert.Contains("OverUI.Show win=True talent=3 unlock=True currency=0", log, StringComparison.Ordinal);
        AssertShots(shots, shotNames);
        SaveData save = Save();
        Assert.Equal((0, 2), (save.mapProgress!.mapId, save.mapProgress.unlockedDifficulties[0]));
    }
}
