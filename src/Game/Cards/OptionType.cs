/*
 * Selects which CardOption payload applies, skill, buff or equipment; its numbers differ from the
 * CardTypeFlags bits.
 */
namespace Stonewalk.Game.Cards;

public enum OptionType
{
    Skill = 0,
    Buff = 1,
    Equipment = 2,
}
