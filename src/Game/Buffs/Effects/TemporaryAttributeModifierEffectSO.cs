using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Buffs.Effects;

/// <summary>
/// A temporary attribute modifier of value × stacks under the buff instance, on the hero or a monster
/// alike.
/// </summary>
public sealed class TemporaryAttributeModifierEffectSO : EffectSO
{
    public AttributeType attribute { get; init; }
    public bool isPercent { get; init; }
    public float value { get; init; } = 10f;

    private ModifierKind Kind => isPercent ? ModifierKind.TemporaryPercent : ModifierKind.TemporaryFlat;

    public override void Apply(GameObject target, BuffInstance buff, int stacks)
    {
        if (ModifiersOf(target) is not { } modifiers)
        {
            Log.Warning("目标 " + target.Name + " 没有实现 IAttributeModifier，无法应用临时属性修改");
            return;
        }

        modifiers.Add(buff, Kind, attribute, value * stacks);
    }

    public override void Remove(GameObject target, BuffInstance buff, int stacks) => ModifiersOf(target)?.Remove(buff, Kind, attribute);

    // A character with buffs of its own: the hero, or a monster.
    private static ModifierStore? ModifiersOf(GameObject target) =>
        target.GetComponent<BuffHost>() is not null ? target.GetComponent<CharacterBase>()?.Modifiers : null;

    public override string[] GetParamDescriptions(int stacks) =>
        new[] { isPercent ? ShownNumber.Percent(value * stacks) : ShownNumber.Attribute(attribute, value * stacks) };
}
