using System.Globalization;
using System.Text.Json;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Run;

/// <summary>
/// The members of one object of the run files (<c>run_history.json</c>, <c>run_stats.json</c>) in the
/// order they are written, each with how it is written and how it is read back. Reading takes the
/// members in the table's order, by name: a missing member reads as its fallback, a suspect one is
/// replaced and named in the repairs (<see cref="JsonReads"/>), and members the table does not name
/// are passed over. A member with a rule of its own gives both halves itself (<see cref="Member"/>).
/// </summary>
internal sealed class JsonTable<T>
{
    private readonly List<(Action<Utf8JsonWriter, T> Write, Action<JsonReads, T> Read)> _members = new();

    public JsonTable<T> Text(string name, FieldOf<T, string> field) =>
        Member((w, o) => w.WriteString(name, field(o)), (r, o) => field(o) = r.Text(name));

    public JsonTable<T> Bool(string name, FieldOf<T, bool> field) =>
        Member((w, o) => w.WriteBoolean(name, field(o)), (r, o) => field(o) = r.Bool(name));

    /// <summary>A whole number in [min, max]; a missing one reads as the fallback.</summary>
    public JsonTable<T> Int(string name, FieldOf<T, int> field, int min, int max = int.MaxValue, int fallback = 0) =>
        Member((w, o) => w.WriteNumber(name, field(o)), (r, o) => field(o) = r.Int(name, min, max, fallback));

    /// <summary>Written as its number; read as a number from 0 to <paramref name="last"/>.</summary>
    public JsonTable<T> Enum<TEnum>(string name, FieldOf<T, TEnum> field, TEnum last)
        where TEnum : struct, Enum
    {
        int max = Convert.ToInt32(last, CultureInfo.InvariantCulture);
        return Member(
            (w, o) => w.WriteNumber(name, Convert.ToInt32(field(o), CultureInfo.InvariantCulture)),
            (r, o) => field(o) = (TEnum)System.Enum.ToObject(typeof(TEnum), r.Int(name, 0, max)));
    }

    public JsonTable<T> Long(string name, FieldOf<T, long> field) =>
        Member((w, o) => w.WriteNumber(name, field(o)), (r, o) => field(o) = r.Long(name));

    public JsonTable<T> Double(string name, FieldOf<T, double> field) =>
        Member((w, o) => w.WriteNumber(name, field(o)), (r, o) => field(o) = r.Double(name));

    /// <summary>A member with its own rule: <paramref name="write"/> writes it (name and value, or nothing), <paramref name="read"/> reads it from the object.</summary>
    public JsonTable<T> Member(Action<Utf8JsonWriter, T> write, Action<JsonReads, T> read)
    {
        _members.Add((write, read));
        return this;
    }

    public void Write(Utf8JsonWriter w, T value)
    {
        w.WriteStartObject();
        foreach ((Action<Utf8JsonWriter, T> write, _) in _members)
        {
            write(w, value);
        }

        w.WriteEndObject();
    }

    /// <summary>The object's members into <paramref name="value"/>, in the table's order.</summary>
    public void Read(JsonElement o, T value, List<string> repairs, string at)
    {
        var r = new JsonReads(o, repairs, at);
        foreach ((_, Action<JsonReads, T> read) in _members)
        {
            read(r, value);
        }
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

    /// <summary>The object being read.</summary>
    public JsonElement Object => _o;

    public List<string> Repairs => _repairs;

    /// <summary>The object's path, as repairs name it.</summary>
    public string At => _at;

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
