/*
 * Sets the casting hero's next-damage immunity flag, whatever the level; other casters change
 * nothing.
 */
using Stonewalk.Engine;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>The hero ignores the next hit.</summary>
public sealed class NextDamageImmunityEffectSO : SkillEffectSO
{
    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range) => Hero(caster)?.SetNextDamageImmunity(true);
}
