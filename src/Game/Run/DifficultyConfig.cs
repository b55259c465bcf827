namespace Stonewalk.Game.Run;

/// <summary>One difficulty of a map: its number (1 to 3) and its levels in order.</summary>
public sealed record DifficultyConfig
{
    public int difficulty { get; init; }
    public IReadOnlyList<LevelConfig> levels { get; init; } = [];

    // One is one thing however alike another is.
    public bool Equals(DifficultyConfig? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
