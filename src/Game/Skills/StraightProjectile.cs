using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// A piercing shot that flies straight on. Each frame it sweeps the whole stretch it covers (cut where
/// its range ends) and hits every monster it touches on the way, in path order, once per flight, and
/// each hit counts as one of the hero's attack hits.
/// </summary>
public sealed class StraightProjectile : Component
{
    public float speed = 10f;
    public float maxDistance = 20f;
    public float hitRadius = 0.5f;
    public int targetLayer = ~0;
    public Vector3 startPosition;
    public Vector3 direction;
    public float currentDamage;
    public DamageType currentDamageType;
    public HashSet<MonsterController> hitMonsters = new();
    public bool isActive;

    /// <summary>The pool it goes back to; the hero's when none was given.</summary>
    public SimplePool? pool;

    public event Action? OnCompleted;

    private readonly List<(float T, MonsterController Monster)> _contacts = new();

    // Monsters keep their collider for life (pooled ones too): looked up once, not per shot and frame.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MonsterController, CircleCollider2D?> s_colliders = new();

    protected override void OnCloned(Component original)
    {
        hitMonsters = new HashSet<MonsterController>();
        isActive = false;
        pool = null;
    }

    public void Initialize(Vector3 startPos, Vector3 dir, float spd, float maxDist, float damage, DamageType damageType)
    {
        Transform.Position = startPos;
        startPosition = startPos;
        direction = dir.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(dir);
        speed = spd;
        maxDistance = maxDist;
        currentDamage = damage;
        currentDamageType = damageType;
        hitMonsters.Clear();
        isActive = true;
        if (direction != Vector3.Zero)
        {
            Transform.Rotation = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
        }
    }

    protected override void Update()
    {
        if (!isActive)
        {
            return;
        }

        Vector3 from = Transform.Position;
        float left = maxDistance - Vector3.Distance(from, startPosition);
        float step = speed * Time.deltaTime;
        bool ends = step >= left;
        Vector3 to = from + direction * (ends ? MathF.Max(left, 0) : step);
        Transform.Position = to;
        Sweep(from, to);
        if (ends && isActive)
        {
            Complete();
        }
    }

    private void Sweep(Vector3 from, Vector3 to)
    {
        List<MonsterController>? all = MonsterManager.Instance?.ActiveMonsters;
        if (all is null || all.Count == 0)
        {
            return;
        }

        var a = new Vector2(from.X, from.Y);
        var b = new Vector2(to.X, to.Y);
        _contacts.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            MonsterController m = all[i];
            if (m == null || !m.IsAlive || (targetLayer & (1 << m.GameObject.Layer)) == 0 || hitMonsters.Contains(m))
            {
                continue;
            }

            Vector3 p = m.Transform.Position;
            var centre = new Vector2(p.X, p.Y);
            float reach = hitRadius;
            if (Collider(m) is { } col)
            {
                centre += col.Offset;
                reach += col.Radius;
            }

            float t = Flight.FirstContact(a, b, centre, reach);
            if (t >= 0)
            {
                _contacts.Add((t, m));
            }
        }

        if (_contacts.Count == 0)
        {
            return;
        }

        // Few contacts per frame: an insertion sort keeps path order without allocating.
        for (int i = 1; i < _contacts.Count; i++)
        {
            (float T, MonsterController Monster) c = _contacts[i];
            int j = i - 1;
            while (j >= 0 && _contacts[j].T > c.T)
            {
                _contacts[j + 1] = _contacts[j];
                j--;
            }

            _contacts[j + 1] = c;
        }

        PlayerController? hero = PlayerController.Instance;
        float damage = currentDamage;
        if (hero is not null && hero.hasDoubleCostPassive)
        {
            damage *= hero.GetMPBasedBonus();
        }

        for (int i = 0; i < _contacts.Count && isActive; i++)
        {
            MonsterController m = _contacts[i].Monster;
            if (m == null || !m.IsAlive || !hitMonsters.Add(m))
            {
                continue;
            }

            if (hero is not null)
            {
                hero.Strike(m, damage, currentDamageType);
                hero.skillManager?.OnPlayerAttackHit(m);
            }
            else
            {
                m.TakeDamage(damage, currentDamageType);
            }
        }

        _contacts.Clear();
    }

    private static CircleCollider2D? Collider(MonsterController m)
    {
        if (!s_colliders.TryGetValue(m, out CircleCollider2D? col))
        {
            col = m.GetComponent<CircleCollider2D>();
            s_colliders.AddOrUpdate(m, col);
        }

        return col;
    }

    public void ForceComplete() => Complete();

    public void Complete()
    {
        if (!isActive)
        {
            return;
        }

        isActive = false;
        OnCompleted?.Invoke();
        SimplePool? home = pool is not null && pool != null ? pool : PlayerController.Instance?.simplePool;
        if (home is not null && home != null)
        {
            home.Return(GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }
}
