/*
 * Boots the game on hand-written damaged saves and checks the state that results, the warnings
 * logged and the copies kept on disk. WriteJson has to run before Boot, because the save is read
 * during boot. The hero's record takes effect later, when ContinueGame starts the run, so tests
 * that look at the hero tick until one exists. Repaired lists the copies kept aside, which is how
 * a test tells a repaired read from a clean one.
 */
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Tests.Persistence;

/// <summary>
/// Damaged saves at start-up and when their run is continued: what is dropped, repaired or clamped is
/// logged, the original bytes are kept aside once, and the rest of the progress plays on.
/// </summary>
public sealed class SaveRepairTests : BootTest
{
    /// <summary>
    /// A bare member with no outer braces or commas, to be spliced into a larger object. The text
    /// around it must supply the separators.
    /// </summary>
    private const string RunOnMap1 = "\"mapProgress\":{\"unlockedDifficulties\":[1,1],\"mapId\":1,\"currentDifficulty\":1,\"currentLevelIndex\":0,\"currentPartIndex\":0}";

    /// <summary>
    /// Reads the directory again on each access, so the same property shows the state before and
    /// after a later save or load.
    /// </summary>
    private string[] Repaired => Directory.GetFiles(DataDir, SaveFile.SAVE_FILE + ".repaired-*");

    /// <summary>
    /// Stores the JSON as a save holds it: UTF-8, then Base64, then ASCII bytes. The prefix goes in
    /// front of the Base64 text unencoded. The returned array is exactly what is on disk, so it can
    /// be compared with a copy kept aside.
    /// </summary>
    private byte[] WriteJson(string json, byte[]? prefix = null)
    {
        byte[] bytes = [.. prefix ?? [], .. Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)))];
        File.WriteAllBytes(SavePath, bytes);
        return bytes;
    }

    [Fact]
    public void Talent_entries_that_name_no_line_leave_the_real_lines_as_they_were()
    {
        // Of the five entries only types 0 and 1 name a line. The null, the one without a type and
        // type 7 must be dropped. If the missing type were read as 0, its rank 0 would overwrite
        // the Physical line's rank 3.
        WriteJson("""
            { "finishGuide": true, "talentStones": 2,
              "talents": [ { "type": 0, "currentRank": 3, "isUnlocked": true, "getTalentStonesMapIds": [1] }, null,
                           { "type": 1, "currentRank": 1, "isUnlocked": true }, { "currentRank": 0 }, { "type": 7 } ] }
            """);

        Boot();
        Saves.SaveToLocal();

        PlayerTalent physical = Talents.GetPlayerTalent(TalentType.Physical)!;
        Assert.Equal((TalentRank.A, true, "1"), (physical.currentRank, physical.isUnlocked, string.Join(",", physical.getTalentStonesMapIds)));
        Assert.Equal(TalentRank.C, Talents.GetPlayerTalent(TalentType.Magic)!.currentRank);
        // The save writes all four lines, including the two the damaged file never mentioned,
        // which stand at rank D.
        Assert.Equal(new[] { (TalentType.Physical, TalentRank.A), (TalentType.Magic, TalentRank.C), (TalentType.Mechanical, TalentRank.D), (TalentType.Summoner, TalentRank.D) }, ReadSaveFile().talents.Select(t => (t.type, t.currentRank)));
        Assert.Equal(3, Logged.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("the entry is dropped", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(3, TalentType.Physical)] // locked
    [InlineData(1, TalentType.Magic)]
    public void A_chosen_line_that_cannot_be_chosen_gives_way_to_one_that_can(int saved, TalentType chosen)
    {
        WriteJson("{\"finishGuide\":true,\"talentType\":" + saved + ",\"talents\":[{\"type\":0,\"isUnlocked\":true},{\"type\":1,\"isUnlocked\":true}]}");

        Boot();

        Assert.Equal(chosen, Talents.CurTalentType);
        // Compares two booleans: a copy is kept when the choice had to change (3 became 0), and
        // none when it stood (1 stayed 1).
        Assert.Equal(chosen != (TalentType)saved, Repaired.Length == 1);
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF })]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x0D, 0x0A })]
    [InlineData(new byte[] { 0x20, 0x0A })]
    public void A_save_with_a_byte_order_mark_or_leading_whitespace_loads_as_it_is(byte[] prefix)
    {
        // The prefix lies outside the Base64 text, so loading has to step over it instead of
        // treating the file as unreadable.
        WriteJson("{\"finishGuide\":true,\"gameCurrency\":42,\"talentStones\":3}", prefix);

        Boot();

        Assert.True(Session.LoadedSave);
        Assert.Equal((42, 3), (Session.Game.GameCurrency, Talents.TalentStones));
        Assert.Empty(Directory.GetFiles(DataDir, "*.corrupt-*"));
        Assert.Empty(Repaired);
    }

    [Fact]
    public void A_read_that_skipped_a_member_keeps_the_original_bytes_aside_once()
    {
        // The misspelt gameCurrenci is skipped while talentStones still loads. Skipping a member
        // loses data at the next save, which is why the bytes read must survive elsewhere.
        byte[] original = WriteJson("{\"finishGuide\":true,\"gameCurrenci\":500,\"talentStones\":2}");

        Boot();
        Saves.SaveToLocal();
        Saves.SaveToLocal();

        string aside = Assert.Single(Repaired);
        // By now two saves have replaced the file at SavePath, so the kept copy is the only place
        // the original bytes can still be found.
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.True(Logged.Has(LogLevel.Warning, "Save field gameCurrenci is not known to this build; ignored"));
        Assert.True(Logged.Contains("kept as " + aside));

        // The same damaged bytes read at another start are not kept a second time.
        File.WriteAllBytes(SavePath, original);
        // Loads again in the same session from the restored bytes; the copy already there must be
        // recognised, not doubled.
        Saves.LoadLocalDataOnly();
        Assert.Single(Repaired);
    }

    [Fact]
    public void A_sound_save_keeps_no_copy()
    {
        Boot();
        Saves.SaveToLocal();

        // Clears the first session's objects, so that the second Boot starts over from the file
        // the game itself just wrote.
        World.DestroyAll();
        Boot();

        Assert.True(Session.LoadedSave);
        Assert.Empty(Repaired);
    }

    [Theory]
    [InlineData("")] // no hero record
    [InlineData(",\"mapPlayr\":{\"currentHP\":300,\"powerStones\":50}")]
    [InlineData(",\"mapPlayer\":17")]
    [InlineData(",\"mapPlayer\":{\"currentHP\":NaN,\"powerStones\":50}")]
    [InlineData(",\"mapPlayer\":{\"currentHP\":\"lots\",\"powerStones\":50}")]
    public void A_continued_run_with_a_damaged_hero_record_goes_on_with_a_living_hero(string hero)
    {
        // The five cases are a missing record, a misspelt key, a number in place of the object, a
        // NaN and a text where a number belongs.
        WriteJson("{\"finishGuide\":true," + RunOnMap1 + hero + "}");
        Boot();

        Maps.ContinueGame();
        TickUntil(() => Hero is not null && Run is { CurrentPart: not null });
        // Plays on for a second, so a hero who started without valid health would have time to
        // die.
        RunFor(1f);

        Assert.False(Hero!.isDead);
        Assert.True(Maps.HaveRecord());
        Assert.Equal(Hero.MaxHP, Hero.CurrentHP);
        // Only the NaN and text cases contain this exact key and an object, so only they keep the
        // 50 stones beside the bad health. The other three start from 0.
        Assert.Equal(hero.Contains("mapPlayer\":{", StringComparison.Ordinal) ? 50 : 0, Hero.PowerStones);
        Assert.Single(Repaired);
    }

    [Theory]
    [InlineData(2, 3, 2)] // exactly the level count: the map was just cleared, its reward is due
    [InlineData(3, 0, 1)]
    [InlineData(1000000, 0, 1)]
    public void A_level_index_past_the_map_end_is_damage_that_pays_nothing(int level, int paidStones, int unlocked)
    {
        // Map 1 has two levels, so index 2 means it is finished: 3 stones are paid and difficulty
        // 2 unlocks. From 3 upwards the index is damage, and the unlocked difficulty stays 1.
        WriteJson("{\"finishGuide\":true,\"mapProgress\":{\"unlockedDifficulties\":[1,1],\"mapId\":1,\"currentDifficulty\":1,\"currentLevelIndex\":" + level + "},\"mapPlayer\":{\"currentHP\":100}}");
        Boot();

        // The record may already be gone after boot. Continuing only if it is still there lets the
        // same checks below cover both outcomes.
        if (Maps.HaveRecord())
        {
            Maps.ContinueGame();
            RunFor(2f);
        }

        Assert.Equal(paidStones, Talents.TalentStones);
        Assert.Equal(unlocked, Maps.GetUnlockedDifficulty(1));
        Assert.False(Maps.HaveRecord());
        Assert.Equal(level > 2, Logged.Contains("the map has 2"));
    }

    [Fact]
    public void A_random_run_past_its_end_pays_no_currency()
    {
        WriteJson("{\"finishGuide\":true,\"mapProgress\":{\"unlockedDifficulties\":[1,1],\"isRandomStarted\":true,\"randomLevelIndex\":9},\"randomPlayer\":{\"currentHP\":100}}");
        Boot();

        // Accepts a record refused at load as well as one that ends when continued; either way no
        // currency may be paid.
        if (Maps.HaveRandomRecord())
        {
            Maps.ContinueRandom();
            RunFor(2f);
        }

        Assert.Equal(0, Session.Game.GameCurrency);
        Assert.False(Maps.HaveRandomRecord());
    }

    [Fact]
    public void A_part_index_past_its_level_resumes_at_the_start_of_that_level()
    {
        // The level index is left out and so reads as 0. Part 6 does not exist in that level, so
        // the run restarts at part 0 and is not thrown away.
        WriteJson("{\"finishGuide\":true,\"mapProgress\":{\"unlockedDifficulties\":[1,1],\"mapId\":1,\"currentDifficulty\":1,\"currentPartIndex\":6},\"mapPlayer\":{\"currentHP\":100}}");
        Boot();

        Maps.ContinueGame();
        TickUntil(() => Run is { CurrentPart: not null });

        Assert.Equal((0, 0), (Run!.CurLevel, Maps.currentPartIndex));
        Assert.Equal(2, Hero!.skillManager!.maxSkillSlots);
    }

    [Fact]
    public void Values_past_the_content_limits_are_clamped_when_the_save_and_its_run_are_loaded()
    {
        WriteJson("{\"finishGuide\":true," + RunOnMap1 + """
            , "ownedPetIDs": ["cat", "cat", "ghost", "owl"], "currentPetID": "ghost",
              "mapPlayer": { "currentHP": 100, "powerStones": -5, "reviveTimes": 1000000,
                "learnedSkills": [ { "skillID": "strike", "level": 99 }, { "skillID": "wave", "level": -3 } ],
                "equippedSkillIDs": ["strike", "wave"],
                "skillCooldowns": [ { "skillID": "strike", "remainingTime": 1e30 }, { "skillID": "wave", "remainingTime": 1.5 } ],
                "skillKillCounts": [ { "skillID": "strike", "count": -4 } ],
                "skillCastCounts": [ { "skillID": "wave", "count": -9 } ],
                "activeBuffs": [ { "buffID": "swift", "stacks": 1000, "remainingTime": 3.4028235e38 },
                                 { "buffID": "forever", "stacks": 1000, "remainingTime": 3.4028235e38 },
                                 { "buffID": "arcane", "stacks": -2, "remainingTime": 1e30, "effectTimer": 0.5 } ],
                "ownedEquipmentIDs": ["sword"], "equippedEquipmentIDs": ["sword"],
                "gems": [ { "gemID": "11111111-1111-1111-1111-111111111111", "gemType": 0, "rarity": 0, "socketedEquipmentID": "sword",
                            "affixes": [ { "attributeType": 2, "value": 1e30 } ] } ] } }
            """);
        Boot();

        // The second cat and the unknown ghost go, and the remaining order is kept. Pets can be
        // checked before the run starts because boot hands them out.
        Assert.Equal(new[] { "cat", "owl" }, Session.Pets.ownedPetIDs);
        Assert.Null(Session.Pets.currentPetID);
        Maps.ContinueGame();
        TickUntil(() => Hero is not null);

        SkillManager skills = Hero!.skillManager!;
        SkillData strike = SkillDatabase.Instance!.GetSkillByID("strike")!;
        SkillData wave = SkillDatabase.Instance.GetSkillByID("wave")!;
        // Stones of -5 rise to 0, and a million revives come down to 1.
        Assert.Equal((0, 1), (Hero.PowerStones, Hero.reviveTimes));
        // Levels are held between 1 and the skill's top level: 99 becomes 3 and -3 becomes 1.
        Assert.Equal((3, 1), (skills.GetSkillLevel(strike), skills.GetSkillLevel(wave)));
        Assert.InRange(skills.GetCooldown(strike), 0f, strike.cooldown);
        // The saved 1.5 seconds lie within the limits, so this cooldown must come through
        // unchanged.
        Assert.Equal(1.5f, skills.GetCooldown(wave), 2);
        Assert.Equal((0, 0), (skills.killCounts.GetValueOrDefault(strike), skills.skillCastCounts.GetValueOrDefault(wave)));
        BuffManager buffs = Hero.buffManager!;
        // Stacks are limited per buff: 1000 becomes 1 for swift but 3 for forever, and -2 rises to
        // 1.
        Assert.Equal(new[] { ("swift", 1), ("forever", 3), ("arcane", 1) }, buffs.activeBuffs.Select(b => (b.data.buffID, b.stacks)));
        Assert.InRange(buffs.activeBuffs[2].remainingTime, 0f, buffs.activeBuffs[2].data.duration);
        GemData gem = Assert.Single(Hero.gemManager!.ownedGems);
        // The gem stays owned although its socket is emptied, and its affix value of 1e30 comes
        // down to 5.
        Assert.Equal(("", 5f), (gem.socketedEquipmentID, gem.affixes[0].value));

        // Every clamp was a warning, and the bytes they were read from are kept aside once.
        Assert.Equal(16, Saves.Repairs.Count);
        Assert.All(Saves.Repairs, r => Assert.True(Logged.Has(LogLevel.Warning, r), r));
        Assert.Single(Repaired);
    }

    [Fact]
    public void Every_counter_stops_at_the_ceiling_and_a_saved_one_past_it_reads_as_the_ceiling()
    {
        // All three saved counters lie above Counters.Max but still fit an int, so they parse and
        // must then be clamped.
        WriteJson("{\"finishGuide\":true,\"gameCurrency\":2147483647,\"talentStones\":1500000000," + RunOnMap1 + ",\"mapPlayer\":{\"currentHP\":100,\"powerStones\":2147483000}}");
        Boot();
        Assert.Equal((Counters.Max, Counters.Max), (Session.Game.GameCurrency, Talents.TalentStones));

        // With the counter already at its ceiling, a plain int sum with int.MaxValue would wrap to
        // a negative number.
        Session.Game.AddGameCurrency(int.MaxValue);
        Talents.AddTalentStones(int.MaxValue);
        Talents.AddTalentStones(TalentType.Magic, 2, int.MaxValue);
        Maps.ContinueGame();
        TickUntil(() => Hero is not null);
        Assert.Equal(Counters.Max, Hero!.PowerStones);
        Hero.AddPowerStones(int.MaxValue);
        // A kill reward reaches the counter by another path than AddPowerStones and must respect
        // the same ceiling.
        Hero.OnMonsterKilled(5, MonsterRarity.Gold);

        Assert.Equal((Counters.Max, Counters.Max, Counters.Max), (Session.Game.GameCurrency, Talents.TalentStones, Hero.PowerStones));
        Saves.SaveToLocal();
        SaveData s = ReadSaveFile();
        Assert.Equal((Counters.Max, Counters.Max, Counters.Max), (s.gameCurrency, s.talentStones, s.mapPlayer!.powerStones));
    }
}
