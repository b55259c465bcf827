/*
 * Turns a buff's stack count into damage reduction held in the target's modifier store. Apply adds
 * up to two entries keyed by the buff instance, and Remove takes them back by the same key and
 * kind, so both must be given the same instance.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Buffs.Effects;

/// <summary>Flat and percent damage reductions per stack on the hero, under the buff instance.</summary>
public sealed class DamageReductionBuffEffectSO : EffectSO
{
    [ContentRange(0, 10_000)]
    public float flatReductionPerStack { get; init; }
    [ContentRange(0, 1)]
    public float percentReductionPerStack { get; init; }

    public override void Apply(GameObject target, BuffInstance buff, int stacks)
    {
        if (target.GetComponent<BuffManager>()?.Modifiers is not { } modifiers)
        {
            Log.Warning("目标 " + target.Name + " 没有 BuffManager，无法施加减伤效果");
            return;
        }

        float flat = flatReductionPerStack * stacks;
        float percent = percentReductionPerStack * stacks;
        // A zero amount adds no entry, so an effect may use the flat part, the percent part or
        // both.
        if (flat != 0)
        {
            modifiers.Add(buff, ModifierKind.FlatDamageReduction, flat);
        }

        if (percent != 0)
        {
            modifiers.Add(buff, ModifierKind.PercentDamageReduction, percent);
        }
    }

    // The target's own store: a removal never reaches another character.
    public override void Remove(GameObject target, BuffInstance buff, int stacks)
    {
        if (target.GetComponent<BuffManager>()?.Modifiers is not { } modifiers)
        {
            return;
        }

        // Both kinds are taken back without looking at the stack count, as Apply may have added
        // either.
        modifiers.Remove(buff, ModifierKind.FlatDamageReduction);
        modifiers.Remove(buff, ModifierKind.PercentDamageReduction);
    }

    public override string[] GetParamDescriptions(int stacks)
    {
        float flat = flatReductionPerStack * stacks;
        if (flat != 0)
        {
            return new[] { ShownNumber.Whole(flat) };
        }

        // Reached when the flat part is zero: 0.1 per stack at 3 stacks gives 30 points.
        float percent = percentReductionPerStack * stacks * 100;
        return new[] { percent != 0 ? ShownNumber.PercentPoints(percent) : "无效果" };
    }
}
