/*
 * Deals one hit whose size comes from the level and one attribute of the caster, which may be any
 * character, hero or monster. Execute needs both an attacker and a living victim, and a hero's hit
 * is multiplied by his MP bonus before Deal.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>One hit on the target: base plus a multiple of the caster's attack damage (ability power for magic).</summary>
public sealed class SimpleDamageEffectSO : SkillEffectSO
{
    public DamageType damageType { get; init; }
    public float baseDamage { get; init; }
    public float multiplier { get; init; }
    public float baseDamagePerLevel { get; init; }
    public float multiplierPerLevel { get; init; }

    /// <summary>
    /// Base and multiplier scale with level separately: a scaled base of 10 and multiplier of 1.5
    /// with a stat of 40 give 10 + 60 = 70.
    /// </summary>
    public float Damage(int level, float stat) => Scaled(baseDamage, baseDamagePerLevel, level) + Scaled(multiplier, multiplierPerLevel, level) * stat;

    private float Stat(CharacterBase c) => c.GetAttribute(damageType == DamageType.Magic ? AttributeType.AbilityPower : AttributeType.AttackDamage);

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Character(caster) is not { } attacker)
        {
            return;
        }

        CharacterBase? victim = target.Character;
        if (!Alive(victim))
        {
            return;
        }

        float damage = Damage(skillLevel, Stat(attacker));
        if (attacker is PlayerController hero)
        {
            // Only heroes get this factor, and the description's total leaves it out.
            damage *= MpBonus(hero);
        }

        Deal(attacker, victim!, damage, damageType);
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel)
    {
        PlayerController? hero = PlayerController.Instance;
        // Without a hero the stat counts as 0, so the third number equals the base.
        return Texts(
            Whole(Scaled(baseDamage, baseDamagePerLevel, skillLevel)),
            Ratio(Scaled(multiplier, multiplierPerLevel, skillLevel)),
            Whole(Damage(skillLevel, hero is null ? 0 : Stat(hero))));
    }
}
