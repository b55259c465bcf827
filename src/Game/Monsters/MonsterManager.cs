using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Monsters;

/// <summary>
/// Where monsters come from and go back to: loads each definition by id on first use, remembers ids
/// that failed, keeps one pool per id and the list of monsters in the battle.
/// </summary>
public sealed class MonsterManager : Component
{
    private static readonly SingletonSlot<MonsterManager> s_instance = new();

    public static MonsterManager? Instance => s_instance.Current;

    /// <summary>The monsters in the battle in the order they joined it; changed only through this manager.</summary>
    public List<MonsterController> ActiveMonsters = new();

    /// <summary>The same monsters by place, for the nearest-in-range and swept-shot questions.</summary>
    public MonsterIndex Index { get; } = new();
    private Dictionary<string, MonsterConfig> _loadedConfigs = new();
    private Dictionary<string, MonsterPool> _pools = new();
    private HashSet<string> _failedIds = new();

    // Loads in flight by id and who waits for each: a second request joins the first load.
    private readonly Dictionary<string, List<Action<MonsterConfig?>>> _loading = new();
    private int _clears;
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
        PlayerController.OnPlayerDied += HeroDied;
        PlayerController.OnPlayerRevive += HeroRevived;
    }

    // Monsters that hear the hero fall and rise, in the order they last spawned. One subscription of
    // the manager's serves them all: each monster's own copied every listener at each spawn.
    private readonly LinkedList<MonsterController> _heroListeners = new();
    private MonsterController[] _heroCalls = Array.Empty<MonsterController>();
    private bool _tellingHero;

    internal void ListenToHero(MonsterController monster)
    {
        LinkedListNode<MonsterController> node = monster.heroListenerNode ??= new LinkedListNode<MonsterController>(monster);
        node.List?.Remove(node);
        _heroListeners.AddLast(node);
    }

    internal static void StopListeningToHero(MonsterController monster)
    {
        if (monster.heroListenerNode is { List: { } list } node)
        {
            list.Remove(node);
        }
    }

    private void HeroDied() => TellHero(died: true);

    private void HeroRevived() => TellHero(died: false);

    private void TellHero(bool died)
    {
        // The event is the process's: a hero of another world (another test's thread) is not ours.
        if (!ReferenceEquals(Stonewalk.Engine.World.Current, World))
        {
            return;
        }

        // Everyone listening when the news comes hears it, whoever stops listening meanwhile.
        int n = _heroListeners.Count;
        MonsterController[] calls = _tellingHero || _heroCalls.Length < n ? new MonsterController[Math.Max(n, _heroCalls.Length * 2)] : _heroCalls;
        if (!_tellingHero)
        {
            _heroCalls = calls;
        }

        _heroListeners.CopyTo(calls, 0);
        bool outer = !_tellingHero;
        _tellingHero = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (died)
                {
                    calls[i].HandlePlayerDied();
                }
                else
                {
                    calls[i].HandlePlayerRevive();
                }
            }
        }
        finally
        {
            if (outer)
            {
                _tellingHero = false;
                Array.Clear(calls, 0, n);
            }
        }
    }

    protected override void OnDestroy()
    {
        // A replacement may hold the slot already; the monsters of this manager's pools are still its own.
        if (_isInstance)
        {
            PlayerController.OnPlayerDied -= HeroDied;
            PlayerController.OnPlayerRevive -= HeroRevived;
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

        LoadAndGet(monsterId, position, rotation, parent, onComplete, level, rarity);
    }

    // Apart from GetMonster, so a spawn from a pool makes no closure: the captured arguments of a
    // lambda are set up on entry to the method that holds it, whichever way it goes.
    private void LoadAndGet(string monsterId, Vector3 position, float rotation, Transform? parent, Action<MonsterController?>? onComplete, int level, MonsterRarity rarity)
    {
        LoadConfig(monsterId, cfg =>
        {
            // A failed load has marked the id already; a clear answers with nothing without marking it.
            if (cfg is null)
            {
                onComplete?.Invoke(null);
                return;
            }

            PoolFor(monsterId, cfg, 0).Get(position, rotation, parent, onComplete, level, rarity);
        });
    }

    /// <summary>The id's pool, made on first use: every request of one id shares it.</summary>
    private MonsterPool PoolFor(string monsterId, MonsterConfig config, int preloadCount)
    {
        if (!_pools.TryGetValue(monsterId, out MonsterPool? pool))
        {
            pool = new MonsterPool(World, monsterId, config, preloadCount);
            _pools[monsterId] = pool;
        }

        return pool;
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

        if (_loading.TryGetValue(monsterId, out List<Action<MonsterConfig?>>? waiting))
        {
            waiting.Add(callback);
            return;
        }

        waiting = new List<Action<MonsterConfig?>> { callback };
        _loading[monsterId] = waiting;
        string key = ConfigKey(monsterId);
        int clears = _clears;
        World.Assets.LoadAsync<MonsterConfig>(key).OnCompleted(req =>
        {
            if (clears != _clears)
            {
                // Cleared while loading: its requests were answered then, and the result is not kept.
                if (req.Result is not null)
                {
                    World.Assets.Release(key);
                }

                return;
            }

            _loading.Remove(monsterId);
            MonsterConfig? cfg = req.Result;
            if (cfg is not null)
            {
                _loadedConfigs[monsterId] = cfg;
            }
            else
            {
                Log.Error("Failed to load monster config: " + monsterId + " from " + key);
                if (req.Error is not null)
                {
                    Log.Error(req.Error.Message);
                }

                _failedIds.Add(monsterId);
            }

            foreach (Action<MonsterConfig?> cb in waiting)
            {
                cb(cfg);
            }
        });
    }

    public void ReturnMonster(MonsterController? monster)
    {
        if (!EngineObject.Exists(monster))
        {
            return;
        }

        RemoveActive(monster);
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

    /// <summary>Joins the battle list (once) at its end.</summary>
    public void AddActive(MonsterController monster)
    {
        if (monster.indexCell is not null && ReferenceEquals(monster.index, Index))
        {
            return;
        }

        Index.Add(monster);
        ActiveMonsters.Add(monster);
        OnMonsterJoined?.Invoke(monster);
    }

    /// <summary>Raised when a monster joins the battle (the codex counts it as fought).</summary>
    public event Action<MonsterController>? OnMonsterJoined;

    private void RemoveActive(MonsterController monster)
    {
        // The list is in joining order, so the monster is found by halving rather than a walk.
        List<MonsterController> list = ActiveMonsters;
        int at = -1;
        if (ReferenceEquals(monster.index, Index) && monster.indexCell is not null)
        {
            int lo = 0, hi = list.Count - 1;
            long order = monster.indexOrder;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                MonsterController m = list[mid];
                long o = ReferenceEquals(m.index, Index) ? m.indexOrder : -1;
                if (o == order && ReferenceEquals(m, monster))
                {
                    at = mid;
                    break;
                }

                if (o < order)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }

            Index.Remove(monster);
        }

        if (at >= 0)
        {
            list.RemoveAt(at);
        }
        else
        {
            list.Remove(monster);
        }
    }

    /// <summary>Monsters destroyed with their map leave the battle list.</summary>
    public void RemoveDestroyed()
    {
        ActiveMonsters.RemoveAll(m =>
        {
            if (!EngineObject.Exists(m) || m.IsBeingDestroyed)
            {
                if (m is not null)
                {
                    Index.Remove(m);
                }

                return true;
            }

            return false;
        });
    }

    /// <summary>The nearest living monster within range; ties go to the earlier one in the list.</summary>
    public MonsterController? GetNearestMonster(Vector3 position, float maxRange) => Index.Nearest(position, maxRange);

    /// <summary>
    /// How far a walker at the position may go along the unit direction, at most <paramref name="most"/>,
    /// before the first living monster comes within the range (0 when one already is).
    /// </summary>
    public float WalkUntilInRange(Vector3 position, Vector3 direction, float range, float most)
    {
        float walk = Math.Max(most, 0f);
        float r2 = range * range;
        List<MonsterController> list = ActiveMonsters;
        for (int i = 0; i < list.Count && walk > 0; i++)
        {
            MonsterController m = list[i];
            if (!EngineObject.Exists(m) || !m.IsAlive)
            {
                continue;
            }

            // Along the way the distance is least at the point abreast of the monster; the walk meets
            // the range where the remaining side distance fits inside it.
            Vector3 offset = m.Transform.Position - position;
            float along = Vector3.Dot(offset, direction);
            float side2 = offset.LengthSquared() - along * along;
            if (along <= 0 && offset.LengthSquared() > r2)
            {
                continue;
            }

            if (side2 >= r2)
            {
                continue;
            }

            float meet = along - MathF.Sqrt(r2 - side2);
            walk = Math.Min(walk, Math.Max(meet, 0f));
        }

        return walk;
    }

    /// <summary>Monsters in the battle that are still alive (the dying wait for their death clip).</summary>
    public int CountAlive()
    {
        int n = 0;
        foreach (MonsterController m in ActiveMonsters)
        {
            if (EngineObject.Exists(m) && m.IsAlive)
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
            if (cfg is not null)
            {
                PoolFor(monsterId, cfg, preloadCount);
            }
        });
    }

    /// <summary>
    /// Destroys every queued and live monster, answers every waiting request with nothing, releases the
    /// loaded definitions and forgets the ids that failed.
    /// </summary>
    public void ClearAllPools()
    {
        // Everything is taken out first, so a callback answered below that asks again starts afresh.
        _clears++;
        MonsterPool[] pools = _pools.Values.ToArray();
        List<Action<MonsterConfig?>>[] waiting = _loading.Values.ToArray();
        string[] loaded = _loadedConfigs.Keys.ToArray();
        _pools.Clear();
        _loading.Clear();
        _loadedConfigs.Clear();
        _failedIds.Clear();
        ActiveMonsters.Clear();
        Index.Clear();
        foreach (string id in loaded)
        {
            World.Assets.Release(ConfigKey(id));
        }

        foreach (MonsterPool pool in pools)
        {
            pool.Clear();
        }

        // Requests waiting for a definition get nothing (their load is dropped when it arrives).
        foreach (List<Action<MonsterConfig?>> list in waiting)
        {
            foreach (Action<MonsterConfig?> cb in list)
            {
                cb(null);
            }
        }
    }

    public bool HasFailed(string monsterId) => _failedIds.Contains(monsterId);
}
