using Stonewalk.Engine;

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

/// <summary>A monster definition: stats at level 1, growth per level, rarity factors and its template.</summary>
public sealed class MonsterConfig
{
    public string monsterID = "";
    public string monsterName = "";
    public DamageType damageType;
    public float moveSpeed = 3f;
    public AttributeSet baseAttribute = new();
    public AttributeSet growthPerRank = new();
    public List<RarityMultiplier> rarityMultipliers = new();
    public GameObject? template;
}

public enum AIState
{
    Idle = 0,
    Moving = 1,
    Attack = 2,
    Casting = 3,
    Dead = 4,
}
