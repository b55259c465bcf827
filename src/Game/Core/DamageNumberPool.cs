using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>Pool of floating numbers: ten made in advance, reused first in, first out, no upper bound.</summary>
public sealed class DamageNumberPool : Component
{
    private static readonly SingletonSlot<DamageNumberPool> s_instance = new();

    public static DamageNumberPool? Instance => s_instance.Current;

    /// <summary>Numbers younger than this (game seconds) are kept clear of new ones where possible.</summary>
    public float recentSeconds = 0.4f;

    /// <summary>Lines a number may climb to clear the recent ones before it settles for clearing this frame's.</summary>
    public int maxClimb = 4;

    public GameObject? template;
    public Queue<DamageNumber> pool = new();
    private readonly List<DamageNumber> _live = new();

    public int CreatedCount { get; private set; }

    protected override void Awake()
    {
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

        for (int i = 0; i < 10; i++)
        {
            DamageNumber dn = Create();
            dn.GameObject.SetActive(false);
            pool.Enqueue(dn);
        }
    }

    protected override void OnDestroy() => s_instance.Release(this);

    private DamageNumber Create()
    {
        GameObject go = World.Instantiate(template!, Transform);
        CreatedCount++;
        return go.GetComponent<DamageNumber>() ?? go.AddComponent<DamageNumber>();
    }

    public DamageNumber Get()
    {
        while (pool.Count > 0)
        {
            DamageNumber dn = pool.Dequeue();
            if (dn == null)
            {
                continue;
            }

            dn.GameObject.SetActive(true);
            Track(dn);
            return dn;
        }

        DamageNumber created = Create();
        Track(created);
        return created;
    }

    /// <summary>Numbers on screen now.</summary>
    public int LiveCount => _live.Count;

    private void Track(DamageNumber dn)
    {
        if (dn.liveIndex < 0)
        {
            dn.liveIndex = _live.Count;
            _live.Add(dn);
        }
    }

    private void Untrack(DamageNumber dn)
    {
        int i = dn.liveIndex;
        if (i < 0 || i >= _live.Count || _live[i] != dn)
        {
            return;
        }

        DamageNumber last = _live[^1];
        _live[i] = last;
        last.liveIndex = i;
        _live.RemoveAt(_live.Count - 1);
        dn.liveIndex = -1;
    }

    /// <summary>
    /// Where a new number goes so it stays readable: its own spot if free, else one line higher at a
    /// time. It first keeps clear of every recent number (a higher number also rises away from the
    /// older, slower one below it); when that takes too many lines, it keeps clear of the numbers
    /// shown this frame, which it always can, so two numbers of one frame never cover each other.
    /// </summary>
    public Vector3 FreeSpot(DamageNumber dn, Vector3 start)
    {
        float line = dn.TextSize.Y * 1.05f;
        for (int k = 0; k <= maxClimb; k++)
        {
            Vector3 p = start + new Vector3(0, k * line, 0);
            if (!Covers(dn, p, recentSeconds))
            {
                return p;
            }
        }

        // One line more than there are numbers always leaves a free one.
        for (int k = 0; k <= _live.Count + 1; k++)
        {
            Vector3 p = start + new Vector3(0, k * line, 0);
            if (!Covers(dn, p, 0))
            {
                return p;
            }
        }

        return start;
    }

    // True when a number at p would overlap a live number shown within the last `age` game seconds
    // (0: this frame only).
    private bool Covers(DamageNumber dn, Vector3 p, float age)
    {
        float now = Time.time;
        Vector2 half = dn.TextSize / 2;
        for (int i = 0; i < _live.Count; i++)
        {
            DamageNumber o = _live[i];
            if (o == dn || now - o.ShownAt > age || o.TextSize.X <= 0)
            {
                continue;
            }

            Vector3 q = o.Transform.Position;
            Vector2 reach = half + o.TextSize / 2;
            if (MathF.Abs(p.X - q.X) < reach.X && MathF.Abs(p.Y - q.Y) < reach.Y)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Queues a number for reuse; an inactive one is queued already and is not queued twice.</summary>
    public void Return(DamageNumber dn)
    {
        if (dn == null || !dn.GameObject.ActiveSelf)
        {
            return;
        }

        Untrack(dn);
        dn.Transform.SetParent(Transform, worldPositionStays: true);
        dn.GameObject.SetActive(false);
        pool.Enqueue(dn);
    }
}
