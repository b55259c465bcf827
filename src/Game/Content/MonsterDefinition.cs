using System.Text.Json.Serialization;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Content;

/// <summary>
/// A monster as content: stats at level 1, growth per level, rarity factors and the look its template
/// is built from. The runtime <see cref="MonsterConfig"/> holds it.
/// </summary>
public sealed record MonsterDefinition
{
    public string monsterID { get; init; } = "";
    public string monsterName { get; init; } = "";
    public DamageType damageType { get; init; }
    [ContentRange(0, 50, AboveMin = true)]
    public float moveSpeed { get; init; } = 3f;
    public AttributeSet baseAttribute { get; init; } = new();
    public AttributeSet growthPerRank { get; init; } = new();

    /// <summary>Inline rarity factors; or name a shared table with <see cref="rarityTable"/>, which loading puts here.</summary>
    public IReadOnlyList<RarityMultiplier>? rarityMultipliers { get; init; }

    public string? rarityTable { get; init; }

    /// <summary>Skills by rarity, inline; or name a shared table with <see cref="skillTable"/>.</summary>
    public MonsterSkillTable? skills { get; init; }

    public string? skillTable { get; init; }
    public bool isBoss { get; init; }
    public CharacterTemplateDefinition? template { get; init; }

    /// <summary>Resolved by the loader from the skill table, one list per rarity (null: the monster names no skills).</summary>
    [JsonIgnore]
    public List<SkillData>[]? skillsByRarity { get; init; }

    /// <summary>
    /// The attributes at a level and rarity: the base, plus the growth per level above the first (all
    /// but the regenerations), times the rarity's factors.
    /// </summary>
    public AttributeSet AttributesAt(int level, MonsterRarity rarity)
    {
        Span<float> a = stackalloc float[AttributeSet.Count];
        baseAttribute.CopyTo(a);
        int steps = level - 1;
        for (int i = (int)AttributeType.MaxHP; i <= (int)AttributeType.AttackRange; i++)
        {
            a[i] = a[i] + growthPerRank.GetValue((AttributeType)i) * steps;
        }

        RarityMultiplier? m = RarityMultiplierFor(rarity);
        if (m is not null)
        {
            a[(int)AttributeType.MaxHP] *= m.hpMultiplier;
            a[(int)AttributeType.AttackDamage] *= m.attackMultiplier;
            a[(int)AttributeType.AbilityPower] *= m.apMultiplier;
            a[(int)AttributeType.Armor] *= m.arMultiplier;
            a[(int)AttributeType.MagicResist] *= m.mrMultiplier;
        }

        return AttributeSet.From(a);
    }

    private RarityMultiplier? RarityMultiplierFor(MonsterRarity rarity)
    {
        IReadOnlyList<RarityMultiplier>? table = rarityMultipliers;
        for (int i = 0; table is not null && i < table.Count; i++)
        {
            if (table[i].rarity == rarity)
            {
                return table[i];
            }
        }

        return null;
    }

    /// <summary>The monster's skills at a rarity, in priority order; empty when it has none.</summary>
    public IReadOnlyList<SkillData> SkillsFor(MonsterRarity rarity)
    {
        int i = (int)rarity;
        return skillsByRarity is not null && i >= 0 && i < skillsByRarity.Length ? skillsByRarity[i] : Array.Empty<SkillData>();
    }

    // A definition is one thing however alike another is: runtime state is keyed by it, and a `with`
    // copy is a definition of its own.
    public bool Equals(MonsterDefinition? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => monsterID;
}
