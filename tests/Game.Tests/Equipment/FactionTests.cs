/*
 * Drives the faction manager by learning and unequipping skills and watches which tier buff lies
 * on the hero. The constructor replaces fire's tiers in FactionConfig.Instance with known ones, at
 * 2 and 4 skills, and tests may replace them again through UseFire. The manager, the screen rows
 * and the HUD lines are all checked against that shared configuration, including tiers listed out
 * of order.
 */
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Buffs.Effects;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Skills;
namespace Stonewalk.Game.Tests.Equipment;

/// <summary>Faction counts from equipped skills, the one active tier's buff, and what the screen and HUD show.</summary>
public sealed class FactionTests : EquipTest
{
    private readonly BuffData _a = MaxHpBuff("tier_a", BuffStackRule.MaxOne, 10);
    private readonly BuffData _b = MaxHpBuff("tier_b", BuffStackRule.MaxOne, 30);

    public FactionTests()
    {
        UseFire(new FactionTier { requiredCount = 2, buffData = _a }, new FactionTier { requiredCount = 4, buffData = _b });
        // Four fire skills must be equipped at once to reach the second tier, so the hero needs as
        // many slots.
        Hero.skillManager!.maxSkillSlots = 4;
    }

    private FactionData Fire => FactionConfig.Instance!.GetFaction("fire")!;

    /// <summary>The world's factions with fire's tiers as given (the loaded content stays as loaded).</summary>
    private void UseFire(params FactionTier[] tiers)
    {
        // Starts from the current configuration, or the loaded content if none is set, and builds
        // a copy. Calling it again therefore replaces fire's tiers and leaves the other factions
        // as they were.
        FactionConfig shipped = FactionConfig.Instance ?? Content.Factions;
        FactionConfig.Instance = shipped with
        {
            factions = [.. shipped.factions.Select(f => f.factionId == "fire" ? f with { tiers = tiers } : f)],
        };
    }

    private string Laid() => string.Join(",", Buffs.activeBuffs.Select(b => b.data.buffID));

    [Fact]
    public void The_highest_reached_tier_alone_lays_its_buff_as_the_count_rises_and_falls()
    {
        SkillManager sm = Hero.skillManager!;
        SkillData[] fire = Enumerable.Range(1, 4).Select(i => Active("f" + i, "fire")).ToArray();
        var seen = new List<string>();
        int updates = 0;
        Hero.factionManager!.OnFactionsUpdated += () => updates++;

        foreach (SkillData s in fire)
        {
            sm.LearnSkill(s);
            seen.Add(Laid());
        }

        sm.UnequipSkill(fire[3]);
        seen.Add(Laid());
        sm.UnequipSkill(fire[2]);
        sm.UnequipSkill(fire[1]);
        seen.Add(Laid());

        // The counts behind these entries are 1, 2, 3, 4, then 3, then 1. At 4 only tier_b lies,
        // and falling back to 3 brings tier_a back.
        Assert.Equal(new[] { "", "tier_a", "tier_a", "tier_b", "tier_a", "" }, seen);
        // Four skills learned and three taken off give one update each, including changes that
        // leave the active tier as it was.
        Assert.Equal(7, updates);
        Assert.Equal(1, Hero.factionManager.GetFactionCount("fire"));

        // A skill of no faction still refreshes; one that names its faction twice counts twice.
        sm.LearnSkill(Active("plain"));
        Assert.Equal(8, updates);
        sm.LearnSkill(Active("double", "fire", "fire"));
        // One fire skill is still equipped, and "double" adds two: 3, which lies in the first
        // tier's range of 2 to 3.
        Assert.Equal(3, Hero.factionManager.GetFactionCount("fire"));
        Assert.Equal("tier_a", Laid());
    }

    /// <summary>
    /// The charm and the tier carry the same buff, and MaxOne shows it as one entry. When the count
    /// falls from 2 to 1 the tier gives up its claim, but the entry must stay for the charm and go
    /// only with it.
    /// </summary>
    [Fact]
    public void A_retired_tier_takes_only_its_own_buff_and_never_one_an_item_laid()
    {
        EquipmentData charm = Item("charm", EquipmentSlot.Other) with { attachedBuffs = [_a] };
        Equipment.ObtainEquipment(charm);
        SkillManager sm = Hero.skillManager!;
        SkillData s1 = Active("f1", "fire"), s2 = Active("f2", "fire");
        sm.LearnSkill(s1);
        sm.LearnSkill(s2);

        sm.UnequipSkill(s2);

        Assert.Equal("tier_a", Laid());
        Equipment.Unequip(charm);
        Assert.Equal("", Laid());
    }

    [Fact]
    public void A_tier_upgrade_is_one_change_of_the_hero_s_stats()
    {
        UseFire(new FactionTier { requiredCount = 2, buffData = MaxHpBuff("tier_a", BuffStackRule.MaxOne, 100) }, new FactionTier { requiredCount = 4, buffData = MaxHpBuff("tier_b", BuffStackRule.MaxOne, 300) });
        SkillManager sm = Hero.skillManager!;
        for (int i = 1; i <= 3; i++)
        {
            sm.LearnSkill(Active("f" + i, "fire"));
        }

        // At three skills tier_a gives 500 + 100 = 600 max HP, and health is filled to it. The
        // fourth skill swaps in tier_b for 800. If the old buff's removal took effect alone first,
        // the limit would fall to 500 and cut health.
        Hero.UpdateHPMP(600, Hero.MaxMP);
        sm.LearnSkill(Active("f4", "fire"));

        Assert.Equal((600f, 800f), (Hero.currentHP, Hero.MaxHP));
    }

    [Fact]
    public void The_screen_and_the_hud_read_the_tiers_as_listed()
    {
        BuffData described = Buff("desc", BuffStackRule.MaxOne, 1, new ModifyAttributeEffectSO { attribute = AttributeType.AttackDamage, isPercent = true, value = 0.1f }) with { description = "攻击力提高{0}" };
        // Fire's second tier is read before UseFire below replaces the list, so it is still the
        // one from the constructor.
        FactionTier two = new() { requiredCount = 2, buffData = described }, four = Fire.tiers[1];
        UseFire(two, four);
        SkillManager sm = Hero.skillManager!;
        for (int i = 1; i <= 3; i++)
        {
            sm.LearnSkill(Active("f" + i, "fire"));
        }

        FactionRow row = Assert.Single(FactionRows.Screen(FactionConfig.Instance, Hero.factionManager));
        // The row shows the count against the reached tier's requirement, hence 3/2, and {0} is
        // filled with 0.1 written as a percentage.
        Assert.Equal(("3/2", "攻击力提高10%"), (row.CountText, row.Description));
        Assert.Equal(new[] { "烈焰: 3/2" }, FactionRows.HudLines(FactionConfig.Instance, Hero.factionManager, 4));

        // Listed out of order (4, then 2): the manager still finds tier 2, the screen stops at the 4.
        UseFire(four, two);
        row = Assert.Single(FactionRows.Screen(FactionConfig.Instance, Hero.factionManager));
        Assert.Equal(("3/4", "未激活"), (row.CountText, row.Description));

        UseFire(two, four, new FactionTier { requiredCount = 6, buffData = _b });
        // Taking off index 0 twice removes two different skills, because the next one moves up.
        // One fire skill is left, no tier is reached, and the HUD shows the first listed
        // requirement.
        sm.UnequipSkill(sm.equippedSkills[0]);
        sm.UnequipSkill(sm.equippedSkills[0]);
        Assert.Equal(new[] { "烈焰: 1/2" }, FactionRows.HudLines(FactionConfig.Instance, Hero.factionManager, 4));
    }
}
