/*
 * Tells CardOption which of its three references to act on.
 */
namespace Stonewalk.Game;

public enum OptionType
{
    Skill = 0,
    Buff = 1,
    Equipment = 2,
}
