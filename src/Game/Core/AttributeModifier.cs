namespace Stonewalk.Game;

/// <summary>A plain flat bonus to one attribute.</summary>
public sealed record AttributeModifier(AttributeType attributeType, float value);
