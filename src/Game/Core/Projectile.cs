using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.Core;

/// <summary>
/// A homing shot. Flies at its target, turns to the caster's nearest living enemy when the target
/// dies, and goes back to its pool on a hit, a lost caster or past its maximum distance.
/// </summary>
public sealed class Projectile : Component
{
    public float speed = 8f;
    public float maxDistance = 20f;
    public float hitDistance = 0.2f;
    public CharacterBase? caster;
    public CharacterBase? target;
    public IReadOnlyList<IProjectileHitEffect>? onHitEffects;
    public Vector3 startPosition;
    public bool isActive;
    public int skillLevel;
    public float range;

    /// <summary>The skill the shot was fired for (null: a basic attack); its hits count under it.</summary>
    public string? sourceSkill;

    public event Action? OnCompleted;

    // Kept by the pool: the template this copy was made from, and whether it waits in its queue.
    internal GameObject? poolTemplate;
    internal bool inPool;

    protected override void OnCloned(Component original)
    {
        // A copy of a live shot is no copy the pool made.
        poolTemplate = null;
        inPool = false;
    }

    public void Initialize(CharacterBase caster, CharacterBase target, float speed, float maxDistance, int skillLevel, float range, IReadOnlyList<IProjectileHitEffect>? onHitEffects)
    {
        this.caster = caster;
        this.target = target;
        this.speed = speed;
        this.maxDistance = maxDistance;
        this.skillLevel = skillLevel;
        this.range = range;
        this.onHitEffects = onHitEffects;
        sourceSkill = HitSource.CurrentSkill;
        startPosition = Transform.Position;
        isActive = true;
    }

    protected override void Update()
    {
        if (!isActive)
        {
            return;
        }

        if (!EngineObject.Exists(caster) || !caster.IsAlive)
        {
            ReturnToPool();
            return;
        }

        if (!EngineObject.Exists(target) || !target.IsAlive)
        {
            CharacterBase? next = caster.FindNearestEnemy(Transform.Position, 999f);
            if (next is null)
            {
                ReturnToPool();
                return;
            }

            target = next;
        }

        Vector3 pos = Transform.Position;
        Vector3 goal = target.Transform.Position;
        Vector3 to = goal - pos;

        // Face the flight direction so the bolt reads as moving.
        if (to.LengthSquared() > 1e-10f)
        {
            Transform.Rotation = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI);
        }

        bool arrived = Flight.Approach(ref pos, goal, speed * Time.DeltaTime, hitDistance);
        Transform.Position = pos;
        if (arrived)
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
        if (!isActive || !EngineObject.Exists(caster) || !EngineObject.Exists(target))
        {
            return;
        }

        using HitSource.Scope source = HitSource.Enter(sourceSkill);
        if (onHitEffects is { Count: > 0 } effects)
        {
            for (int i = 0; i < effects.Count; i++)
            {
                effects[i]?.Execute(caster.GameObject, target, skillLevel, range);
            }
        }
        else
        {
            float dealt = caster.Strike(target, caster.CalculateProjectileDamage(target), caster.damageType);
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
