/*
 * Marks a reduction as flat or percentage; ShieldType numbers the two the other way round.
 */
namespace Stonewalk.Game;

public enum ReductionType
{
    Flat = 0,
    Percent = 1,
}
