using System.Text.Json;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Persistence;

/// <summary>
/// The stored layout of the save record: one table per record, members in stored order, the names as
/// the files and the cloud archives have them. The codec writes and reads from these tables alone, so
/// a member is named once, here, with its rule. The order and the names are a stored format: a new
/// member goes at the end of its record, written only when it holds something, so a record without it
/// is stored exactly as before.
/// </summary>
internal static class SaveRecords
{
    // An affix with no attribute would read as the first one and grant a bonus it never had.
    public static readonly RecordTable<SerializedAffix> Affix = new RecordTable<SerializedAffix>()
        .RawEnum("attributeType", static a => ref a.attributeType)
        .Float("value", static a => ref a.value)
        .After(NamesAnAttribute);

    public static readonly RecordTable<SerializedGem> Gem = new RecordTable<SerializedGem>()
        .Text("gemID", static g => ref g.gemID)
        .Enum("gemType", static g => ref g.gemType)
        .Enum("rarity", static g => ref g.rarity)
        .Text("socketedEquipmentID", static g => ref g.socketedEquipmentID)
        .Records("affixes", static g => ref g.affixes, Affix);

    public static readonly RecordTable<SerializedLearnedSkill> LearnedSkill = new RecordTable<SerializedLearnedSkill>()
        .Text("skillID", static s => ref s.skillID)
        .Int("level", static s => ref s.level);

    public static readonly RecordTable<SerializedSkillCooldown> Cooldown = new RecordTable<SerializedSkillCooldown>()
        .Text("skillID", static c => ref c.skillID)
        .Float("remainingTime", static c => ref c.remainingTime);

    public static readonly RecordTable<SerializedKillCount> KillCount = new RecordTable<SerializedKillCount>()
        .Text("skillID", static k => ref k.skillID)
        .Int("count", static k => ref k.count);

    public static readonly RecordTable<SerializedSkillCastCount> CastCount = new RecordTable<SerializedSkillCastCount>()
        .Text("skillID", static k => ref k.skillID)
        .Int("count", static k => ref k.count);

    public static readonly RecordTable<SerializedActiveBuff> ActiveBuff = new RecordTable<SerializedActiveBuff>()
        .Text("buffID", static b => ref b.buffID)
        .Int("stacks", static b => ref b.stacks)
        .Float("remainingTime", static b => ref b.remainingTime)
        .Float("effectTimer", static b => ref b.effectTimer);

    public static readonly RecordTable<SerializedBuffShare> BuffShare = new RecordTable<SerializedBuffShare>()
        .Text("sourceID", static b => ref b.sourceID)
        .Text("buffID", static b => ref b.buffID)
        .Int("stacks", static b => ref b.stacks);

    public static readonly RecordTable<SerializedPlayer> Player = new RecordTable<SerializedPlayer>()
        .Float("currentHP", static p => ref p.currentHP)
        .Float("currentMP", static p => ref p.currentMP)
        .Int("powerStones", static p => ref p.powerStones)
        .Int("reviveTimes", static p => ref p.reviveTimes)
        .Records("learnedSkills", static p => ref p.learnedSkills, LearnedSkill)
        .Texts("equippedSkillIDs", static p => ref p.equippedSkillIDs)
        .Records("skillCooldowns", static p => ref p.skillCooldowns, Cooldown)
        .Records("skillKillCounts", static p => ref p.skillKillCounts, KillCount)
        .Records("skillCastCounts", static p => ref p.skillCastCounts, CastCount)
        .Records("activeBuffs", static p => ref p.activeBuffs, ActiveBuff)
        .Texts("equippedEquipmentIDs", static p => ref p.equippedEquipmentIDs)
        .Texts("ownedEquipmentIDs", static p => ref p.ownedEquipmentIDs)
        .Records("gems", static p => ref p.gems, Gem)
        .Texts("usedEquipmentSkillIDs", static p => ref p.usedEquipmentSkillIDs, onlyWhenFilled: true)
        .Records("buffShares", static p => ref p.buffShares, BuffShare, onlyWhenFilled: true);

    // The entry reader has read the line's type: an entry is kept only when it names one.
    public static readonly RecordTable<SerializedPlayerTalent> Talent = new RecordTable<SerializedPlayerTalent>()
        .Key("type", static t => ref t.type)
        .Enum("currentRank", static t => ref t.currentRank)
        .Bool("isUnlocked", static t => ref t.isUnlocked)
        .Ints("getTalentStonesMapIds", static t => ref t.getTalentStonesMapIds);

    public static readonly RecordTable<SerializedMapProgress> MapProgress = new RecordTable<SerializedMapProgress>()
        .Ints("unlockedDifficulties", static m => ref m.unlockedDifficulties, KnownDifficulty)
        .Int("mapId", static m => ref m.mapId)
        .Int("currentDifficulty", static m => ref m.currentDifficulty)
        .Int("currentLevelIndex", static m => ref m.currentLevelIndex)
        .Int("currentPartIndex", static m => ref m.currentPartIndex)
        .Enum("mapTalent", static m => ref m.mapTalent)
        .Enum("mapRank", static m => ref m.mapRank)
        .Bool("isRandomStarted", static m => ref m.isRandomStarted)
        .Int("randomLevelIndex", static m => ref m.randomLevelIndex)
        .Int("randomPartIndex", static m => ref m.randomPartIndex)
        .Enum("randomTalent", static m => ref m.randomTalent);

    public static readonly RecordTable<SaveData> Save = new RecordTable<SaveData>()
        .Timestamp("saveTimestamp", static s => ref s.saveTimestamp)
        .Float("bgmVolume", static s => ref s.bgmVolume)
        .Float("sfxVolume", static s => ref s.sfxVolume)
        .Bool("fpsSwitch", static s => ref s.fpsSwitch)
        .Int("talentStones", static s => ref s.talentStones)
        .Enum("talentType", static s => ref s.talentType)
        .Records("talents", static s => ref s.talents, Talent, skipAbsent: true, entry: TalentEntry, mend: OneEntryPerLine)
        .Record("mapProgress", static s => ref s.mapProgress, MapProgress)
        .Bool("IsGetSidebarReward", static s => ref s.IsGetSidebarReward)
        .Hero("mapPlayer", static s => ref s.mapPlayer, Player)
        .Hero("randomPlayer", static s => ref s.randomPlayer, Player)
        .Bool("finishGuide", static s => ref s.finishGuide)
        .Texts("ownedPetIDs", static s => ref s.ownedPetIDs)
        .Text("currentPetID", static s => ref s.currentPetID)
        .Int("gameCurrency", static s => ref s.gameCurrency)
        .After(ResumableHeroes);

    /// <summary>
    /// Each entry names its line, so an entry that names none (null, not an object, no <c>type</c> or
    /// one out of range) is dropped: read as type 0 it would overwrite the real first line's rank,
    /// unlock and paid maps. (An absent entry is not written, for the same reason.)
    /// </summary>
    private static SerializedPlayerTalent? TalentEntry(SaveReader r, JsonElement o, string at)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            string found = o.ValueKind == JsonValueKind.Null ? "null names no talent line" : $"expected an object, found {SaveReader.Kind(o)}";
            r.Repair(at, $"Save field {at}: {found}; the entry is dropped");
            return null;
        }

        if (!o.TryGetProperty("type", out JsonElement type))
        {
            r.Repair(at, $"Save field {at}.type is missing; the entry is dropped");
            return null;
        }

        if (type.ValueKind != JsonValueKind.Number || !type.TryGetInt32(out int raw))
        {
            string found = type.ValueKind == JsonValueKind.Number ? type.GetRawText() : SaveReader.Kind(type);
            r.Repair(at, $"Save field {at}.type: expected a whole number, found {found}; the entry is dropped");
            return null;
        }

        if (!Enum.IsDefined((TalentType)raw))
        {
            r.Repair(at, $"Save field {at}.type: {raw} is not a TalentType; the entry is dropped");
            return null;
        }

        return Talent.Read(r, o, at, new SerializedPlayerTalent { type = (TalentType)raw });
    }

    // A line named twice keeps its first entry.
    private static void OneEntryPerLine(SaveReader r, List<SerializedPlayerTalent?> read, string at)
    {
        var named = new HashSet<TalentType>();
        for (int i = 0; i < read.Count; i++)
        {
            if (read[i] is { } t && !named.Add(t.type))
            {
                r.Repair($"{at}[{i}]", $"Save field {at}[{i}]: a second entry for {t.type}; the entry is dropped");
                read[i] = null;
            }
        }
    }

    /// <summary>
    /// Unlock entries are positional (entry i is map i + 1), so a bad entry is repaired in place, never
    /// dropped; a difficulty below 1 would lock a map for good, so entries are kept within 1..3.
    /// </summary>
    private static int KnownDifficulty(SaveReader r, int d, string at)
    {
        int kept = Math.Clamp(d, 1, 3);
        if (kept != d)
        {
            r.Warn(at, $"there is no difficulty {d}", kept);
        }

        return kept;
    }

    private static SerializedAffix? NamesAnAttribute(SaveReader r, JsonElement o, string at, SerializedAffix a)
    {
        bool named = o.TryGetProperty("attributeType", out _);
        if (named && Enum.IsDefined(a.attributeType))
        {
            return a;
        }

        string problem = named ? $"{(int)a.attributeType} is not an attribute" : "is missing";
        r.Repair(at, $"Save field {at}.attributeType: {problem}; the affix is dropped");
        return null;
    }

    // A record read back never has an absent nested record, and the hero of a run in progress can go on.
    private static SaveData ResumableHeroes(SaveReader r, JsonElement o, string at, SaveData s)
    {
        s.mapProgress ??= new SerializedMapProgress();
        s.mapPlayer = ResumableHero(r, s.mapPlayer, "mapPlayer", s.mapProgress.mapId > 0);
        s.randomPlayer = ResumableHero(r, s.randomPlayer, "randomPlayer", s.mapProgress.isRandomStarted);
        return s;
    }

    /// <summary>
    /// The hero a continued run loads. Read as a newly made record a damaged one would have no health
    /// and end the run the moment it resumes; so a hero whose record is gone comes back fresh (as a new
    /// run's hero: full health and mana, the run's one revive) at the saved position, and one whose
    /// health alone is unknown keeps the rest of his record at full health. The largest float stands
    /// for "full": the hero's load clamps health and mana to their maxima. A mode with no run in
    /// progress keeps its record as it reads: nobody loads it.
    /// </summary>
    private static SerializedPlayer ResumableHero(SaveReader r, SerializedPlayer? hero, string at, bool runInProgress)
    {
        hero ??= new SerializedPlayer();
        HeroRead how = r.Hero(at);
        if (!runInProgress || how == HeroRead.Sound)
        {
            return hero;
        }

        if (how == HeroRead.HealthUnknown)
        {
            r.Repair(at + ".currentHP", $"Save field {at}.currentHP: the hero's health is unknown; the run resumes at full health");
            hero.currentHP = SaveCodec.FloatLimit;
            return hero;
        }

        r.Repair(at, $"Save field {at}: the hero of the run in progress is missing; the run resumes with a fresh hero");
        return new SerializedPlayer { currentHP = SaveCodec.FloatLimit, currentMP = SaveCodec.FloatLimit, reviveTimes = PlayerController.RevivesPerRun };
    }
}
