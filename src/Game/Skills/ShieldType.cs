/*
 * Tells percentage shields from flat ones; unset means Percent, unlike ReductionType.
 */
namespace Stonewalk.Game.Skills;

public enum ShieldType
{
    Percent = 0,
    Flat = 1,
}
