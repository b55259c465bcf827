/*
 * Starts a run, teaches the hero skills through the skill manager, and checks that the skill
 * screen, the HUD slots and the manager agree. The screen is opened by tapping a HUD slot or by
 * calling Show, and its list is rebuilt from the learned skills for the tab in view. Selecting an
 * item fills the description and brings up the equip button, which equips or removes depending on
 * the item's state. The helpers read the live screen, so they need a started run and an open list.
 */
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;
using Stonewalk.Game.UI.Screens;
namespace Stonewalk.Game.Tests.UI;

/// <summary>The skill screen: its tabs and order, the description, equipping and removing within the slots, the pause.</summary>
public sealed class SkillScreenTests : ScreensTest
{
    private static string Toast => UIManager.Instance!.ToastUI!.Message;

    private static string[] Listed() => SkillScreen.currentSkillItems.Select(i => i.SkillData!.skillID).ToArray();

    /// <summary>
    /// Single throws unless exactly one listed item has the id, so a skill missing from the current
    /// tab or listed twice fails the test here.
    /// </summary>
    private static SkillUISkill Item(string id) => SkillScreen.currentSkillItems.Single(i => i.SkillData!.skillID == id);

    [Fact]
    public void Equipping_past_the_slots_fails_with_a_toast_and_removing_one_makes_room()
    {
        StartRun();
        SkillManager sm = HeroSkills;
        foreach (string id in new[] { "strike", "wave", "bolt" })
        {
            // Learning also equips while a slot is free: strike and wave fill the two slots, and
            // bolt is learned but left out.
            sm.LearnSkill(Skill(id));
        }

        Tap(Hud.Skills[0]);
        Assert.Equal("2/2", SkillScreen.SlotInfoText!.Text);
        Assert.Equal(new[] { true, true, false }, SkillScreen.currentSkillItems.Select(i => i.IsEquippedShown));
        // Nothing is selected yet, so there is no button to press.
        Assert.False(SkillScreen.EquipBtn!.GameObject.ActiveSelf);

        Tap(Item("bolt"));
        Assert.Equal("装备", SkillScreen.EquipBtn.Text);
        Tap(SkillScreen.EquipBtn);
        Assert.Equal(SkillUI.EquipFailed, Toast);
        // The refusal has to hold in the manager too, not only in the toast.
        Assert.False(sm.IsSkillEquipped(Skill("bolt")));

        SkillScreen.OnSelectSkill(Item("strike"));
        Assert.Equal("卸下", SkillScreen.EquipBtn.Text);
        SkillScreen.OnClickEquip();
        Assert.Equal("卸下 " + Skill("strike").skillName, Toast);
        Assert.Equal("1/2", SkillScreen.SlotInfoText.Text);
        // Removing a skill also drops the selection, which hides the button again, so bolt has to
        // be selected anew below.
        Assert.Null(SkillScreen.Selected);
        Assert.False(SkillScreen.EquipBtn.GameObject.ActiveSelf);
        Assert.Null(Hud.Skills[0].SkillData);

        SkillScreen.OnSelectSkill(Item("bolt"));
        SkillScreen.OnClickEquip();
        Assert.Equal("装备 " + Skill("bolt").skillName, Toast);
        Assert.Equal("2/2", SkillScreen.SlotInfoText.Text);
        Assert.True(Item("bolt").IsEquippedShown);
        // Only bolt's presence on the HUD matters here; which slot it takes is left open.
        Assert.Contains(Hud.Skills, s => s.SkillData == Skill("bolt"));
    }

    [Fact]
    public void Tabs_list_active_and_passive_skills_by_quality_keeping_the_learned_order_and_leave_triggered_ones_out()
    {
        StartRun();
        SkillManager sm = HeroSkills;
        sm.maxSkillSlots = 4;
        // Learned out of quality order on purpose. Bolt comes before strike here but after it in
        // the list, while strike still precedes wave as learned.
        foreach (string id in new[] { "rare", "bolt", "strike", "glow", "wave", "fury", "might" })
        {
            sm.LearnSkill(Skill(id));
        }

        // A third skill type, which must appear on neither the active nor the passive tab.
        sm.LearnSkill(new SkillData { skillID = "trigger", skillName = "触发", skillType = SkillType.Triggered });
        SkillScreen.Show();
        Assert.Equal(new[] { "strike", "wave", "bolt", "glow", "rare" }, Listed());
        Assert.True(SkillScreen.isShowingActive);

        Tap(SkillScreen.tabs!.tabs[1]);
        Assert.False(SkillScreen.isShowingActive);
        Assert.Equal(new[] { "might", "fury" }, Listed());
        Assert.Equal("4/4", SkillScreen.SlotInfoText!.Text);

        SkillScreen.OnActive();
        Assert.Equal(5, SkillScreen.currentSkillItems.Count);
        // Counts the visible rows as well as the item list, so rows left showing from the earlier
        // tabs would be caught.
        Assert.Equal(5, SkillScreen.list!.content!.Transform.Children.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_description_is_the_skills_learned_level_with_its_level_of_the_maximum_whatever_the_extra_effect_level()
    {
        PlayerController hero = StartRun();
        // The fixture's strike with damage that grows by level, and a description that shows it.
        SkillData shipped = Skill("strike");
        var hit = (SimpleDamageEffectSO)shipped.effects[0];
        // The copy keeps the fixture's id, name and maximum level; only the description and the
        // effect change, with 5 more base damage per level.
        SkillData strike = shipped with
        {
            description = "造成{2}点伤害。",
            effects = [new SimpleDamageEffectSO { damageType = hit.damageType, baseDamage = hit.baseDamage, multiplier = hit.multiplier, multiplierPerLevel = hit.multiplierPerLevel, baseDamagePerLevel = 5 }],
        };
        // Learning the same skill twice brings it to level 2.
        HeroSkills.LearnSkill(strike);
        HeroSkills.LearnSkill(strike);

        // An extra effect level does not make the numbers disagree with the level shown.
        hero.AddExtraSkillEffectLevel(1);
        // Guards the test itself: if levels 2 and 3 read the same, the check below could not tell
        // which one the screen used.
        Assert.NotEqual(SkillText.Describe(strike, 2), SkillText.Describe(strike, 3));
        SkillScreen.Show();
        SkillScreen.OnSelectSkill(Item("strike"));

        Assert.Equal($"<color=white>{strike.skillName}</color>\n{SkillText.Describe(strike, 2)}\n\n<color=yellow>等级: 2 / {strike.maxLevel}</color>", SkillScreen.Des!.Text);
        Assert.Equal(SkillUI.StatsLine(strike), SkillScreen.statsText!.Text);
        Assert.Contains(strike.GetCost(), SkillScreen.statsText.Text, StringComparison.Ordinal);
        Assert.Equal("普通 · 品质 D · Lv.2", Item("strike").LevelText!.Text);
    }

    [Fact]
    public void The_screen_stops_the_game_and_closing_it_gives_back_the_huds_speed()
    {
        StartRun();
        // Raises the speed to 2.5 first, so that closing the screen must restore the HUD's choice
        // and not merely 1.
        Hud.OnTimeScale();
        Assert.Equal(2.5f, World.Time.TimeScale);
        SkillScreen.Show();
        Assert.Equal(0f, World.Time.TimeScale);
        double gameTime = World.Time.TimePrecise;
        // Ten frames pass, yet game time must stay exactly equal, because the scale is 0.
        Tick(frames: 10);
        Assert.Equal(gameTime, World.Time.TimePrecise);

        Tap(SkillScreen.closeButton!);
        Assert.False(SkillScreen.IsOpen);
        Assert.Equal(2.5f, World.Time.TimeScale);
    }
}
