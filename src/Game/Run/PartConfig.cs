using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
namespace Stonewalk.Game.Run;

/// <summary>
/// One part of a level. Battle and boss parts of the normal mode spawn <see cref="monsters"/>; those of
/// the random mode spawn <see cref="count"/> random monsters of <see cref="level"/> and
/// <see cref="monsterRarity"/>. Shop, event and card parts need nothing else.
/// </summary>
public sealed record PartConfig
{
    public PartType partType { get; init; }
    public IReadOnlyList<MonsterSpawnInfo> monsters { get; init; } = [];
    [ContentRange(0, 500)]
    public int count { get; init; }
    [ContentRange(1, 100)]
    public int level { get; init; } = 1;
    public MonsterRarity monsterRarity { get; init; }

    // One is one thing however alike another is.
    public bool Equals(PartConfig? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
