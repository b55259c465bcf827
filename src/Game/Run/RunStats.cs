using System.Globalization;
using System.Text.Json;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Run;

/// <summary>Damage dealt by one source of the hero's: his basic attack or one skill.</summary>
public sealed class DamageShare
{
    public string source = "";
    public double amount;
}

/// <summary>
/// The counters of one run, filled by the run's recorder from hit, kill and economy notifications
/// and kept in a file of its own beside the save, so a restart mid-run keeps them. Written and read
/// as JSON; a value read back that cannot be right (not a number, below zero, out of range) is
/// repaired and reported, never trusted.
/// </summary>
public sealed class RunStats
{
    /// <summary>The source name of the hero's basic attack (skill ids never start with '@').</summary>
    public const string BasicAttack = "@attack";

    /// <summary>More sources of damage than a run can have (the basic attack and every skill): a file with more is damaged.</summary>
    public const int MaxDamageSources = 256;

    public string runId = "";
    public int seed;

    /// <summary>How many times the run was started or continued: 1 for a run played in one go.</summary>
    public int segments = 1;

    public bool random;
    public int mapId;
    public int difficulty;
    public TalentType talent;
    public TalentRank rank;

    /// <summary>When the run began, local time ("yyyy-MM-dd HH:mm").</summary>
    public string startedAt = "";

    /// <summary>Game seconds of the run (its speed included) and the real seconds it was played for.</summary>
    public double gameSeconds;
    public double playSeconds;

    /// <summary>Monsters killed by rarity (<see cref="MonsterRarity"/> order); bosses among them.</summary>
    public int[] kills = new int[4];
    public int bossKills;

    /// <summary>Damage dealt to monsters by source, in the order each source first hit.</summary>
    public List<DamageShare> damage = new();
    public double damageTaken;

    public long stonesEarned;
    public long stonesSpent;
    public int shops;

    /// <summary>Card parts reached.</summary>
    public int cardParts;
    public long shopSpent;

    /// <summary>Revives taken through the result screen's video.</summary>
    public int revives;

    /// <summary>The last level and part reached (0-based).</summary>
    public int level;
    public int part;

    /// <summary>Counting began after the run had: a save that continued without its counters.</summary>
    public bool partial;

    public int TotalKills => kills.Sum();

    public double TotalDamage => damage.Sum(d => d.amount);

    public void AddDamage(string source, double amount)
    {
        if (!(amount > 0) || double.IsInfinity(amount))
        {
            return;
        }

        foreach (DamageShare d in damage)
        {
            if (d.source == source)
            {
                d.amount += amount;
                return;
            }
        }

        damage.Add(new DamageShare { source = source, amount = amount });
    }

    public void CountKill(MonsterRarity rarity, bool boss)
    {
        int i = (int)rarity;
        if (i >= 0 && i < kills.Length && kills[i] < int.MaxValue)
        {
            kills[i]++;
        }

        if (boss && bossKills < int.MaxValue)
        {
            bossKills++;
        }
    }

    public RunStats Clone()
    {
        var c = (RunStats)MemberwiseClone();
        c.kills = (int[])kills.Clone();
        c.damage = damage.Select(d => new DamageShare { source = d.source, amount = d.amount }).ToList();
        return c;
    }

    /// <summary>The counters' members in stored order, each with how it is written and read back.</summary>
    private static readonly JsonTable<RunStats> s_table = new JsonTable<RunStats>()
        .Text("runId", static s => ref s.runId)
        .Int("seed", static s => ref s.seed, int.MinValue)
        .Int("segments", static s => ref s.segments, 1, fallback: 1)
        .Bool("random", static s => ref s.random)
        .Int("mapId", static s => ref s.mapId, 0)
        .Int("difficulty", static s => ref s.difficulty, 0, MapManager.MaxDifficulty)
        .Enum("talent", static s => ref s.talent, TalentType.Summoner)
        .Enum("rank", static s => ref s.rank, TalentRank.S)
        .Text("startedAt", static s => ref s.startedAt)
        .Double("gameSeconds", static s => ref s.gameSeconds)
        .Double("playSeconds", static s => ref s.playSeconds)
        .Member(WriteKills, ReadKills)
        .Int("bossKills", static s => ref s.bossKills, 0)
        .Member(WriteDamage, ReadDamage)
        .Double("damageTaken", static s => ref s.damageTaken)
        .Long("stonesEarned", static s => ref s.stonesEarned)
        .Long("stonesSpent", static s => ref s.stonesSpent)
        .Int("shops", static s => ref s.shops, 0)
        .Int("cardParts", static s => ref s.cardParts, 0)
        .Long("shopSpent", static s => ref s.shopSpent)
        .Int("revives", static s => ref s.revives, 0)
        .Int("level", static s => ref s.level, 0)
        .Int("part", static s => ref s.part, 0)
        .Bool("partial", static s => ref s.partial);

    public void Write(Utf8JsonWriter w) => s_table.Write(w, this);

    /// <summary>
    /// The counters of a JSON object. Members that are missing keep their defaults; a member of the
    /// wrong kind or out of range is repaired and named in <paramref name="repairs"/>.
    /// </summary>
    public static RunStats Read(JsonElement o, List<string> repairs, string at = "stats")
    {
        var s = new RunStats();
        if (o.ValueKind != JsonValueKind.Object)
        {
            repairs.Add(at + " is not an object");
            return s;
        }

        s_table.Read(o, s, repairs, at);
        return s;
    }

    private static void WriteKills(Utf8JsonWriter w, RunStats s)
    {
        w.WriteStartArray("kills");
        foreach (int k in s.kills)
        {
            w.WriteNumberValue(k);
        }

        w.WriteEndArray();
    }

    // One count per monster rarity; more entries than rarities are damage.
    private static void ReadKills(JsonReads r, RunStats s)
    {
        if (!r.Object.TryGetProperty("kills", out JsonElement kills))
        {
            return;
        }

        if (kills.ValueKind != JsonValueKind.Array)
        {
            r.Repairs.Add(r.At + ".kills is not a list");
            return;
        }

        int i = 0;
        foreach (JsonElement k in kills.EnumerateArray())
        {
            if (i < s.kills.Length)
            {
                s.kills[i] = JsonReads.Count(k, r.Repairs, $"{r.At}.kills[{i}]");
            }

            i++;
        }

        if (i > s.kills.Length)
        {
            r.Repairs.Add(r.At + ".kills has more than four rarities");
        }
    }

    private static void WriteDamage(Utf8JsonWriter w, RunStats s)
    {
        w.WriteStartArray("damage");
        foreach (DamageShare d in s.damage)
        {
            w.WriteStartObject();
            w.WriteString("source", d.source);
            w.WriteNumber("amount", d.amount);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    // A share without a source is dropped, a source named twice adds to its first share, and a list
    // longer than a run can fill is read no further.
    private static void ReadDamage(JsonReads r, RunStats s)
    {
        if (!r.Object.TryGetProperty("damage", out JsonElement damage))
        {
            return;
        }

        if (damage.ValueKind != JsonValueKind.Array)
        {
            r.Repairs.Add(r.At + ".damage is not a list");
            return;
        }

        int i = 0;
        foreach (JsonElement d in damage.EnumerateArray())
        {
            if (s.damage.Count == MaxDamageSources)
            {
                r.Repairs.Add(string.Create(CultureInfo.InvariantCulture, $"{r.At}.damage has {damage.GetArrayLength()} sources; those past {MaxDamageSources} dropped"));
                break;
            }

            string here = $"{r.At}.damage[{i++}]";
            if (d.ValueKind != JsonValueKind.Object || !d.TryGetProperty("source", out JsonElement src) || src.ValueKind != JsonValueKind.String || src.GetString() is not { Length: > 0 } source)
            {
                r.Repairs.Add(here + " has no source; dropped");
                continue;
            }

            double amount = new JsonReads(d, r.Repairs, here).Double("amount");
            if (s.damage.Exists(x => x.source == source))
            {
                r.Repairs.Add(here + " repeats " + source + "; added to the first");
            }

            s.AddDamage(source, amount);
        }
    }

    /// <summary>Minutes and seconds ("12:05"), hours in front past the hour ("1:02:05").</summary>
    public static string Clock(double seconds)
    {
        long total = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Round(seconds) : 0;
        long h = total / 3600, m = total / 60 % 60, sec = total % 60;
        return h > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, sec)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", m, sec);
    }
}
