using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.Core;

/// <summary>
/// The floating numbers: ten slots made in advance, reused first in, first out, with no upper bound.
/// A number is a value on one world-space layer (<see cref="FloatingTextLayer"/>) that rises, fades
/// and ends by itself; it rides on the character it was shown over and is hidden while that one is.
/// </summary>
public sealed class DamageNumberPool : Component
{
    private static readonly SingletonSlot<DamageNumberPool> s_instance = new();

    public static DamageNumberPool? Instance => s_instance.Current;

    /// <summary>Numbers younger than this (game seconds) are kept clear of new ones where possible.</summary>
    public float recentSeconds = 0.4f;

    /// <summary>Lines a number may climb to clear the recent ones before it settles for clearing this frame's.</summary>
    public int maxClimb = 4;

    /// <summary>Numbers one character shows in one frame; a further one of the same kind adds its amount to the last.</summary>
    public int maxPerTargetFrame = 16;

    /// <summary>The look of a number (its <see cref="DamageNumber"/> and text style).</summary>
    public GameObject? template;

    private const int MadeInAdvance = 10;

    // Recent numbers by the columns of the world they cover, so a new one looks only at its
    // neighbours; and this frame's numbers apart, for the test that always finds a line.
    private const float ColumnWidth = 0.5f;

    private FloatingTextLayer _layer = null!;
    private Vector2 _scatter = new(-0.3f, 0.3f);
    private readonly Dictionary<int, Column> _recent = new();
    private readonly Dictionary<int, Column> _thisFrame = new();
    private readonly Stack<Column> _spareColumns = new();
    private readonly List<int> _frameColumns = new();
    private readonly Dictionary<Transform, TargetFrame> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, float> _widths = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, float> _lightWidths = new(ReferenceEqualityComparer.Instance);
    private bool[] _blockedNow = new bool[16];
    private float _frameTime = float.NaN;
    private int _sweepAt = 256;
    private int _peak;

    private sealed class Column
    {
        public long[] Items = new long[8];
        public int Head;
        public int Count;

        public void Add(long sequence)
        {
            if (Count == Items.Length)
            {
                if (Head > 0)
                {
                    Array.Copy(Items, Head, Items, 0, Count - Head);
                    Count -= Head;
                    Head = 0;
                }
                else
                {
                    Array.Resize(ref Items, Items.Length * 2);
                }
            }

            Items[Count++] = sequence;
        }

        public void Reset()
        {
            Head = 0;
            Count = 0;
        }
    }

    private struct TargetFrame
    {
        public int Count;
        public long Last;
        public float Amount;
        public string Prefix;
        public Color Color;
    }

    /// <summary>The layer the numbers are drawn on.</summary>
    public FloatingTextLayer Layer => _layer;

    /// <summary>Numbers on screen now.</summary>
    public int LiveCount => _layer.Count;

    /// <summary>Numbers made so far: the ten made in advance, and one more for each beyond them ever on screen at once.</summary>
    public int CreatedCount => Math.Max(MadeInAdvance, _peak);

    /// <summary>Numbers waiting for their next showing.</summary>
    public int FreeCount => CreatedCount - LiveCount;

    protected override void Awake()
    {
        _layer = GetComponent<FloatingTextLayer>() ?? GameObject.AddComponent<FloatingTextLayer>();
        if (!s_instance.TryClaim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        if (template is null)
        {
            Log.Error("DamageNumberPool has no template");
            return;
        }

        if (template.GetComponent<DamageNumber>() is { } look)
        {
            _layer.RiseDistance = look.moveUpDistance;
            _layer.Duration = look.duration;
            _scatter = look.horizontalOffsetRange;
        }

        if ((template.GetComponent<DamageNumber>()?.damageText ?? template.GetComponent<UIText>()) is { } text)
        {
            _layer.FontSize = text.FontSize;
            _layer.Bold = text.Bold;
            _layer.Outline = text.Outline;
        }
    }

    protected override void OnDestroy() => s_instance.Release(this);

    protected override void LateUpdate() => _layer.Expire(Time.Time);

    /// <summary>
    /// Shows a number over a character: the prefix and the rounded amount in the colour, at the
    /// position lifted 0.2 and scattered sideways, climbing clear of its neighbours (see <see cref="FreeSpot"/>).
    /// A <paramref name="scale"/> below 1 and <paramref name="light"/> draw it smaller and not bold (the hero's own).
    /// </summary>
    public void Show(float amount, Color color, Vector3 position, Transform anchor, string prefix, float scale = 1f, bool light = false)
    {
        float now = Time.Time;
        _layer.Expire(now);
        if (now != _frameTime)
        {
            StartFrame(now);
        }

        string label = DamageNumber.Format(amount, prefix);
        if (_targets.TryGetValue(anchor, out TargetFrame seen) && seen.Count >= maxPerTargetFrame
            && _layer.IsLive(seen.Last) && seen.Prefix == prefix && seen.Color == color)
        {
            // A flood of hits on one character in one frame: the last number tells their sum.
            seen.Amount += amount;
            ref FloatingText last = ref _layer.BySequence(seen.Last);
            last.Text = DamageNumber.Format(seen.Amount, prefix);
            last.Size = new Vector2(Width(last.Text, light) * scale, last.Size.Y);
            _targets[anchor] = seen;
            return;
        }

        float x = World.VisualRandom.Range(_scatter.X, _scatter.Y);
        Vector3 start = position + new Vector3(x, 0.2f, 0);
        var size = new Vector2(Width(label, light) * scale, _layer.FontSize * _layer.WorldScale * scale);
        Vector3 spot = FreeSpot(start, size, now);
        long sequence = _layer.Add(new FloatingText
        {
            Text = label,
            Color = color,
            Start = spot,
            Size = size,
            ShownAt = now,
            Anchor = anchor,
            AnchorStart = anchor.Position,
            Scale = scale,
            Light = light,
        });
        _peak = Math.Max(_peak, _layer.Count);
        Remember(sequence, spot, size);
        _targets[anchor] = new TargetFrame { Count = seen.Count + 1, Last = sequence, Amount = amount, Prefix = prefix, Color = color };
    }

    private float Width(string label, bool light)
    {
        // The hero's own numbers are measured in their own, lighter face.
        Dictionary<string, float> widths = light ? _lightWidths : _widths;
        if (!widths.TryGetValue(label, out float w))
        {
            // A battle shows the same cached texts over and over; a rare one is measured and kept a while.
            if (widths.Count > 4096)
            {
                widths.Clear();
            }

            w = World.Ui.MeasureText(label, _layer.FontSize, !light && _layer.Bold).X * _layer.WorldScale;
            widths[label] = w;
        }

        return w;
    }

    private void StartFrame(float now)
    {
        _frameTime = now;
        foreach (int c in _frameColumns)
        {
            if (_thisFrame.Remove(c, out Column? column))
            {
                column.Reset();
                _spareColumns.Push(column);
            }
        }

        _frameColumns.Clear();
        _targets.Clear();

        // Columns the battle has left behind go back to the spares now and then: when there are
        // twice as many as after the last sweep, so a wide battle is not swept every frame.
        if (_recent.Count > _sweepAt)
        {
            float recent = MathF.Max(recentSeconds, 0);
            foreach ((int c, Column column) in _recent)
            {
                Prune(column, now, recent);
                if (column.Head == column.Count)
                {
                    _recent.Remove(c);
                    column.Reset();
                    _spareColumns.Push(column);
                }
            }

            _sweepAt = Math.Max(256, 2 * _recent.Count);
        }
    }

    // A column's oldest entries leave once they are no longer recent.
    private void Prune(Column column, float now, float recent)
    {
        while (column.Head < column.Count && (!_layer.IsLive(column.Items[column.Head]) || now - _layer.BySequence(column.Items[column.Head]).ShownAt > recent))
        {
            column.Head++;
        }
    }

    private static int ColumnOf(float x) => (int)MathF.Floor(x / ColumnWidth);

    private static (int First, int Last) ColumnsOf(float x, float halfWidth)
    {
        // Far outside any battle the grid degenerates to one column, which is still exact.
        if (!(MathF.Abs(x) < 1e8f))
        {
            return (0, 0);
        }

        return (ColumnOf(x - halfWidth), ColumnOf(x + halfWidth));
    }

    private void Remember(long sequence, Vector3 spot, Vector2 size)
    {
        (int first, int last) = ColumnsOf(spot.X, size.X / 2);
        for (int c = first; c <= last; c++)
        {
            ColumnFor(_recent, c).Add(sequence);
            if (!_thisFrame.ContainsKey(c))
            {
                _frameColumns.Add(c);
            }

            ColumnFor(_thisFrame, c).Add(sequence);
        }
    }

    private Column ColumnFor(Dictionary<int, Column> columns, int c)
    {
        if (!columns.TryGetValue(c, out Column? column))
        {
            column = _spareColumns.Count > 0 ? _spareColumns.Pop() : new Column();
            columns[c] = column;
        }

        return column;
    }

    /// <summary>
    /// Where a new number goes so it stays readable: its own spot if free, else one line higher at a
    /// time. It first keeps clear of every recent number (a higher number also rises away from the
    /// older, slower one below it); when that takes more than <see cref="maxClimb"/> lines, it keeps
    /// clear of the numbers shown this frame, which it always can, so two numbers of one frame never
    /// cover each other. Only the numbers in the columns it covers are looked at, each once, and both
    /// tests are answered in that one look.
    /// </summary>
    private Vector3 FreeSpot(Vector3 start, Vector2 size, float now)
    {
        float line = size.Y * 1.05f;
        int climb = Math.Clamp(maxClimb, 0, 30);
        uint allRecent = climb >= 31 ? uint.MaxValue : (1u << (climb + 1)) - 1;
        uint blockedRecent = 0;
        float recent = MathF.Max(recentSeconds, 0);
        (int first, int last) = ColumnsOf(start.X, size.X / 2);

        // The recent numbers, newest first in each column: in a crowd every line is taken after a few.
        for (int c = first; c <= last && blockedRecent != allRecent; c++)
        {
            if (!_recent.TryGetValue(c, out Column? column))
            {
                continue;
            }

            Prune(column, now, recent);

            for (int i = column.Count - 1; i >= column.Head && blockedRecent != allRecent; i--)
            {
                long sequence = column.Items[i];
                ref FloatingText o = ref _layer.BySequence(sequence);
                if (!Counts(o, c, first, start, size))
                {
                    continue;
                }

                float y = o.Start.Y + _layer.RiseAt(now - o.ShownAt);
                blockedRecent |= Block(start.Y, line, y, size.Y / 2 + o.Size.Y / 2, climb);
            }
        }

        if (blockedRecent != allRecent)
        {
            for (int k = 0; k <= climb; k++)
            {
                if ((blockedRecent & (1u << k)) == 0)
                {
                    return start + new Vector3(0, k * line, 0);
                }
            }
        }

        // Clear of this frame's numbers, which never rose. Each covers at most two lines, so one line
        // more than twice their count is always free.
        int lines = 1;
        for (int c = first; c <= last; c++)
        {
            if (_thisFrame.TryGetValue(c, out Column? column))
            {
                lines += 2 * column.Count;
            }
        }

        if (_blockedNow.Length < lines + 1)
        {
            _blockedNow = new bool[Math.Max(lines + 1, _blockedNow.Length * 2)];
        }

        Array.Clear(_blockedNow, 0, lines + 1);
        for (int c = first; c <= last; c++)
        {
            if (!_thisFrame.TryGetValue(c, out Column? column))
            {
                continue;
            }

            for (int i = column.Head; i < column.Count; i++)
            {
                if (!_layer.IsLive(column.Items[i]))
                {
                    continue;
                }

                ref FloatingText o = ref _layer.BySequence(column.Items[i]);
                if (!Counts(o, c, first, start, size))
                {
                    continue;
                }

                BlockLines(start.Y, line, o.Start.Y, size.Y / 2 + o.Size.Y / 2, lines, _blockedNow);
            }
        }

        for (int k = 0; k <= lines; k++)
        {
            if (!_blockedNow[k])
            {
                return start + new Vector3(0, k * line, 0);
            }
        }

        return start;
    }

    // A number overlapping the new one sideways, counted in the first column both cover.
    private static bool Counts(in FloatingText o, int column, int firstQueried, Vector3 start, Vector2 size)
    {
        if (o.Size.X <= 0 || !(MathF.Abs(start.X - o.Start.X) < size.X / 2 + o.Size.X / 2))
        {
            return false;
        }

        return Math.Max(ColumnsOf(o.Start.X, o.Size.X / 2).First, firstQueried) == column;
    }

    // The lines 0..last (as bits) that a number at height y covers, within the reach.
    private static uint Block(float startY, float line, float y, float reach, int last)
    {
        uint bits = 0;
        (int lo, int hi) = LineRange(startY, line, y, reach, last);
        for (int k = lo; k <= hi; k++)
        {
            if (MathF.Abs(startY + k * line - y) < reach)
            {
                bits |= 1u << k;
            }
        }

        return bits;
    }

    private static void BlockLines(float startY, float line, float y, float reach, int last, bool[] blocked)
    {
        (int lo, int hi) = LineRange(startY, line, y, reach, last);
        for (int k = lo; k <= hi; k++)
        {
            if (MathF.Abs(startY + k * line - y) < reach)
            {
                blocked[k] = true;
            }
        }
    }

    // A margin of a line each way; the exact test decides.
    private static (int Lo, int Hi) LineRange(float startY, float line, float y, float reach, int last)
    {
        if (!(line > 0))
        {
            return (0, last);
        }

        float lo = MathF.Floor((y - startY - reach) / line) - 1;
        float hi = MathF.Ceiling((y - startY + reach) / line) + 1;
        if (float.IsNaN(lo) || float.IsNaN(hi))
        {
            return (0, -1);
        }

        return ((int)Math.Clamp(lo, 0, last), (int)Math.Clamp(hi, -1, last));
    }

    /// <summary>The numbers shown over a character now, oldest first.</summary>
    public IEnumerable<FloatingText> NumbersOver(Transform anchor)
    {
        for (int i = 0; i < _layer.Count; i++)
        {
            if (ReferenceEquals(_layer[i].Anchor, anchor))
            {
                yield return _layer[i];
            }
        }
    }
}
