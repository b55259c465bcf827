using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Stonewalk.Engine;

namespace Stonewalk.Game.Persistence;

// Writing: members in record order, written by hand (no reflection). Absent strings, lists and nested
// records are written as "", [] and a newly made record's defaults; non-finite floats as 0 and
// ±3.4028235e38, so every stored text reads back.
public static partial class SaveCodec
{
    private static readonly JsonWriterOptions s_compact = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    private static readonly JsonWriterOptions s_indented = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
        Indented = true,
        NewLine = "\n",
    };

    // Read-only stand-ins written in place of absent nested records.
    private static readonly SerializedMapProgress s_noMapProgress = new();
    private static readonly SerializedPlayer s_noPlayer = new();
    private static readonly SerializedLearnedSkill s_noLearned = new();
    private static readonly SerializedSkillCooldown s_noCooldown = new();
    private static readonly SerializedKillCount s_noKillCount = new();
    private static readonly SerializedSkillCastCount s_noCastCount = new();
    private static readonly SerializedActiveBuff s_noBuff = new();
    private static readonly SerializedBuffShare s_noShare = new();
    private static readonly SerializedGem s_noGem = new();
    private static readonly SerializedAffix s_noAffix = new();

    // Saves happen on the main thread many times a run; one buffer and writer per thread are reused.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? t_writer;

    private static ArrayBufferWriter<byte> WriteJson(SaveData? record, bool indented)
    {
        if (indented)
        {
            var pretty = new ArrayBufferWriter<byte>(8192);
            using var prettyWriter = new Utf8JsonWriter(pretty, s_indented);
            WriteSave(prettyWriter, record ?? new SaveData());
            prettyWriter.Flush();
            return pretty;
        }

        ArrayBufferWriter<byte> buffer = t_buffer ??= new ArrayBufferWriter<byte>(8192);
        buffer.ResetWrittenCount();
        Utf8JsonWriter writer = t_writer ??= new Utf8JsonWriter(buffer, s_compact);
        writer.Reset(buffer);
        WriteSave(writer, record ?? new SaveData());
        writer.Flush();
        return buffer;
    }

    private static void WriteSave(Utf8JsonWriter w, SaveData s)
    {
        w.WriteStartObject();
        w.WriteNumber(N.saveTimestamp, s.saveTimestamp);
        WriteFloat(w, N.bgmVolume, s.bgmVolume, "", "bgmVolume");
        WriteFloat(w, N.sfxVolume, s.sfxVolume, "", "sfxVolume");
        w.WriteBoolean(N.fpsSwitch, s.fpsSwitch);
        w.WriteNumber(N.talentStones, s.talentStones);
        w.WriteNumber(N.talentType, (int)s.talentType);
        w.WriteStartArray(N.talents);
        if (s.talents is not null)
        {
            // An absent entry names no line: written as a default one it would read back as the first line.
            foreach (SerializedPlayerTalent? t in s.talents)
            {
                if (t is not null)
                {
                    WriteTalent(w, t);
                }
            }
        }

        w.WriteEndArray();
        w.WritePropertyName(N.mapProgress);
        WriteMapProgress(w, s.mapProgress ?? s_noMapProgress);
        w.WriteBoolean(N.IsGetSidebarReward, s.IsGetSidebarReward);
        w.WritePropertyName(N.mapPlayer);
        WritePlayer(w, s.mapPlayer ?? s_noPlayer, "mapPlayer");
        w.WritePropertyName(N.randomPlayer);
        WritePlayer(w, s.randomPlayer ?? s_noPlayer, "randomPlayer");
        w.WriteBoolean(N.finishGuide, s.finishGuide);
        WriteStrings(w, N.ownedPetIDs, s.ownedPetIDs);
        w.WriteString(N.currentPetID, s.currentPetID ?? "");
        w.WriteNumber(N.gameCurrency, s.gameCurrency);
        w.WriteEndObject();
    }

    private static void WriteTalent(Utf8JsonWriter w, SerializedPlayerTalent t)
    {
        w.WriteStartObject();
        w.WriteNumber(N.type, (int)t.type);
        w.WriteNumber(N.currentRank, (int)t.currentRank);
        w.WriteBoolean(N.isUnlocked, t.isUnlocked);
        WriteInts(w, N.getTalentStonesMapIds, t.getTalentStonesMapIds);
        w.WriteEndObject();
    }

    private static void WriteMapProgress(Utf8JsonWriter w, SerializedMapProgress m)
    {
        w.WriteStartObject();
        WriteInts(w, N.unlockedDifficulties, m.unlockedDifficulties);
        w.WriteNumber(N.mapId, m.mapId);
        w.WriteNumber(N.currentDifficulty, m.currentDifficulty);
        w.WriteNumber(N.currentLevelIndex, m.currentLevelIndex);
        w.WriteNumber(N.currentPartIndex, m.currentPartIndex);
        w.WriteNumber(N.mapTalent, (int)m.mapTalent);
        w.WriteNumber(N.mapRank, (int)m.mapRank);
        w.WriteBoolean(N.isRandomStarted, m.isRandomStarted);
        w.WriteNumber(N.randomLevelIndex, m.randomLevelIndex);
        w.WriteNumber(N.randomPartIndex, m.randomPartIndex);
        w.WriteNumber(N.randomTalent, (int)m.randomTalent);
        w.WriteEndObject();
    }

    private static void WritePlayer(Utf8JsonWriter w, SerializedPlayer p, string where)
    {
        w.WriteStartObject();
        WriteFloat(w, N.currentHP, p.currentHP, where, "currentHP");
        WriteFloat(w, N.currentMP, p.currentMP, where, "currentMP");
        w.WriteNumber(N.powerStones, p.powerStones);
        w.WriteNumber(N.reviveTimes, p.reviveTimes);

        w.WriteStartArray(N.learnedSkills);
        if (p.learnedSkills is not null)
        {
            foreach (SerializedLearnedSkill? x in p.learnedSkills)
            {
                SerializedLearnedSkill s = x ?? s_noLearned;
                w.WriteStartObject();
                w.WriteString(N.skillID, s.skillID ?? "");
                w.WriteNumber(N.level, s.level);
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();
        WriteStrings(w, N.equippedSkillIDs, p.equippedSkillIDs);

        w.WriteStartArray(N.skillCooldowns);
        if (p.skillCooldowns is not null)
        {
            foreach (SerializedSkillCooldown? x in p.skillCooldowns)
            {
                SerializedSkillCooldown c = x ?? s_noCooldown;
                w.WriteStartObject();
                w.WriteString(N.skillID, c.skillID ?? "");
                WriteFloat(w, N.remainingTime, c.remainingTime, where, "skillCooldowns[].remainingTime");
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();

        w.WriteStartArray(N.skillKillCounts);
        if (p.skillKillCounts is not null)
        {
            foreach (SerializedKillCount? x in p.skillKillCounts)
            {
                SerializedKillCount k = x ?? s_noKillCount;
                w.WriteStartObject();
                w.WriteString(N.skillID, k.skillID ?? "");
                w.WriteNumber(N.count, k.count);
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();

        w.WriteStartArray(N.skillCastCounts);
        if (p.skillCastCounts is not null)
        {
            foreach (SerializedSkillCastCount? x in p.skillCastCounts)
            {
                SerializedSkillCastCount k = x ?? s_noCastCount;
                w.WriteStartObject();
                w.WriteString(N.skillID, k.skillID ?? "");
                w.WriteNumber(N.count, k.count);
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();

        w.WriteStartArray(N.activeBuffs);
        if (p.activeBuffs is not null)
        {
            foreach (SerializedActiveBuff? x in p.activeBuffs)
            {
                SerializedActiveBuff b = x ?? s_noBuff;
                w.WriteStartObject();
                w.WriteString(N.buffID, b.buffID ?? "");
                w.WriteNumber(N.stacks, b.stacks);
                WriteFloat(w, N.remainingTime, b.remainingTime, where, "activeBuffs[].remainingTime");
                WriteFloat(w, N.effectTimer, b.effectTimer, where, "activeBuffs[].effectTimer");
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();
        WriteStrings(w, N.equippedEquipmentIDs, p.equippedEquipmentIDs);
        WriteStrings(w, N.ownedEquipmentIDs, p.ownedEquipmentIDs);

        w.WriteStartArray(N.gems);
        if (p.gems is not null)
        {
            foreach (SerializedGem? x in p.gems)
            {
                WriteGem(w, x ?? s_noGem, where);
            }
        }

        w.WriteEndArray();

        // Later members: only when they hold something, so records without them store as before.
        if (p.usedEquipmentSkillIDs is { Count: > 0 })
        {
            WriteStrings(w, N.usedEquipmentSkillIDs, p.usedEquipmentSkillIDs);
        }

        if (p.buffShares is { Count: > 0 })
        {
            w.WriteStartArray(N.buffShares);
            foreach (SerializedBuffShare? x in p.buffShares)
            {
                SerializedBuffShare b = x ?? s_noShare;
                w.WriteStartObject();
                w.WriteString(N.sourceID, b.sourceID ?? "");
                w.WriteString(N.buffID, b.buffID ?? "");
                w.WriteNumber(N.stacks, b.stacks);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private static void WriteGem(Utf8JsonWriter w, SerializedGem g, string where)
    {
        w.WriteStartObject();
        w.WriteString(N.gemID, g.gemID ?? "");
        w.WriteNumber(N.gemType, (int)g.gemType);
        w.WriteNumber(N.rarity, (int)g.rarity);
        w.WriteString(N.socketedEquipmentID, g.socketedEquipmentID ?? "");
        w.WriteStartArray(N.affixes);
        if (g.affixes is not null)
        {
            foreach (SerializedAffix? x in g.affixes)
            {
                SerializedAffix a = x ?? s_noAffix;
                w.WriteStartObject();
                w.WriteNumber(N.attributeType, (int)a.attributeType);
                WriteFloat(w, N.value, a.value, where, "gems[].affixes[].value");
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteStrings(Utf8JsonWriter w, JsonEncodedText name, List<string>? list)
    {
        w.WriteStartArray(name);
        if (list is not null)
        {
            foreach (string? s in list)
            {
                w.WriteStringValue(s ?? "");
            }
        }

        w.WriteEndArray();
    }

    private static void WriteInts(Utf8JsonWriter w, JsonEncodedText name, List<int>? list)
    {
        w.WriteStartArray(name);
        if (list is not null)
        {
            foreach (int i in list)
            {
                w.WriteNumberValue(i);
            }
        }

        w.WriteEndArray();
    }

    /// <summary>Floats are written in their shortest round-trip form; a non-finite one is a bug upstream.</summary>
    private static void WriteFloat(Utf8JsonWriter w, JsonEncodedText name, float value, string owner, string member)
    {
        if (!float.IsFinite(value))
        {
            float stored = float.IsNaN(value) ? 0f : value > 0 ? FloatLimit : -FloatLimit;
            Log.Warning($"Save field {Join(owner, member)} was {value.ToString(CultureInfo.InvariantCulture)}; written as {stored.ToString(CultureInfo.InvariantCulture)}");
            value = stored;
        }

        w.WriteNumber(name, value);
    }

    /// <summary>Member names, encoded once.</summary>
    private static class N
    {
        public static readonly JsonEncodedText saveTimestamp = JsonEncodedText.Encode("saveTimestamp");
        public static readonly JsonEncodedText bgmVolume = JsonEncodedText.Encode("bgmVolume");
        public static readonly JsonEncodedText sfxVolume = JsonEncodedText.Encode("sfxVolume");
        public static readonly JsonEncodedText fpsSwitch = JsonEncodedText.Encode("fpsSwitch");
        public static readonly JsonEncodedText talentStones = JsonEncodedText.Encode("talentStones");
        public static readonly JsonEncodedText talentType = JsonEncodedText.Encode("talentType");
        public static readonly JsonEncodedText talents = JsonEncodedText.Encode("talents");
        public static readonly JsonEncodedText mapProgress = JsonEncodedText.Encode("mapProgress");
        public static readonly JsonEncodedText IsGetSidebarReward = JsonEncodedText.Encode("IsGetSidebarReward");
        public static readonly JsonEncodedText mapPlayer = JsonEncodedText.Encode("mapPlayer");
        public static readonly JsonEncodedText randomPlayer = JsonEncodedText.Encode("randomPlayer");
        public static readonly JsonEncodedText finishGuide = JsonEncodedText.Encode("finishGuide");
        public static readonly JsonEncodedText ownedPetIDs = JsonEncodedText.Encode("ownedPetIDs");
        public static readonly JsonEncodedText currentPetID = JsonEncodedText.Encode("currentPetID");
        public static readonly JsonEncodedText gameCurrency = JsonEncodedText.Encode("gameCurrency");

        public static readonly JsonEncodedText type = JsonEncodedText.Encode("type");
        public static readonly JsonEncodedText currentRank = JsonEncodedText.Encode("currentRank");
        public static readonly JsonEncodedText isUnlocked = JsonEncodedText.Encode("isUnlocked");
        public static readonly JsonEncodedText getTalentStonesMapIds = JsonEncodedText.Encode("getTalentStonesMapIds");

        public static readonly JsonEncodedText unlockedDifficulties = JsonEncodedText.Encode("unlockedDifficulties");
        public static readonly JsonEncodedText mapId = JsonEncodedText.Encode("mapId");
        public static readonly JsonEncodedText currentDifficulty = JsonEncodedText.Encode("currentDifficulty");
        public static readonly JsonEncodedText currentLevelIndex = JsonEncodedText.Encode("currentLevelIndex");
        public static readonly JsonEncodedText currentPartIndex = JsonEncodedText.Encode("currentPartIndex");
        public static readonly JsonEncodedText mapTalent = JsonEncodedText.Encode("mapTalent");
        public static readonly JsonEncodedText mapRank = JsonEncodedText.Encode("mapRank");
        public static readonly JsonEncodedText isRandomStarted = JsonEncodedText.Encode("isRandomStarted");
        public static readonly JsonEncodedText randomLevelIndex = JsonEncodedText.Encode("randomLevelIndex");
        public static readonly JsonEncodedText randomPartIndex = JsonEncodedText.Encode("randomPartIndex");
        public static readonly JsonEncodedText randomTalent = JsonEncodedText.Encode("randomTalent");

        public static readonly JsonEncodedText currentHP = JsonEncodedText.Encode("currentHP");
        public static readonly JsonEncodedText currentMP = JsonEncodedText.Encode("currentMP");
        public static readonly JsonEncodedText powerStones = JsonEncodedText.Encode("powerStones");
        public static readonly JsonEncodedText reviveTimes = JsonEncodedText.Encode("reviveTimes");
        public static readonly JsonEncodedText learnedSkills = JsonEncodedText.Encode("learnedSkills");
        public static readonly JsonEncodedText equippedSkillIDs = JsonEncodedText.Encode("equippedSkillIDs");
        public static readonly JsonEncodedText skillCooldowns = JsonEncodedText.Encode("skillCooldowns");
        public static readonly JsonEncodedText skillKillCounts = JsonEncodedText.Encode("skillKillCounts");
        public static readonly JsonEncodedText skillCastCounts = JsonEncodedText.Encode("skillCastCounts");
        public static readonly JsonEncodedText activeBuffs = JsonEncodedText.Encode("activeBuffs");
        public static readonly JsonEncodedText equippedEquipmentIDs = JsonEncodedText.Encode("equippedEquipmentIDs");
        public static readonly JsonEncodedText ownedEquipmentIDs = JsonEncodedText.Encode("ownedEquipmentIDs");
        public static readonly JsonEncodedText gems = JsonEncodedText.Encode("gems");
        public static readonly JsonEncodedText usedEquipmentSkillIDs = JsonEncodedText.Encode("usedEquipmentSkillIDs");
        public static readonly JsonEncodedText buffShares = JsonEncodedText.Encode("buffShares");
        public static readonly JsonEncodedText sourceID = JsonEncodedText.Encode("sourceID");

        public static readonly JsonEncodedText skillID = JsonEncodedText.Encode("skillID");
        public static readonly JsonEncodedText level = JsonEncodedText.Encode("level");
        public static readonly JsonEncodedText remainingTime = JsonEncodedText.Encode("remainingTime");
        public static readonly JsonEncodedText count = JsonEncodedText.Encode("count");
        public static readonly JsonEncodedText buffID = JsonEncodedText.Encode("buffID");
        public static readonly JsonEncodedText stacks = JsonEncodedText.Encode("stacks");
        public static readonly JsonEncodedText effectTimer = JsonEncodedText.Encode("effectTimer");
        public static readonly JsonEncodedText gemID = JsonEncodedText.Encode("gemID");
        public static readonly JsonEncodedText gemType = JsonEncodedText.Encode("gemType");
        public static readonly JsonEncodedText rarity = JsonEncodedText.Encode("rarity");
        public static readonly JsonEncodedText socketedEquipmentID = JsonEncodedText.Encode("socketedEquipmentID");
        public static readonly JsonEncodedText affixes = JsonEncodedText.Encode("affixes");
        public static readonly JsonEncodedText attributeType = JsonEncodedText.Encode("attributeType");
        public static readonly JsonEncodedText value = JsonEncodedText.Encode("value");
    }
}
