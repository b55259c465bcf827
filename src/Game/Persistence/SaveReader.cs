using System.Globalization;
using System.Text.Json;
using Stonewalk.Engine;

namespace Stonewalk.Game.Persistence;

/// <summary>How a hero record stood in the text.</summary>
internal enum HeroRead
{
    Missing,
    Sound,
    HealthUnknown,
    NotARecord,
}

/// <summary>
/// One read of a stored record: how each kind of value is read and repaired, and what the read had to
/// repair. A value of the wrong kind or out of range reads as the nearest thing it could have meant,
/// with a warning that names its member and a line in <see cref="Repairs"/>, so one bad value never
/// costs the player the whole save and the caller knows to keep the original.
/// </summary>
internal sealed class SaveReader
{
    private readonly List<string> _repairs = new();
    private readonly HashSet<string> _repairedAt = new(StringComparer.Ordinal);
    private Dictionary<string, HeroRead>? _heroes;

    /// <summary>Every member the read dropped, skipped or repaired, in the order it met them.</summary>
    public IReadOnlyList<string> Repairs => _repairs;

    public bool WasRepaired(string at) => _repairedAt.Contains(at);

    public void NoteHero(string at, HeroRead how) => (_heroes ??= new(StringComparer.Ordinal))[at] = how;

    public HeroRead Hero(string at) => _heroes is not null && _heroes.TryGetValue(at, out HeroRead how) ? how : HeroRead.Missing;

    /// <summary>The one place a read records what it dropped, skipped or repaired.</summary>
    public void Repair(string at, string message)
    {
        Log.Warning(message);
        _repairs.Add(message);
        _repairedAt.Add(at);
    }

    // Skipped, its value would be gone from the next save: a repair like any other, so the original is kept.
    public void Unknown(string at, string name) =>
        Repair(Join(at, name), $"Save field {Join(at, name)} is not known to this build; ignored");

    public List<T> ReadList<T>(JsonElement v, string at, Func<SaveReader, JsonElement, string, T> readItem)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Array:
                var list = new List<T>(v.GetArrayLength());
                int i = 0;
                foreach (JsonElement item in v.EnumerateArray())
                {
                    list.Add(readItem(this, item, $"{at}[{i}]"));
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

    public string ReadString(JsonElement v, string at)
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

    public bool ReadBool(JsonElement v, string at)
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
    public int ReadInt(JsonElement v, string at)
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

    /// <summary>
    /// Local ticks of a real moment. Anything else reads as 0, so a damaged copy never looks newer than
    /// a sound one when the local and the cloud copy are compared.
    /// </summary>
    public long ReadTimestamp(JsonElement v, string at)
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
    public float ReadFloat(JsonElement v, string at)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                v.TryGetSingle(out float f);
                if (float.IsFinite(f))
                {
                    return f;
                }

                float limit = f > 0 ? SaveCodec.FloatLimit : -SaveCodec.FloatLimit;
                Warn(at, v.GetRawText() + " is beyond the float range", limit);
                return limit;
            case JsonValueKind.String:
                string text = v.GetString()!;
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s))
                {
                    Warn(at, $"expected a number, found the text \"{text}\"", 0f);
                    return 0f;
                }

                s = float.IsNaN(s) ? 0f : float.IsPositiveInfinity(s) ? SaveCodec.FloatLimit : float.IsNegativeInfinity(s) ? -SaveCodec.FloatLimit : s;
                Warn(at, $"the number is written as text (\"{text}\")", s);
                return s;
            default:
                Warn(at, $"expected a number, found {Kind(v)}", 0f);
                return 0f;
        }
    }

    /// <summary>An out-of-range value reads as the enumeration's first value, as in a newly made record.</summary>
    public T ReadEnum<T>(JsonElement v, string at)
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

    /// <summary>A repair of a value that reads as <paramref name="readAs"/>.</summary>
    public void Warn<T>(string at, string problem, T readAs)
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

    public static string Join(string owner, string member) => owner.Length == 0 ? member : owner + "." + member;

    public static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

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
}
