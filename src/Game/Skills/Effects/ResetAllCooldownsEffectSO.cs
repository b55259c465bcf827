/*
 * Asks the hero's skill manager to reset the learned skills' cooldowns, handing it the skill being
 * cast; without a hero or a manager nothing happens.
 */
using Stonewalk.Engine;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Every other equipped skill of the hero is ready again.</summary>
public sealed class ResetAllCooldownsEffectSO : SkillEffectSO
{
    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster)?.skillManager is { } skills)
        {
            skills.ResetLearnedSkillsCooldowns(skills.currentCastingSkill);
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts("重置所有普通技能冷却");
}
