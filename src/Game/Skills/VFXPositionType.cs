/*
 * Chooses where a visual effect is placed; an unset field reads Self.
 */
namespace Stonewalk.Game.Skills;

public enum VFXPositionType
{
    Self = 0,
    Target = 1,
    CustomPosition = 2,
}
