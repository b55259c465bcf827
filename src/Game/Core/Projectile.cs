using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// A homing shot fired by the hero. Flies at its target, retargets to the nearest living monster when
/// the target dies, and goes back to its pool on a hit, a lost caster or past its maximum distance.
/// </summary>
public sealed class Projectile : Component
{
    public float speed = 8f;
    public float maxDistance = 20f;
    public float hitDistance = 0.2f;
    public PlayerController? caster;
    public MonsterController? target;
    public List<IProjectileHitEffect>? onHitEffects;
    public Vector3 startPosition;
    public bool isActive;
    public int skillLevel;
    public float range;

    public event Action? OnCompleted;

    public void Initialize(PlayerController caster, MonsterController target, float speed, float maxDistance, int skillLevel, float range, List<IProjectileHitEffect>? onHitEffects)
    {
        this.caster = caster;
        this.target = target;
        this.speed = speed;
        this.maxDistance = maxDistance;
        this.skillLevel = skillLevel;
        this.range = range;
        this.onHitEffects = onHitEffects;
        startPosition = Transform.Position;
        isActive = true;
    }

    protected override void Update()
    {
        if (!isActive)
        {
            return;
        }

        if (caster == null || !caster.IsAlive)
        {
            ReturnToPool();
            return;
        }

        if (target == null || !target.IsAlive)
        {
            MonsterController? next = MonsterManager.Instance?.GetNearestMonster(Transform.Position, 999f);
            if (next is null)
            {
                ReturnToPool();
                return;
            }

            target = next;
        }

        Vector3 pos = Transform.Position;
        Vector3 to = target.Transform.Position - pos;
        float dist = to.Length();
        Vector3 dir = dist > 1e-5f ? to / dist : Vector3.Zero;
        pos += dir * (speed * Time.deltaTime);
        Transform.Position = pos;

        // Face the flight direction so the bolt reads as moving.
        if (dist > 1e-5f)
        {
            Transform.Rotation = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        }

        if (Vector3.Distance(pos, target.Transform.Position) <= hitDistance)
        {
            OnHit();
            return;
        }

        if (Vector3.Distance(pos, startPosition) > maxDistance)
        {
            ReturnToPool();
        }
    }

    public void OnHit()
    {
        if (!isActive || caster == null || target == null)
        {
            return;
        }

        if (onHitEffects is { Count: > 0 })
        {
            foreach (IProjectileHitEffect? effect in onHitEffects)
            {
                effect?.Execute(caster.GameObject, target, skillLevel, range);
            }
        }
        else
        {
            float damage = caster.CalculateProjectileDamage(target);
            float dealt = target.TakeDamage(damage, caster.damageType);
            caster.OnProjectileHit(target, dealt);
        }

        ReturnToPool();
    }

    public void ReturnToPool()
    {
        isActive = false;
        caster = null;
        target = null;
        onHitEffects = null;
        OnCompleted?.Invoke();
        ProjectilePool.Instance?.Return(this);
    }
}

/// <summary>What a projectile runs on its target instead of basic damage (skill effects).</summary>
public interface IProjectileHitEffect
{
    void Execute(GameObject caster, CharacterBase target, int skillLevel, float range);
}

/// <summary>Projectiles pooled per template; the pool outlives runs, so shots are reused across them.</summary>
public sealed class ProjectilePool : Component
{
    public static ProjectilePool? Instance { get; private set; }

    public Transform? poolParent;
    public Dictionary<GameObject, Queue<Projectile>> pools = new();

    public int InstantiatedCount { get; private set; }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Instance = this;
        poolParent ??= Transform;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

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
            if (candidate != null)
            {
                p = candidate;
            }
        }

        if (p is null)
        {
            GameObject go = World.Instantiate(template, poolParent ?? Transform);
            InstantiatedCount++;
            p = go.GetComponent<Projectile>() ?? go.AddComponent<Projectile>();
        }

        p.GameObject.SetActive(true);
        ActiveCount++;
        return p;
    }

    public void Return(Projectile? proj)
    {
        if (proj == null)
        {
            return;
        }

        if (proj.GameObject.ActiveSelf)
        {
            ActiveCount--;
        }

        proj.GameObject.SetActive(false);
        proj.Transform.SetParent(poolParent ?? Transform, worldPositionStays: true);
        string name = proj.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();
        foreach (KeyValuePair<GameObject, Queue<Projectile>> pair in pools)
        {
            if (pair.Key.Name == name)
            {
                pair.Value.Enqueue(proj);
                return;
            }
        }

        GameObject.Destroy(proj.GameObject);
    }

    /// <summary>Projectiles handed out and not yet returned.</summary>
    public int ActiveCount { get; private set; }
}

/// <summary>Forwards physics callbacks to configurable event lists, optionally only for one tag.</summary>
public sealed class CustomCollision2D : Component
{
    public List<Action<Collider2D>> onTriggerEnter = new();
    public List<Action<Collider2D>> onTriggerStay = new();
    public List<Action<Collider2D>> onTriggerExit = new();
    public List<Action<Collision2D>> onCollisionEnter = new();
    public List<Action<Collision2D>> onCollisionStay = new();
    public List<Action<Collision2D>> onCollisionExit = new();
    public string filterByTag = "";
    public bool useTagFilter;

    private bool Passes(GameObject other) => !useTagFilter || other.Tag == filterByTag;

    private static void Raise<T>(List<Action<T>> list, T arg)
    {
        foreach (Action<T> a in list.ToArray())
        {
            a(arg);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Passes(other.GameObject))
        {
            Raise(onTriggerEnter, other);
        }
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (Passes(other.GameObject))
        {
            Raise(onTriggerStay, other);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (Passes(other.GameObject))
        {
            Raise(onTriggerExit, other);
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Passes(collision.GameObject))
        {
            Raise(onCollisionEnter, collision);
        }
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (Passes(collision.GameObject))
        {
            Raise(onCollisionStay, collision);
        }
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (Passes(collision.GameObject))
        {
            Raise(onCollisionExit, collision);
        }
    }
}
