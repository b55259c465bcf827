using Stonewalk.Engine;

namespace Stonewalk.Game.Core;

/// <summary>Projectiles pooled per template; the pool outlives runs, so shots are reused across them.</summary>
public sealed class ProjectilePool : Component
{
    private static readonly SingletonSlot<ProjectilePool> s_instance = new();

    public static ProjectilePool? Instance => s_instance.Current;

    public Transform? poolParent;
    public Dictionary<GameObject, Queue<Projectile>> pools = new();

    public int InstantiatedCount { get; private set; }

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        poolParent ??= Transform;
    }

    protected override void OnDestroy() => s_instance.Release(this);

    public Projectile? Get(GameObject? template)
    {
        if (template is null)
        {
            return null;
        }

        if (!pools.TryGetValue(template, out Queue<Projectile>? queue))
        {
            queue = new Queue<Projectile>();
            pools[template] = queue;
        }

        Projectile? p = null;
        while (queue.Count > 0 && p is null)
        {
            Projectile candidate = queue.Dequeue();
            if (EngineObject.Exists(candidate))
            {
                p = candidate;
            }
        }

        if (p is null)
        {
            GameObject go = World.Instantiate(template, poolParent ?? Transform);
            InstantiatedCount++;
            p = go.GetComponent<Projectile>() ?? go.AddComponent<Projectile>();
            p.poolTemplate = template;
        }

        p.inPool = false;
        p.GameObject.SetActive(true);
        ActiveCount++;
        return p;
    }

    /// <summary>
    /// Queues a shot for reuse by the template it was made from. A shot that is queued already stays
    /// queued once; one the pool did not make is destroyed.
    /// </summary>
    public void Return(Projectile? proj)
    {
        if (!EngineObject.Exists(proj) || proj.inPool)
        {
            return;
        }

        GameObject? template = proj.poolTemplate;
        if (template is null || !pools.TryGetValue(template, out Queue<Projectile>? queue))
        {
            GameObject.Destroy(proj.GameObject);
            return;
        }

        ActiveCount--;
        proj.inPool = true;
        proj.GameObject.SetActive(false);
        proj.Transform.SetParent(poolParent ?? Transform, worldPositionStays: true);
        queue.Enqueue(proj);
    }

    /// <summary>Projectiles handed out and not yet returned.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>
    /// Destroys every shot the pool made, queued or flying, and forgets the queues: a new run starts
    /// with shots made for it, as a fresh game does.
    /// </summary>
    public void Clear()
    {
        foreach (Queue<Projectile> queue in pools.Values)
        {
            queue.Clear();
        }

        pools.Clear();
        ActiveCount = 0;
        foreach (Projectile p in World.FindObjectsOfType<Projectile>(includeInactive: true).ToList())
        {
            if (p.poolTemplate is not null && !p.IsBeingDestroyed)
            {
                GameObject.Destroy(p.GameObject);
            }
        }
    }
}
