using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Stonewalk.Game.Persistence;

/// <summary>The field of a record that a member of its table stands for.</summary>
internal delegate ref TField FieldOf<in TOwner, TField>(TOwner owner);

/// <summary>
/// One stored record: its members in stored order, each saying how it is written and how it is read
/// back (with the repair a damaged value gets). Writing goes down the table; reading takes the
/// object's members in whatever order the text has them, so a member written twice is read twice (the
/// last one stands) and one the table does not name is a repair. <see cref="After"/> is the record's
/// own rule once its members are read (an entry that cannot stand is dropped there).
/// </summary>
internal sealed class RecordTable<T>
    where T : class, new()
{
    private SaveMember<T>[] _members = [];
    private readonly Dictionary<string, SaveMember<T>> _byName = new(StringComparer.Ordinal);
    private Func<SaveReader, JsonElement, string, T, T?>? _after;

    /// <summary>Written in place of an absent record: a newly made one, never changed.</summary>
    public T Default { get; } = new();

    public RecordTable<T> Int(string name, FieldOf<T, int> field) => Add(new IntMember<T>(name, field));

    public RecordTable<T> Timestamp(string name, FieldOf<T, long> field) => Add(new TimestampMember<T>(name, field));

    public RecordTable<T> Float(string name, FieldOf<T, float> field) => Add(new FloatMember<T>(name, field));

    public RecordTable<T> Bool(string name, FieldOf<T, bool> field) => Add(new BoolMember<T>(name, field));

    public RecordTable<T> Text(string name, FieldOf<T, string> field) => Add(new TextMember<T>(name, field));

    /// <summary>A value out of the enumeration reads as its first value, as in a newly made record.</summary>
    public RecordTable<T> Enum<TEnum>(string name, FieldOf<T, TEnum> field)
        where TEnum : struct, Enum => Add(new EnumMember<T, TEnum>(name, field, EnumRead.Checked));

    /// <summary>Read as the number it holds, in range or not: the record's <see cref="After"/> rule judges it.</summary>
    public RecordTable<T> RawEnum<TEnum>(string name, FieldOf<T, TEnum> field)
        where TEnum : struct, Enum => Add(new EnumMember<T, TEnum>(name, field, EnumRead.Raw));

    /// <summary>The member that names an entry: the entry's reader has read it before any other, so it is not read again.</summary>
    public RecordTable<T> Key<TEnum>(string name, FieldOf<T, TEnum> field)
        where TEnum : struct, Enum => Add(new EnumMember<T, TEnum>(name, field, EnumRead.ByEntry));

    public RecordTable<T> Texts(string name, FieldOf<T, List<string>> field, bool onlyWhenFilled = false) =>
        Add(new TextListMember<T>(name, field, onlyWhenFilled));

    /// <summary><paramref name="keep"/> (when given) goes over the list once it is read, entry by entry.</summary>
    public RecordTable<T> Ints(string name, FieldOf<T, List<int>> field, Func<SaveReader, int, string, int>? keep = null) =>
        Add(new IntListMember<T>(name, field, keep));

    /// <summary>Absent, it is written as a newly made record; null or not an object, it reads as one.</summary>
    public RecordTable<T> Record<TRecord>(string name, FieldOf<T, TRecord?> field, RecordTable<TRecord> table)
        where TRecord : class, new() => Add(new RecordMember<T, TRecord>(name, field, table));

    /// <summary>The hero of a run: read as a record, and how it stood in the text is noted for the root's rule.</summary>
    public RecordTable<T> Hero(string name, FieldOf<T, SerializedPlayer?> field, RecordTable<SerializedPlayer> table) =>
        Add(new HeroMember<T>(name, field, table));

    /// <summary>
    /// A list of records. An absent entry is written as a newly made one; an entry that is not an
    /// object reads as one (unless <paramref name="entry"/> reads entries its own way), and an entry
    /// the reader drops is left out. <paramref name="mend"/> goes over the read entries before that.
    /// </summary>
    public RecordTable<T> Records<TRecord>(
        string name,
        FieldOf<T, List<TRecord>> field,
        RecordTable<TRecord> table,
        bool onlyWhenFilled = false,
        bool skipAbsent = false,
        Func<SaveReader, JsonElement, string, TRecord?>? entry = null,
        Action<SaveReader, List<TRecord?>, string>? mend = null)
        where TRecord : class, new() =>
        Add(new RecordListMember<T, TRecord>(name, field, table, onlyWhenFilled, skipAbsent, entry ?? table.ReadOrNew, mend));

    /// <summary>The record's rule once its members are read: gives the record to keep, or null to drop it.</summary>
    public RecordTable<T> After(Func<SaveReader, JsonElement, string, T, T?> rule)
    {
        _after = rule;
        return this;
    }

    public void Write(SaveWriter w, T record)
    {
        Utf8JsonWriter json = w.Json;
        json.WriteStartObject();
        SaveMember<T>[] members = _members;
        for (int i = 0; i < members.Length; i++)
        {
            members[i].Write(w, record);
        }

        json.WriteEndObject();
    }

    /// <summary>An object's members into <paramref name="record"/>, then the record's rule; null when the rule drops it.</summary>
    public T? Read(SaveReader r, JsonElement o, string at, T record)
    {
        foreach (JsonProperty p in o.EnumerateObject())
        {
            string name = p.Name;
            if (_byName.TryGetValue(name, out SaveMember<T>? m))
            {
                m.Read(r, p.Value, record, SaveReader.Join(at, name));
            }
            else
            {
                r.Unknown(at, name);
            }
        }

        return _after is null ? record : _after(r, o, at, record);
    }

    /// <summary>An object is read; null or any other kind reads as a newly made record.</summary>
    public T? ReadOrNew(SaveReader r, JsonElement v, string at)
    {
        if (v.ValueKind == JsonValueKind.Object)
        {
            return Read(r, v, at, new T());
        }

        if (v.ValueKind != JsonValueKind.Null)
        {
            r.Repair(at, $"Save field {at}: expected an object, found {SaveReader.Kind(v)}; reads as a new record");
        }

        return new T();
    }

    private RecordTable<T> Add(SaveMember<T> member)
    {
        _byName.Add(member.Name, member);
        _members = [.. _members, member];
        return this;
    }
}

internal abstract class SaveMember<T>(string name)
{
    public string Name { get; } = name;

    public JsonEncodedText Encoded { get; } = JsonEncodedText.Encode(name);

    public abstract void Write(SaveWriter w, T owner);

    /// <summary>Reads the member's value; <paramref name="at"/> is its path in the record, as repairs name it.</summary>
    public abstract void Read(SaveReader r, JsonElement v, T owner, string at);
}

internal sealed class IntMember<T>(string name, FieldOf<T, int> field) : SaveMember<T>(name)
{
    public override void Write(SaveWriter w, T owner) => w.Json.WriteNumber(Encoded, field(owner));

    public override void Read(SaveReader r, JsonElement v, T owner, string at) => field(owner) = r.ReadInt(v, at);
}

internal sealed class TimestampMember<T>(string name, FieldOf<T, long> field) : SaveMember<T>(name)
{
    public override void Write(SaveWriter w, T owner) => w.Json.WriteNumber(Encoded, field(owner));

    public override void Read(SaveReader r, JsonElement v, T owner, string at) => field(owner) = r.ReadTimestamp(v, at);
}

internal sealed class FloatMember<T>(string name, FieldOf<T, float> field) : SaveMember<T>(name)
{
    public override void Write(SaveWriter w, T owner) => w.WriteFloat(Encoded, field(owner), Name);

    public override void Read(SaveReader r, JsonElement v, T owner, string at) => field(owner) = r.ReadFloat(v, at);
}

internal sealed class BoolMember<T>(string name, FieldOf<T, bool> field) : SaveMember<T>(name)
{
    public override void Write(SaveWriter w, T owner) => w.Json.WriteBoolean(Encoded, field(owner));

    public override void Read(SaveReader r, JsonElement v, T owner, string at) => field(owner) = r.ReadBool(v, at);
}

internal sealed class TextMember<T>(string name, FieldOf<T, string> field) : SaveMember<T>(name)
{
    public override void Write(SaveWriter w, T owner) => w.Json.WriteString(Encoded, field(owner) ?? "");

    public override void Read(SaveReader r, JsonElement v, T owner, string at) => field(owner) = r.ReadString(v, at);
}

internal enum EnumRead
{
    /// <summary>A value out of range reads as the first one, with a repair.</summary>
    Checked,

    /// <summary>The number as it stands; the record's rule judges it.</summary>
    Raw,

    /// <summary>Read by the entry's reader before the members.</summary>
    ByEntry,
}

internal sealed class EnumMember<T, TEnum>(string name, FieldOf<T, TEnum> field, EnumRead read) : SaveMember<T>(name)
    where TEnum : struct, Enum
{
    static EnumMember()
    {
        if (System.Enum.GetUnderlyingType(typeof(TEnum)) != typeof(int))
        {
            throw new InvalidOperationException($"{typeof(TEnum).Name} is stored as a 32-bit number and must be one.");
        }
    }

    public override void Write(SaveWriter w, T owner)
    {
        TEnum value = field(owner);
        w.Json.WriteNumber(Encoded, Unsafe.As<TEnum, int>(ref value));
    }

    public override void Read(SaveReader r, JsonElement v, T owner, string at)
    {
        switch (read)
        {
            case EnumRead.Checked:
                field(owner) = r.ReadEnum<TEnum>(v, at);
                break;
            case EnumRead.Raw:
                int raw = r.ReadInt(v, at);
                field(owner) = Unsafe.As<int, TEnum>(ref raw);
                break;
        }
    }
}

internal sealed class TextListMember<T>(string name, FieldOf<T, List<string>> field, bool onlyWhenFilled) : SaveMember<T>(name)
{
    public override void Write(SaveWriter w, T owner)
    {
        List<string>? list = field(owner);
        if (onlyWhenFilled && list is not { Count: > 0 })
        {
            return;
        }

        Utf8JsonWriter json = w.Json;
        json.WriteStartArray(Encoded);
        if (list is not null)
        {
            foreach (string? s in list)
            {
                json.WriteStringValue(s ?? "");
            }
        }

        json.WriteEndArray();
    }

    public override void Read(SaveReader r, JsonElement v, T owner, string at) =>
        field(owner) = r.ReadList(v, at, static (r, e, a) => r.ReadString(e, a));
}

internal sealed class IntListMember<T>(string name, FieldOf<T, List<int>> field, Func<SaveReader, int, string, int>? keep) : SaveMember<T>(name)
{
    public override void Write(SaveWriter w, T owner)
    {
        Utf8JsonWriter json = w.Json;
        json.WriteStartArray(Encoded);
        if (field(owner) is { } list)
        {
            foreach (int i in list)
            {
                json.WriteNumberValue(i);
            }
        }

        json.WriteEndArray();
    }

    public override void Read(SaveReader r, JsonElement v, T owner, string at)
    {
        List<int> list = r.ReadList(v, at, static (r, e, a) => r.ReadInt(e, a));
        if (keep is not null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                list[i] = keep(r, list[i], $"{at}[{i}]");
            }
        }

        field(owner) = list;
    }
}

internal class RecordMember<T, TRecord>(string name, FieldOf<T, TRecord?> field, RecordTable<TRecord> table) : SaveMember<T>(name)
    where TRecord : class, new()
{
    protected RecordTable<TRecord> Table => table;

    public override void Write(SaveWriter w, T owner)
    {
        w.Json.WritePropertyName(Encoded);
        w.Enter(Name);
        table.Write(w, field(owner) ?? table.Default);
        w.Leave();
    }

    public override void Read(SaveReader r, JsonElement v, T owner, string at) => field(owner) = table.ReadOrNew(r, v, at);

    protected void Set(T owner, TRecord? value) => field(owner) = value;
}

internal sealed class HeroMember<T>(string name, FieldOf<T, SerializedPlayer?> field, RecordTable<SerializedPlayer> table)
    : RecordMember<T, SerializedPlayer>(name, field, table)
{
    public override void Read(SaveReader r, JsonElement v, T owner, string at)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            r.NoteHero(at, HeroRead.NotARecord);
            Set(owner, Table.ReadOrNew(r, v, at));
            return;
        }

        Set(owner, Table.Read(r, v, at, new SerializedPlayer()));
        r.NoteHero(at, v.TryGetProperty("currentHP", out _) && !r.WasRepaired(at + ".currentHP") ? HeroRead.Sound : HeroRead.HealthUnknown);
    }
}

internal sealed class RecordListMember<T, TRecord>(
    string name,
    FieldOf<T, List<TRecord>> field,
    RecordTable<TRecord> table,
    bool onlyWhenFilled,
    bool skipAbsent,
    Func<SaveReader, JsonElement, string, TRecord?> entry,
    Action<SaveReader, List<TRecord?>, string>? mend) : SaveMember<T>(name)
    where TRecord : class, new()
{
    private readonly string _entries = name + "[]";

    public override void Write(SaveWriter w, T owner)
    {
        List<TRecord>? list = field(owner);
        if (onlyWhenFilled && list is not { Count: > 0 })
        {
            return;
        }

        Utf8JsonWriter json = w.Json;
        json.WriteStartArray(Encoded);
        if (list is not null)
        {
            w.Enter(_entries);
            foreach (TRecord? x in list)
            {
                if (x is not null || !skipAbsent)
                {
                    table.Write(w, x ?? table.Default);
                }
            }

            w.Leave();
        }

        json.WriteEndArray();
    }

    public override void Read(SaveReader r, JsonElement v, T owner, string at)
    {
        List<TRecord?> read = r.ReadList(v, at, entry);
        mend?.Invoke(r, read, at);
        read.RemoveAll(static x => x is null);
        field(owner) = read!;
    }
}
