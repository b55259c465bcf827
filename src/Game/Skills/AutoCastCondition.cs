/*
 * Names the conditions for an automatic cast, with written-out values that survive reordering.
 */
namespace Stonewalk.Game;

public enum AutoCastCondition
{
    None = 0,
    EnemyInRange = 1,
    LowHealth = 2,
}
