/*
 * Ranks monsters in four tiers, numbered as Rarity's are.
 */
namespace Stonewalk.Game.Core;

public enum MonsterRarity
{
    Common = 0,
    Silver = 1,
    Gold = 2,
    Master = 3,
}
