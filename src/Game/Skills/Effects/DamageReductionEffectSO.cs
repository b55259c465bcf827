using System.Collections;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>A timed damage reduction on the hero; every cast is its own entry and ends on its own.</summary>
public sealed class DamageReductionEffectSO : SkillEffectSO
{
    public ReductionType reductionType;
    [ContentRange(0, 10_000)]
    public float value;
    [ContentRange(0, 600)]
    public float duration;
    [ContentRange(0, 10_000)]
    public float valuePerLevel;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero || hero.buffManager is not { } buffs)
        {
            return;
        }

        float v = Scaled(value, valuePerLevel, skillLevel);
        int id = SkillIds.NextCastId();
        if (reductionType == ReductionType.Percent)
        {
            buffs.AddPercentDamageReduction(id, v);
        }
        else
        {
            buffs.AddFlatDamageReduction(id, v);
        }

        hero.StartCoroutine(RemoveAfter(buffs, id));
    }

    private IEnumerator RemoveAfter(BuffManager buffs, int id)
    {
        yield return new WaitForSeconds(duration);
        if (reductionType == ReductionType.Percent)
        {
            buffs.RemovePercentDamageReduction(id);
        }
        else
        {
            buffs.RemoveFlatDamageReduction(id);
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel)
    {
        float v = Scaled(value, valuePerLevel, skillLevel);
        return Texts(Tenths(duration), reductionType == ReductionType.Percent ? Pct(v) : Whole(v));
    }
}
