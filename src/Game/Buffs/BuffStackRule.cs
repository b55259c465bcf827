/*
 * Stacking choices for a buff, with None as the default value.
 */
namespace Stonewalk.Game.Buffs;

public enum BuffStackRule
{
    None = 0,
    RefreshDuration = 1,
    Independent = 2,
    MaxOne = 3,
    Multiple = 4,
}
