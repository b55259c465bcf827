/*
 * Ranks carry explicit ascending values, so D compares lowest and S highest.
 */
namespace Stonewalk.Game.Core;

public enum TalentRank
{
    D = 0,
    C = 1,
    B = 2,
    A = 3,
    S = 4,
}
