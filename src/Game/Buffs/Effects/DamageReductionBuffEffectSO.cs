using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Buffs.Effects;

/// <summary>Flat and percent damage reductions per stack, kept under the buff instance's identifier.</summary>
public sealed class DamageReductionBuffEffectSO : EffectSO
{
    [ContentRange(0, 10_000)]
    public float flatReductionPerStack;
    [ContentRange(0, 1)]
    public float percentReductionPerStack;

    public override void Apply(GameObject target, int instanceId, int stacks)
    {
        if (target.GetComponent<BuffManager>() is not { } buffs)
        {
            Log.Warning("目标 " + target.Name + " 没有 BuffManager，无法施加减伤效果");
            return;
        }

        float flat = flatReductionPerStack * stacks;
        float percent = percentReductionPerStack * stacks;
        if (flat != 0)
        {
            buffs.AddFlatDamageReduction(instanceId, flat);
        }

        if (percent != 0)
        {
            buffs.AddPercentDamageReduction(instanceId, percent);
        }
    }

    // The target's own manager: a removal never reaches another character.
    public override void Remove(GameObject target, int instanceId, int stacks)
    {
        if (target.GetComponent<BuffManager>() is not { } buffs)
        {
            return;
        }

        if (flatReductionPerStack != 0)
        {
            buffs.RemoveFlatDamageReduction(instanceId);
        }

        if (percentReductionPerStack != 0)
        {
            buffs.RemovePercentDamageReduction(instanceId);
        }
    }

    public override string[] GetParamDescriptions(int stacks)
    {
        float flat = flatReductionPerStack * stacks;
        if (flat != 0)
        {
            return new[] { ShownNumber.Whole(flat) };
        }

        float percent = percentReductionPerStack * stacks * 100;
        return new[] { percent != 0 ? ShownNumber.PercentPoints(percent) : "无效果" };
    }
}
