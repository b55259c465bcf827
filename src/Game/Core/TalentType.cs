/*
 * Talent lines that decide which non-universal equipment a hero may wear.
 */
namespace Stonewalk.Game.Core;

public enum TalentType
{
    Physical = 0,
    Magic = 1,
    Mechanical = 2,
    Summoner = 3,
}
