/*
 * Fires a pooled shot from the hero along positive X and keeps the coroutine running until the
 * shot completes; the target argument is not read. Damage is computed once at launch and carried
 * by the shot. Without a hero, a pool or a template the coroutine ends before anything is taken
 * from the pool.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Fires a piercing shot along the hero's walking direction; the skill's next effect waits for its flight.</summary>
public sealed class SpawnStraightProjectileEffectSO : SkillEffectSO
{
    [JsonIgnore]
    public GameObject? projectileTemplate { get; init; }
    public DamageType damageType { get; init; } = DamageType.Physical;
    public float baseDamage { get; init; } = 10f;
    public float adMultiplier { get; init; } = 1f;
    public float apMultiplier { get; init; }
    public float damagePerLevel { get; init; } = 5f;
    public float adMultiplierPerLevel { get; init; }
    public float apMultiplierPerLevel { get; init; }
    [ContentRange(0, 200)]
    public float speed { get; init; } = 10f;
    [ContentRange(0, 200)]
    public float maxDistance { get; init; } = 20f;
    [ContentRange(-20, 20)]
    public float[] spawnOffset { get; init; } = { 0, 1.5f, 0 };

    /// <summary>
    /// Three parts, each scaled by level: a scaled base of 10, multipliers of 1 and 0.5, 30 attack
    /// damage and 20 ability power give 10 + 30 + 10 = 50.
    /// </summary>
    public float Damage(int level, float ad, float ap) =>
        Scaled(baseDamage, damagePerLevel, level) + Scaled(adMultiplier, adMultiplierPerLevel, level) * ad + Scaled(apMultiplier, apMultiplierPerLevel, level) * ap;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range) => Log.Warning("请使用异步执行");

    public override IEnumerator ExecuteAsync(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            yield break;
        }

        // Read before the flight, so stat changes while the shot is in the air do not alter its
        // damage.
        float damage = Damage(skillLevel, hero.AttackDamage, hero.AbilityPower);
        Vector3 start = hero.Transform.Position + SkillVectors.Of(spawnOffset);
        if (hero.simplePool is not { } pool || projectileTemplate is null)
        {
            Log.Error("Player 没有 SimplePool 组件");
            yield break;
        }

        GameObject go = pool.Get(projectileTemplate, start, projectileTemplate.Transform.Rotation);
        if (go.GetComponent<StraightProjectile>() is not { } shot)
        {
            Log.Error("预制体缺少 StraightProjectile 组件");
            // The object is already out of the pool, so it goes back before the coroutine gives
            // up.
            pool.Return(go);
            yield break;
        }

        // It flies in the world, not along with the hero who walks on.
        go.Transform.SetParent(null, worldPositionStays: true);
        // Set before Initialize, so the shot knows its pool from the start of the flight.
        shot.pool = pool;
        bool finished = false;
        // Removes itself on completion, so a reused shot does not call the handler of a finished
        // cast.
        void Done()
        {
            finished = true;
            shot.OnCompleted -= Done;
        }

        // Must precede Initialize, or a completion raised inside that call would be missed and the
        // loop below would not end.
        shot.OnCompleted += Done;
        shot.Initialize(start, Vector3.UnitX, speed, maxDistance, damage, damageType);
        while (!finished)
        {
            yield return null;
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel)
    {
        PlayerController? hero = PlayerController.Instance;
        // Only one multiplier is shown, attack damage for Physical and ability power for every
        // other type, while the total after it includes both. Without a hero both stats count as 0
        // and the total equals the scaled base.
        float mult = damageType != DamageType.Physical ? Scaled(apMultiplier, apMultiplierPerLevel, skillLevel) : Scaled(adMultiplier, adMultiplierPerLevel, skillLevel);
        return Texts(Whole(Scaled(baseDamage, damagePerLevel, skillLevel)), Ratio(mult), Whole(Damage(skillLevel, hero?.AttackDamage ?? 0, hero?.AbilityPower ?? 0)));
    }
}
