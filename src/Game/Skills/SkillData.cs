using System.Text.Json.Serialization;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Skills;

/// <summary>
/// A skill definition (content, read-only at run time): texts, kind, targeting, costs, timing and the
/// ordered effects that do the work. The hero's, the monsters' and equipment's skills share this shape.
/// </summary>
public sealed record SkillData
{
    public string skillID { get; init; } = "";
    public string skillName { get; init; } = "";
    public string description { get; init; } = "";
    public string? icon { get; init; }
    public bool isUniversal { get; init; } = true;
    public IReadOnlyList<TalentType> allowedTalentTypes { get; init; } = [];
    public TalentRank quality { get; init; } = TalentRank.D;
    public SkillType skillType { get; init; } = SkillType.Active;
    public SkillTargetType targetType { get; init; } = SkillTargetType.SingleEnemy;
    [ContentRange(0, 10_000)]
    public int mpCost { get; init; }
    [ContentRange(0, 100_000)]
    public int hpCost { get; init; }
    public bool hpCostIsPercent { get; init; }
    [ContentRange(0, 3_600)]
    public float cooldown { get; init; } = 1f;
    [ContentRange(0, 60)]
    public float castTime { get; init; }
    public bool isChanneling { get; init; }
    [ContentRange(0, 100)]
    public float range { get; init; }
    [ContentRange(1, 100)]
    public int maxLevel { get; init; } = 1;

    /// <summary>Resolved by the loader from the entry's effect ids (or inline effects), in list order.</summary>
    [JsonIgnore]
    public IReadOnlyList<SkillEffectSO> effects { get; init; } = [];

    public bool availableInCardSystem { get; init; } = true;
    public bool autoCast { get; init; } = true;
    public AutoCastCondition autoCastCondition { get; init; } = AutoCastCondition.None;
    [ContentRange(0, 1)]
    public float healthThreshold { get; init; } = 1f;
    public IReadOnlyList<string> factionIds { get; init; } = [];

    /// <summary>The cost as the card and skill screens print it: the health cost wins over mana.</summary>
    public string GetCost()
    {
        if (hpCost <= 0)
        {
            return ShownNumber.Count(mpCost) + " mp";
        }

        return ShownNumber.Count(hpCost) + (hpCostIsPercent ? "% hp" : " hp");
    }

    public Rarity UIRarity => RarityOf(quality);

    /// <summary>The frame a skill of this quality is shown in: D and C common, B silver, A gold, S master.</summary>
    public static Rarity RarityOf(TalentRank quality) => quality switch
    {
        TalentRank.B => Rarity.Silver,
        TalentRank.A => Rarity.Gold,
        TalentRank.S => Rarity.Master,
        _ => Rarity.Common,
    };

    /// <summary>The first effect that turns kills into a maximum-HP bonus, or none.</summary>
    public IKillEffect? GetKillEffect()
    {
        for (int i = 0; i < effects.Count; i++)
        {
            if (effects[i] is IKillEffect k)
            {
                return k;
            }
        }

        return null;
    }

    /// <summary>The filled description at a level: cost, cooldown, then the first effect's texts.</summary>
    public string Describe(int level) => SkillText.Describe(this, level);

    public override string ToString() => skillID;

    // A definition is one thing however alike another is: runtime state is keyed by it, and a `with`
    // copy is a definition of its own.
    public bool Equals(SkillData? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
