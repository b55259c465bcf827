using System.Text.Json.Serialization;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Skills;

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
    [ContentRange(0, 50, AboveMin = true)]
    public float moveSpeed = 3f;
    public AttributeSet baseAttribute = new();
    public AttributeSet growthPerRank = new();

    /// <summary>Inline rarity factors; or name a shared table with <see cref="rarityTable"/>, which loading puts here.</summary>
    public List<RarityMultiplier>? rarityMultipliers;

    public string? rarityTable;

    /// <summary>Skills by rarity, inline; or name a shared table with <see cref="skillTable"/>.</summary>
    public MonsterSkillTable? skills;

    public string? skillTable;
    public bool isBoss;
    public CharacterTemplateDefinition? template;

    /// <summary>Resolved by the loader from the skill table, one list per rarity (null: the monster names no skills).</summary>
    [JsonIgnore]
    public List<SkillData>[]? skillsByRarity;

    /// <summary>The monster's skills at a rarity, in priority order; empty when it has none.</summary>
    public IReadOnlyList<SkillData> SkillsFor(MonsterRarity rarity)
    {
        int i = (int)rarity;
        return skillsByRarity is not null && i >= 0 && i < skillsByRarity.Length ? skillsByRarity[i] : Array.Empty<SkillData>();
    }
}
