using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>
/// Base of the effects only monsters cast (a charge, a slam, a shield, a pack heal): the caster must
/// be a living monster, damage is the monster's own stat times a multiplier plus a base, and visuals
/// come from the scene's shared pool.
/// </summary>
public abstract class MonsterSkillEffectSO : SkillEffectSO
{

    /// <summary>The caster as a living monster, or none.</summary>
    protected static MonsterController? LivingMonster(GameObject? caster)
    {
        MonsterController? m = caster?.GetComponent<MonsterController>();
        return EngineObject.Exists(m) && m.IsAlive && m.currentState != AIState.Dead ? m : null;
    }

    /// <summary>base + multiplier × the monster's attack damage (ability power for magic).</summary>
    protected static float MonsterDamage(CharacterBase caster, DamageType type, float baseDamage, float multiplier) =>
        baseDamage + multiplier * caster.GetAttribute(type == DamageType.Magic ? AttributeType.AbilityPower : AttributeType.AttackDamage);

    /// <summary>Shows a visual at the point for some seconds; nothing without a template or a pool.</summary>
    protected static void ShowVisual(GameObject? template, GameObject near, Vector3 position, float seconds)
    {
        if (template is null)
        {
            return;
        }

        if (SimplePool.Find(near, near.World ?? World.Current) is not { } pool)
        {
            return;
        }

        GameObject shown = pool.Get(template, position, template.Transform.Rotation);
        shown.Transform.SetParent(null, worldPositionStays: true);
        pool.ReturnAfter(shown, seconds > 0 ? seconds : SpawnVFXEffectSO.FallbackLifetime);
    }
}
