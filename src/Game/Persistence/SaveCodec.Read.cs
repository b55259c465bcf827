using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Persistence;

// Reading: any valid JSON object, compact or indented, members in any order. A missing member keeps
// the newly made value, null where a list or record belongs reads as a newly made one. A member of the
// wrong kind or out of range is repaired (each case below says how), an unknown one skipped and an
// entry that cannot stand dropped, each with a warning that names it and a line in the read's repairs,
// so one bad value never costs the player the whole save and the caller knows to keep the original.
public static partial class SaveCodec
{
    private static readonly JsonDocumentOptions s_readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // The read in progress on this thread: its repairs and the member paths they name.
    [ThreadStatic]
    private static List<string>? t_repairs;

    [ThreadStatic]
    private static HashSet<string>? t_repairedAt;

    private static bool TryParseJsonUtf8(ReadOnlyMemory<byte> utf8, out SaveData? record, out IReadOnlyList<string> repairs, out string error)
    {
        var found = new List<string>();
        repairs = found;
        List<string>? outerRepairs = t_repairs;
        HashSet<string>? outerAt = t_repairedAt;
        t_repairs = found;
        t_repairedAt = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            return ParseJsonUtf8(utf8, out record, out error);
        }
        finally
        {
            t_repairs = outerRepairs;
            t_repairedAt = outerAt;
        }
    }

    private static bool ParseJsonUtf8(ReadOnlyMemory<byte> utf8, out SaveData? record, out string error)
    {
        record = null;
        if (utf8.Span.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        if (utf8.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            error = "the JSON text is empty";
            return false;
        }

        try
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(utf8, s_readOptions);
            }
            catch (JsonException first)
            {
                // Some writers put bare NaN / Infinity into the text; take the rest of the record.
                var notes = new List<(string At, string Note)>();
                byte[]? repaired = ReplaceBareNonFiniteLiterals(utf8.Span, notes);
                if (repaired is null)
                {
                    error = "not JSON: " + first.Message;
                    return false;
                }

                try
                {
                    doc = JsonDocument.Parse(repaired, s_readOptions);
                }
                catch (JsonException second)
                {
                    error = "not JSON: " + second.Message;
                    return false;
                }

                foreach ((string at, string note) in notes)
                {
                    Repair(at, note);
                }
            }

            using (doc)
            {
                JsonElement root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    error = $"the JSON root is {Kind(root)}, not an object";
                    return false;
                }

                record = ReadSave(root);
            }
        }
        catch (Exception e)
        {
            error = "the record could not be read: " + e.Message;
            record = null;
            return false;
        }

        error = "";
        return true;
    }

    private static SaveData ReadSave(JsonElement o)
    {
        var s = new SaveData();
        HeroRead mapHero = HeroRead.Missing, randomHero = HeroRead.Missing;
        foreach (JsonProperty p in o.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "saveTimestamp": s.saveTimestamp = ReadTimestamp(v, "saveTimestamp"); break;
                case "bgmVolume": s.bgmVolume = ReadFloat(v, "bgmVolume"); break;
                case "sfxVolume": s.sfxVolume = ReadFloat(v, "sfxVolume"); break;
                case "fpsSwitch": s.fpsSwitch = ReadBool(v, "fpsSwitch"); break;
                case "talentStones": s.talentStones = ReadInt(v, "talentStones"); break;
                case "talentType": s.talentType = ReadEnum<TalentType>(v, "talentType"); break;
                case "talents": s.talents = ReadTalents(v, "talents"); break;
                case "mapProgress": s.mapProgress = ReadRecord(v, "mapProgress", ReadMapProgress); break;
                case "IsGetSidebarReward": s.IsGetSidebarReward = ReadBool(v, "IsGetSidebarReward"); break;
                case "mapPlayer": s.mapPlayer = ReadHero(v, "mapPlayer", out mapHero); break;
                case "randomPlayer": s.randomPlayer = ReadHero(v, "randomPlayer", out randomHero); break;
                case "finishGuide": s.finishGuide = ReadBool(v, "finishGuide"); break;
                case "ownedPetIDs": s.ownedPetIDs = ReadList(v, "ownedPetIDs", ReadString); break;
                case "currentPetID": s.currentPetID = ReadString(v, "currentPetID"); break;
                case "gameCurrency": s.gameCurrency = ReadInt(v, "gameCurrency"); break;
                default: Unknown("", p.Name); break;
            }
        }

        // A record read back never has an absent nested record.
        s.mapProgress ??= new SerializedMapProgress();
        s.mapPlayer = ResumableHero(s.mapPlayer, mapHero, "mapPlayer", s.mapProgress.mapId > 0);
        s.randomPlayer = ResumableHero(s.randomPlayer, randomHero, "randomPlayer", s.mapProgress.isRandomStarted);
        return s;
    }

    /// <summary>
    /// Each entry names its line, so an entry that names none (null, not an object, no <c>type</c> or
    /// one out of range) or names a line twice is dropped: read as type 0 it would overwrite the real
    /// first line's rank, unlock and paid maps.
    /// </summary>
    private static List<SerializedPlayerTalent> ReadTalents(JsonElement v, string at)
    {
        List<SerializedPlayerTalent?> read = ReadList(v, at, static (e, a) => ReadTalentEntry(e, a));
        var list = new List<SerializedPlayerTalent>(read.Count);
        for (int i = 0; i < read.Count; i++)
        {
            if (read[i] is not { } t)
            {
                continue;
            }

            if (list.Exists(x => x.type == t.type))
            {
                Repair($"{at}[{i}]", $"Save field {at}[{i}]: a second entry for {t.type}; the entry is dropped");
                continue;
            }

            list.Add(t);
        }

        return list;
    }

    private static SerializedPlayerTalent? ReadTalentEntry(JsonElement o, string at)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            string found = o.ValueKind == JsonValueKind.Null ? "null names no talent line" : $"expected an object, found {Kind(o)}";
            Repair(at, $"Save field {at}: {found}; the entry is dropped");
            return null;
        }

        if (!o.TryGetProperty("type", out JsonElement type))
        {
            Repair(at, $"Save field {at}.type is missing; the entry is dropped");
            return null;
        }

        if (type.ValueKind != JsonValueKind.Number || !type.TryGetInt32(out int raw))
        {
            string found = type.ValueKind == JsonValueKind.Number ? type.GetRawText() : Kind(type);
            Repair(at, $"Save field {at}.type: expected a whole number, found {found}; the entry is dropped");
            return null;
        }

        if (!Enum.IsDefined((TalentType)raw))
        {
            Repair(at, $"Save field {at}.type: {raw} is not a TalentType; the entry is dropped");
            return null;
        }

        return ReadTalent(o, at, (TalentType)raw);
    }

    private static SerializedPlayerTalent ReadTalent(JsonElement o, string at, TalentType type)
    {
        var t = new SerializedPlayerTalent { type = type };
        foreach (JsonProperty p in o.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "type": break;
                case "currentRank": t.currentRank = ReadEnum<TalentRank>(v, at + ".currentRank"); break;
                case "isUnlocked": t.isUnlocked = ReadBool(v, at + ".isUnlocked"); break;
                case "getTalentStonesMapIds": t.getTalentStonesMapIds = ReadList(v, at + ".getTalentStonesMapIds", ReadInt); break;
                default: Unknown(at, p.Name); break;
            }
        }

        return t;
    }

    private static SerializedMapProgress ReadMapProgress(JsonElement o, string at)
    {
        var m = new SerializedMapProgress();
        foreach (JsonProperty p in o.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "unlockedDifficulties": m.unlockedDifficulties = ReadDifficulties(v, at + ".unlockedDifficulties"); break;
                case "mapId": m.mapId = ReadInt(v, at + ".mapId"); break;
                case "currentDifficulty": m.currentDifficulty = ReadInt(v, at + ".currentDifficulty"); break;
                case "currentLevelIndex": m.currentLevelIndex = ReadInt(v, at + ".currentLevelIndex"); break;
                case "currentPartIndex": m.currentPartIndex = ReadInt(v, at + ".currentPartIndex"); break;
                case "mapTalent": m.mapTalent = ReadEnum<TalentType>(v, at + ".mapTalent"); break;
                case "mapRank": m.mapRank = ReadEnum<TalentRank>(v, at + ".mapRank"); break;
                case "isRandomStarted": m.isRandomStarted = ReadBool(v, at + ".isRandomStarted"); break;
                case "randomLevelIndex": m.randomLevelIndex = ReadInt(v, at + ".randomLevelIndex"); break;
                case "randomPartIndex": m.randomPartIndex = ReadInt(v, at + ".randomPartIndex"); break;
                case "randomTalent": m.randomTalent = ReadEnum<TalentType>(v, at + ".randomTalent"); break;
                default: Unknown(at, p.Name); break;
            }
        }

        return m;
    }

    /// <summary>
    /// Entries are positional (entry i is map i + 1), so a bad entry is repaired in place, never dropped;
    /// a difficulty below 1 would lock a map for good, so entries are kept within 1..3.
    /// </summary>
    private static List<int> ReadDifficulties(JsonElement v, string at)
    {
        List<int> list = ReadList(v, at, ReadInt);
        for (int i = 0; i < list.Count; i++)
        {
            int d = list[i];
            int kept = Math.Clamp(d, 1, 3);
            if (kept != d)
            {
                Warn($"{at}[{i}]", $"there is no difficulty {d}", kept);
                list[i] = kept;
            }
        }

        return list;
    }

    /// <summary>How a hero record stood in the text.</summary>
    private enum HeroRead
    {
        Missing,
        Sound,
        HealthUnknown,
        NotARecord,
    }

    private static SerializedPlayer ReadHero(JsonElement v, string at, out HeroRead how)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            how = HeroRead.NotARecord;
            return ReadRecord(v, at, ReadPlayer);
        }

        SerializedPlayer hero = ReadPlayer(v, at);
        how = v.TryGetProperty("currentHP", out _) && !t_repairedAt!.Contains(at + ".currentHP") ? HeroRead.Sound : HeroRead.HealthUnknown;
        return hero;
    }

    /// <summary>
    /// The hero a continued run loads. Read as a newly made record a damaged one would have no health
    /// and end the run the moment it resumes; so a hero whose record is gone comes back fresh (as a new
    /// run's hero: full health and mana, the run's one revive) at the saved position, and one whose
    /// health alone is unknown keeps the rest of his record at full health. The largest float stands
    /// for "full": the hero's load clamps health and mana to their maxima. A mode with no run in
    /// progress keeps its record as it reads: nobody loads it.
    /// </summary>
    private static SerializedPlayer ResumableHero(SerializedPlayer? hero, HeroRead how, string at, bool runInProgress)
    {
        hero ??= new SerializedPlayer();
        if (!runInProgress || how == HeroRead.Sound)
        {
            return hero;
        }

        if (how == HeroRead.HealthUnknown)
        {
            Repair(at + ".currentHP", $"Save field {at}.currentHP: the hero's health is unknown; the run resumes at full health");
            hero.currentHP = FloatLimit;
            return hero;
        }

        Repair(at, $"Save field {at}: the hero of the run in progress is missing; the run resumes with a fresh hero");
        return new SerializedPlayer { currentHP = FloatLimit, currentMP = FloatLimit, reviveTimes = PlayerController.RevivesPerRun };
    }

    private static SerializedPlayer ReadPlayer(JsonElement o, string at)
    {
        var pl = new SerializedPlayer();
        foreach (JsonProperty p in o.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "currentHP": pl.currentHP = ReadFloat(v, at + ".currentHP"); break;
                case "currentMP": pl.currentMP = ReadFloat(v, at + ".currentMP"); break;
                case "powerStones": pl.powerStones = ReadInt(v, at + ".powerStones"); break;
                case "reviveTimes": pl.reviveTimes = ReadInt(v, at + ".reviveTimes"); break;
                case "learnedSkills": pl.learnedSkills = ReadList(v, at + ".learnedSkills", static (e, a) => ReadRecord(e, a, ReadLearnedSkill)); break;
                case "equippedSkillIDs": pl.equippedSkillIDs = ReadList(v, at + ".equippedSkillIDs", ReadString); break;
                case "skillCooldowns": pl.skillCooldowns = ReadList(v, at + ".skillCooldowns", static (e, a) => ReadRecord(e, a, ReadCooldown)); break;
                case "skillKillCounts": pl.skillKillCounts = ReadList(v, at + ".skillKillCounts", static (e, a) => ReadRecord(e, a, ReadKillCount)); break;
                case "skillCastCounts": pl.skillCastCounts = ReadList(v, at + ".skillCastCounts", static (e, a) => ReadRecord(e, a, ReadCastCount)); break;
                case "activeBuffs": pl.activeBuffs = ReadList(v, at + ".activeBuffs", static (e, a) => ReadRecord(e, a, ReadBuff)); break;
                case "equippedEquipmentIDs": pl.equippedEquipmentIDs = ReadList(v, at + ".equippedEquipmentIDs", ReadString); break;
                case "ownedEquipmentIDs": pl.ownedEquipmentIDs = ReadList(v, at + ".ownedEquipmentIDs", ReadString); break;
                case "gems": pl.gems = ReadList(v, at + ".gems", static (e, a) => ReadRecord(e, a, ReadGem)); break;
                case "usedEquipmentSkillIDs": pl.usedEquipmentSkillIDs = ReadList(v, at + ".usedEquipmentSkillIDs", ReadString); break;
                case "buffShares": pl.buffShares = ReadList(v, at + ".buffShares", static (e, a) => ReadRecord(e, a, ReadBuffShare)); break;
                default: Unknown(at, p.Name); break;
            }
        }

        return pl;
    }

    private static SerializedLearnedSkill ReadLearnedSkill(JsonElement o, string at)
    {
        var r = new SerializedLearnedSkill();
        foreach (JsonProperty p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "skillID": r.skillID = ReadString(p.Value, at + ".skillID"); break;
                case "level": r.level = ReadInt(p.Value, at + ".level"); break;
                default: Unknown(at, p.Name); break;
            }
        }

        return r;
    }

    private static SerializedSkillCooldown ReadCooldown(JsonElement o, string at)
    {
        var r = new SerializedSkillCooldown();
        foreach (JsonProperty p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "skillID": r.skillID = ReadString(p.Value, at + ".skillID"); break;
                case "remainingTime": r.remainingTime = ReadFloat(p.Value, at + ".remainingTime"); break;
                default: Unknown(at, p.Name); break;
            }
        }

        return r;
    }

    private static SerializedKillCount ReadKillCount(JsonElement o, string at)
    {
        var r = new SerializedKillCount();
        foreach (JsonProperty p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "skillID": r.skillID = ReadString(p.Value, at + ".skillID"); break;
                case "count": r.count = ReadInt(p.Value, at + ".count"); break;
                default: Unknown(at, p.Name); break;
            }
        }

        return r;
    }

    private static SerializedSkillCastCount ReadCastCount(JsonElement o, string at)
    {
        var r = new SerializedSkillCastCount();
        foreach (JsonProperty p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "skillID": r.skillID = ReadString(p.Value, at + ".skillID"); break;
                case "count": r.count = ReadInt(p.Value, at + ".count"); break;
                default: Unknown(at, p.Name); break;
            }
        }

        return r;
    }

    private static SerializedActiveBuff ReadBuff(JsonElement o, string at)
    {
        var r = new SerializedActiveBuff();
        foreach (JsonProperty p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "buffID": r.buffID = ReadString(p.Value, at + ".buffID"); break;
                case "stacks": r.stacks = ReadInt(p.Value, at + ".stacks"); break;
                case "remainingTime": r.remainingTime = ReadFloat(p.Value, at + ".remainingTime"); break;
                case "effectTimer": r.effectTimer = ReadFloat(p.Value, at + ".effectTimer"); break;
                default: Unknown(at, p.Name); break;
            }
        }

        return r;
    }

    private static SerializedBuffShare ReadBuffShare(JsonElement o, string at)
    {
        var r = new SerializedBuffShare();
        foreach (JsonProperty p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "sourceID": r.sourceID = ReadString(p.Value, at + ".sourceID"); break;
                case "buffID": r.buffID = ReadString(p.Value, at + ".buffID"); break;
                case "stacks": r.stacks = ReadInt(p.Value, at + ".stacks"); break;
                default: Unknown(at, p.Name); break;
            }
        }

        return r;
    }

    private static SerializedGem ReadGem(JsonElement o, string at)
    {
        var g = new SerializedGem();
        foreach (JsonProperty p in o.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "gemID": g.gemID = ReadString(v, at + ".gemID"); break;
                case "gemType": g.gemType = ReadEnum<GemType>(v, at + ".gemType"); break;
                case "rarity": g.rarity = ReadEnum<Rarity>(v, at + ".rarity"); break;
                case "socketedEquipmentID": g.socketedEquipmentID = ReadString(v, at + ".socketedEquipmentID"); break;
                case "affixes": g.affixes = ReadAffixes(v, at + ".affixes"); break;
                default: Unknown(at, p.Name); break;
            }
        }

        return g;
    }

    // Returned for an affix naming no attribute: read as the first attribute it would grant a wrong bonus.
    private static readonly SerializedAffix s_droppedAffix = new();

    private static List<SerializedAffix> ReadAffixes(JsonElement v, string at)
    {
        List<SerializedAffix> list = ReadList(v, at, static (e, a) => ReadRecord(e, a, ReadAffix));
        list.RemoveAll(static a => ReferenceEquals(a, s_droppedAffix));
        return list;
    }

    private static SerializedAffix ReadAffix(JsonElement o, string at)
    {
        var r = new SerializedAffix();

        // An affix with no attribute would read as the first one and grant a bonus it never had.
        bool known = false;
        foreach (JsonProperty p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "attributeType":
                    int raw = ReadInt(p.Value, at + ".attributeType");
                    r.attributeType = (AttributeType)raw;
                    known = Enum.IsDefined(r.attributeType);
                    break;
                case "value": r.value = ReadFloat(p.Value, at + ".value"); break;
                default: Unknown(at, p.Name); break;
            }
        }

        if (!known)
        {
            string problem = o.TryGetProperty("attributeType", out _) ? $"{(int)r.attributeType} is not an attribute" : "is missing";
            Repair(at, $"Save field {at}.attributeType: {problem}; the affix is dropped");
            return s_droppedAffix;
        }

        return r;
    }

    // ---- members

    private static List<T> ReadList<T>(JsonElement v, string at, Func<JsonElement, string, T> readItem)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Array:
                var list = new List<T>(v.GetArrayLength());
                int i = 0;
                foreach (JsonElement item in v.EnumerateArray())
                {
                    list.Add(readItem(item, $"{at}[{i}]"));
                    i++;
                }

                return list;
            case JsonValueKind.Null:
                return new List<T>();
            default:
                Repair(at, $"Save field {at}: expected a list, found {Kind(v)}; reads as an empty list");
                return new List<T>();
        }
    }

    /// <summary>An object is read; null or any other kind reads as a newly made record.</summary>
    private static T ReadRecord<T>(JsonElement v, string at, Func<JsonElement, string, T> readObject)
        where T : class, new()
    {
        if (v.ValueKind == JsonValueKind.Object)
        {
            return readObject(v, at);
        }

        if (v.ValueKind != JsonValueKind.Null)
        {
            Repair(at, $"Save field {at}: expected an object, found {Kind(v)}; reads as a new record");
        }

        return new T();
    }

    private static string ReadString(JsonElement v, string at)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                return v.GetString()!;
            case JsonValueKind.Null:
                return "";
            default:
                Repair(at, $"Save field {at}: expected text, found {Kind(v)}; reads as \"\"");
                return "";
        }
    }

    private static bool ReadBool(JsonElement v, string at)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                Warn(at, $"expected true or false, found {Kind(v)}", false);
                return false;
        }
    }

    /// <summary>A fraction is cut to its whole part; a number beyond the 32-bit range reads as the nearest end.</summary>
    private static int ReadInt(JsonElement v, string at)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (v.TryGetInt32(out int i))
                {
                    return i;
                }

                v.TryGetDouble(out double d);
                int whole = WholeNumber(d, out string? problem);
                if (problem is not null)
                {
                    Warn(at, v.GetRawText() + problem, whole);
                }

                return whole;
            case JsonValueKind.String:
                string text = v.GetString()!;
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) && !double.IsNaN(t))
                {
                    int fromText = WholeNumber(t, out _);
                    Warn(at, $"the number is written as text (\"{text}\")", fromText);
                    return fromText;
                }

                Warn(at, $"expected a whole number, found the text \"{text}\"", 0);
                return 0;
            default:
                Warn(at, $"expected a whole number, found {Kind(v)}", 0);
                return 0;
        }
    }

    private static int WholeNumber(double d, out string? problem)
    {
        if (d > int.MaxValue || d < int.MinValue)
        {
            problem = " is outside the 32-bit range";
            return d > 0 ? int.MaxValue : int.MinValue;
        }

        double t = Math.Truncate(d);
        problem = t == d ? null : " is not a whole number";
        return (int)t;
    }

    /// <summary>
    /// Local ticks of a real moment. Anything else reads as 0, so a damaged copy never looks newer than
    /// a sound one when the local and the cloud copy are compared.
    /// </summary>
    private static long ReadTimestamp(JsonElement v, string at)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long ticks))
        {
            if (ticks >= 0 && ticks <= DateTime.MaxValue.Ticks)
            {
                return ticks;
            }

            Warn(at, $"{ticks} is not a moment in time", 0);
            return 0;
        }

        string found = v.ValueKind == JsonValueKind.Number ? v.GetRawText() : Kind(v);
        Warn(at, $"expected a whole number of ticks, found {found}", 0);
        return 0;
    }

    /// <summary>Beyond the float range reads as ±3.4028235e38 (as infinities are written); NaN as 0.</summary>
    private static float ReadFloat(JsonElement v, string at)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                v.TryGetSingle(out float f);
                if (float.IsFinite(f))
                {
                    return f;
                }

                float limit = f > 0 ? FloatLimit : -FloatLimit;
                Warn(at, v.GetRawText() + " is beyond the float range", limit);
                return limit;
            case JsonValueKind.String:
                string text = v.GetString()!;
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s))
                {
                    Warn(at, $"expected a number, found the text \"{text}\"", 0f);
                    return 0f;
                }

                s = float.IsNaN(s) ? 0f : float.IsPositiveInfinity(s) ? FloatLimit : float.IsNegativeInfinity(s) ? -FloatLimit : s;
                Warn(at, $"the number is written as text (\"{text}\")", s);
                return s;
            default:
                Warn(at, $"expected a number, found {Kind(v)}", 0f);
                return 0f;
        }
    }

    /// <summary>An out-of-range value reads as the enumeration's first value, as in a newly made record.</summary>
    private static T ReadEnum<T>(JsonElement v, string at)
        where T : struct, Enum
    {
        int raw = ReadInt(v, at);
        var value = (T)Enum.ToObject(typeof(T), raw);
        if (Enum.IsDefined(value))
        {
            return value;
        }

        Warn(at, $"{raw} is not a {typeof(T).Name}", default(T));
        return default;
    }

    // Skipped, its value would be gone from the next save: a repair like any other, so the original is kept.
    private static void Unknown(string at, string name) =>
        Repair(Join(at, name), $"Save field {Join(at, name)} is not known to this build; ignored");

    /// <summary>The one place a read records what it dropped, skipped or repaired.</summary>
    private static void Repair(string at, string message)
    {
        Log.Warning(message);
        t_repairs?.Add(message);
        t_repairedAt?.Add(at);
    }

    private static void Warn<T>(string at, string problem, T readAs)
    {
        string shown = readAs switch
        {
            float f => f.ToString(CultureInfo.InvariantCulture),
            bool b => b ? "true" : "false",
            Enum e => $"{Convert.ToInt32(e, CultureInfo.InvariantCulture)} ({e})",
            _ => Convert.ToString(readAs, CultureInfo.InvariantCulture) ?? "",
        };
        Repair(at, $"Save field {at}: {problem}; reads as {shown}");
    }

    private static string Join(string owner, string member) => owner.Length == 0 ? member : owner + "." + member;

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    // ---- bare NaN / Infinity

    private static readonly (byte[] Literal, string Replacement)[] s_nonFinite =
    [
        ("-Infinity"u8.ToArray(), "-3.4028235E+38"),
        ("+Infinity"u8.ToArray(), "3.4028235E+38"),
        ("Infinity"u8.ToArray(), "3.4028235E+38"),
        ("-NaN"u8.ToArray(), "0"),
        ("NaN"u8.ToArray(), "0"),
    ];

    /// <summary>
    /// Replaces bare NaN and Infinity tokens outside strings (not JSON, but written by some serialisers)
    /// with what the writer stores for them. Null when there is none. Each replacement adds a note
    /// naming the member path.
    /// </summary>
    private static byte[]? ReplaceBareNonFiniteLiterals(ReadOnlySpan<byte> json, List<(string At, string Note)> notes)
    {
        ArrayBufferWriter<byte>? output = null;
        var owners = new List<string>();
        string key = "";
        int copied = 0, strStart = 0, strEnd = 0;
        bool inString = false, escaped = false;
        for (int i = 0; i < json.Length; i++)
        {
            byte b = json[i];
            if (inString)
            {
                if (escaped)
                {
                    escaped = false;
                }
                else if (b == (byte)'\\')
                {
                    escaped = true;
                }
                else if (b == (byte)'"')
                {
                    inString = false;
                    strEnd = i;
                }

                continue;
            }

            switch (b)
            {
                case (byte)'"':
                    inString = true;
                    strStart = i + 1;
                    strEnd = strStart;
                    break;
                case (byte)':':
                    key = Encoding.UTF8.GetString(json[strStart..strEnd]);
                    break;
                case (byte)'{' or (byte)'[':
                    owners.Add(key);
                    key = "";
                    break;
                case (byte)'}' or (byte)']':
                    if (owners.Count > 0)
                    {
                        owners.RemoveAt(owners.Count - 1);
                    }

                    key = "";
                    break;
                case (byte)',':
                    key = "";
                    break;
                case (byte)'N' or (byte)'I' or (byte)'-' or (byte)'+':
                    foreach ((byte[] literal, string replacement) in s_nonFinite)
                    {
                        ReadOnlySpan<byte> rest = json[i..];
                        if (!rest.StartsWith(literal) || (rest.Length > literal.Length && char.IsAsciiLetterOrDigit((char)rest[literal.Length])))
                        {
                            continue;
                        }

                        output ??= new ArrayBufferWriter<byte>(json.Length + 64);
                        output.Write(json[copied..i]);
                        output.Write(Encoding.ASCII.GetBytes(replacement));
                        string path = string.Join('.', owners.Append(key).Where(x => x.Length > 0));
                        notes.Add((path, $"Save field {path}: the bare literal {Encoding.ASCII.GetString(literal)} is not JSON; reads as {replacement}"));
                        i += literal.Length - 1;
                        copied = i + 1;
                        break;
                    }

                    break;
            }
        }

        if (output is null)
        {
            return null;
        }

        output.Write(json[copied..]);
        return output.WrittenSpan.ToArray();
    }
}
