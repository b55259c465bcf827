/*
 * Three choices with pinned numbers; an unset field reads as None.
 */
namespace Stonewalk.Game.Skills;

public enum AutoCastCondition
{
    None = 0,
    EnemyInRange = 1,
    LowHealth = 2,
}
