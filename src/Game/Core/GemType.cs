/*
 * Sorts gems under the same names and numbers as EquipmentSlot.
 */
namespace Stonewalk.Game.Core;

public enum GemType
{
    Weapon = 0,
    Armor = 1,
    Other = 2,
}
