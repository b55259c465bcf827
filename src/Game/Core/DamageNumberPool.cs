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
    private readonly List<DamageNumber> _near = new();
    private readonly List<bool> _blocked = new();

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
        // Every candidate spot is straight above the start, so only the numbers that overlap it
        // sideways can ever cover one: gather those once, mark the lines each covers, take the lowest
        // line left free. The same answer as trying every line in turn, without its cost in a crowd.
        GatherNear(dn, start);
        float line = dn.TextSize.Y * 1.05f;
        int k = LowestFreeLine(dn, start, line, maxClimb, recentSeconds);
        if (k < 0)
        {
            // One line more than there are numbers always leaves a free one.
            k = LowestFreeLine(dn, start, line, _live.Count + 1, 0);
        }

        return k >= 0 ? start + new Vector3(0, k * line, 0) : start;
    }

    // The lowest of lines 0..lastLine that no gathered number shown within `age` game seconds (0: this
    // frame only) overlaps, or -1.
    private int LowestFreeLine(DamageNumber dn, Vector3 start, float line, int lastLine, float age)
    {
        // Only lines up to the highest one covered are ever marked; every line above is free.
        _blocked.Clear();
        float now = Time.time;
        float halfY = dn.TextSize.Y / 2;
        for (int i = 0; i < _near.Count; i++)
        {
            DamageNumber o = _near[i];
            if (now - o.ShownAt > age)
            {
                continue;
            }

            float qy = o.Transform.Position.Y;
            float reach = halfY + o.TextSize.Y / 2;
            int lo = 0, hi = lastLine;
            if (line > 0)
            {
                // A margin of a line each way; the exact test below decides.
                lo = Math.Max(0, (int)MathF.Floor((qy - start.Y - reach) / line) - 1);
                hi = Math.Min(lastLine, (int)MathF.Ceiling((qy - start.Y + reach) / line) + 1);
            }

            for (int k = lo; k <= hi; k++)
            {
                if (MathF.Abs((start + new Vector3(0, k * line, 0)).Y - qy) < reach)
                {
                    while (_blocked.Count <= k)
                    {
                        _blocked.Add(false);
                    }

                    _blocked[k] = true;
                }
            }
        }

        for (int k = 0; k < _blocked.Count; k++)
        {
            if (!_blocked[k])
            {
                return k;
            }
        }

        return _blocked.Count <= lastLine ? _blocked.Count : -1;
    }

    private void GatherNear(DamageNumber dn, Vector3 start)
    {
        _near.Clear();
        float now = Time.time;
        float maxAge = MathF.Max(recentSeconds, 0);
        float halfX = dn.TextSize.X / 2;
        for (int i = 0; i < _live.Count; i++)
        {
            DamageNumber o = _live[i];
            if (o == dn || now - o.ShownAt > maxAge || o.TextSize.X <= 0)
            {
                continue;
            }

            if (MathF.Abs(start.X - o.Transform.Position.X) < halfX + o.TextSize.X / 2)
            {
                _near.Add(o);
            }
        }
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
