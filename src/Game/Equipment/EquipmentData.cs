using System.Text.Json.Serialization;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Equipment;

/// <summary>
/// One item of equipment (content): flat bonuses, granted skills and laid buffs while worn. The
/// definition is the item: a hero owns at most one of each.
/// </summary>
public sealed record EquipmentData
{
    public string equipmentID { get; init; } = "";
    public string equipmentName { get; init; } = "";

    /// <summary>A template: {0}, {1}, ... take the bonuses' values in order, then the attached buffs' texts.</summary>
    public string description { get; init; } = "";
    public string? icon { get; init; }
    public EquipmentSlot slot { get; init; } = EquipmentSlot.Weapon;
    public Rarity rarity { get; init; } = Rarity.Common;
    public bool isUniversal { get; init; } = true;
    public IReadOnlyList<TalentType> allowedTalentTypes { get; init; } = [];
    public IReadOnlyList<AttributeModifier> attributeModifiers { get; init; } = [];

    [JsonIgnore]
    public IReadOnlyList<SkillData> attachedSkills { get; init; } = [];

    [JsonIgnore]
    public IReadOnlyList<BuffData> attachedBuffs { get; init; } = [];

    /// <summary>Power stones in the shop: 80, 160, 320, 480 by rarity.</summary>
    public int BuyPrice() => BuyPrice(rarity);

    /// <summary>Power stones a decomposition pays: 60, 120, 240, 360 by rarity.</summary>
    public int SellPrice() => SellPrice(rarity);

    public static int BuyPrice(Rarity rarity) => rarity is Rarity.Silver or Rarity.Gold or Rarity.Master ? 160 * (int)rarity : 80;

    public static int SellPrice(Rarity rarity) => rarity is Rarity.Silver or Rarity.Gold or Rarity.Master ? 120 * (int)rarity : 60;

    /// <summary>The slot's word: 武器, 防具, 饰品.</summary>
    public string SlotString() => SlotWord(slot);

    public static string SlotWord(EquipmentSlot slot) => slot switch
    {
        EquipmentSlot.Weapon => "武器",
        EquipmentSlot.Armor => "防具",
        EquipmentSlot.Other => "饰品",
        _ => "",
    };

    /// <summary>The values the description's placeholders take: the bonuses, then each attached buff's texts at one stack.</summary>
    public List<string> DescriptionValues()
    {
        var values = new List<string>(attributeModifiers.Count + 2);
        foreach (AttributeModifier m in attributeModifiers)
        {
            values.Add(ShownNumber.Attribute(m.attributeType, m.value));
        }

        foreach (BuffData b in attachedBuffs)
        {
            if (b.effects.Count > 0 && b.effects[0] is { } first)
            {
                values.AddRange(first.GetParamDescriptions(1));
            }
        }

        return values;
    }

    /// <summary>The description filled by the formatter that never throws.</summary>
    public string Describe() => SkillText.Fill(description, DescriptionValues());

    public override string ToString() => $"{equipmentID} ({slot} {rarity})";

    // A definition is one thing however alike another is: runtime state is keyed by it, and a `with`
    // copy is a definition of its own.
    public bool Equals(EquipmentData? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
