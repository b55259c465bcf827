using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Buffs.Effects;

/// <summary>
/// A temporary attribute modifier of value × stacks under the buff instance's identifier, in whatever
/// the target has that takes them: the hero's buff manager or a monster's.
/// </summary>
public sealed class TemporaryAttributeModifierEffectSO : EffectSO
{
    public AttributeType attribute;
    public bool isPercent;
    public float value = 10f;

    public override void Apply(GameObject target, int instanceId, int stacks)
    {
        if (target.GetComponent<IAttributeModifier>() is not { } modifiers)
        {
            Log.Warning("目标 " + target.Name + " 没有实现 IAttributeModifier，无法应用临时属性修改");
            return;
        }

        if (isPercent)
        {
            modifiers.AddTempPercentModifier(attribute, instanceId, value * stacks);
        }
        else
        {
            modifiers.AddTempFlatModifier(attribute, instanceId, value * stacks);
        }
    }

    public override void Remove(GameObject target, int instanceId, int stacks)
    {
        if (target.GetComponent<IAttributeModifier>() is not { } modifiers)
        {
            return;
        }

        if (isPercent)
        {
            modifiers.RemoveTempPercentModifier(attribute, instanceId);
        }
        else
        {
            modifiers.RemoveTempFlatModifier(attribute, instanceId);
        }
    }

    public override string[] GetParamDescriptions(int stacks) =>
        new[] { isPercent ? ShownNumber.Percent(value * stacks) : ShownNumber.Attribute(attribute, value * stacks) };
}
