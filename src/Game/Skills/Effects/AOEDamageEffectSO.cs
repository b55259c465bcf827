/*
 * Hits the monsters around the hero with one shared damage figure. Execute computes it once from
 * the hero's stats at the moment of the cast, deals it to each monster found and then hands the
 * list back. GetParamDescriptions goes through the same Damage method, but shows the figure before
 * MpBonus.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Damage from attack damage and ability power to every monster in range.</summary>
public sealed class AOEDamageEffectSO : SkillEffectSO
{
    public float baseDamage { get; init; }
    public float adMultiplier { get; init; }
    public float apMultiplier { get; init; }
    public float baseDamagePerLevel { get; init; }
    public float adMultiplierPerLevel { get; init; }
    public float apMultiplierPerLevel { get; init; }
    public DamageType damageType { get; init; }

    /// <summary>
    /// Both stats count whatever the damage type: scaled values 10, 0.5 and 0.2 with 100 attack
    /// damage and 50 ability power give 10 + 50 + 10 = 70.
    /// </summary>
    public float Damage(int level, float ad, float ap) =>
        Scaled(baseDamage, baseDamagePerLevel, level) + Scaled(adMultiplier, adMultiplierPerLevel, level) * ad + Scaled(apMultiplier, apMultiplierPerLevel, level) * ap;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        float damage = Damage(skillLevel, hero.AttackDamage, hero.AbilityPower) * MpBonus(hero);
        List<MonsterController> hit = MonstersInRange(hero.Transform.Position, range);
        foreach (MonsterController m in hit)
        {
            Deal(hero, m, damage, damageType);
        }

        Release(hit);
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel)
    {
        PlayerController? hero = PlayerController.Instance;
        // Only one multiplier is shown, the ability power one for anything but Physical, while the
        // total beside it includes both.
        float mult = damageType != DamageType.Physical ? Scaled(apMultiplier, apMultiplierPerLevel, skillLevel) : Scaled(adMultiplier, adMultiplierPerLevel, skillLevel);
        return Texts(Whole(Scaled(baseDamage, baseDamagePerLevel, skillLevel)), Ratio(mult), Whole(Damage(skillLevel, hero?.AttackDamage ?? 0, hero?.AbilityPower ?? 0)));
    }
}
