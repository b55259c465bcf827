/*
 * Adds a separate hit on top of an attack that has landed. The work happens in OnAttackHit, which
 * picks the amount by damageMode and passes it to Deal; the text switches on the same mode, so a
 * new mode needs a case in both.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Extra damage on every hit of the hero's attacks: fixed (mode 0) or a share of the target's current HP (mode 1).</summary>
public sealed class ExtraDamageOnAttackEffectSO : SkillEffectSO
{
    [ContentRange(0, 1)]
    public int damageMode { get; init; }
    public float baseDamage { get; init; }
    public float damagePerLevel { get; init; }
    [ContentRange(0, 1)]
    public float healthPercent { get; init; }
    [ContentRange(0, 1)]
    public float percentPerLevel { get; init; }
    public DamageType damageType { get; init; }

    /// <summary>
    /// Casting does nothing by itself; the damage comes from the attack-hit hook below.
    /// </summary>
    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
    }

    public override void OnAttackHit(GameObject caster, MonsterController target, int skillLevel)
    {
        // Any character may be the attacker here, not just the hero.
        if (!Alive(target) || Character(caster) is not { } attacker)
        {
            return;
        }

        // Mode 1 reads the HP left at this moment: 5% of 400 is 20, and of 200 only 10.
        float damage = damageMode switch
        {
            0 => Scaled(baseDamage, damagePerLevel, skillLevel),
            1 => target.currentHP * Scaled(healthPercent, percentPerLevel, skillLevel),
            _ => 0,
        };
        Deal(attacker, target, damage, damageType);
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => damageMode switch
    {
        1 => Texts(Pct(Scaled(healthPercent, percentPerLevel, skillLevel))),
        0 => Texts(Whole(Scaled(baseDamage, damagePerLevel, skillLevel))),
        _ => Array.Empty<string>(),
    };
}
