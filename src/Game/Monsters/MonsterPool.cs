/*
 * Hands out monsters of one id, reusing inactive ones before instantiating the config's template.
 * Get takes a usable monster from the queue or, when there is none, records the request and
 * creates one; either way SetUp places and wakes it, it joins the active list, and the callback
 * receives it. Return takes it off that list, deactivates it and queues it again. Callbacks run
 * inside the call that answers them, so they may re-enter the pool. Clear destroys queued and
 * active monsters alike and answers waiting requests with null.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Monsters;

/// <summary>Inactive monsters of one id, ready for reuse, and the requests waiting for a new one.</summary>
public sealed class MonsterPool
{
    private readonly World _world;
    private readonly string _monsterId;
    private readonly MonsterConfig? _config;
    private readonly Queue<MonsterController> _pool = new();
    /// <summary>
    /// Mirrors the queue by object identity, so Return can spot a queued monster without walking
    /// it. Both must change together, as in Enqueue and Get.
    /// </summary>
    private readonly HashSet<MonsterController> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly List<MonsterController> _active = new();
    private readonly Queue<(Action<MonsterController?>? Callback, Request Request)> _pendingCallbacks = new();
    private bool _isCreating;

    private readonly record struct Request(Vector3 Position, float Rotation, Transform? Parent, int Level, MonsterRarity Rarity);

    public MonsterPool(World world, string monsterId, MonsterConfig? config, int preloadCount)
    {
        _world = world;
        _monsterId = monsterId;
        _config = config;
        // A count of zero creates nothing. The first failure ends the preload, since each further
        // attempt would use the same config.
        for (int i = 0; i < preloadCount; i++)
        {
            MonsterController? m = Create();
            if (m is null)
            {
                break;
            }

            m.GameObject.SetActive(false);
            Enqueue(m);
        }
    }

    public int QueuedCount => _pool.Count;
    public int ActiveCount => _active.Count;
    public int PendingCount => _pendingCallbacks.Count;

    public void Get(Vector3 position, float rotation, Transform? parent, Action<MonsterController?>? callback, int level, MonsterRarity rarity)
    {
        while (_pool.Count > 0)
        {
            MonsterController m = _pool.Dequeue();
            _queued.Remove(m);
            // A queued monster may have been destroyed meanwhile; it is dropped and the next one
            // tried.
            if (!EngineObject.Exists(m))
            {
                continue;
            }

            SetUp(m, position, rotation, parent, level, rarity);
            AddActive(m);
            callback?.Invoke(m);
            return;
        }

        // The callback waits together with where and how its monster is to be placed.
        _pendingCallbacks.Enqueue((callback, new Request(position, rotation, parent, level, rarity)));
        // Reached when Create leads back into Get: the request stays queued rather than starting a
        // nested creation.
        if (_isCreating)
        {
            return;
        }

        _isCreating = true;
        MonsterController? created;
        try
        {
            created = Create();
        }
        finally
        {
            // Lowered even if Create throws; otherwise each later request that finds no queued
            // monster would only wait.
            _isCreating = false;
        }

        if (created is null)
        {
            while (_pendingCallbacks.Count > 0)
            {
                _pendingCallbacks.Dequeue().Callback?.Invoke(null);
            }

            return;
        }

        // Empty only if Clear ran during Create and answered the requests; the new monster is then
        // kept for later.
        if (_pendingCallbacks.Count == 0)
        {
            created.GameObject.SetActive(false);
            Enqueue(created);
            return;
        }

        (Action<MonsterController?>? cb, Request r) = _pendingCallbacks.Dequeue();
        SetUp(created, r.Position, r.Rotation, r.Parent, r.Level, r.Rarity);
        AddActive(created);
        cb?.Invoke(created);
    }

    private MonsterController? Create()
    {
        if (_config?.template is null)
        {
            Log.Error("Prefab missing for monster " + _monsterId);
            return null;
        }

        GameObject go = _world.Instantiate(_config.template);
        MonsterController? mc = go.GetComponent<MonsterController>();
        if (mc is null)
        {
            Log.Error("Prefab for " + _monsterId + " is missing MonsterController component!");
            GameObject.Destroy(go);
            return null;
        }

        // Done once per object, whereas ResetMonster runs at each handout.
        mc.Initialize(_config);
        return mc;
    }

    private static void SetUp(MonsterController m, Vector3 position, float rotation, Transform? parent, int level, MonsterRarity rarity)
    {
        // The parent comes first so that the requested position and rotation have the last word.
        // The reset happens while a pooled monster is still inactive, and OnSpawn runs once it is
        // active.
        m.Transform.SetParent(parent, worldPositionStays: true);
        m.Transform.Position = position;
        m.Transform.Rotation = rotation;
        m.ResetMonster(level, rarity);
        m.GameObject.SetActive(true);
        m.OnSpawn();
    }

    // The monsters handed out are in no particular order: each knows its place, so a return is a swap.
    private void AddActive(MonsterController m)
    {
        if (IsActive(m))
        {
            return;
        }

        m.poolSlot = _active.Count;
        _active.Add(m);
    }

    /// <summary>
    /// The slot number alone proves nothing, as it may be stale or belong to another pool; the
    /// entry there must be this very object.
    /// </summary>
    private bool IsActive(MonsterController m) => m.poolSlot >= 0 && m.poolSlot < _active.Count && ReferenceEquals(_active[m.poolSlot], m);

    private bool RemoveActive(MonsterController m)
    {
        if (!IsActive(m))
        {
            return false;
        }

        // The last monster fills the gap: with five active, removing slot 1 moves slot 4 to 1 and
        // leaves four. If the monster is itself last, it overwrites itself, so its slot must be
        // set to -1 afterwards.
        MonsterController last = _active[^1];
        _active[m.poolSlot] = last;
        last.poolSlot = m.poolSlot;
        _active.RemoveAt(_active.Count - 1);
        m.poolSlot = -1;
        return true;
    }

    public void Return(MonsterController monster)
    {
        // A monster missing from the list only causes a warning; it can still be queued below.
        if (!RemoveActive(monster))
        {
            Log.Warning("Returning monster not in active list: " + monster.GameObject.Name);
        }

        // Queued twice, one object would answer two spawns. An inactive monster is queued already or
        // was never handed out, so it is not queued either.
        if (_queued.Contains(monster) || !monster.GameObject.ActiveSelf)
        {
            return;
        }

        monster.GameObject.SetActive(false);
        monster.Transform.SetParent(null, worldPositionStays: true);
        Enqueue(monster);
    }

    private void Enqueue(MonsterController monster)
    {
        _pool.Enqueue(monster);
        _queued.Add(monster);
    }

    public void Clear()
    {
        foreach (MonsterController m in _pool)
        {
            if (EngineObject.Exists(m))
            {
                GameObject.Destroy(m.GameObject);
            }
        }

        foreach (MonsterController m in _active)
        {
            if (EngineObject.Exists(m))
            {
                GameObject.Destroy(m.GameObject);
            }
        }

        foreach (MonsterController m in _active)
        {
            m.poolSlot = -1;
        }

        // Emptied before the callbacks run, so one that asks again cannot receive a monster just
        // destroyed.
        _pool.Clear();
        _queued.Clear();
        _active.Clear();
        while (_pendingCallbacks.Count > 0)
        {
            _pendingCallbacks.Dequeue().Callback?.Invoke(null);
        }

        _isCreating = false;
    }
}
