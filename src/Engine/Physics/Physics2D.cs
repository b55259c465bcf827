/*
 * Rebuilds a grid of colliders on each Step and compares the overlapping pairs it finds with those
 * of the step before, which decides between enter, stay and exit callbacks. Step runs in a fixed
 * order: swap the pair stores, collect listeners, fill the grid, find pairs, then dispatch. A
 * collider's PhysicsIndex is its slot in both the collider list and the enabled flags, so Add,
 * NoteEnabled and RemoveDestroyed have to keep the three in agreement. Circle queries scan the
 * list directly and don't depend on the grid or on Step having run.
 */
using System.Numerics;

namespace Stonewalk.Engine;

/// <summary>
/// Overlap-only 2D physics: no bodies are pushed, but overlapping pairs report trigger and collision
/// callbacks once per frame, and circle queries find colliders. A uniform grid keeps pair finding cheap.
/// </summary>
public sealed class Physics2D
{
    /// <summary>
    /// Kept in the order of Add, also after removals; query results and callback order both follow
    /// from it.
    /// </summary>
    private readonly List<Collider2D> _colliders = new();
    /// <summary>
    /// Bit b of row a tells whether layers a and b see each other. SetLayerCollision writes both
    /// rows, so a lookup may be made from either side.
    /// </summary>
    private readonly uint[] _matrix = new uint[32];
    /// <summary>
    /// Pairs by key, for this step and the last one. The two dictionaries trade places in Step
    /// instead of being made anew.
    /// </summary>
    private Dictionary<long, Pair> _current = new();
    private Dictionary<long, Pair> _previous = new();
    /// <summary>
    /// The same pairs as in the dictionaries, but as sorted lists, because callbacks need a fixed
    /// order and a dictionary promises none.
    /// </summary>
    private List<Pair> _order = new();
    private List<Pair> _previousOrder = new();
    private readonly Dictionary<long, List<Collider2D>> _grid = new();
    private readonly Stack<List<Collider2D>> _cellPool = new();

    internal Physics2D()
    {
        // With all bits set, every layer collides with every other until SetLayerCollision turns a
        // pair off.
        Array.Fill(_matrix, uint.MaxValue);
    }

    /// <summary>
    /// Edge of a grid cell in world units. It must be above zero, since BuildGrid and FindPairs
    /// both multiply by its inverse.
    /// </summary>
    public float CellSize { get; set; } = 2f;
    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// Layers 0 and 3 give 1 | 8 = 9; no layers give 0, which matches no collider in the circle
    /// queries.
    /// </summary>
    public static int LayerMask(params int[] layers)
    {
        int m = 0;
        foreach (int l in layers)
        {
            m |= 1 << l;
        }

        return m;
    }

    /// <summary>Whether colliders on the two layers see each other (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        // Both layers must be 0 to 31 here, because they index the matrix unmasked. Clearing a bit
        // leaves the other 31 of the row as they were.
        if (collide)
        {
            _matrix[a] |= 1u << b;
            _matrix[b] |= 1u << a;
        }
        else
        {
            _matrix[a] &= ~(1u << b);
            _matrix[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(int a, int b) => (_matrix[a & 31] & (1u << (b & 31))) != 0;

    // Which colliders are enabled now, side by side with the list: idle pooled ones cost nothing.
    private bool[] _on = new bool[256];

    internal void Add(Collider2D c)
    {
        c.PhysicsIndex = _colliders.Count;
        _colliders.Add(c);
        if (_on.Length < _colliders.Count)
        {
            Array.Resize(ref _on, Math.Max(_colliders.Count, _on.Length * 2));
        }

        // Reads the collider's state instead of assuming it, as its enable step may have run
        // before it was added.
        _on[c.PhysicsIndex] = c._enabledFired && !c.IsDestroyed;
    }

    internal void NoteEnabled(Collider2D c, bool on)
    {
        // The index alone is no proof of membership: a copied collider may still carry the index
        // of its original, and without the reference check it would switch the original's flag.
        if (c.PhysicsIndex >= 0 && c.PhysicsIndex < _colliders.Count && ReferenceEquals(_colliders[c.PhysicsIndex], c))
        {
            _on[c.PhysicsIndex] = on;
        }
    }

    internal void RemoveDestroyed()
    {
        // Survivors keep their relative order but move down, so index and flag are both rewritten.
        // With A, B, C in slots 0 to 2 and B destroyed, C moves to slot 1 and slot 2 is cleared
        // below.
        _colliders.RemoveAll(c => c.IsDestroyed);
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].PhysicsIndex = i;
            _on[i] = _colliders[i]._enabledFired && !_colliders[i].IsDestroyed;
        }

        Array.Clear(_on, _colliders.Count, _on.Length - _colliders.Count);
    }

    /// <summary>The first collider (in creation order) overlapping the circle, on the masked layers.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = ~0)
    {
        foreach (Collider2D c in _colliders)
        {
            // The default mask ~0 has all bits set and so lets every layer through; the shape test
            // comes last, after the cheaper filters.
            if (c.IsActiveAndEnabled && (layerMask & (1 << c.GameObject.Layer)) != 0 && c.OverlapsCircle(point, radius))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Makes a new list per call, in the same order OverlapCircle searches, and returns it empty
    /// when nothing overlaps.
    /// </summary>
    public List<Collider2D> OverlapCircleAll(Vector2 point, float radius, int layerMask = ~0)
    {
        var list = new List<Collider2D>();
        foreach (Collider2D c in _colliders)
        {
            if (c.IsActiveAndEnabled && (layerMask & (1 << c.GameObject.Layer)) != 0 && c.OverlapsCircle(point, radius))
            {
                list.Add(c);
            }
        }

        return list;
    }

    internal void Step()
    {
        (_previous, _current) = (_current, _previous);
        // After the swap this holds the pairs of two steps ago, so it must be emptied before new
        // ones go in.
        _current.Clear();
        (_previousOrder, _order) = (_order, _previousOrder);
        _order.Clear();
        CollectListeners();
        // With no listeners the current pairs stay empty, so each pair of the last step gets its
        // exit below.
        if (_listeners.Count > 0)
        {
            BuildGrid();
            FindPairs();
        }

        // Exits first (in the order the pairs began), then enters, then stays: a collider that leaves one
        // trigger and enters another hears about the exit before the enter.
        foreach (Pair p in _previousOrder)
        {
            if (!_current.ContainsKey(p.Key))
            {
                Dispatch(p, Phase.Exit);
            }
        }

        foreach (Pair p in _order)
        {
            if (!_previous.ContainsKey(p.Key))
            {
                Dispatch(p, Phase.Enter);
            }
        }

        // A pair that overlaps in two steps and has parted by the third gets Enter, Stay, Exit.
        // Pairs are settled before any callback runs, so a collider moved by a callback changes
        // pairs only in the next step.
        foreach (Pair p in _order)
        {
            if (_previous.ContainsKey(p.Key))
            {
                Dispatch(p, Phase.Stay);
            }
        }
    }

    /// <summary>
    /// Puts x in the upper 32 bits and y in the lower. The cast to uint stops a negative y from
    /// spreading its sign over x: (1, -1) gives 0x1FFFFFFFF.
    /// </summary>
    private static long CellKey(int x, int y) => ((long)x << 32) ^ (uint)y;

    private void BuildGrid()
    {
        // Lists are emptied and pooled, so a rebuild allocates only when it needs more cells than
        // the pool holds.
        foreach (List<Collider2D> cell in _grid.Values)
        {
            cell.Clear();
            _cellPool.Push(cell);
        }

        _grid.Clear();
        float inv = 1f / CellSize;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            if (!_on[i] || !c.IsActiveAndEnabled)
            {
                continue;
            }

            Vector2 center = c.Center, h = c.HalfExtents;
            // Floor rounds down below zero too, where a plain cast would go towards zero. With
            // CellSize 2, centre -0.5 and half extent 1, the edges -0.75 and 0.25 give cells -1
            // and 0.
            int x0 = (int)MathF.Floor((center.X - h.X) * inv), x1 = (int)MathF.Floor((center.X + h.X) * inv);
            int y0 = (int)MathF.Floor((center.Y - h.Y) * inv), y1 = (int)MathF.Floor((center.Y + h.Y) * inv);
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    long key = CellKey(x, y);
                    if (!_grid.TryGetValue(key, out List<Collider2D>? cell))
                    {
                        cell = _cellPool.Count > 0 ? _cellPool.Pop() : new List<Collider2D>();
                        _grid[key] = cell;
                    }

                    // A collider goes into every cell its bounds touch, so two colliders can meet
                    // in several cells; FindPairs filters the repeats.
                    cell.Add(c);
                }
            }
        }
    }


    private readonly List<Collider2D> _listeners = new();

    private void CollectListeners()
    {
        _listeners.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (!_on[i])
            {
                continue;
            }

            Collider2D c = _colliders[i];
            if (c.IsActiveAndEnabled && c.GameObject.HasPhysicsListener)
            {
                _listeners.Add(c);
            }
        }
    }

    // Only colliders whose objects handle callbacks look for partners: a crowd of silent colliders
    // (monsters among themselves) costs nothing.
    private void FindPairs()
    {
        float inv = 1f / CellSize;
        foreach (Collider2D a in _listeners)
        {
            Vector2 center = a.Center, h = a.HalfExtents;
            // Has to be the same cell arithmetic as in BuildGrid, or partners would be looked up
            // in the wrong cells.
            int x0 = (int)MathF.Floor((center.X - h.X) * inv), x1 = (int)MathF.Floor((center.X + h.X) * inv);
            int y0 = (int)MathF.Floor((center.Y - h.Y) * inv), y1 = (int)MathF.Floor((center.Y + h.Y) * inv);
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    if (!_grid.TryGetValue(CellKey(x, y), out List<Collider2D>? cell))
                    {
                        continue;
                    }

                    foreach (Collider2D b in cell)
                    {
                        // Colliders of one object never pair, which also stops a collider from
                        // meeting itself.
                        if (ReferenceEquals(a.GameObject, b.GameObject) || !LayersCollide(a.GameObject.Layer, b.GameObject.Layer))
                        {
                            continue;
                        }

                        (Collider2D lo, Collider2D hi) = a.PhysicsIndex < b.PhysicsIndex ? (a, b) : (b, a);
                        // Ordering by PhysicsIndex gives one key whichever side found the pair:
                        // ids 7 and 9 make the same key from either. RemoveDestroyed keeps
                        // relative order, so the key also matches from step to step.
                        long key = ((long)lo.InstanceId << 32) | (uint)hi.InstanceId;
                        if (_current.ContainsKey(key) || !lo.Overlaps(hi))
                        {
                            continue;
                        }

                        // One trigger is enough to make it a trigger pair. The flag is stored, so
                        // an exit uses the kind the pair had when it last overlapped.
                        var p = new Pair(key, lo, hi, lo.IsTrigger || hi.IsTrigger);
                        _current[key] = p;
                        _order.Add(p);
                    }
                }
            }
        }

        // Makes callback order depend on collider order rather than grid position. No two pairs
        // share both indices, so the unstable sort still gives one definite result.
        _order.Sort((x, y) => x.A.PhysicsIndex != y.A.PhysicsIndex ? x.A.PhysicsIndex.CompareTo(y.A.PhysicsIndex) : x.B.PhysicsIndex.CompareTo(y.B.PhysicsIndex));
    }

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    private static void Dispatch(Pair p, Phase phase)
    {
        Send(p.A, p.B, p.Trigger, phase);
        Send(p.B, p.A, p.Trigger, phase);
    }

    private static void Send(Collider2D self, Collider2D other, bool trigger, Phase phase)
    {
        // An exit pair comes from the last step, so its object may have been destroyed since.
        if (self.GameObject.IsDestroyed)
        {
            return;
        }

        List<Component> comps = self.GameObject._components;
        // Counting by index lets a callback add components to this object, which would break a
        // foreach; the added ones are reached in the same pass.
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed || !LifecycleInfo.HandlesPhysics(c.GetType()))
            {
                continue;
            }

            // A failing callback is logged, and the remaining components and pairs still get
            // theirs.
            try
            {
                if (trigger)
                {
                    switch (phase)
                    {
                        case Phase.Enter: c.OnTriggerEnter2D(other); break;
                        case Phase.Stay: c.OnTriggerStay2D(other); break;
                        default: c.OnTriggerExit2D(other); break;
                    }
                }
                else
                {
                    var col = new Collision2D(other, self);
                    switch (phase)
                    {
                        case Phase.Enter: c.OnCollisionEnter2D(col); break;
                        case Phase.Stay: c.OnCollisionStay2D(col); break;
                        default: c.OnCollisionExit2D(col); break;
                    }
                }
            }
            catch (Exception e)
            {
                Log.Error($"Physics callback on '{self.GameObject.Name}' failed: {e}");
            }
        }
    }

    private sealed class Pair
    {
        public Pair(long key, Collider2D a, Collider2D b, bool trigger)
        {
            Key = key;
            A = a;
            B = b;
            Trigger = trigger;
        }

        public long Key { get; }
        public Collider2D A { get; }
        public Collider2D B { get; }
        public bool Trigger { get; }
    }
}
