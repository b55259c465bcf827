/*
 * Strikes one living monster, harder if it is frozen at the moment of the cast. Execute takes the
 * normal figure from Damage, applies the frozen multiplier if due, then MpBonus, and deals the
 * result once. The effect only reads the frozen state and does not itself freeze or thaw.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>A hit on the target monster that deals more while it is frozen.</summary>
public sealed class FreezeBonusDamageEffectSO : SkillEffectSO
{
    public DamageType damageType { get; init; } = DamageType.Magic;
    public float baseDamage { get; init; } = 10f;
    public float damagePerLevel { get; init; } = 5f;
    public float adMultiplier { get; init; } = 1f;
    public float adMultiplierPerLevel { get; init; }
    public float apMultiplier { get; init; } = 1f;
    public float apMultiplierPerLevel { get; init; }
    [ContentRange(0, 100)]
    public float baseBonusMultiplier { get; init; } = 1.5f;
    [ContentRange(0, 100)]
    public float bonusPerLevel { get; init; } = 0.1f;

    /// <summary>
    /// Both stats add up whatever the damage type: scaled values 10, 1 and 1 with 50 attack damage
    /// and 40 ability power give 100.
    /// </summary>
    public float Damage(int level, float ad, float ap) =>
        Scaled(baseDamage, damagePerLevel, level) + Scaled(adMultiplier, adMultiplierPerLevel, level) * ad + Scaled(apMultiplier, apMultiplierPerLevel, level) * ap;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        MonsterController? monster = target.Monster;
        if (Hero(caster) is not { } hero || !Alive(monster))
        {
            return;
        }

        float damage = Damage(skillLevel, hero.AttackDamage, hero.AbilityPower);
        if (monster!.IsFrozen)
        {
            // This multiplies the whole figure, base included, rather than adding to it: 100 at
            // 1.5 becomes 150. A scaled value below 1 would make the frozen hit weaker.
            damage *= Scaled(baseBonusMultiplier, bonusPerLevel, skillLevel);
        }

        Deal(hero, monster, damage * MpBonus(hero), damageType);
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel)
    {
        PlayerController? hero = PlayerController.Instance;
        // The total is for a target that is not frozen and comes before MpBonus; the frozen
        // multiplier is listed last on its own.
        return Texts(
            Whole(Scaled(baseDamage, damagePerLevel, skillLevel)),
            Ratio(Scaled(apMultiplier, apMultiplierPerLevel, skillLevel)),
            Whole(Damage(skillLevel, hero?.AttackDamage ?? 0, hero?.AbilityPower ?? 0)),
            Ratio(Scaled(baseBonusMultiplier, bonusPerLevel, skillLevel)));
    }
}
