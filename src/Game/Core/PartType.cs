/*
 * Tells five kinds of part apart; an unset value reads as Battle.
 */
namespace Stonewalk.Game.Core;

public enum PartType
{
    Battle = 0,
    Shop = 1,
    Event = 2,
    Boss = 3,
    Card = 4,
}
