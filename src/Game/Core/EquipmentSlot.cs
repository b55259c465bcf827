/*
 * Numbers three equipment slots; an unset value reads as Weapon.
 */
namespace Stonewalk.Game.Core;

public enum EquipmentSlot
{
    Weapon = 0,
    Armor = 1,
    Other = 2,
}
