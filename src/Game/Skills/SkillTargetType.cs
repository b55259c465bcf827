/*
 * Names what a skill aims at, which resolves into a SkillTarget; an unset field reads None.
 */
namespace Stonewalk.Game.Skills;

public enum SkillTargetType
{
    None = 0,
    Self = 1,
    SingleEnemy = 2,
    AllEnemies = 3,
    Area = 4,
    Direction = 5,
}
