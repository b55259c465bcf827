/*
 * Tags damage by kind: Hit carries it, and Projectile passes it to Strike.
 */
namespace Stonewalk.Game;

public enum DamageType
{
    Physical = 0,
    Magic = 1,
    True = 2,
}
