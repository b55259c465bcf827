/*
 * Pins how numbers are rounded for display, then searches the game's real texts for badly
 * formatted ones. The theories fix the rules for whole amounts, percents and attribute bonuses.
 * The long test loads the shipped content, spawns a hero with awkward stats, gathers the texts of
 * skills, buffs, equipment and a gem in one list, and matches each against the Noise pattern.
 */
using System.Text.RegularExpressions;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Tests.Core;

/// <summary>Numbers in the player's texts: whole amounts, short percents, no float residue anywhere.</summary>
public sealed partial class ShownNumberTests : GameTest
{
    /// <summary>
    /// 2.5 gives 3, which rules out rounding halves to even; a small negative gives 0 without a
    /// minus sign, and NaN also reads as 0.
    /// </summary>
    [Theory]
    [InlineData(69.99999f, "70")]
    [InlineData(85.06667f, "85")]
    [InlineData(2.5f, "3")]
    [InlineData(-0.2f, "0")]
    [InlineData(float.NaN, "0")]
    public void Amounts_are_whole_points(float value, string shown) => Assert.Equal(shown, ShownNumber.Whole(value));

    [Theory]
    [InlineData(0.1f, "10%")]
    [InlineData(0.125f, "12.5%")]
    [InlineData(0.123456f, "12.3%")]
    [InlineData(0.035f, "3.5%")]
    [InlineData(-0.35f, "-35%")]
    public void Percents_keep_at_most_one_decimal(float fraction, string shown) => Assert.Equal(shown, ShownNumber.Percent(fraction));

    [Theory]
    [InlineData(AttributeType.AttackDamage, 7.35f, "7")]
    [InlineData(AttributeType.LifeSteal, 0.03f, "3%")]
    [InlineData(AttributeType.AttackSpeed, 0.15f, "0.15")]
    [InlineData(AttributeType.MPRegen, 0.5f, "0.5")]
    [InlineData(AttributeType.AttackRange, 0.3f, "0.3")]
    public void An_attribute_bonus_reads_in_its_own_unit(AttributeType type, float value, string shown) =>
        Assert.Equal(shown, ShownNumber.Attribute(type, value));

    /// <summary>
    /// Catches three or more decimals, a percent with two or more, and any decimal after 约. So
    /// 148.1472, 12.34% and 约78.3 match, while 0.15 and 12.5% pass.
    /// </summary>
    [GeneratedRegex(@"\d\.\d{3,}|\d\.\d{2,}%|约-?\d+\.\d")]
    private static partial Regex Noise();

    [Fact]
    public void No_shipped_text_shows_a_float_residue_or_a_fractional_amount()
    {
        GameContent c = GameContent.Load(RepoRoot);
        FactionConfig.Instance = c.Factions;

        // Stats whose products leave residues: 0.12 × 1234.56 = 148.1472, 0.8 × 66.6 + 25 = 78.28.
        SpawnHero(TalentType.Physical, a => a with
        {
            maxHP = 1234.56f,
            maxMP = 333.3f,
            attackDamage = 77.7f,
            abilityPower = 66.6f,
        });
        var texts = new List<string>();
        foreach (SkillData? s in c.Skills.allSkills)
        {
            // Runs one level past the maximum, so a text asked for beyond the cap is checked too.
            for (int level = 1; level <= s!.maxLevel + 1; level++)
            {
                texts.Add($"{s.skillID} L{level}: {s.Describe(level)}");
            }
        }

        foreach (BuffData b in c.Buffs.allBuffs)
        {
            for (int stacks = 1; stacks <= b.maxStacks + 1; stacks++)
            {
                // Only the first effect supplies the values for the description; a buff without
                // effects passes null.
                texts.Add($"{b.buffID} x{stacks}: {SkillText.Fill(b.description, (b.effects.Count > 0 ? b.effects[0] : null)?.GetParamDescriptions(stacks))}");
            }
        }

        foreach (EquipmentData e in c.Equipment.allEquipments)
        {
            texts.Add($"{e.equipmentID}: {e.Describe()}\n{EquipmentTexts.Details(e)}");
        }

        var gem = new GemData("g", GemType.Weapon, Rarity.Master, new List<AttributeModifier>
        {
            new(AttributeType.AttackDamage, 7.35f), new(AttributeType.LifeSteal, 0.0237f), new(AttributeType.AttackSpeed, 0.0451f),
        });
        // The gem text must be added last, because a check below reads it as the final entry.
        texts.Add("gem: " + EquipmentTexts.Affixes(gem) + EquipmentTexts.ResultAffixes(gem));

        // Shows that the hero's stats really reached the texts; without that the search for noise
        // could pass on texts with no computed amounts.
        Assert.Contains(texts, t => t.StartsWith("healing_light L1: ", StringComparison.Ordinal) && t.Contains("约148点", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.StartsWith("soul_drain L1: ", StringComparison.Ordinal) && t.Contains("约78点", StringComparison.Ordinal));
        Assert.Contains("攻击力   <color=white>7</color>", texts[^1], StringComparison.Ordinal);
        string[] noisy = texts.Where(t => Noise().IsMatch(t)).ToArray();
        Assert.True(noisy.Length == 0, string.Join("\n", noisy));
    }
}
