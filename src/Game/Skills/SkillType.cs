/*
 * Sorts skills by how they take effect; an unset field reads Active, not Passive.
 */
namespace Stonewalk.Game.Skills;

public enum SkillType
{
    Active = 0,
    Passive = 1,
    Triggered = 2,
}
