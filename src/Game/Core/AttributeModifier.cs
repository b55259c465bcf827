namespace Stonewalk.Game.Core;

/// <summary>A plain flat bonus to one attribute: an equipment bonus or a gem affix.</summary>
public sealed class AttributeModifier
{
    public AttributeType attributeType { get; init; }
    public float value { get; init; }

    public AttributeModifier()
    {
    }

    public AttributeModifier(AttributeType attributeType, float value)
    {
        this.attributeType = attributeType;
        this.value = value;
    }

    public override string ToString() => $"{attributeType} {value}";
}
