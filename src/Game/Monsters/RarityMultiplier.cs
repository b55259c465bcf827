/*
 * Holds one rarity's stat factors; each starts at 1, which leaves a multiplied stat unchanged.
 */
namespace Stonewalk.Game;

/// <summary>Per-rarity factors of a monster definition.</summary>
public sealed class RarityMultiplier
{
    public MonsterRarity rarity;
    public float hpMultiplier = 1f;
    public float attackMultiplier = 1f;
    public float apMultiplier = 1f;
    public float arMultiplier = 1f;
    public float mrMultiplier = 1f;
}
