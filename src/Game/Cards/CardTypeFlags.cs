/*
 * Combines the card kinds asked of a draw, one bit each, so All is 1 + 2 + 4.
 */
namespace Stonewalk.Game.Cards;

[Flags]
public enum CardTypeFlags
{
    None = 0,
    Skill = 1,
    Buff = 2,
    Equipment = 4,
    All = 7,
}
