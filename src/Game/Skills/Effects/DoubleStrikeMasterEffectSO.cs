using Stonewalk.Engine;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>The hero's direct attacks strike twice.</summary>
public sealed class DoubleStrikeMasterEffectSO : LastingEffectSO
{
    /// <summary>The passive that set the double strike; only it resets it.</summary>
    public sealed class Striking : EffectState
    {
    }

    public override EffectState? Lay(GameObject caster, SkillData? skill, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return null;
        }

        var striking = new Striking { Skill = skill };
        hero.SetAttackCount(2, striking);
        return striking;
    }

    public override void OnRemove(EffectState state, GameObject caster, int skillLevel) => Hero(caster)?.ResetAttackCountIfMatch(state);

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts("攻击次数翻倍", "所有攻击特效也翻倍");
}
