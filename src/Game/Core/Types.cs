/*
 * Gathers the enums that classify attributes, damage, items, monsters and talents, with the
 * AttributeModifier record that pairs an attribute with an amount. EquipmentManager adds such a
 * pair to the hero on Equip and removes the same amount on Unequip.
 */
namespace Stonewalk.Game;

public enum AttributeType
{
    MaxHP = 0,
    MaxMP = 1,
    AttackDamage = 2,
    AbilityPower = 3,
    Armor = 4,
    MagicResist = 5,
    AttackSpeed = 6,
    CooldownReduction = 7,
    LifeSteal = 8,
    Accuracy = 9,
    AttackRange = 10,
    HPRegen = 11,
    MPRegen = 12,
}

public enum DamageType
{
    Physical = 0,
    Magic = 1,
    True = 2,
}

/// <summary>Rarity of equipment, gems and cards.</summary>
public enum Rarity
{
    Common = 0,
    /// <summary>
    /// The number enters arithmetic: BuyPrice gives 160 × 1 = 160 here and 160 × 3 = 480 for
    /// Master, and GetMaxGemCount returns it as it is.
    /// </summary>
    Silver = 1,
    Gold = 2,
    Master = 3,
}

public enum MonsterRarity
{
    Common = 0,
    Silver = 1,
    Gold = 2,
    Master = 3,
}

public enum TalentType
{
    Physical = 0,
    Magic = 1,
    Mechanical = 2,
    Summoner = 3,
}

public enum TalentRank
{
    D = 0,
    C = 1,
    B = 2,
    A = 3,
    S = 4,
}

public enum EquipmentSlot
{
    Weapon = 0,
    Armor = 1,
    Other = 2,
}

public enum GemType
{
    Weapon = 0,
    Armor = 1,
    Other = 2,
}

public enum PartType
{
    Battle = 0,
    Shop = 1,
    Event = 2,
    Boss = 3,
    Card = 4,
}

/// <summary>A plain flat bonus to one attribute.</summary>
public sealed record AttributeModifier(AttributeType attributeType, float value);
