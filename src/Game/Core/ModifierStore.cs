namespace Stonewalk.Game.Core;

/// <summary>What a modifier changes: one of an attribute's four terms, or one of a character's other sums.</summary>
public enum ModifierKind : byte
{
    /// <summary>Added to the attribute's base value.</summary>
    Flat = 0,

    /// <summary>A fraction added to the attribute's factor (0.1 is +10 %).</summary>
    Percent = 1,

    /// <summary>Added to the base as well; the bonuses of timed casts and buff effects, which come and go all battle.</summary>
    TemporaryFlat = 2,

    /// <summary>A fraction added to the factor, as <see cref="TemporaryFlat"/> comes and goes.</summary>
    TemporaryPercent = 3,

    /// <summary>Taken off every hit after resistance (the hero's).</summary>
    FlatDamageReduction = 4,

    /// <summary>A fraction taken off every hit after the flat reduction (the hero's).</summary>
    PercentDamageReduction = 5,

    /// <summary>A fraction added to every hit the character deals (the hero's global damage bonus).</summary>
    DamageBonus = 6,

    /// <summary>Added to the mana-cost multiplier: its total is 1 plus what is laid, added in the order it was laid.</summary>
    ManaCost = 7,

    /// <summary>Added to the freeze-duration multiplier: its total is 1 plus what is laid, as <see cref="ManaCost"/>.</summary>
    FreezeDuration = 8,

    /// <summary>A fraction added to the walking speed (a slow is negative; a monster's).</summary>
    MoveSpeed = 9,
}

/// <summary>
/// Every modifier laid on one character, kept by its source: a worn item, a gem, a buff instance, a
/// passive's state, one cast. A source adds what it lays with <see cref="Add"/> (or sets it with
/// <see cref="Set"/>) and takes it all back with <see cref="RemoveAll"/>, so a removal never
/// subtracts a float from a running sum: every total is summed again from the entries that remain,
/// in the order they were laid. An attribute is (base + flat + temporary flat) × (1 + percent +
/// temporary percent); the temporary terms, and walking speed, are summed in double precision.
/// </summary>
public sealed class ModifierStore
{
    private const int AttributeKinds = 4;
    private const int Channels = AttributeKinds * AttributeSet.Count + 6;

    private readonly List<Entry> _entries = new();
    private readonly float[] _totals = new float[Channels];
    private readonly bool[] _dirty = CreateDirty();
    private readonly int[] _counts = new int[Channels];
    private readonly Action<ModifierKind, AttributeType>? _changed;
    private int _attributeEntries;

    /// <param name="changed">Told after every change, with the kind and attribute it changed.</param>
    public ModifierStore(Action<ModifierKind, AttributeType>? changed = null)
    {
        _changed = changed;
    }

    // Every total is worked out on its first read: the multipliers' start at 1.
    private static bool[] CreateDirty()
    {
        bool[] dirty = new bool[Channels];
        Array.Fill(dirty, true);
        return dirty;
    }

    private struct Entry
    {
        public object Source;
        public int Channel;
        public float Value;
    }

    /// <summary>Whether any attribute modifier is laid (a character without any reads its base values as they are).</summary>
    public bool HasAttributeModifiers => _attributeEntries > 0;

    /// <summary>How many entries are laid.</summary>
    public int Count => _entries.Count;

    /// <summary>Adds to what the source lays of that kind on that attribute (a new entry, after the others, when it lays none yet).</summary>
    public void Add(object source, ModifierKind kind, AttributeType attribute, float value)
    {
        int channel = Channel(kind, attribute);
        int i = Find(source, channel);
        if (i >= 0)
        {
            Entry e = _entries[i];
            e.Value += value;
            _entries[i] = e;
        }
        else
        {
            Append(source, channel, value);
        }

        Changed(channel);
    }

    /// <summary>Adds to one of the sums that are no attribute (damage reductions, the hero's multipliers, walking speed).</summary>
    public void Add(object source, ModifierKind kind, float value) => Add(source, kind, default, value);

    /// <summary>What the source lays of that kind on that attribute becomes the value (where it stood, or after the others).</summary>
    public void Set(object source, ModifierKind kind, AttributeType attribute, float value)
    {
        int channel = Channel(kind, attribute);
        int i = Find(source, channel);
        if (i >= 0)
        {
            Entry e = _entries[i];
            e.Value = value;
            _entries[i] = e;
        }
        else
        {
            Append(source, channel, value);
        }

        Changed(channel);
    }

    /// <summary>Takes back what the source lays of that kind on that attribute; false when it lays none.</summary>
    public bool Remove(object source, ModifierKind kind, AttributeType attribute = default)
    {
        int channel = Channel(kind, attribute);
        int i = Find(source, channel);
        if (i < 0)
        {
            return false;
        }

        RemoveAt(i);
        Changed(channel);
        return true;
    }

    /// <summary>Takes back everything the source lays; false when it lays nothing.</summary>
    public bool RemoveAll(object source) => RemoveWhere(source, null);

    /// <summary>Takes back every entry of a kind, whoever laid it (a run starts with none of the hero's damage bonus).</summary>
    public void RemoveKind(ModifierKind kind) => RemoveWhere(null, kind);

    private bool RemoveWhere(object? source, ModifierKind? kind)
    {
        int n = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (Matches(_entries[i]))
            {
                n++;
            }
        }

        if (n == 0)
        {
            return false;
        }

        // Everything goes first, then each change is told in the order it was laid: a listener may
        // lay modifiers again meanwhile.
        Span<int> channels = n <= 32 ? stackalloc int[32] : new int[n];
        int k = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (Matches(_entries[i]))
            {
                channels[k++] = _entries[i].Channel;
            }
        }

        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (Matches(_entries[i]))
            {
                RemoveAt(i);
            }
        }

        for (int i = 0; i < n; i++)
        {
            Changed(channels[i]);
        }

        return true;

        bool Matches(Entry e) => source is not null ? ReferenceEquals(e.Source, source) : KindOf(e.Channel) == kind;
    }

    /// <summary>Forgets everything without telling anyone (a pooled character starts its next life).</summary>
    public void Clear()
    {
        _entries.Clear();
        Array.Clear(_totals);
        Array.Fill(_dirty, true);
        Array.Clear(_counts);
        _attributeEntries = 0;
    }

    /// <summary>Whether the source lays anything of that kind on that attribute.</summary>
    public bool Lays(object source, ModifierKind kind, AttributeType attribute = default) => Find(source, Channel(kind, attribute)) >= 0;

    /// <summary>Whether anyone lays anything of that kind on that attribute.</summary>
    public bool Has(ModifierKind kind, AttributeType attribute = default) => _counts[Channel(kind, attribute)] > 0;

    /// <summary>The sum of that kind on that attribute: 0 when none is laid (1 for the multipliers, which start at 1).</summary>
    public float Total(ModifierKind kind, AttributeType attribute = default)
    {
        int channel = Channel(kind, attribute);
        if (_dirty[channel])
        {
            _totals[channel] = Sum(channel);
            _dirty[channel] = false;
        }

        return _totals[channel];
    }

    /// <summary>The sum of that kind on that attribute in double precision, before it is rounded to a float.</summary>
    public double PreciseTotal(ModifierKind kind, AttributeType attribute = default)
    {
        int channel = Channel(kind, attribute);
        double d = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Channel == channel)
            {
                d += _entries[i].Value;
            }
        }

        return d;
    }

    /// <summary>The attribute with everything laid on it: (base + flat + temporary flat) × (1 + percent + temporary percent).</summary>
    public float Apply(AttributeType type, float baseValue) =>
        (baseValue + Total(ModifierKind.Flat, type) + Total(ModifierKind.TemporaryFlat, type))
        * (1 + Total(ModifierKind.Percent, type) + Total(ModifierKind.TemporaryPercent, type));

    private float Sum(int channel)
    {
        ModifierKind kind = KindOf(channel);
        float seed = kind is ModifierKind.ManaCost or ModifierKind.FreezeDuration ? 1f : 0f;
        if (_counts[channel] == 0)
        {
            return seed;
        }

        if (kind is ModifierKind.TemporaryFlat or ModifierKind.TemporaryPercent or ModifierKind.MoveSpeed)
        {
            double d = 0;
            for (int i = 0; i < _entries.Count; i++)
            {
                if (_entries[i].Channel == channel)
                {
                    d += _entries[i].Value;
                }
            }

            return (float)d;
        }

        float s = seed;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Channel == channel)
            {
                s += _entries[i].Value;
            }
        }

        return s;
    }

    private void Append(object source, int channel, float value)
    {
        ArgumentNullException.ThrowIfNull(source);
        _entries.Add(new Entry { Source = source, Channel = channel, Value = value });
        _counts[channel]++;
        if (channel < AttributeKinds * AttributeSet.Count)
        {
            _attributeEntries++;
        }
    }

    private void RemoveAt(int i)
    {
        int channel = _entries[i].Channel;
        _entries.RemoveAt(i);
        _counts[channel]--;
        _dirty[channel] = true;
        if (channel < AttributeKinds * AttributeSet.Count)
        {
            _attributeEntries--;
        }
    }

    private int Find(object source, int channel)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Channel == channel && ReferenceEquals(_entries[i].Source, source))
            {
                return i;
            }
        }

        return -1;
    }

    private void Changed(int channel)
    {
        _dirty[channel] = true;
        _changed?.Invoke(KindOf(channel), AttributeOf(channel));
    }

    private static int Channel(ModifierKind kind, AttributeType attribute)
    {
        if ((int)kind < AttributeKinds)
        {
            int a = (int)attribute;
            if (a < 0 || a >= AttributeSet.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(attribute), attribute, "not an attribute");
            }

            return (int)kind * AttributeSet.Count + a;
        }

        return AttributeKinds * AttributeSet.Count + ((int)kind - AttributeKinds);
    }

    private static ModifierKind KindOf(int channel) =>
        channel < AttributeKinds * AttributeSet.Count ? (ModifierKind)(channel / AttributeSet.Count) : (ModifierKind)(AttributeKinds + channel - AttributeKinds * AttributeSet.Count);

    private static AttributeType AttributeOf(int channel) =>
        channel < AttributeKinds * AttributeSet.Count ? (AttributeType)(channel % AttributeSet.Count) : default;
}
