using System.Text.Json.Serialization;

namespace Stonewalk.Game;

/// <summary>
/// A skill definition (content, read-only at run time): texts, kind, targeting, costs, timing and the
/// ordered effects that do the work. The hero's, the monsters' and equipment's skills share this shape.
/// </summary>
public sealed class SkillData
{
    public string skillID = "";
    public string skillName = "";
    public string description = "";
    public string? icon;
    public bool isUniversal = true;
    public List<TalentType> allowedTalentTypes = new();
    public TalentRank quality = TalentRank.D;
    public SkillType skillType = SkillType.Active;
    public SkillTargetType targetType = SkillTargetType.SingleEnemy;
    [ContentRange(0, 10_000)]
    public int mpCost;
    [ContentRange(0, 100_000)]
    public int hpCost;
    public bool hpCostIsPercent;
    [ContentRange(0, 3_600)]
    public float cooldown = 1f;
    [ContentRange(0, 60)]
    public float castTime;
    public bool isChanneling;
    [ContentRange(0, 100)]
    public float range;
    [ContentRange(1, 100)]
    public int maxLevel = 1;

    /// <summary>Resolved by the loader from the entry's effect ids (or inline effects), in list order.</summary>
    [JsonIgnore]
    public List<SkillEffectSO> effects = new();

    public bool availableInCardSystem = true;
    public bool autoCast = true;
    public AutoCastCondition autoCastCondition = AutoCastCondition.None;
    [ContentRange(0, 1)]
    public float healthThreshold = 1f;
    public List<string> factionIds = new();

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
        foreach (SkillEffectSO e in effects)
        {
            if (e is IKillEffect k)
            {
                return k;
            }
        }

        return null;
    }

    /// <summary>The filled description at a level: cost, cooldown, then the first effect's texts.</summary>
    public string Describe(int level) => SkillText.Describe(this, level);

    public override string ToString() => skillID;
}
