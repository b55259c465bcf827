using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.UI;

/// <summary>
/// Keeps the monsters' bars readable in a crowd. Every bar stands over its own body, just above the
/// body's top. Where bars would overlap, the monster that came first keeps the low place and the
/// later ones climb, a slot (one bar's height) at a time: each takes the lowest place where its bar
/// and its level and rarity labels cover nothing; when none is left within <see cref="MaxSlots"/>,
/// the lowest place for the bar alone, without labels; a crowd deeper than that piles its last bars
/// on the top slot, so every monster keeps a bar. Only bars in view are laid out.
/// </summary>
public sealed class MonsterBarLayout : Component
{
    /// <summary>Slots a bar may climb above its body: a labelled bar takes about two, and six of them
    /// over bodies of different heights fit.</summary>
    public int MaxSlots = 16;

    /// <summary>World units between two stacked bars.</summary>
    public float SlotGap = 0.04f;

    /// <summary>Bars in view that get a slot search; a battle has far fewer.</summary>
    public int MaxLaidOut = 64;

    private const float BucketWidth = 0.5f;

    // World units beyond the view's edges where bars are still laid out (the widest bar's half and more).
    private const float ViewMargin = 2f;

    private Entry[] _entries = new Entry[64];
    private Box[] _boxes = new Box[128];
    private List<int>[] _buckets = Array.Empty<List<int>>();
    private int _bucketsUsed;
    private int _boxCount;
    private float _originX;
    private bool _inOrder;
    private static readonly Comparer<Entry> s_byArrival = Comparer<Entry>.Create((a, b) => a.Ui.SpawnOrder.CompareTo(b.Ui.SpawnOrder));

    private struct Entry
    {
        public MonsterUI Ui;
        public float X;
        public float BaseY;
        public float Lift;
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
        // The battle list is in joining order already, so the sort is mostly skipped.
        if (!_inOrder)
        {
            Array.Sort(_entries, 0, n, s_byArrival);
        }

        ResetBoxes(n);

        for (int i = 0; i < n; i++)
        {
            ref Entry e = ref _entries[i];
            (Vector2 lo, Vector2 hi) = e.Ui.BarBounds;
            (Vector2 labelLo, Vector2 labelHi) = e.Ui.LabelBounds;
            bool hasLabel = labelHi.X > labelLo.X;
            float step = hi.Y - lo.Y + SlotGap;

            // The bar alone first: a crowd too deep for it is too deep for its labels as well. Past
            // MaxLaidOut bars in view (a stress scene, not a battle) the rest go straight to the top.
            int slot = i < MaxLaidOut ? FirstFree(e, 0, lo, hi, lo, hi, step) : -1;
            int labelled = slot >= 0 && hasLabel ? FirstFree(e, slot, lo, hi, labelLo, labelHi, step) : -1;
            bool labels = labelled >= 0;
            if (labels)
            {
                slot = labelled;
            }

            e.Lift = (slot >= 0 ? slot : MaxSlots - 1) * step;
            if (slot >= 0)
            {
                float y = e.BaseY + e.Lift;
                AddBox(new Box(e.X + lo.X, y + lo.Y, e.X + hi.X, y + hi.Y));
                if (labels)
                {
                    AddBox(new Box(e.X + labelLo.X, y + labelLo.Y, e.X + labelHi.X, y + labelHi.Y));
                }
            }

            e.Ui.Place(e.Lift, labels);
            e.Ui.SetShown(true);
        }

        Array.Clear(_entries, 0, n);
    }

    // The lowest slot from `from` on where the bar and the second box (its labels, or the bar again)
    // are both free.
    private int FirstFree(in Entry e, int from, Vector2 lo, Vector2 hi, Vector2 lo2, Vector2 hi2, float step)
    {
        for (int k = from; k < MaxSlots; k++)
        {
            float y = e.BaseY + k * step;
            if (!Blocked(new Box(e.X + lo.X, y + lo.Y, e.X + hi.X, y + hi.Y)) && !Blocked(new Box(e.X + lo2.X, y + lo2.Y, e.X + hi2.X, y + hi2.Y)))
            {
                return k;
            }
        }

        return -1;
    }

    private int Collect(List<MonsterController>? monsters)
    {
        if (monsters is null)
        {
            return 0;
        }

        // Bars out of sight keep their places until their monsters come into view.
        float viewLeft = float.MinValue, viewRight = float.MaxValue;
        if (World.MainCamera is { } cam)
        {
            float x = cam.Transform.Position.X, reach = cam.HalfWidth + ViewMargin;
            (viewLeft, viewRight) = (x - reach, x + reach);
        }

        int n = 0;
        float minX = float.MaxValue;
        _inOrder = true;
        for (int i = 0; i < monsters.Count; i++)
        {
            MonsterController m = monsters[i];
            if (!EngineObject.Exists(m) || !m.IsAlive || m.monsterUI is not { } ui || !m.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            Vector3 p = m.Transform.Position;
            if (p.X < viewLeft || p.X > viewRight)
            {
                continue;
            }

            if (n == _entries.Length)
            {
                Array.Resize(ref _entries, n * 2);
            }

            _inOrder &= n == 0 || _entries[n - 1].Ui.SpawnOrder <= ui.SpawnOrder;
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
