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

    // Every showing in the order shown, so in order of its time: the recent numbers are a tail of it,
    // found without walking every number on screen. An entry counts while its number is on screen and
    // has not been shown again since.
    private readonly List<(DamageNumber Number, int Serial, float ShownAt)> _shown = new();
    private int _shownHead;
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
        // sideways can ever cover one: mark the lines each covers, take the lowest line left free.
        // The same answer as trying every line in turn, without its cost in a crowd.
        float line = dn.TextSize.Y * 1.05f;
        int k = LowestFreeLine(dn, start, line, maxClimb, MathF.Max(recentSeconds, 0), recentSeconds);
        if (k < 0)
        {
            // One line more than there are numbers always leaves a free one.
            k = LowestFreeLine(dn, start, line, _live.Count + 1, 0, 0);
        }

        Remember(dn);
        return k >= 0 ? start + new Vector3(0, k * line, 0) : start;
    }

    // The lowest of lines 0..lastLine that no number overlapping the start sideways and shown within
    // `age` game seconds (0: this frame only) overlaps, or -1. Only numbers shown within `scanAge`
    // (at least `age`) are looked at; they are the newest showings, so the walk stops at the first
    // older one, and as soon as every line is taken.
    private int LowestFreeLine(DamageNumber dn, Vector3 start, float line, int lastLine, float scanAge, float age)
    {
        if (lastLine < 0)
        {
            return -1;
        }

        _blocked.Clear();
        int free = lastLine + 1;
        float now = Time.time;
        float halfX = dn.TextSize.X / 2;
        float halfY = dn.TextSize.Y / 2;
        for (int i = _shown.Count - 1; i >= _shownHead && free > 0; i--)
        {
            (DamageNumber o, int serial, float shownAt) = _shown[i];
            if (now - shownAt > scanAge)
            {
                break;
            }

            if (o.liveIndex < 0 || o.showSerial != serial || o == dn || o.TextSize.X <= 0 || now - o.ShownAt > age)
            {
                continue;
            }

            Vector3 q = o.Transform.Position;
            if (!(MathF.Abs(start.X - q.X) < halfX + o.TextSize.X / 2))
            {
                continue;
            }

            float qy = q.Y;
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

                    if (!_blocked[k])
                    {
                        _blocked[k] = true;
                        free--;
                    }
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

    private bool Counts((DamageNumber Number, int Serial, float ShownAt) e) => e.Number.liveIndex >= 0 && e.Number.showSerial == e.Serial;

    private void Remember(DamageNumber dn)
    {
        while (_shownHead < _shown.Count && !Counts(_shown[_shownHead]))
        {
            _shownHead++;
        }

        // Now and then the list drops what no longer counts, keeping the order.
        if (_shownHead > 64 && _shownHead * 2 > _shown.Count)
        {
            _shown.RemoveRange(0, _shownHead);
            _shownHead = 0;
        }
        else if (_shown.Count - _shownHead > 2 * _live.Count + 64)
        {
            int kept = 0;
            for (int i = _shownHead; i < _shown.Count; i++)
            {
                if (Counts(_shown[i]))
                {
                    _shown[kept++] = _shown[i];
                }
            }

            _shown.RemoveRange(kept, _shown.Count - kept);
            _shownHead = 0;
        }

        _shown.Add((dn, dn.showSerial, dn.ShownAt));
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
