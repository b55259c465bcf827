using Stonewalk.Game.Core;
namespace Stonewalk.Game.Cards;

/// <summary>The skill-quality weights of one talent rank, in draw order.</summary>
public sealed class TalentLevelSkillProbabilities
{
    public TalentRank talentRank;
    public List<SkillQualityChance> probabilities = new();
}
