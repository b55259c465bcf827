using Stonewalk.Engine;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>While laid, every attack-hit hook of the hero's passives runs twice.</summary>
public sealed class DoubleExtraDamageEffectSO : LastingEffectSO
{
    /// <summary>The passive that switched the doubling on; only it switches it off.</summary>
    public sealed class Doubling : EffectState
    {
    }

    public override EffectState? Lay(GameObject caster, SkillData? skill, int skillLevel, float range)
    {
        if (Hero(caster)?.skillManager is not { } skills)
        {
            return null;
        }

        var doubling = new Doubling { Skill = skill };
        skills.SetDoubleExtraDamageActive(true, doubling);
        return doubling;
    }

    public override void OnRemove(EffectState state, GameObject caster, int skillLevel) => Hero(caster)?.skillManager?.SetDoubleExtraDamageActive(false, state);

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts("攻击特效次数翻倍");
}
