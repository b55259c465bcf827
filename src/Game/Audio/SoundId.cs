/*
 * Lists six sound kinds, numbered 0 to 5 by position.
 */
namespace Stonewalk.Game.Audio;

public enum SoundId
{
    Hit,
    Projectile,
    Coin,
    Click,
    Music,
    Skill,
}
