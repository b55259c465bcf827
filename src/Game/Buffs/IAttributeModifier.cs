using Stonewalk.Game.Core;
namespace Stonewalk.Game.Buffs;

/// <summary>Temporary attribute modifiers keyed by a laying instance; the hero's and monsters' buff managers both take them.</summary>
public interface IAttributeModifier
{
    void AddTempFlatModifier(AttributeType type, int instanceId, float value);

    void RemoveTempFlatModifier(AttributeType type, int instanceId);

    void AddTempPercentModifier(AttributeType type, int instanceId, float value);

    void RemoveTempPercentModifier(AttributeType type, int instanceId);
}
