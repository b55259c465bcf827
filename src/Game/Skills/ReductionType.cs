/*
 * Tells flat reductions from percentage ones; an unset value means Flat.
 */
namespace Stonewalk.Game.Skills;

public enum ReductionType
{
    Flat = 0,
    Percent = 1,
}
