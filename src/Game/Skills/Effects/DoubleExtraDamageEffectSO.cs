using System.Text.Json.Serialization;
using Stonewalk.Engine;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>While laid, every attack-hit hook of the hero's passives runs twice.</summary>
public sealed class DoubleExtraDamageEffectSO : SkillEffectSO
{
    [JsonIgnore]
    public int instanceId = -1;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster)?.skillManager is not { } skills)
        {
            return;
        }

        instanceId = Identity;
        skills.SetDoubleExtraDamageActive(true, instanceId);
    }

    public override void OnRemove(GameObject caster, int skillLevel) => Hero(caster)?.skillManager?.SetDoubleExtraDamageActive(false, instanceId);

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts("攻击特效次数翻倍");
}
