namespace Stonewalk.Game;

/// <summary>The draw weight of one skill quality.</summary>
public sealed class SkillQualityChance
{
    public TalentRank quality;
    public int chance;
}
