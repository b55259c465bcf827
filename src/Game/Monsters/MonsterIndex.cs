using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Monsters;

/// <summary>
/// The battle's monsters by place: a uniform grid of cells kept exact as they move (each monster's
/// transform reports its changes), so "the nearest in range" and "those a swept shot touches" read a
/// few cells instead of the whole battle. Answers are the ones a walk over the battle list gives:
/// ties go to the monster that joined the list first.
/// </summary>
public sealed class MonsterIndex
{
    internal const float CellSize = 0.5f;

    // The grid grows around where monsters go, up to these sizes; a monster beyond them (or at a
    // position that is not finite) waits in the overflow cell, which every query reads.
    private const int MaxColumns = 1 << 14;
    private const int MaxRows = 1 << 8;

    internal struct Entry
    {
        public MonsterController Monster;
        public Vector3 Position;
        public long Order;
    }

    internal sealed class Cell
    {
        public Entry[] Entries = new Entry[4];
        public int Count;
    }

    private Cell?[] _cells = Array.Empty<Cell?>();
    private int _colOrigin, _rowOrigin, _cols, _rows;
    private readonly Cell _overflow = new();
    private int _count;

    // Where monsters are, as cell bounds that only grow until the grid empties: queries go no further.
    private int _minCol, _maxCol, _minRow, _maxRow;

    // The largest reach of a monster's collider from its position along either axis.
    private float _colliderExtent;

    private long _nextOrder;

    private readonly List<(float T, long Order, MonsterController Monster)> _contacts = new();

    public int Count => _count;

    /// <summary>Joins the monster; its order among the others is the order of joining.</summary>
    public void Add(MonsterController m)
    {
        if (m.indexCell is not null)
        {
            return;
        }

        if (_count == 0)
        {
            _colliderExtent = 0;
            _minCol = _minRow = int.MaxValue;
            _maxCol = _maxRow = int.MinValue;
        }

        m.indexOrder = ++_nextOrder;
        m.index = this;
        if (m.HitCollider is { } col)
        {
            _colliderExtent = MathF.Max(_colliderExtent, MathF.Abs(col.Radius) + MathF.Max(MathF.Abs(col.Offset.X), MathF.Abs(col.Offset.Y)));
        }

        Vector3 p = m.Transform.Position;
        Insert(CellFor(p), m, p, m.indexOrder);
        _count++;
        m.Transform.Listener = m;
    }

    public void Remove(MonsterController m)
    {
        if (m.indexCell is not { } cell)
        {
            return;
        }

        Take(cell, m.indexSlot);
        m.indexCell = null;
        if (ReferenceEquals(m.Transform.Listener, m))
        {
            m.Transform.Listener = null;
        }

        _count--;
    }

    public void Clear()
    {
        foreach (Cell? c in _cells)
        {
            if (c is not null)
            {
                ClearCell(c);
            }
        }

        ClearCell(_overflow);
        _count = 0;
    }

    private static void ClearCell(Cell c)
    {
        for (int i = 0; i < c.Count; i++)
        {
            MonsterController m = c.Entries[i].Monster;
            m.indexCell = null;
            if (ReferenceEquals(m.Transform.Listener, m))
            {
                m.Transform.Listener = null;
            }
        }

        Array.Clear(c.Entries, 0, c.Count);
        c.Count = 0;
    }

    /// <summary>Called by the monster's transform whenever it moves.</summary>
    internal void Moved(MonsterController m)
    {
        if (m.indexCell is not { } cell)
        {
            return;
        }

        Vector3 p = m.Transform.Position;
        Cell target = CellFor(p);
        if (ReferenceEquals(target, cell))
        {
            cell.Entries[m.indexSlot].Position = p;
            return;
        }

        long order = cell.Entries[m.indexSlot].Order;
        Take(cell, m.indexSlot);
        Insert(target, m, p, order);
    }

    /// <summary>The nearest living monster within range of the point; ties go to the earlier one in the battle list.</summary>
    public MonsterController? Nearest(Vector3 point, float maxRange)
    {
        MonsterController? best = null;
        float bestDist = float.MaxValue;
        long bestOrder = long.MaxValue;
        if (_count == 0)
        {
            return null;
        }

        Scan(_overflow, point, maxRange, ref best, ref bestDist, ref bestOrder);
        if (_minCol > _maxCol || !InReach(point.X) || !InReach(point.Y))
        {
            if (_minCol <= _maxCol)
            {
                ScanBox(int.MinValue, int.MaxValue, int.MinValue, int.MaxValue, point, maxRange, ref best, ref bestDist, ref bestOrder);
            }

            return best;
        }

        int ci = Column(point.X), cj = Row(point.Y);

        // Ring by ring outwards from the first that meets an occupied cell: every cell of ring k lies
        // at least (k - 1) cells away from the point.
        int first = Math.Max(Math.Max(_minCol - ci, ci - _maxCol), Math.Max(_minRow - cj, cj - _maxRow));
        int rings = Math.Max(Math.Max(ci - _minCol, _maxCol - ci), Math.Max(cj - _minRow, _maxRow - cj));
        float slack = 1e-3f + 1e-6f * (MathF.Abs(point.X) + MathF.Abs(point.Y));
        for (int k = Math.Max(first, 0); k <= rings; k++)
        {
            float near = (k - 1) * CellSize - slack;
            if (near > MathF.Min(maxRange, bestDist))
            {
                break;
            }

            if (k == 0)
            {
                ScanBox(ci, ci, cj, cj, point, maxRange, ref best, ref bestDist, ref bestOrder);
                continue;
            }

            // The top and bottom rows of the ring, then its two sides between them.
            ScanBox(ci - k, ci + k, cj - k, cj - k, point, maxRange, ref best, ref bestDist, ref bestOrder);
            ScanBox(ci - k, ci + k, cj + k, cj + k, point, maxRange, ref best, ref bestDist, ref bestOrder);
            ScanBox(ci - k, ci - k, cj - k + 1, cj + k - 1, point, maxRange, ref best, ref bestDist, ref bestOrder);
            ScanBox(ci + k, ci + k, cj - k + 1, cj + k - 1, point, maxRange, ref best, ref bestDist, ref bestOrder);
        }

        return best;
    }

    private void ScanBox(int c0, int c1, int r0, int r1, Vector3 point, float maxRange, ref MonsterController? best, ref float bestDist, ref long bestOrder)
    {
        c0 = Math.Max(c0, _minCol);
        c1 = Math.Min(c1, _maxCol);
        r0 = Math.Max(r0, _minRow);
        r1 = Math.Min(r1, _maxRow);
        for (int c = c0; c <= c1; c++)
        {
            int baseIndex = (c - _colOrigin) * _rows - _rowOrigin;
            for (int r = r0; r <= r1; r++)
            {
                if (_cells[baseIndex + r] is { Count: > 0 } cell)
                {
                    Scan(cell, point, maxRange, ref best, ref bestDist, ref bestOrder);
                }
            }
        }
    }

    private static void Scan(Cell cell, Vector3 point, float maxRange, ref MonsterController? best, ref float bestDist, ref long bestOrder)
    {
        Entry[] entries = cell.Entries;
        for (int i = 0; i < cell.Count; i++)
        {
            ref Entry e = ref entries[i];
            float d = Vector3.Distance(point, e.Position);
            if (d <= maxRange && (d < bestDist || (d == bestDist && e.Order < bestOrder)) && EngineObject.Exists(e.Monster) && e.Monster.IsAlive)
            {
                best = e.Monster;
                bestDist = d;
                bestOrder = e.Order;
            }
        }
    }

    /// <summary>
    /// The living monsters whose collider (grown by <paramref name="hitRadius"/>) the step from
    /// <paramref name="from"/> to <paramref name="to"/> touches, on the given layers and not among
    /// <paramref name="skip"/>, in path order (ties in battle-list order), into <paramref name="into"/>.
    /// </summary>
    public void Touching(Vector2 from, Vector2 to, float hitRadius, int layers, HashSet<MonsterController>? skip, List<MonsterController> into)
    {
        into.Clear();
        _contacts.Clear();
        if (_count == 0)
        {
            return;
        }

        float grow = hitRadius + _colliderExtent + 1e-3f;
        Collect(_overflow, from, to, hitRadius, layers, skip);
        if (InReach(MathF.Min(from.X, to.X) - grow) && InReach(MathF.Max(from.X, to.X) + grow) && InReach(MathF.Min(from.Y, to.Y) - grow) && InReach(MathF.Max(from.Y, to.Y) + grow))
        {
            int c0 = Math.Max(Column(MathF.Min(from.X, to.X) - grow), _minCol), c1 = Math.Min(Column(MathF.Max(from.X, to.X) + grow), _maxCol);
            int r0 = Math.Max(Row(MathF.Min(from.Y, to.Y) - grow), _minRow), r1 = Math.Min(Row(MathF.Max(from.Y, to.Y) + grow), _maxRow);
            for (int c = c0; c <= c1; c++)
            {
                int baseIndex = (c - _colOrigin) * _rows - _rowOrigin;
                for (int r = r0; r <= r1; r++)
                {
                    if (_cells[baseIndex + r] is { Count: > 0 } cell)
                    {
                        Collect(cell, from, to, hitRadius, layers, skip);
                    }
                }
            }
        }
        else
        {
            foreach (Cell? cell in _cells)
            {
                if (cell is { Count: > 0 })
                {
                    Collect(cell, from, to, hitRadius, layers, skip);
                }
            }
        }

        // Few contacts per step: an insertion sort by place on the path, then by battle order.
        for (int i = 1; i < _contacts.Count; i++)
        {
            (float T, long Order, MonsterController Monster) c = _contacts[i];
            int j = i - 1;
            while (j >= 0 && (_contacts[j].T > c.T || (_contacts[j].T == c.T && _contacts[j].Order > c.Order)))
            {
                _contacts[j + 1] = _contacts[j];
                j--;
            }

            _contacts[j + 1] = c;
        }

        for (int i = 0; i < _contacts.Count; i++)
        {
            into.Add(_contacts[i].Monster);
        }

        _contacts.Clear();
    }

    private void Collect(Cell cell, Vector2 from, Vector2 to, float hitRadius, int layers, HashSet<MonsterController>? skip)
    {
        Entry[] entries = cell.Entries;
        for (int i = 0; i < cell.Count; i++)
        {
            ref Entry e = ref entries[i];
            MonsterController m = e.Monster;
            if (!EngineObject.Exists(m) || !m.IsAlive || (layers & (1 << m.GameObject.Layer)) == 0 || (skip is not null && skip.Contains(m)))
            {
                continue;
            }

            var centre = new Vector2(e.Position.X, e.Position.Y);
            float reach = hitRadius;
            if (m.HitCollider is { } col)
            {
                centre += col.Offset;
                reach += col.Radius;
            }

            float t = Flight.FirstContact(from, to, centre, reach);
            if (t >= 0)
            {
                _contacts.Add((t, e.Order, m));
            }
        }
    }

    /// <summary>Every living monster within range of the point (distance at most the range), in battle-list order, into the list.</summary>
    public void InRange(Vector3 point, float range, List<MonsterController> into)
    {
        into.Clear();
        _contacts.Clear();
        if (_count == 0)
        {
            return;
        }

        float r2 = range * range;
        CollectInRange(_overflow, point, r2);
        float grow = range + 1e-3f + 1e-6f * (MathF.Abs(point.X) + MathF.Abs(point.Y));
        if (InReach(point.X - grow) && InReach(point.X + grow) && InReach(point.Y - grow) && InReach(point.Y + grow))
        {
            int c0 = Math.Max(Column(point.X - grow), _minCol), c1 = Math.Min(Column(point.X + grow), _maxCol);
            int r0 = Math.Max(Row(point.Y - grow), _minRow), r1 = Math.Min(Row(point.Y + grow), _maxRow);
            for (int c = c0; c <= c1; c++)
            {
                int baseIndex = (c - _colOrigin) * _rows - _rowOrigin;
                for (int r = r0; r <= r1; r++)
                {
                    if (_cells[baseIndex + r] is { Count: > 0 } cell)
                    {
                        CollectInRange(cell, point, r2);
                    }
                }
            }
        }
        else
        {
            foreach (Cell? cell in _cells)
            {
                if (cell is { Count: > 0 })
                {
                    CollectInRange(cell, point, r2);
                }
            }
        }

        _contacts.Sort(s_byOrder);
        for (int i = 0; i < _contacts.Count; i++)
        {
            into.Add(_contacts[i].Monster);
        }

        _contacts.Clear();
    }

    /// <summary>
    /// The first <paramref name="most"/> living monsters in battle-list order within range of the point
    /// (distance at most the range), into the list: what <see cref="InRange"/> gives cut to its first
    /// few, without gathering and sorting the whole crowd in range.
    /// </summary>
    public void FirstInRange(Vector3 point, float range, int most, List<MonsterController> into)
    {
        into.Clear();
        _contacts.Clear();
        if (_count == 0 || most <= 0)
        {
            return;
        }

        float r2 = range * range;
        CollectFirst(_overflow, point, r2, most);
        float grow = range + 1e-3f + 1e-6f * (MathF.Abs(point.X) + MathF.Abs(point.Y));
        if (InReach(point.X - grow) && InReach(point.X + grow) && InReach(point.Y - grow) && InReach(point.Y + grow))
        {
            int c0 = Math.Max(Column(point.X - grow), _minCol), c1 = Math.Min(Column(point.X + grow), _maxCol);
            int r0 = Math.Max(Row(point.Y - grow), _minRow), r1 = Math.Min(Row(point.Y + grow), _maxRow);
            for (int c = c0; c <= c1; c++)
            {
                int baseIndex = (c - _colOrigin) * _rows - _rowOrigin;
                for (int r = r0; r <= r1; r++)
                {
                    if (_cells[baseIndex + r] is { Count: > 0 } cell)
                    {
                        CollectFirst(cell, point, r2, most);
                    }
                }
            }
        }
        else
        {
            foreach (Cell? cell in _cells)
            {
                if (cell is { Count: > 0 })
                {
                    CollectFirst(cell, point, r2, most);
                }
            }
        }

        for (int i = 0; i < _contacts.Count; i++)
        {
            into.Add(_contacts[i].Monster);
        }

        _contacts.Clear();
    }

    // Keeps the few earliest in battle order, sorted, as they are found.
    private void CollectFirst(Cell cell, Vector3 point, float r2, int most)
    {
        Entry[] entries = cell.Entries;
        for (int i = 0; i < cell.Count; i++)
        {
            ref Entry e = ref entries[i];
            if (_contacts.Count == most && e.Order >= _contacts[^1].Order)
            {
                continue;
            }

            if (!(Vector3.DistanceSquared(e.Position, point) <= r2) || !EngineObject.Exists(e.Monster) || !e.Monster.IsAlive)
            {
                continue;
            }

            if (_contacts.Count == most)
            {
                _contacts.RemoveAt(most - 1);
            }

            int at = _contacts.Count;
            while (at > 0 && _contacts[at - 1].Order > e.Order)
            {
                at--;
            }

            _contacts.Insert(at, (0, e.Order, e.Monster));
        }
    }

    private static readonly Comparison<(float T, long Order, MonsterController Monster)> s_byOrder = (a, b) => a.Order.CompareTo(b.Order);

    private void CollectInRange(Cell cell, Vector3 point, float r2)
    {
        Entry[] entries = cell.Entries;
        for (int i = 0; i < cell.Count; i++)
        {
            ref Entry e = ref entries[i];
            if (Vector3.DistanceSquared(e.Position, point) <= r2 && EngineObject.Exists(e.Monster) && e.Monster.IsAlive)
            {
                _contacts.Add((0, e.Order, e.Monster));
            }
        }
    }

    // Coordinates the grid can place exactly (a cell is half a unit, so x / CellSize is exact); a query
    // or monster beyond them reads, or waits in, the whole battle's cells.
    private static bool InReach(float v) => v is > -1e8f and < 1e8f;

    private static int Column(float x) => (int)MathF.Floor(x / CellSize);

    private static int Row(float y) => Column(y);

    private Cell CellFor(Vector3 p)
    {
        if (!InReach(p.X) || !InReach(p.Y))
        {
            return _overflow;
        }

        int c = Column(p.X), r = Row(p.Y);
        if (c < _colOrigin || c >= _colOrigin + _cols || r < _rowOrigin || r >= _rowOrigin + _rows)
        {
            if (!Grow(c, r))
            {
                return _overflow;
            }
        }

        _minCol = Math.Min(_minCol, c);
        _maxCol = Math.Max(_maxCol, c);
        _minRow = Math.Min(_minRow, r);
        _maxRow = Math.Max(_maxRow, r);
        int index = (c - _colOrigin) * _rows + (r - _rowOrigin);
        return _cells[index] ??= new Cell();
    }

    /// <summary>Widens the grid to take the cell in (with room to spare); false when it would grow too large.</summary>
    private bool Grow(int c, int r)
    {
        if (_cols == 0 || _count == 0)
        {
            // An empty grid starts over around the newcomer.
            Clear();
            _cols = 64;
            _rows = 16;
            _colOrigin = c - _cols / 2;
            _rowOrigin = r - _rows / 2;
            _cells = new Cell?[_cols * _rows];
            _minCol = _minRow = int.MaxValue;
            _maxCol = _maxRow = int.MinValue;
            return true;
        }

        long lo = Math.Min(_colOrigin, (long)c), hi = Math.Max(_colOrigin + (long)_cols, c + 1L);
        long rlo = Math.Min(_rowOrigin, (long)r), rhi = Math.Max(_rowOrigin + (long)_rows, r + 1L);
        if (hi - lo > MaxColumns || rhi - rlo > MaxRows)
        {
            return false;
        }

        // Double the span on the side that grows, within the limits.
        long wantCols = Math.Min(MaxColumns, Math.Max(hi - lo, Math.Min(2L * _cols, MaxColumns)));
        long wantRows = Math.Min(MaxRows, Math.Max(rhi - rlo, Math.Min(2L * _rows, MaxRows)));
        int newColOrigin = (int)(c < _colOrigin ? hi - wantCols : lo);
        int newRowOrigin = (int)(r < _rowOrigin ? rhi - wantRows : rlo);
        int cols = (int)wantCols, rows = (int)wantRows;
        var cells = new Cell?[cols * rows];
        for (int i = 0; i < _cols; i++)
        {
            for (int j = 0; j < _rows; j++)
            {
                Cell? cell = _cells[i * _rows + j];
                if (cell is not null)
                {
                    cells[(i + _colOrigin - newColOrigin) * rows + (j + _rowOrigin - newRowOrigin)] = cell;
                }
            }
        }

        _cells = cells;
        _cols = cols;
        _rows = rows;
        _colOrigin = newColOrigin;
        _rowOrigin = newRowOrigin;
        return true;
    }

    private static void Insert(Cell cell, MonsterController m, Vector3 p, long order)
    {
        if (cell.Count == cell.Entries.Length)
        {
            Array.Resize(ref cell.Entries, cell.Count * 2);
        }

        cell.Entries[cell.Count] = new Entry { Monster = m, Position = p, Order = order };
        m.indexCell = cell;
        m.indexSlot = cell.Count;
        cell.Count++;
    }

    private static void Take(Cell cell, int slot)
    {
        int last = --cell.Count;
        if (slot != last)
        {
            cell.Entries[slot] = cell.Entries[last];
            cell.Entries[slot].Monster.indexSlot = slot;
        }

        cell.Entries[last] = default;
    }
}
