namespace Stonewalk.Game.Run;

/// <summary>One level of a difficulty: its parts in order.</summary>
public sealed class LevelConfig
{
    public int levelIndex;
    public List<PartConfig> parts = new();
}
