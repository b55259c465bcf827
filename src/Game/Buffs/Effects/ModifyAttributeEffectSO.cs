using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Buffs.Effects;

/// <summary>
/// A lasting attribute modifier of value × stacks on the hero, under the buff instance: a percent one when
/// so marked, except for life steal, which is itself a fraction and is added flat.
/// </summary>
public sealed class ModifyAttributeEffectSO : EffectSO
{
    public AttributeType attribute { get; init; }
    public bool isPercent { get; init; }
    public float value { get; init; }

    private bool AsPercent => isPercent && attribute != AttributeType.LifeSteal;

    private ModifierKind Kind => AsPercent ? ModifierKind.Percent : ModifierKind.Flat;

    public override void Apply(GameObject target, BuffInstance buff, int stacks) =>
        target.GetComponent<BuffManager>()?.Modifiers?.Add(buff, Kind, attribute, value * stacks);

    public override void Remove(GameObject target, BuffInstance buff, int stacks) =>
        target.GetComponent<BuffManager>()?.Modifiers?.Remove(buff, Kind, attribute);

    public override string[] GetParamDescriptions(int stacks) =>
        new[] { isPercent ? ShownNumber.Percent(value * stacks) : ShownNumber.Attribute(attribute, value * stacks) };
}
