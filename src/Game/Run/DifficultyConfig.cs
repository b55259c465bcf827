namespace Stonewalk.Game.Run;

/// <summary>One difficulty of a map: its number (1 to 3) and its levels in order.</summary>
public sealed class DifficultyConfig
{
    public int difficulty;
    public List<LevelConfig> levels = new();
}
