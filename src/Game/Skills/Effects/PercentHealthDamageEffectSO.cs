/*
 * Turns a level-dependent fraction of the target's maximum HP, not its current HP, into one hit. A
 * target that is missing or not alive is skipped.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>The target character loses a share of its maximum HP, capped by maxPercent (0 or less: no cap).</summary>
public sealed class PercentHealthDamageEffectSO : SkillEffectSO
{
    public DamageType damageType { get; init; }
    [ContentRange(0, 1)]
    public float basePercent { get; init; } = 0.2f;
    [ContentRange(0, 1)]
    public float percentPerLevel { get; init; }
    [ContentRange(0, 1)]
    public float maxPercent { get; init; } = 1f;

    public float Percent(int level)
    {
        float p = Scaled(basePercent, percentPerLevel, level);
        // The cap applies after level scaling: a scaled 1.2 with maxPercent 1 gives 1, while with
        // maxPercent 0 it stays 1.2.
        return maxPercent > 0 && p > maxPercent ? maxPercent : p;
    }

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        CharacterBase? victim = target.Character;
        if (!Alive(victim))
        {
            return;
        }

        float damage = victim!.MaxHP * Percent(skillLevel);
        // A caster that is a character deals the hit as its attacker; otherwise the victim takes
        // the same amount with no attacker named.
        if (Character(caster) is { } attacker)
        {
            Deal(attacker, victim, damage, damageType);
        }
        else
        {
            victim.TakeDamage(damage, damageType);
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Pct(Percent(skillLevel)));
}
