using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// Where monsters come from and go back to: loads each definition by id on first use, remembers ids
/// that failed, keeps one pool per id and the list of monsters in the battle.
/// </summary>
public sealed class MonsterManager : Component
{
    private static readonly SingletonSlot<MonsterManager> s_instance = new();

    public static MonsterManager? Instance => s_instance.Current;

    public List<MonsterController> ActiveMonsters = new();
    private Dictionary<string, MonsterConfig> _loadedConfigs = new();
    private Dictionary<string, MonsterPool> _pools = new();
    private HashSet<string> _failedIds = new();
    private bool _isInstance;

    public static string ConfigKey(string monsterId) => "Monster/Monster " + monsterId + ".asset";

    public IReadOnlyDictionary<string, MonsterPool> Pools => _pools;

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _isInstance = true;
    }

    protected override void OnDestroy()
    {
        // A replacement may hold the slot already; the monsters of this manager's pools are still its own.
        if (_isInstance)
        {
            ClearAllPools();
            s_instance.Release(this);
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
