/*
 * Lists the states MonsterController branches on.
 */
namespace Stonewalk.Game.Monsters;

public enum AIState
{
    Idle = 0,
    Moving = 1,
    Attack = 2,
    Casting = 3,
    /// <summary>
    /// Update returns early until OnSpawn sets Moving.
    /// </summary>
    Dead = 4,
}
