using StbImageSharp;
using Stonewalk.Game;

namespace Stonewalk.Desktop.Tests;

/// <summary>
/// The run's screens in the real window, driven by the input scripts under flows/ through the
/// player's own input path: a won run and a lost run with the rewarded revive.
/// </summary>
public class RunFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stonewalk-flow-").FullName;

    public void Dispose()
    {
        try
        {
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
            if (File.Exists(path) && Directory.Exists(Path.Combine(dir.FullName, "content")))
            {
                return path;
            }
        }

        throw new FileNotFoundException("no flows/" + name + " above " + AppContext.BaseDirectory);
    }

    private (DesktopRun Run, string Log, string Shots) Play(string flow, params string[] args)
    {
        string shots = Path.Combine(_dir, "shots");
        var all = new List<string>(args) { "--input-script", Flow(flow), "--shots", shots, "--data-dir", _dir };
        DesktopRun run = DesktopBinary.RunUnderXvfb(all.ToArray());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        string log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_dir, "logs"), "stonewalk-*.log")));
        return (run, log, shots);
    }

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
            ImageResult image = ImageResult.FromStream(fs, ColorComponents.RedGreenBlue);
            Assert.Equal((540, 960), (image.Width, image.Height));
        }
    }

    private static int Count(string text, string fragment) => (text.Length - text.Replace(fragment, "", StringComparison.Ordinal).Length) / fragment.Length;

    [Fact]
    public void A_won_run_takes_cards_opens_the_skill_screen_skips_a_card_part_and_ends_on_the_victory()
    {
        // A guest whose run of map 1 stands at the start of its last level, the hero well equipped with
        // three skills at their top level (every card offered is new) and the fourth slot open.
        File.WriteAllText(Path.Combine(_dir, StartupKeys.PrefsFileName), """{ "Privacy": "1", "PyxLogin": "1" }""");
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

        (_, string log, string shots) = Play("run-victory.txt");

        Assert.Equal(2, Count(log, "CardUI 选择卡牌: "));
        Assert.Equal(1, Count(log, "CardUI 跳过选卡: +40 灵石"));
        Assert.Contains("OverUI.Show win=True talent=3 unlock=True currency=0", log, StringComparison.Ordinal);
        Assert.DoesNotContain("OverUI.Show win=False", log, StringComparison.Ordinal);
        AssertShots(shots, "hud.png", "cards.png", "card-selected.png", "hud-skill.png", "skills.png", "cards-2.png", "cards-video.png", "cards-3.png", "boss.png", "skills-active.png", "skills-passive.png", "victory.png", "home.png");

        SaveData save = Save();
        Assert.Equal((0, 2), (save.mapProgress!.mapId, save.mapProgress.unlockedDifficulties[0]));
    }

    [Fact]
    public void A_continued_run_buys_at_its_shop_is_refused_rolls_a_gem_and_walks_on_when_it_leaves()
    {
        // A guest past the guide whose run of map 1 stands at the first level's shop with 400 stones.
        File.WriteAllText(Path.Combine(_dir, StartupKeys.PrefsFileName), """{ "Privacy": "1", "PyxLogin": "1" }""");
        Assert.True(SaveCodec.TryParseJson("""
            { "bgmVolume": 1, "sfxVolume": 1, "fpsSwitch": true, "finishGuide": true,
              "talents": [ { "type": 0, "isUnlocked": true }, { "type": 1 }, { "type": 2 }, { "type": 3 } ],
              "mapProgress": { "unlockedDifficulties": [1, 1, 1], "mapId": 1, "currentDifficulty": 1, "currentLevelIndex": 0, "currentPartIndex": 4 },
              "mapPlayer": { "currentHP": 1000, "currentMP": 100, "powerStones": 400, "reviveTimes": 1 } }
            """, out SaveData? start, out string error), error);
        File.WriteAllText(Path.Combine(_dir, SaveFile.SAVE_FILE), SaveCodec.Encode(start!));

        (_, string log, string shots) = Play("run-shop.txt");

        Assert.Equal(1, Count(log, "ShopUI 购买装备: "));
        Assert.Contains("ShopUI 购买装备: w_iron_sword，剩余灵石 320", log, StringComparison.Ordinal);
        Assert.Equal(1, Count(log, "ShopUI 购买原石: rough_weapon → "));
        Assert.Contains("，剩余灵石 140", log, StringComparison.Ordinal);
        Assert.Equal(1, Count(log, "ShopUI 离开商店"));
        AssertShots(shots, "shop.png", "shop-selected.png", "shop-bought.png", "shop-refused.png", "shop-armor.png", "shop-other.png", "shop-gems.png", "shop-gem.png", "after-shop.png");

        // The next part's save holds what was bought.
        SaveData save = Save();
        Assert.Equal((0, 5), (save.mapProgress!.currentLevelIndex, save.mapProgress.currentPartIndex));
        Assert.Equal((140, 1), (save.mapPlayer!.powerStones, save.mapPlayer.gems.Count));
        Assert.Equal(new[] { "w_iron_sword" }, save.mapPlayer.ownedEquipmentIDs);
    }

    [Fact]
    public void A_lost_run_offers_the_revive_the_video_brings_the_hero_back_and_the_second_death_is_final()
    {
        // A run of map 3 at difficulty 3 standing at the first level's rest stop, its hero with no
        // build: the boss after it is the end of him, twice.
        File.WriteAllText(Path.Combine(_dir, StartupKeys.PrefsFileName), """{ "Privacy": "1", "PyxLogin": "1" }""");
        Assert.True(SaveCodec.TryParseJson("""
            { "bgmVolume": 1, "sfxVolume": 1, "fpsSwitch": true, "finishGuide": true, "talentType": 0,
              "talents": [ { "type": 0, "isUnlocked": true }, { "type": 1 }, { "type": 2 }, { "type": 3 } ],
              "mapProgress": { "unlockedDifficulties": [3, 3, 3], "mapId": 3, "currentDifficulty": 3, "currentLevelIndex": 0, "currentPartIndex": 11, "mapTalent": 0, "mapRank": 0 },
              "mapPlayer": { "currentHP": 5000, "currentMP": 100, "powerStones": 0, "reviveTimes": 1 } }
            """, out SaveData? start, out string error), error);
        File.WriteAllText(Path.Combine(_dir, SaveFile.SAVE_FILE), SaveCodec.Encode(start!));

        (_, string log, string shots) = Play("run-revive.txt");

        Assert.Equal(2, Count(log, "OverUI.Show win=False"));
        Assert.Contains("复活，恢复", log, StringComparison.Ordinal);
        string[] events = File.ReadAllLines(Path.Combine(_dir, EventLog.FileName));
        Assert.Equal(2, events.Length);
        Assert.Contains("\"event\":\"VideoShow\",\"params\":{\"sence\":\"OverUI\"}", events[0], StringComparison.Ordinal);
        Assert.Contains("\"event\":\"VideoReward\",\"params\":{\"sence\":\"OverUI\"}", events[1], StringComparison.Ordinal);
        AssertShots(shots, "boss.png", "revive.png", "video-done.png", "revived.png", "defeat.png", "home.png");
        Assert.Equal(0, Save().mapProgress!.mapId);
    }

    [Fact]
    public void A_card_part_with_nothing_left_to_offer_says_so_and_its_skip_pays()
    {
        // Every card skill of the shipped content at its highest level, standing at map 1's card part.
        string root = Path.GetDirectoryName(Path.GetDirectoryName(Flow("run-no-cards.txt")))!;
        var learned = new System.Text.Json.Nodes.JsonArray();
        using (System.Text.Json.JsonDocument skills = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "content", "skills.json"))))
        {
            foreach (System.Text.Json.JsonElement s in skills.RootElement.GetProperty("skills").EnumerateArray())
            {
                bool offered = !s.TryGetProperty("availableInCardSystem", out System.Text.Json.JsonElement a) || a.GetBoolean();
                if (offered)
                {
                    learned.Add(new System.Text.Json.Nodes.JsonObject { ["skillID"] = s.GetProperty("skillID").GetString(), ["level"] = s.TryGetProperty("maxLevel", out System.Text.Json.JsonElement m) ? m.GetInt32() : 1 });
                }
            }
        }

        Assert.True(learned.Count > 20, "the card skills were read");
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
        Assert.Contains("饰品槽位已满，无法装备 铜戒指", log, StringComparison.Ordinal);
        Assert.Equal(1, Count(log, "分解装备 雷鸣战锤，获得"));
        AssertShots(shots, "01-hud.png", "02-bag-weapons.png", "03-bag-item.png", "04-bag-gems.png", "05-bag-waiting.png", "06-bag-socketed.png", "07-bag-accessories.png", "08-factions.png", "09-bag-from-slot.png", "10-decompose-ask.png", "11-decomposed.png", "12-hud-after.png");
    }
}
