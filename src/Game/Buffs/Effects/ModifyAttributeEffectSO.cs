using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Buffs.Effects;

/// <summary>
/// A permanent attribute modifier of value × stacks in the target's buff manager: a percent one when
/// so marked, except for life steal, which is itself a fraction and is added flat.
/// </summary>
public sealed class ModifyAttributeEffectSO : EffectSO
{
    public AttributeType attribute;
    public bool isPercent;
    public float value;

    private bool AsPercent => isPercent && attribute != AttributeType.LifeSteal;

    public override void Apply(GameObject target, int instanceId, int stacks)
    {
        if (target.GetComponent<BuffManager>() is not { } buffs)
        {
            return;
        }

        float amount = value * stacks;
        if (AsPercent)
        {
            buffs.AddPercentModifier(attribute, amount);
        }
        else
        {
            buffs.AddFlatModifier(attribute, amount);
        }
    }

    public override void Remove(GameObject target, int instanceId, int stacks)
    {
        if (target.GetComponent<BuffManager>() is not { } buffs)
        {
            return;
        }

        float amount = value * stacks;
        if (AsPercent)
        {
            buffs.RemovePercentModifier(attribute, amount);
        }
        else
        {
            buffs.RemoveFlatModifier(attribute, amount);
        }
    }

    public override string[] GetParamDescriptions(int stacks) =>
        new[] { isPercent ? ShownNumber.Percent(value * stacks) : ShownNumber.Attribute(attribute, value * stacks) };
}
