/*
 * Plays real runs through StartRun and checks that the HUD shows what the hero, the skill manager
 * and the map report. The tests change the model and read the HUD's widgets without refreshing
 * them by hand, so a passing check also proves that the HUD listens. Equipment and factions reach
 * it through the static hooks of HudSources; a test that installs TestEquipment or TestFactions
 * does so before StartRun and clears the hook in a finally block, because a static outlives the
 * test. Some tests count listeners as well, to show that the HUD lets go of a hero it no longer
 * displays.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The run's HUD through a real run: speed, bars and attributes, level, skill slots, equipment and factions.</summary>
public sealed class HudTests : ScreensTest
{
    [Fact]
    public void The_speed_button_cycles_through_one_and_space_does_the_same_in_a_run_but_not_while_paused()
    {
        // Home runs at the normal speed, and there Space does nothing.
        Assert.Equal(1f, World.Time.TimeScale);
        Press(Key.Space);
        Assert.Equal(1f, World.Time.TimeScale);

        // A run starts at x1.5; the button and Space cycle it.
        StartRun();
        Assert.True(Hud.IsShown);
        Assert.Equal((1.5f, "x1.5"), (World.Time.TimeScale, Hud.CurTimeScale!.Text));
        var seen = new List<(float, string)>();
        for (int i = 0; i < 3; i++)
        {
            // The cycle is 1, 1.5, 2.5, 4 and back to 1. Three presses from 1.5 therefore end at
            // 1, and the Space after the loop completes the circle.
            Hud.OnTimeScale();
            seen.Add((World.Time.TimeScale, Hud.CurTimeScale.Text));
        }

        Assert.Equal(new[] { (2.5f, "x2.5"), (4f, "x4"), (1f, "x1") }, seen);
        Press(Key.Space);
        Assert.Equal((1.5f, "x1.5"), (World.Time.TimeScale, Hud.CurTimeScale.Text));

        SkillScreen.Show();
        Press(Key.Space);
        // An open skill screen holds time at 0 while the text keeps the chosen speed. Had Space
        // counted here, closing the screen would bring back 2.5 and not 1.5.
        Assert.Equal((0f, "x1.5"), (World.Time.TimeScale, Hud.CurTimeScale.Text));
        SkillScreen.OnClickClose();
        Assert.Equal(1.5f, World.Time.TimeScale);

        // Pressed through the pointer this time, which checks that the button is wired to the
        // handler called directly above.
        Tap(Hud.speedButton!);
        Assert.Equal((2.5f, "x2.5"), (World.Time.TimeScale, Hud.CurTimeScale.Text));
    }

    [Fact]
    public void The_hud_lets_go_of_a_hero_it_no_longer_shows_and_of_everything_when_it_goes()
    {
        PlayerController hero = StartRun();
        // The cast reaches the concrete bindable, whose WatcherCount tells whether the HUD is
        // attached.
        var stones = (Bindable<int>)hero.PowerStonesBindable;
        Assert.Equal(1, stones.WatcherCount);
        hero.AddPowerStones(5);
        Assert.Equal("5", Hud.PowerStonesText!.Text);

        Hud.HandlePlayerDied();
        hero.AddPowerStones(5);
        // The hero now owns 10 stones but the text still says 5, which shows that the HUD stopped
        // following and did not merely hide.
        Assert.Equal((0, "5"), (stones.WatcherCount, Hud.PowerStonesText.Text));

        Hud.BindPlayer(hero);
        // Binding the same hero twice must leave one watcher, not two, and must show the current
        // 10 at once without waiting for the next change.
        Hud.BindPlayer(hero);
        Assert.Equal((1, "10"), (stones.WatcherCount, Hud.PowerStonesText.Text));

        GameObject.Destroy(Hud.GameObject);
        // The count is read after a frame, by which time the destroyed HUD has given up its
        // watcher.
        Tick();
        Assert.Equal(0, stones.WatcherCount);
    }

    [Fact]
    public void Bars_attributes_shield_and_stones_follow_the_heros_events()
    {
        PlayerController hero = StartRun();
        Assert.Equal("1-1", Hud.CurLevel!.Text);

        // The text cuts the fraction off (99.9 reads 99), while the bar uses the exact value: 99.9
        // / 200 = 0.4995.
        hero.InvokeHealthChanged(99.9f, 200);
        Assert.Equal("99/200", Hud.CurHP!.Text);
        Assert.Equal(0.4995, Hud.HP!.FillAmount, 4);
        // A maximum of 0 gives no usable ratio, so the event is ignored and both numbers stay as
        // they were.
        hero.InvokeHealthChanged(50, 0);
        Assert.Equal("99/200", Hud.CurHP.Text);
        // Health below zero is clamped for the text and the bar alike.
        hero.InvokeHealthChanged(-12.5f, 200);
        Assert.Equal(("0/200", 0f), (Hud.CurHP.Text, Hud.HP.FillAmount));

        hero.baseAttributes = hero.baseAttributes! with { attackDamage = 10.5f, abilityPower = 11.5f, armor = 2.5f, magicResist = -0.4f };
        hero.TriggerStatsChanged();
        // Halves round to the even neighbour: 10.5 gives 10, 11.5 gives 12 and 2.5 gives 2. The
        // -0.4 must read 0 and not -0.
        Assert.Equal(new[] { "10", "12", "2", "0" }, new[] { Hud.AD!.Text, Hud.AP!.Text, Hud.AR!.Text, Hud.MR!.Text });

        Assert.False(Hud.ShieldGroup!.ActiveSelf);
        // Visibility follows the shield itself and not its rounded text, so 0.4 shows the group
        // with a 0 in it. Adding 12.2 makes 12.6, which rounds to 13.
        hero.AddShield(0.4f);
        Assert.Equal((true, "0"), (Hud.ShieldGroup.ActiveSelf, Hud.Shield!.Text));
        hero.AddShield(12.2f);
        Assert.Equal("13", Hud.Shield.Text);
        hero.ResetShield();
        Assert.False(Hud.ShieldGroup.ActiveSelf);

        hero.AddPowerStones(40);
        Assert.Equal(hero.PowerStones.ToString(System.Globalization.CultureInfo.InvariantCulture), Hud.PowerStonesText!.Text);
    }

    [Fact]
    public void The_level_text_follows_the_run_and_the_hud_lets_the_hero_go_at_game_over()
    {
        // Level one has two parts and level two has one. The part indices count from 0 and the HUD
        // from 1, so part (0, 1) reads 1-2 and part (1, 0) reads 2-1.
        UseMap(1, Level(Battle(("post", 1)), Battle(("post", 1))), Level(Battle(("post", 1))));
        PlayerController hero = StartRun();
        Assert.Same(hero, Hud.currentPlayer);
        KillPartMonsters();
        TickUntilPart(0, 1);
        Assert.Equal("1-2", Hud.CurLevel!.Text);
        KillPartMonsters();
        TickUntilPart(1, 0);
        Assert.Equal("2-1", Hud.CurLevel.Text);

        KillPartMonsters();
        // Clearing the last part ends the run; the record disappearing is the sign that game over
        // has been handled.
        TickUntil(() => !Maps.HaveRecord(), 5);
        Assert.Null(Hud.currentPlayer);
        string shown = Hud.CurHP!.Text;
        // An event from the released hero must no longer reach the text.
        hero.InvokeHealthChanged(1, 1000);
        Assert.Equal(shown, Hud.CurHP.Text);
    }

    [Fact]
    public void Skill_slots_follow_equip_level_cooldown_replace_and_slot_count()
    {
        PlayerController hero = StartRun();
        hero.SetBattleState(false);
        SkillManager sm = HeroSkills;
        // The HUD owns four slots and shows as many as the hero may equip, two at the start.
        Assert.Equal(new[] { true, true, false, false }, Hud.Skills.Select(s => s.GameObject.ActiveSelf));
        SkillData strike = Skill("strike"), wave = Skill("wave"), bolt = Skill("bolt");

        sm.LearnSkill(strike);
        GameUISkill first = Hud.Skills[0];
        Assert.Same(strike, first.SkillData);
        Assert.Equal("Lv.1", first.Level!.Text);
        Assert.True(first.iconImage!.Enabled);
        sm.UpgradeSkill(strike);
        Assert.Equal("Lv.2", first.Level.Text);

        // An item granting the same skill (at level 1) leaves the learned level on the slot.
        sm.AddEquipmentSkill(strike);
        Assert.Equal("Lv.2", first.Level.Text);
        sm.RemoveEquipmentSkill(strike);
        Assert.Equal("Lv.2", first.Level.Text);

        // A cast: the cover shows what is left of the cooldown and falls to 0.
        hero.currentMP = hero.MaxMP;
        Assert.True(sm.UseSkill(strike, SkillTarget.Nothing));
        Tick();
        Assert.InRange(first.CoverFill, 0.9f, 1f);
        // The fill is the share of the cooldown still left: about 1 just after the cast, about a
        // half here, and 0 once another full cooldown has gone by.
        RunFor(strike.cooldown / 2);
        Assert.InRange(first.CoverFill, 0.4f, 0.6f);
        RunFor(strike.cooldown);
        Assert.Equal(0, first.CoverFill);

        // A third skill with two visible slots and none free: the warning, and nothing new shown.
        sm.LearnSkill(wave);
        // Setting the field directly raises the manager's limit without the HUD showing a third
        // slot. The manager therefore equips bolt while the HUD has nowhere to put it, which is
        // the case the warning covers.
        sm.maxSkillSlots = 3;
        sm.LearnSkill(bolt);
        Assert.True(sm.IsSkillEquipped(bolt));
        Assert.True(Logged.Has(LogLevel.Warning, GameUI.NoFreeSlotWarning));
        Assert.DoesNotContain(Hud.Skills, s => s.SkillData == bolt);

        // The slot count grows: three slots, repopulated in equip order.
        sm.maxSkillSlots = 2;
        sm.IncreaseMaxSkillSlots();
        Assert.Equal(new[] { true, true, true, false }, Hud.Skills.Select(s => s.GameObject.ActiveSelf));
        Assert.Equal(new[] { strike, wave, bolt, null }, Hud.Skills.Select(s => s.SkillData));

        // Removing takes the skill off its slot; replacing puts the new one on screen.
        sm.UnequipSkill(wave);
        // The emptied slot stays empty in its place; bolt does not move up from the third.
        Assert.Null(Hud.Skills[1].SkillData);
        Assert.Equal("", Hud.Skills[1].Level!.Text);
        sm.LearnSkill(Skill("might"));
        sm.ReplaceSkill(bolt, wave);
        Assert.True(Logged.Has(LogLevel.Warning, GameUI.ReplacedWithoutSlotWarning));
        // The expected row is the manager's own equip order with one null added, so the slots must
        // match it one by one and the slot after the last skill must be empty.
        Assert.Equal(sm.GetEquippedSkills().Cast<SkillData?>().Concat(new SkillData?[] { null }), Hud.Skills.Take(sm.GetEquippedSkills().Count + 1).Select(s => s.SkillData));
    }

    [Fact]
    public void A_continued_run_shows_its_saved_skills_levels_and_cooldowns()
    {
        UseMap(1, Level(Battle(("post", 1)), Battle(("post", 1))));
        PlayerController hero = StartRun();
        hero.SetBattleState(false);
        SkillData strike = Skill("strike"), might = Skill("might");
        HeroSkills.LearnSkill(strike);
        // Learning a skill already known raises its level, which is where the Lv.2 after the
        // return comes from.
        HeroSkills.LearnSkill(strike);
        HeroSkills.LearnSkill(might);
        hero.currentMP = hero.MaxMP;
        Assert.True(HeroSkills.UseSkill(strike, SkillTarget.Nothing));

        // The next part's start saves the run with them.
        KillPartMonsters();
        TickUntilPart(0, 1);
        // Read from the file and not from the hero, since the file is what the continued run
        // starts from.
        float left = ReadSaveFile().mapPlayer!.skillCooldowns.Single(c => c.skillID == "strike").remainingTime;
        Assert.True(left > 0);

        // Home, as the settings' way home does it, and back into the saved run.
        Maps.ReturnHome();
        Hud.Hide();
        Tick();
        Assert.Null(Hud.currentPlayer);
        Assert.False(Hud.heroBar!.GameObject.ActiveSelf);
        Maps.ContinueGame();
        // Waits until the HUD is bound to the new hero; a hero existing is not enough, as the
        // slots fill only with the binding.
        TickUntil(() => Hero is not null && ReferenceEquals(Hud.currentPlayer, Hero), 5, what: "the continued hero");

        Assert.Equal(new[] { strike, might }, Hud.Skills.Take(2).Select(s => s.SkillData));
        Assert.Equal(new[] { "Lv.2", "Lv.1" }, Hud.Skills.Take(2).Select(s => s.Level!.Text));
        // A few frames pass between loading and this check, so the fill may lie up to 0.1 seconds
        // of cooldown below the saved value, but not above it beyond a rounding margin.
        Assert.InRange(Hud.Skills[0].CoverFill, (left - 0.1f) / strike.cooldown, left / strike.cooldown + 1e-4f);
    }

    /// <summary>
    /// From one second upwards the text rounds up to whole seconds (7.2 gives 8), below that to
    /// tenths (0.42 gives 0.5). 0.95 rounds up to a full second and reads 1, and 0.01 reads 0.1, so
    /// a slot still cooling does not show 0.
    /// </summary>
    [Theory]
    [InlineData(7.2f, "8")]
    [InlineData(1f, "1")]
    [InlineData(0.95f, "1")]
    [InlineData(0.42f, "0.5")]
    [InlineData(0.01f, "0.1")]
    public void A_cooling_slot_shows_the_seconds_left_rounded_up(float remaining, string text) =>
        Assert.Equal(text, GameUISkill.CooldownSeconds(remaining));

    [Fact]
    public void A_tap_on_a_skill_slot_opens_the_skill_screen()
    {
        StartRun();
        Tap(Hud.Skills[0]);
        Assert.True(SkillScreen.IsOpen);
        Assert.Equal(0f, World.Time.TimeScale);
    }

    [Fact]
    public void Equipment_slots_take_the_first_weapon_and_armour_and_the_accessories_in_order()
    {
        var gear = new TestEquipment();
        SkillData active = Skill("strike");
        // Two weapons for one weapon slot: only the first, the sword, is shown. It alone carries
        // an active skill.
        gear.Worn[EquipmentSlot.Weapon] = new() { new("icons/equip/sword", Rarity.Gold, active), new("icons/equip/dagger", Rarity.Common, null) };
        // Three accessories for two slots: ring and boots are shown in this order and the belt is
        // left out.
        gear.Worn[EquipmentSlot.Other] = new() { new("icons/equip/ring", Rarity.Silver, null), new("icons/equip/boots", Rarity.Master, null), new("icons/equip/belt", Rarity.Common, null) };
        HudSources.EquipmentFor = _ => gear;
        try
        {
            PlayerController hero = StartRun();
            GameUIEquip[] slots = Hud.equipmentSlots;
            // The slots run weapon, armour, accessory, accessory; the null is the armour slot with
            // nothing worn.
            Assert.Equal(new[] { "icons/equip/sword", null, "icons/equip/ring", "icons/equip/boots" }, slots.Select(s => s.currentEquipment?.Icon));
            // The background takes its colour from the rarity, here gold, silver and master, and
            // EmptyColor where there is no item.
            Assert.Equal(new[] { new Color(0.85f, 0.75f, 0.2f, 1), GameUIEquip.EmptyColor, new Color(0.75f, 0.75f, 0.85f, 1), new Color(0.7f, 0.3f, 0.9f, 1) }, slots.Select(s => s.backgroundImage!.Color));
            Assert.Equal(new[] { false, true, false, false }, slots.Select(s => s.emptyMask!.ActiveSelf));
            Assert.Equal(new[] { true, false, false, false }, slots.Select(s => s.CooldownShown));

            // The item's active skill: its cooldown fills the cover too.
            HeroSkills.LearnSkill(active);
            hero.currentMP = hero.MaxMP;
            Assert.True(HeroSkills.UseSkill(active, SkillTarget.Nothing));
            Tick();
            Assert.InRange(slots[0].cooldownCover!.FillAmount, 0.9f, 1f);

            gear.Worn[EquipmentSlot.Weapon].Clear();
            gear.Worn[EquipmentSlot.Armor] = new() { new("icons/equip/robe", Rarity.Common, null) };
            // Changing Worn is silent; the HUD reads the slots again only when the event is
            // raised.
            gear.Raise();
            Assert.Equal(new[] { null, "icons/equip/robe", "icons/equip/ring", "icons/equip/boots" }, slots.Select(s => s.currentEquipment?.Icon));
            Assert.Equal(Color.White, slots[1].backgroundImage!.Color);

            Assert.Equal(1, gear.Listeners);
            Hud.HandlePlayerDied();
            // Letting the hero go must also release the equipment source, or it would keep calling
            // a HUD that shows no one.
            Assert.Equal(0, gear.Listeners);
        }
        finally
        {
            HudSources.EquipmentFor = null;
        }
    }

    /// <summary>
    /// With tiers 2, 4, 6 a count of 5 aims at 4, the last one reached, and a count of 1 aims at 2,
    /// as none is reached yet. The list is not assumed to be sorted: 3 against 4, 2 expects the
    /// first entry, 4. An empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 2, 4, 6 }, 4)]
    [InlineData(1, new[] { 2, 4, 6 }, 2)]
    [InlineData(6, new[] { 2, 4, 6 }, 6)]
    [InlineData(3, new[] { 4, 2 }, 4)]
    [InlineData(2, new int[0], 0)]
    public void A_factions_target_is_the_highest_requirement_reached_or_else_the_first(int count, int[] tiers, int target) =>
        Assert.Equal(target, GameUI.FactionTarget(count, tiers));

    [Fact]
    public void Faction_lines_show_factions_with_a_count_in_configuration_order_and_hide_the_rest()
    {
        var factions = new TestFactions();
        factions.Config.Add(new HudFaction("fire", "烈焰", new[] { 2, 4, 6 }));
        factions.Config.Add(new HudFaction("frost", "寒霜", new[] { 2 }));
        factions.Config.Add(new HudFaction("steel", "钢铁", new[] { 3 }));
        // Frost gets no count at all, which reads as 0 and keeps it off the HUD.
        factions.Counts["fire"] = 5;
        factions.Counts["steel"] = 1;
        HudSources.FactionsFor = _ => factions;
        try
        {
            StartRun();
            // Lines are filled without gaps, so steel takes the second although it is configured
            // third. Fire with 5 has reached 4; steel with 1 has reached nothing and shows its
            // first tier.
            Assert.Equal(new[] { "烈焰: 5/4", "钢铁: 1/3", "", "" }, Hud.Factions.Select(t => t.Text));
            // The parent of the text is what is switched off, so the whole line disappears and not
            // just its words.
            Assert.Equal(new[] { true, true, false, false }, Hud.Factions.Select(t => t.Transform.Parent!.GameObject.ActiveSelf));

            factions.Counts["fire"] = 0;
            factions.Raise();
            Assert.Equal(new[] { "钢铁: 1/3", "", "", "" }, Hud.Factions.Select(t => t.Text));
        }
        finally
        {
            HudSources.FactionsFor = null;
        }
    }

    [Fact]
    public void Without_equipment_or_faction_sources_the_slots_stay_empty_and_the_bag_and_faction_buttons_still_open_their_screens()
    {
        HudSources.EquipmentFor = null;
        HudSources.FactionsFor = null;
        PlayerController hero = StartRun();
        // The hero really owns a sword here, so empty slots prove that the HUD takes its items
        // from HudSources and not from the hero's own manager.
        hero.equipmentManager!.ObtainEquipment(EquipmentDatabase.Instance!.GetEquipmentByID("sword"));
        Assert.True(hero.equipmentManager.GetEquipmentBySlot(EquipmentSlot.Weapon).Count == 1);
        Assert.All(Hud.equipmentSlots, s => Assert.Null(s.currentEquipment));
        Assert.All(Hud.Factions, t => Assert.False(t.Transform.Parent!.GameObject.ActiveSelf));

        Assert.True(Hud.bagButton!.Interactable && Hud.factionButton!.Interactable);
        Tap(Hud.bagButton);
        Assert.True(Hud.BagUI!.IsOpen);
        Hud.BagUI.Hide();
        Tap(Hud.factionButton);
        Assert.True(Hud.FactionUI!.IsOpen);
    }

    [Fact]
    public void The_hud_shows_with_a_runs_hero_and_hides_on_the_way_home()
    {
        Assert.False(Hud.IsShown);
        StartRun();
        Assert.True(Hud.IsShown);
        Assert.True(Hud.heroBar!.GameObject.ActiveSelf);
        // Without revives left, the one huge hit ends the run and opens the result screen.
        Hero!.reviveTimes = 0;
        Hero.TakeDamage(1e9f, DamageType.True);
        Assert.True(Result.IsOpen);
        Result.OnReturn();
        Assert.False(Hud.IsShown);
        Assert.False(Hud.heroBar.GameObject.ActiveSelf);
    }

    private sealed class TestEquipment : IHudEquipment
    {
        public readonly Dictionary<EquipmentSlot, List<HudEquipmentItem>> Worn = new();
        private Action? _changed;

        /// <summary>
        /// Written with explicit accessors over its own delegate field, so that Listeners can count
        /// the handlers; the field is null while there are none, which counts as 0.
        /// </summary>
        public event Action? EquipmentChanged
        {
            add => _changed += value;
            remove => _changed -= value;
        }

        public int Listeners => _changed?.GetInvocationList().Length ?? 0;

        public void Raise() => _changed?.Invoke();

        /// <summary>
        /// Hands out a new list at each call, so a later change to Worn cannot show through a list
        /// the HUD already holds.
        /// </summary>
        public IReadOnlyList<HudEquipmentItem> GetEquipmentBySlot(EquipmentSlot slot) =>
            Worn.TryGetValue(slot, out List<HudEquipmentItem>? items) ? items.ToList() : new List<HudEquipmentItem>();
    }

    /// <summary>
    /// The order of Config is the order of the lines on the HUD, and Counts can be changed apart
    /// from it until Raise announces the new state.
    /// </summary>
    private sealed class TestFactions : IHudFactions
    {
        public readonly List<HudFaction> Config = new();
        public readonly Dictionary<string, int> Counts = new();

        public event Action? FactionsUpdated;

        public IReadOnlyList<HudFaction> Factions => Config;

        public void Raise() => FactionsUpdated?.Invoke();

        /// <summary>
        /// An id without an entry counts as 0, so a faction can be configured without being
        /// present.
        /// </summary>
        public int GetFactionCount(string factionId) => Counts.GetValueOrDefault(factionId);

        public string? DisplayName(string factionId) => Config.FirstOrDefault(f => f.Id == factionId)?.DisplayName;
    }
}
