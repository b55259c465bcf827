using System.Text.Json.Serialization;
using Stonewalk.Engine;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>The hero's direct attacks strike twice.</summary>
public sealed class DoubleStrikeMasterEffectSO : SkillEffectSO
{
    [JsonIgnore]
    public int instanceId = -1;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        instanceId = Identity;
        hero.SetAttackCount(2, instanceId);
    }

    public override void OnRemove(GameObject caster, int skillLevel) => Hero(caster)?.ResetAttackCountIfMatch(instanceId);

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts("攻击次数翻倍", "所有攻击特效也翻倍");
}
