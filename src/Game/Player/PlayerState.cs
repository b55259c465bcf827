/*
 * Names three exclusive player states; an unset field reads as Moving.
 */
namespace Stonewalk.Game.Player;

public enum PlayerState
{
    Moving = 0,
    Attacking = 1,
    Dead = 2,
}
