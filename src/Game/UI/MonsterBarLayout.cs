using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// Keeps the monsters' bars readable in a crowd. Every bar stands over its own body, just above the
/// body's top. Where bars would overlap, the monster that came later lifts its bar into the next free
/// slot above; a bar that finds no free slot within <see cref="MaxSlots"/> is hidden rather than drawn
/// over another. Level and rarity labels are shown only where they cover no bar and no other label.
/// </summary>
public sealed class MonsterBarLayout : Component
{
    /// <summary>Slots a bar may climb above its body.</summary>
    public int MaxSlots = 6;

    /// <summary>World units between two stacked bars.</summary>
    public float SlotGap = 0.04f;

    private const float BucketWidth = 0.5f;

    private Entry[] _entries = new Entry[64];
    private Box[] _boxes = new Box[128];
    private List<int>[] _buckets = Array.Empty<List<int>>();
    private int _bucketsUsed;
    private int _boxCount;
    private float _originX;
    private static readonly Comparer<Entry> s_byArrival = Comparer<Entry>.Create((a, b) => a.Ui.SpawnOrder.CompareTo(b.Ui.SpawnOrder));

    private struct Entry
    {
        public MonsterUI Ui;
        public float X;
        public float BaseY;
        public float Lift;
        public bool Placed;
    }

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(in Box b) => X0 < b.X1 && b.X0 < X1 && Y0 < b.Y1 && b.Y0 < Y1;
    }

    protected override void LateUpdate() => Arrange(MonsterManager.Instance?.ActiveMonsters);

    /// <summary>Places the bars of the given monsters (the living ones; the dead have hidden theirs).</summary>
    public void Arrange(List<MonsterController>? monsters)
    {
        int n = Collect(monsters);
        if (n == 0)
        {
            return;
        }

        // First come keep the low slots: bars do not swap places as monsters overtake each other.
        Array.Sort(_entries, 0, n, s_byArrival);
        ResetBoxes(n);

        for (int i = 0; i < n; i++)
        {
            ref Entry e = ref _entries[i];
            (Vector2 lo, Vector2 hi) = e.Ui.BarBounds;
            float step = hi.Y - lo.Y + SlotGap;
            for (int k = 0; k < MaxSlots; k++)
            {
                float y = e.BaseY + k * step;
                var bar = new Box(e.X + lo.X, y + lo.Y, e.X + hi.X, y + hi.Y);
                if (!Blocked(bar))
                {
                    AddBox(bar);
                    e.Lift = k * step;
                    e.Placed = true;
                    break;
                }
            }
        }

        // Labels in the same order, each only where it covers no bar and no label already shown.
        for (int i = 0; i < n; i++)
        {
            ref Entry e = ref _entries[i];
            if (!e.Placed)
            {
                e.Ui.SetShown(false);
                continue;
            }

            (Vector2 lo, Vector2 hi) = e.Ui.LabelBounds;
            float y = e.BaseY + e.Lift;
            var label = new Box(e.X + lo.X, y + lo.Y, e.X + hi.X, y + hi.Y);
            bool fits = hi.X > lo.X && !Blocked(label);
            if (fits)
            {
                AddBox(label);
            }

            e.Ui.Place(e.Lift, fits);
            e.Ui.SetShown(true);
        }

        Array.Clear(_entries, 0, n);
    }

    private int Collect(List<MonsterController>? monsters)
    {
        if (monsters is null)
        {
            return 0;
        }

        int n = 0;
        float minX = float.MaxValue;
        for (int i = 0; i < monsters.Count; i++)
        {
            MonsterController m = monsters[i];
            if (m == null || !m.IsAlive || m.monsterUI is not { } ui || !m.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (n == _entries.Length)
            {
                Array.Resize(ref _entries, n * 2);
            }

            Vector3 p = m.Transform.Position;
            _entries[n++] = new Entry { Ui = ui, X = p.X, BaseY = p.Y + ui.BaseHeight };
            minX = MathF.Min(minX, p.X);
        }

        // Bars are at most a few units wide: buckets start a little left of the leftmost monster.
        _originX = minX - 4f;
        return n;
    }

    private void ResetBoxes(int entries)
    {
        for (int i = 0; i < _bucketsUsed; i++)
        {
            _buckets[i].Clear();
        }

        _bucketsUsed = 0;
        _boxCount = 0;
        if (_boxes.Length < entries * 2)
        {
            _boxes = new Box[entries * 2];
        }
    }

    private int Bucket(float x) => Math.Max(0, (int)((x - _originX) / BucketWidth));

    private bool Blocked(in Box b)
    {
        int last = Math.Min(Bucket(b.X1), _bucketsUsed - 1);
        for (int k = Bucket(b.X0); k <= last; k++)
        {
            List<int> bucket = _buckets[k];
            for (int j = 0; j < bucket.Count; j++)
            {
                if (_boxes[bucket[j]].Overlaps(b))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void AddBox(in Box b)
    {
        int index = _boxCount++;
        _boxes[index] = b;
        int last = Bucket(b.X1);
        if (last >= _buckets.Length)
        {
            int old = _buckets.Length;
            Array.Resize(ref _buckets, Math.Max(last + 1, old * 2));
            for (int i = old; i < _buckets.Length; i++)
            {
                _buckets[i] = new List<int>();
            }
        }

        for (int k = Bucket(b.X0); k <= last; k++)
        {
            _buckets[k].Add(index);
        }

        _bucketsUsed = Math.Max(_bucketsUsed, last + 1);
    }
}
