/*
 * BuffInstance starts Timed buffs at their duration, others at float.MaxValue.
 */
namespace Stonewalk.Game.Buffs;

public enum BuffDurationType
{
    Instant = 0,
    Timed = 1,
    Permanent = 2,
}
