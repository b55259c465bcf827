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

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("runId", runId);
        w.WriteNumber("seed", seed);
        w.WriteNumber("segments", segments);
        w.WriteBoolean("random", random);
        w.WriteNumber("mapId", mapId);
        w.WriteNumber("difficulty", difficulty);
        w.WriteNumber("talent", (int)talent);
        w.WriteNumber("rank", (int)rank);
        w.WriteString("startedAt", startedAt);
        w.WriteNumber("gameSeconds", gameSeconds);
        w.WriteNumber("playSeconds", playSeconds);
        w.WriteStartArray("kills");
        foreach (int k in kills)
        {
            w.WriteNumberValue(k);
        }

        w.WriteEndArray();
        w.WriteNumber("bossKills", bossKills);
        w.WriteStartArray("damage");
        foreach (DamageShare d in damage)
        {
            w.WriteStartObject();
            w.WriteString("source", d.source);
            w.WriteNumber("amount", d.amount);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteNumber("damageTaken", damageTaken);
        w.WriteNumber("stonesEarned", stonesEarned);
        w.WriteNumber("stonesSpent", stonesSpent);
        w.WriteNumber("shops", shops);
        w.WriteNumber("cardParts", cardParts);
        w.WriteNumber("shopSpent", shopSpent);
        w.WriteNumber("revives", revives);
        w.WriteNumber("level", level);
        w.WriteNumber("part", part);
        w.WriteBoolean("partial", partial);
        w.WriteEndObject();
    }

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

        var r = new JsonReads(o, repairs, at);
        s.runId = r.Text("runId");
        s.seed = r.Int("seed", int.MinValue);
        s.segments = Math.Max(1, r.Int("segments", 1, fallback: 1));
        s.random = r.Bool("random");
        s.mapId = r.Int("mapId", 0);
        s.difficulty = r.Int("difficulty", 0, MapManager.MaxDifficulty);
        s.talent = (TalentType)r.Int("talent", 0, (int)TalentType.Summoner);
        s.rank = (TalentRank)r.Int("rank", 0, (int)TalentRank.S);
        s.startedAt = r.Text("startedAt");
        s.gameSeconds = r.Double("gameSeconds");
        s.playSeconds = r.Double("playSeconds");
        if (o.TryGetProperty("kills", out JsonElement kills))
        {
            if (kills.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (JsonElement k in kills.EnumerateArray())
                {
                    if (i < s.kills.Length)
                    {
                        s.kills[i] = JsonReads.Count(k, repairs, $"{at}.kills[{i}]");
                    }

                    i++;
                }

                if (i > s.kills.Length)
                {
                    repairs.Add(at + ".kills has more than four rarities");
                }
            }
            else
            {
                repairs.Add(at + ".kills is not a list");
            }
        }

        s.bossKills = r.Int("bossKills", 0);
        if (o.TryGetProperty("damage", out JsonElement damage))
        {
            if (damage.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (JsonElement d in damage.EnumerateArray())
                {
                    if (s.damage.Count == MaxDamageSources)
                    {
                        repairs.Add(string.Create(CultureInfo.InvariantCulture, $"{at}.damage has {damage.GetArrayLength()} sources; those past {MaxDamageSources} dropped"));
                        break;
                    }

                    string here = $"{at}.damage[{i++}]";
                    if (d.ValueKind != JsonValueKind.Object || !d.TryGetProperty("source", out JsonElement src) || src.ValueKind != JsonValueKind.String || src.GetString() is not { Length: > 0 } source)
                    {
                        repairs.Add(here + " has no source; dropped");
                        continue;
                    }

                    double amount = new JsonReads(d, repairs, here).Double("amount");
                    if (s.damage.Exists(x => x.source == source))
                    {
                        repairs.Add(here + " repeats " + source + "; added to the first");
                    }

                    s.AddDamage(source, amount);
                }
            }
            else
            {
                repairs.Add(at + ".damage is not a list");
            }
        }

        s.damageTaken = r.Double("damageTaken");
        s.stonesEarned = r.Long("stonesEarned");
        s.stonesSpent = r.Long("stonesSpent");
        s.shops = r.Int("shops", 0);
        s.cardParts = r.Int("cardParts", 0);
        s.shopSpent = r.Long("shopSpent");
        s.revives = r.Int("revives", 0);
        s.level = r.Int("level", 0);
        s.part = r.Int("part", 0);
        s.partial = r.Bool("partial");
        return s;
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

/// <summary>Reads the members of one JSON object with repairs: the value of a suspect member is replaced and named.</summary>
internal readonly struct JsonReads
{
    private readonly JsonElement _o;
    private readonly List<string> _repairs;
    private readonly string _at;

    public JsonReads(JsonElement o, List<string> repairs, string at)
    {
        _o = o;
        _repairs = repairs;
        _at = at;
    }

    public string Text(string name)
    {
        if (!_o.TryGetProperty(name, out JsonElement v))
        {
            return "";
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            return v.GetString() ?? "";
        }

        _repairs.Add($"{_at}.{name} is not text");
        return "";
    }

    public bool Bool(string name)
    {
        if (!_o.TryGetProperty(name, out JsonElement v))
        {
            return false;
        }

        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }

        _repairs.Add($"{_at}.{name} is not true or false");
        return false;
    }

    /// <summary>A whole number in [min, max]; outside it is brought to the nearer end, not a number gives the fallback.</summary>
    public int Int(string name, int min, int max = int.MaxValue, int fallback = 0)
    {
        if (!_o.TryGetProperty(name, out JsonElement v))
        {
            return Math.Clamp(fallback, min, max);
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            _repairs.Add($"{_at}.{name} is not a number");
            return Math.Clamp(fallback, min, max);
        }

        double whole = Math.Floor(d);
        if (whole < min || whole > max || whole != d)
        {
            int fixedValue = (int)Math.Clamp(whole, min, max);
            _repairs.Add($"{_at}.{name} was {d.ToString(CultureInfo.InvariantCulture)}; it reads as {fixedValue.ToString(CultureInfo.InvariantCulture)}");
            return fixedValue;
        }

        return (int)whole;
    }

    /// <summary>The most a long counter reads as (far past any run; it keeps sums exact in a double).</summary>
    public const double MaxLong = 1e15;

    public long Long(string name)
    {
        if (!_o.TryGetProperty(name, out JsonElement v))
        {
            return 0;
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            _repairs.Add($"{_at}.{name} is not a number");
            return 0;
        }

        if (d < 0 || d > MaxLong || Math.Floor(d) != d)
        {
            long fixedValue = (long)Math.Clamp(Math.Floor(d), 0, MaxLong);
            _repairs.Add($"{_at}.{name} was {d.ToString(CultureInfo.InvariantCulture)}; it reads as {fixedValue.ToString(CultureInfo.InvariantCulture)}");
            return fixedValue;
        }

        return (long)d;
    }

    /// <summary>A finite number of zero or more; anything else reads as 0 (or the nearest bound).</summary>
    public double Double(string name)
    {
        if (!_o.TryGetProperty(name, out JsonElement v))
        {
            return 0;
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            _repairs.Add($"{_at}.{name} is not a number");
            return 0;
        }

        if (d < 0)
        {
            _repairs.Add($"{_at}.{name} was {d.ToString(CultureInfo.InvariantCulture)}; it reads as 0");
            return 0;
        }

        return d;
    }

    public static int Count(JsonElement v, List<string> repairs, string at)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            repairs.Add(at + " is not a number");
            return 0;
        }

        if (d < 0 || d > int.MaxValue || Math.Floor(d) != d)
        {
            int fixedValue = (int)Math.Clamp(Math.Floor(d), 0, int.MaxValue);
            repairs.Add($"{at} was {d.ToString(CultureInfo.InvariantCulture)}; it reads as {fixedValue.ToString(CultureInfo.InvariantCulture)}");
            return fixedValue;
        }

        return (int)d;
    }
}
