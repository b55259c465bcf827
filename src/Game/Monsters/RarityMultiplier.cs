/*
 * Holds one rarity and its five factors as init-only data, each factor 1 unless set, so an
 * initializer need name only those that differ.
 */
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
namespace Stonewalk.Game.Monsters;

/// <summary>Per-rarity factors of a monster definition.</summary>
public sealed class RarityMultiplier
{
    public MonsterRarity rarity { get; init; }
    /// <summary>
    /// The attribute only declares the range; the property itself checks nothing.
    /// </summary>
    [ContentRange(0, 100)]
    public float hpMultiplier { get; init; } = 1f;
    [ContentRange(0, 100)]
    public float attackMultiplier { get; init; } = 1f;
    [ContentRange(0, 100)]
    public float apMultiplier { get; init; } = 1f;
    [ContentRange(0, 100)]
    public float arMultiplier { get; init; } = 1f;
    [ContentRange(0, 100)]
    public float mrMultiplier { get; init; } = 1f;
}
