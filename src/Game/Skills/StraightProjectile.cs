using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills;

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

    /// <summary>The skill the shot was fired for; its hits count under it.</summary>
    public string? sourceSkill;

    /// <summary>The pool it goes back to; the hero's when none was given.</summary>
    public SimplePool? pool;

    public event Action? OnCompleted;

    // The monsters this step touches in path order; a hit may start another shot's sweep meanwhile,
    // so each shot keeps its own.
    private List<MonsterController> _contacts = new();

    protected override void OnCloned(Component original)
    {
        hitMonsters = new HashSet<MonsterController>();
        _contacts = new List<MonsterController>();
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
        sourceSkill = HitSource.CurrentSkill;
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

        // A fallen hero's shot flies no further: it would hit and pay after his death.
        if (PlayerController.Instance is { isDead: true })
        {
            Complete();
            return;
        }

        Vector3 from = Transform.Position;
        float left = maxDistance - Vector3.Distance(from, startPosition);
        float step = speed * Time.DeltaTime;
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
        MonsterManager? mm = MonsterManager.Instance;
        if (mm is null || mm.Index.Count == 0)
        {
            return;
        }

        mm.Index.Touching(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), hitRadius, targetLayer, hitMonsters, _contacts);
        if (_contacts.Count == 0)
        {
            return;
        }

        using HitSource.Scope source = HitSource.Enter(sourceSkill);
        PlayerController? hero = PlayerController.Instance;
        float damage = currentDamage;
        if (hero is not null && hero.hasDoubleCostPassive)
        {
            damage *= hero.GetMPBasedBonus();
        }

        for (int i = 0; i < _contacts.Count && isActive; i++)
        {
            MonsterController m = _contacts[i];
            if (!EngineObject.Exists(m) || !m.IsAlive || !hitMonsters.Add(m))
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

    public void ForceComplete() => Complete();

    public void Complete()
    {
        if (!isActive)
        {
            return;
        }

        isActive = false;
        OnCompleted?.Invoke();
        SimplePool? home = EngineObject.Exists(pool) ? pool : PlayerController.Instance?.simplePool;
        if (EngineObject.Exists(home))
        {
            home.Return(GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }
}
