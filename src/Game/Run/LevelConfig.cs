namespace Stonewalk.Game.Run;

/// <summary>One level of a difficulty: its parts in order.</summary>
public sealed record LevelConfig
{
    public int levelIndex { get; init; }
    public IReadOnlyList<PartConfig> parts { get; init; } = [];

    // One is one thing however alike another is.
    public bool Equals(LevelConfig? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
