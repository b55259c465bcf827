using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// Where monsters come from and go back to: loads each definition by id on first use, remembers ids
/// that failed, keeps one pool per id and the list of monsters in the battle.
/// </summary>
public sealed class MonsterManager : Component
{
    public static MonsterManager? Instance { get; private set; }

    public List<MonsterController> ActiveMonsters = new();
    private Dictionary<string, MonsterConfig> _loadedConfigs = new();
    private Dictionary<string, MonsterPool> _pools = new();
    private HashSet<string> _failedIds = new();

    public static string ConfigKey(string monsterId) => "Monster/Monster " + monsterId + ".asset";

    public IReadOnlyDictionary<string, MonsterPool> Pools => _pools;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            ClearAllPools();
            Instance = null;
        }
    }

    public void GetMonster(string monsterId, Vector3 position, float rotation, Transform? parent, Action<MonsterController?>? onComplete, int level, MonsterRarity rarity)
    {
        if (_failedIds.Contains(monsterId))
        {
            Log.Error("Monster config previously failed to load: " + monsterId);
            onComplete?.Invoke(null);
            return;
        }

        if (_pools.TryGetValue(monsterId, out MonsterPool? pool))
        {
            pool.Get(position, rotation, parent, onComplete, level, rarity);
            return;
        }

        LoadConfig(monsterId, cfg =>
        {
            if (cfg is null)
            {
                _failedIds.Add(monsterId);
                onComplete?.Invoke(null);
                return;
            }

            var created = new MonsterPool(World, monsterId, cfg, 0);
            _pools[monsterId] = created;
            created.Get(position, rotation, parent, onComplete, level, rarity);
        });
    }

    public void LoadConfig(string monsterId, Action<MonsterConfig?> callback)
    {
        if (_loadedConfigs.TryGetValue(monsterId, out MonsterConfig? loaded))
        {
            callback(loaded);
            return;
        }

        if (_failedIds.Contains(monsterId))
        {
            callback(null);
            return;
        }

        string key = ConfigKey(monsterId);
        World.Assets.LoadAsync<MonsterConfig>(key).OnCompleted(req =>
        {
            if (req.Result is { } cfg)
            {
                _loadedConfigs[monsterId] = cfg;
                callback(cfg);
            }
            else
            {
                Log.Error("Failed to load monster config: " + monsterId + " from " + key);
                _failedIds.Add(monsterId);
                callback(null);
            }
        });
    }

    public void ReturnMonster(MonsterController? monster)
    {
        if (monster == null)
        {
            return;
        }

        ActiveMonsters.Remove(monster);
        if (_pools.TryGetValue(monster.MonsterID, out MonsterPool? pool))
        {
            pool.Return(monster);
        }
        else
        {
            Log.Warning("Pool not found for " + monster.MonsterID + ", destroying directly.");
            GameObject.Destroy(monster.GameObject);
        }
    }

    /// <summary>The nearest living monster within range; ties go to the earlier one in the list.</summary>
    public MonsterController? GetNearestMonster(Vector3 position, float maxRange)
    {
        MonsterController? best = null;
        float bestDist = float.MaxValue;
        List<MonsterController> list = ActiveMonsters;
        for (int i = 0; i < list.Count; i++)
        {
            MonsterController m = list[i];
            if (m == null || !m.IsAlive)
            {
                continue;
            }

            float d = Vector3.Distance(position, m.Transform.Position);
            if (d <= maxRange && d < bestDist)
            {
                best = m;
                bestDist = d;
            }
        }

        return best;
    }

    /// <summary>Monsters in the battle that are still alive (the dying wait for their death clip).</summary>
    public int CountAlive()
    {
        int n = 0;
        foreach (MonsterController m in ActiveMonsters)
        {
            if (m != null && m.IsAlive)
            {
                n++;
            }
        }

        return n;
    }

    public void PreloadPool(string monsterId, int preloadCount)
    {
        if (_pools.ContainsKey(monsterId))
        {
            return;
        }

        LoadConfig(monsterId, cfg =>
        {
            if (cfg is not null && !_pools.ContainsKey(monsterId))
            {
                _pools[monsterId] = new MonsterPool(World, monsterId, cfg, preloadCount);
            }
        });
    }

    public void ClearAllPools()
    {
        foreach (MonsterPool pool in _pools.Values)
        {
            pool.Clear();
        }

        _pools.Clear();
        ActiveMonsters.Clear();
        foreach (string id in _loadedConfigs.Keys)
        {
            World.Assets.Release(ConfigKey(id));
        }

        _loadedConfigs.Clear();
        _failedIds.Clear();
    }

    public bool HasFailed(string monsterId) => _failedIds.Contains(monsterId);
}

/// <summary>Inactive monsters of one id, ready for reuse, and the requests waiting for a new one.</summary>
public sealed class MonsterPool
{
    private readonly World _world;
    private readonly string _monsterId;
    private readonly MonsterConfig? _config;
    private readonly Queue<MonsterController> _pool = new();
    private readonly List<MonsterController> _active = new();
    private readonly Queue<(Action<MonsterController?>? Callback, Request Request)> _pendingCallbacks = new();
    private bool _isCreating;

    private readonly record struct Request(Vector3 Position, float Rotation, Transform? Parent, int Level, MonsterRarity Rarity);

    public MonsterPool(World world, string monsterId, MonsterConfig? config, int preloadCount)
    {
        _world = world;
        _monsterId = monsterId;
        _config = config;
        for (int i = 0; i < preloadCount; i++)
        {
            MonsterController? m = Create();
            if (m is null)
            {
                break;
            }

            m.GameObject.SetActive(false);
            _pool.Enqueue(m);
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
            if (m == null)
            {
                continue;
            }

            SetUp(m, position, rotation, parent, level, rarity);
            _active.Add(m);
            callback?.Invoke(m);
            return;
        }

        // The callback waits together with where and how its monster is to be placed.
        _pendingCallbacks.Enqueue((callback, new Request(position, rotation, parent, level, rarity)));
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

        if (_pendingCallbacks.Count == 0)
        {
            created.GameObject.SetActive(false);
            _pool.Enqueue(created);
            return;
        }

        (Action<MonsterController?>? cb, Request r) = _pendingCallbacks.Dequeue();
        SetUp(created, r.Position, r.Rotation, r.Parent, r.Level, r.Rarity);
        _active.Add(created);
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

        mc.Initialize(_config);
        return mc;
    }

    private static void SetUp(MonsterController m, Vector3 position, float rotation, Transform? parent, int level, MonsterRarity rarity)
    {
        m.Transform.SetParent(parent, worldPositionStays: true);
        m.Transform.Position = position;
        m.Transform.Rotation = rotation;
        m.ResetMonster(level, rarity);
        m.GameObject.SetActive(true);
        m.OnSpawn();
    }

    public void Return(MonsterController monster)
    {
        if (!_active.Remove(monster))
        {
            Log.Warning("Returning monster not in active list: " + monster.GameObject.Name);
        }

        monster.GameObject.SetActive(false);
        monster.Transform.SetParent(null, worldPositionStays: true);
        _pool.Enqueue(monster);
    }

    public void Clear()
    {
        foreach (MonsterController m in _pool)
        {
            if (m != null)
            {
                GameObject.Destroy(m.GameObject);
            }
        }

        foreach (MonsterController m in _active)
        {
            if (m != null)
            {
                GameObject.Destroy(m.GameObject);
            }
        }

        _pool.Clear();
        _active.Clear();
        while (_pendingCallbacks.Count > 0)
        {
            _pendingCallbacks.Dequeue().Callback?.Invoke(null);
        }

        _isCreating = false;
    }
}
