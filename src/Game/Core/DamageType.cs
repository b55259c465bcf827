/*
 * Decides which resistance scales a hit: armour, magic resist, or none for True.
 */
namespace Stonewalk.Game.Core;

public enum DamageType
{
    Physical = 0,
    Magic = 1,
    True = 2,
}
