/*
 * Pins the texts and the display rarity derived from a skill's data, each through a table of
 * inputs and expected results.
 */
using Stonewalk.Game.Core;
using Stonewalk.Game.Skills;
namespace Stonewalk.Game.Tests.Skills;

/// <summary>The description formatter and the skill's own derived texts.</summary>
public sealed class SkillTextTests
{
    /// <summary>
    /// Three arguments are supplied, so {2} gives 80 while {3} and an index too large for an int
    /// give nothing. Format parts such as :F0 and ,5 are ignored, and doubled braces collapse to
    /// one.
    /// </summary>
    [Theory]
    [InlineData("消耗{0}，冷却{1}秒", "消耗20 mp，冷却3秒")]
    [InlineData("{2}点 {3}", "80点 ")]
    [InlineData("{0:F0} {1,5}", "20 mp 3")]
    [InlineData("{ {x} {0 } }} {{", "{ {x} {0 } } {")]
    [InlineData("{99999999999}{", "{")]
    [InlineData("", "")]
    public void Filling_never_throws_missing_values_show_nothing_and_stray_braces_stay(string template, string expected)
    {
        Assert.Equal(expected, SkillText.Fill(template, new[] { "20 mp", "3", "80" }));
    }

    /// <summary>
    /// With 20 mana and 5 health both set, only the health cost is shown; the flag turns 5 hp into
    /// 5% hp.
    /// </summary>
    [Theory]
    [InlineData(20, 0, false, "20 mp")]
    [InlineData(20, 5, true, "5% hp")]
    [InlineData(20, 5, false, "5 hp")]
    public void The_cost_shows_health_before_mana(int mp, int hp, bool percent, string expected)
    {
        Assert.Equal(expected, new SkillData { mpCost = mp, hpCost = hp, hpCostIsPercent = percent }.GetCost());
    }

    [Theory]
    [InlineData(TalentRank.D, Rarity.Common)]
    [InlineData(TalentRank.C, Rarity.Common)]
    [InlineData(TalentRank.B, Rarity.Silver)]
    [InlineData(TalentRank.A, Rarity.Gold)]
    [InlineData(TalentRank.S, Rarity.Master)]
    public void Quality_gives_the_display_rarity(TalentRank quality, Rarity rarity) =>
        Assert.Equal(rarity, new SkillData { quality = quality }.UIRarity);
}
