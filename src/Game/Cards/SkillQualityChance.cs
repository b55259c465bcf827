using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
namespace Stonewalk.Game.Cards;

/// <summary>The draw weight of one skill quality.</summary>
public sealed class SkillQualityChance
{
    public TalentRank quality;
    [ContentRange(0, 10_000)]
    public int chance;
}
