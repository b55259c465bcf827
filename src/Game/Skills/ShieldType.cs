/*
 * Marks a shield as percentage or flat; an unset field means Percent.
 */
namespace Stonewalk.Game;

public enum ShieldType
{
    Percent = 0,
    Flat = 1,
}
