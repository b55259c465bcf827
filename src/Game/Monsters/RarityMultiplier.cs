using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
namespace Stonewalk.Game.Monsters;

/// <summary>Per-rarity factors of a monster definition.</summary>
public sealed class RarityMultiplier
{
    public MonsterRarity rarity;
    [ContentRange(0, 100)]
    public float hpMultiplier = 1f;
    [ContentRange(0, 100)]
    public float attackMultiplier = 1f;
    [ContentRange(0, 100)]
    public float apMultiplier = 1f;
    [ContentRange(0, 100)]
    public float arMultiplier = 1f;
    [ContentRange(0, 100)]
    public float mrMultiplier = 1f;
}
