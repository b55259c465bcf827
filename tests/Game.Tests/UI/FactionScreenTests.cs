/*
 * Equips and unequips skills on a real hero and checks that the HUD's faction lines, the faction
 * screen and the hero's buffs agree. Each test first installs its own faction tiers, then starts
 * the run, then learns skills that carry the fire faction. The HUD lines change as skills are
 * equipped, while the screen is shown again before its rows are read after a change. The second
 * test lists the tiers in descending order, which separates the requirement shown from the tier
 * reached.
 */
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Buffs.Effects;
using Stonewalk.Game.Core;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Screens;
namespace Stonewalk.Game.Tests.UI;

/// <summary>The faction screen and the HUD's faction lines over the hero's real faction manager.</summary>
public sealed class FactionScreenTests : ScreensTest
{
    private static FactionUI Screen => (FactionUI)Hud.FactionUI!;

    /// <summary>
    /// Call before StartRun. The tiers keep the order they are given in, which the test with
    /// descending tiers depends on.
    /// </summary>
    private FactionData UseFire(params int[] tiers)
    {
        // The test's own factions: fire with these tiers, and a frost one.
        FactionConfig shipped = FactionConfig.Instance!;
        FactionData fire = shipped.GetFaction("fire")! with
        {
            tiers = tiers.Select(t => new FactionTier { requiredCount = t, buffData = Buff("tier" + t, "造成的伤害提高{0}。") }).ToList(),
        };
        // Copies the config instead of editing it, replacing fire in place and adding frost, whose
        // single tier of 3 carries no buff.
        FactionConfig.Instance = shipped with
        {
            factions = [.. shipped.factions.Select(f => f.factionId == "fire" ? fire : f), new FactionData { factionId = "frost", displayName = "寒霜", tiers = [new FactionTier { requiredCount = 3 }] }],
        };
        return fire;
    }

    /// <summary>
    /// The {0} in a description is filled from the effect's value, so 5 gives "造成的伤害提高5。" on the
    /// screen.
    /// </summary>
    private static BuffData Buff(string id, string description) => new()
    {
        buffID = id,
        buffName = id,
        description = description,
        durationType = BuffDurationType.Permanent,
        stackRule = BuffStackRule.MaxOne,
        maxStacks = 1,
        effects = [new ModifyAttributeEffectSO { attribute = AttributeType.AttackDamage, value = 5 }],
    };

    /// <summary>The fixture skill as one of the fire faction.</summary>
    private SkillData Fire(string id) => Skill(id) with { factionIds = ["fire"] };

    /// <summary>
    /// Skips the texts whose parent row is hidden, because the HUD keeps row objects that are not
    /// in use.
    /// </summary>
    private static string[] Lines() => Hud.Factions.Where(t => t.Transform.Parent!.GameObject.ActiveSelf).Select(t => t.Text).ToArray();

    [Fact]
    public void Hud_lines_and_the_screen_follow_equips_that_reach_a_tier_and_light_it()
    {
        UseFire(2, 4);
        PlayerController hero = StartRun();
        // Makes room for the skills to be equipped as they are learned, since the counts follow
        // equipped skills.
        hero.skillManager!.maxSkillSlots = 4;
        Assert.Empty(Lines());

        HeroSkills.LearnSkill(Fire("strike"));
        Assert.Equal(new[] { "烈焰: 1/2" }, Lines());
        SkillData wave = Fire("wave");
        HeroSkills.LearnSkill(wave);
        // With tiers 2 and 4, two skills read 2/2 and not 2/4: the tier just reached remains the
        // one shown. Its buff must be active on the hero as well.
        Assert.Equal(new[] { "烈焰: 2/2" }, Lines());
        Assert.Contains(hero.buffManager!.activeBuffs, b => b.data.buffID == "tier2");

        Tap(Hud.factionButton!);
        Assert.True(Screen.IsOpen);
        Assert.Equal(0f, World.Time.TimeScale);
        FactionUIFaction row = Assert.Single(Screen.currentItems);
        Assert.Equal(("烈焰", "2/2", "造成的伤害提高5。"), (row.NameText!.Text, row.Count!.Text, row.Des!.Text));
        // Two skills meet the first tier and not the second, so only the first line has the accent
        // colour.
        Assert.Equal(new[] { true, false }, row.tierLines.Select(l => l.Text.Color == UiStyle.Accent));
        Assert.Equal("2个技能：造成的伤害提高5。", row.tierLines[0].Text.Text);

        // The factions no equipped skill carries are listed under, inactive against their first tier.
        FactionUIFaction frost = Assert.Single(Screen.otherItems);
        Assert.Equal(("寒霜", "0/3", FactionRows.InactiveText), (frost.NameText!.Text, frost.Count!.Text, frost.Des!.Text));
        Screen.OnClickClose();
        // Opening the screen stopped game time; closing it must return to the speed chosen on the
        // HUD.
        Assert.Equal(Hud.TimeScale, World.Time.TimeScale);

        // Unequipping lowers the count and puts the tier out. The screen is shown again and the
        // row fetched anew, so the check does not read the earlier one.
        HeroSkills.UnequipSkill(wave);
        Assert.Equal(new[] { "烈焰: 1/2" }, Lines());
        Screen.Show();
        row = Assert.Single(Screen.currentItems);
        Assert.Equal(("1/2", FactionRows.InactiveText), (row.Count!.Text, row.Des!.Text));
        Assert.All(row.tierLines, l => Assert.NotEqual(UiStyle.Accent, l.Text.Color));
    }

    [Fact]
    public void Tiers_out_of_order_show_the_first_tiers_requirement_while_the_reached_tier_is_lit()
    {
        // Three skills reach the tier of 2, listed second, but the count and description go by the
        // first listed tier, 4. The row therefore reads 3/4 and inactive while its second line is
        // lit.
        UseFire(4, 2);
        PlayerController hero = StartRun();
        hero.skillManager!.maxSkillSlots = 4;
        foreach (string id in new[] { "strike", "wave", "bolt" })
        {
            HeroSkills.LearnSkill(Fire(id));
        }

        Screen.Show();
        FactionUIFaction row = Assert.Single(Screen.currentItems);
        Assert.Equal(("3/4", FactionRows.InactiveText), (row.Count!.Text, row.Des!.Text));
        Assert.Equal(new[] { false, true }, row.tierLines.Select(l => l.Text.Color == UiStyle.Accent));
        Assert.Equal(new[] { "烈焰: 3/4" }, Lines());
    }
}
