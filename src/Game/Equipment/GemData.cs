using Stonewalk.Game.Core;
namespace Stonewalk.Game.Equipment;

/// <summary>One gem of the run: its type, rarity, rolled affixes and the equipment it sits in.</summary>
public sealed class GemData
{
    public string gemID;
    public GemType gemType;
    public Rarity rarity;
    public List<AttributeModifier> affixes;

    /// <summary>The equipment's id; empty when free.</summary>
    public string socketedEquipmentID = "";

    public GemData(string gemID)
    {
        this.gemID = gemID;
        affixes = new List<AttributeModifier>();
    }

    public GemData(string gemID, GemType gemType, Rarity rarity, List<AttributeModifier>? affixes)
    {
        this.gemID = gemID;
        this.gemType = gemType;
        this.rarity = rarity;
        this.affixes = affixes ?? new List<AttributeModifier>();
    }

    public bool IsSocketed => !string.IsNullOrEmpty(socketedEquipmentID);

    public string GetDisplayName() => GemConfig.Instance?.GetDisplayName(gemType) ?? gemType + "宝石";

    public string? GetIcon() => GemConfig.Instance?.GetIcon(gemType);

    /// <summary>The gem type that fits the slot: Other for accessories, Armor for armour, Weapon otherwise.</summary>
    public static GemType TypeForSlot(EquipmentSlot slot) => slot switch
    {
        EquipmentSlot.Other => GemType.Other,
        EquipmentSlot.Armor => GemType.Armor,
        _ => GemType.Weapon,
    };

    public static EquipmentSlot SlotForType(GemType type) => type switch
    {
        GemType.Other => EquipmentSlot.Other,
        GemType.Armor => EquipmentSlot.Armor,
        _ => EquipmentSlot.Weapon,
    };

    public override string ToString() => $"{gemType} {rarity} [{string.Join(", ", affixes)}]";
}
