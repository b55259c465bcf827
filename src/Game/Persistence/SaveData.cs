using Stonewalk.Game.Core;
namespace Stonewalk.Game.Persistence;

// The one save record and everything nested in it. Plain data: public fields, no behaviour. The
// field order here is the member order of the stored JSON, as each record's table in SaveRecords
// lists it. Strings start empty and lists start empty so no reader ever meets a null.

/// <summary>All of a player's progress.</summary>
public sealed class SaveData
{
    /// <summary>Local wall-clock ticks of the last local save (see <see cref="SaveTimestamp"/>).</summary>
    public long saveTimestamp;
    public float bgmVolume;
    public float sfxVolume;

    /// <summary>true = 60 frames per second, false = 30.</summary>
    public bool fpsSwitch;
    public int talentStones;
    public TalentType talentType;

    /// <summary>One entry per talent line, in <see cref="TalentType"/> order.</summary>
    public List<SerializedPlayerTalent> talents = new();

    /// <summary>Absent in a newly made record; a record read back always has one.</summary>
    public SerializedMapProgress? mapProgress;

    /// <summary>Kept as read through every save; nothing reads or sets it.</summary>
    public bool IsGetSidebarReward;

    /// <summary>Hero of the normal run in progress; absent in a newly made record.</summary>
    public SerializedPlayer? mapPlayer;

    /// <summary>Hero of the random run in progress; absent in a newly made record.</summary>
    public SerializedPlayer? randomPlayer;
    public bool finishGuide;

    /// <summary>Pet ids in purchase order.</summary>
    public List<string> ownedPetIDs = new();

    /// <summary>Empty = no pet.</summary>
    public string currentPetID = "";
    public int gameCurrency;
}

/// <summary>One talent line.</summary>
public sealed class SerializedPlayerTalent
{
    public TalentType type;
    public TalentRank currentRank;
    public bool isUnlocked;

    /// <summary>Maps whose talent-stone reward this line has already been paid.</summary>
    public List<int> getTalentStonesMapIds = new();
}

/// <summary>Difficulty unlocks and the position of the runs in progress.</summary>
public sealed class SerializedMapProgress
{
    /// <summary>Entry i is the highest unlocked difficulty (1 to 3) of map id i + 1.</summary>
    public List<int> unlockedDifficulties = new();

    /// <summary>Map of the normal run in progress; 0 = none.</summary>
    public int mapId;
    public int currentDifficulty;
    public int currentLevelIndex;
    public int currentPartIndex;
    public TalentType mapTalent;
    public TalentRank mapRank;
    public bool isRandomStarted;
    public int randomLevelIndex;
    public int randomPartIndex;
    public TalentType randomTalent;
}

/// <summary>The hero's state in one run in progress.</summary>
public sealed class SerializedPlayer
{
    public float currentHP;
    public float currentMP;
    public int powerStones;

    /// <summary>Revives still available in this run.</summary>
    public int reviveTimes;
    public List<SerializedLearnedSkill> learnedSkills = new();

    /// <summary>Skill ids in the equipped slots, in slot order.</summary>
    public List<string> equippedSkillIDs = new();
    public List<SerializedSkillCooldown> skillCooldowns = new();
    public List<SerializedKillCount> skillKillCounts = new();
    public List<SerializedSkillCastCount> skillCastCounts = new();
    public List<SerializedActiveBuff> activeBuffs = new();
    public List<string> equippedEquipmentIDs = new();
    public List<string> ownedEquipmentIDs = new();

    /// <summary>Gems owned, socketed or loose.</summary>
    public List<SerializedGem> gems = new();

    // Members below came after the first layout: written only when they hold something, so a
    // record without them is stored exactly as before, and a store without them reads as empty.

    /// <summary>Skills that worn equipment granted and that were used up in this run (a revive): granted no more.</summary>
    public List<string> usedEquipmentSkillIDs = new();

    /// <summary>The stacks each worn item (or faction tier) holds of each stacking buff it laid.</summary>
    public List<SerializedBuffShare> buffShares = new();
}

public sealed class SerializedLearnedSkill
{
    public string skillID = "";
    public int level;
}

public sealed class SerializedSkillCooldown
{
    public string skillID = "";

    /// <summary>Seconds.</summary>
    public float remainingTime;
}

/// <summary>Kills credited to a skill.</summary>
public sealed class SerializedKillCount
{
    public string skillID = "";
    public int count;
}

/// <summary>Casts counted for a skill.</summary>
public sealed class SerializedSkillCastCount
{
    public string skillID = "";
    public int count;
}

/// <summary>One active buff instance.</summary>
public sealed class SerializedActiveBuff
{
    public string buffID = "";
    public int stacks;

    /// <summary>Seconds left; 3.4028235e38 for buffs that do not run out.</summary>
    public float remainingTime;
    public float effectTimer;
}

/// <summary>The stacks of a stacking buff that one source laid: an item by its id, or a faction tier.</summary>
public sealed class SerializedBuffShare
{
    public string sourceID = "";
    public string buffID = "";
    public int stacks;
}

/// <summary>One gem instance.</summary>
public sealed class SerializedGem
{
    /// <summary>The gem's own id: a GUID in 36-character hyphenated lower-case form.</summary>
    public string gemID = "";
    public GemType gemType;
    public Rarity rarity;

    /// <summary>Empty when loose.</summary>
    public string socketedEquipmentID = "";
    public List<SerializedAffix> affixes = new();
}

/// <summary>One attribute bonus of a gem.</summary>
public sealed class SerializedAffix
{
    public AttributeType attributeType;
    public float value;
}

/// <summary>The moment stamped into <see cref="SaveData.saveTimestamp"/>.</summary>
public static class SaveTimestamp
{
    /// <summary>
    /// 100-ns ticks since 0001-01-01 on the local wall clock (not UTC): the stored copies compare
    /// these, and copies written by earlier builds carry local ticks.
    /// </summary>
    public static long Now() => DateTime.Now.Ticks;
}
