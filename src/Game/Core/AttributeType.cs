/*
 * Numbers the attributes; AttributeSet uses the values as positions, so they must run unbroken
 * from 0.
 */
namespace Stonewalk.Game.Core;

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
