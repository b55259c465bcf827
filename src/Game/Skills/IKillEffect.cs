namespace Stonewalk.Game.Skills;

/// <summary>An effect whose skill gains maximum HP for every kill credited to it.</summary>
public interface IKillEffect
{
    float GetBonusPerKill(int skillLevel);
}
