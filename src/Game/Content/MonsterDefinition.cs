namespace Stonewalk.Game.Content;

/// <summary>
/// A monster as content: stats at level 1, growth per level, rarity factors and the look its template
/// is built from. The runtime <see cref="MonsterConfig"/> holds it.
/// </summary>
public sealed class MonsterDefinition
{
    public string monsterID = "";
    public string monsterName = "";
    public DamageType damageType;
    public float moveSpeed = 3f;
    public AttributeSet baseAttribute = new();
    public AttributeSet growthPerRank = new();

    /// <summary>Inline rarity factors; or name a shared table with <see cref="rarityTable"/>, which loading puts here.</summary>
    public List<RarityMultiplier>? rarityMultipliers;

    public string? rarityTable;
    public bool isBoss;
    public CharacterTemplateDefinition? template;
}
