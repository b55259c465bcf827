/*
 * Drives the hero's SkillManager through its public calls and checks the hero's stats, mana,
 * health and log afterwards. Learning puts a skill into a free slot, and equipment can grant the
 * same skill as a second source, so many tests combine the two and expect a passive to be laid
 * once. Casts go through CanUseSkill and UseSkill, and their effects then run over game time,
 * which Tick and RunFor advance. ProbeEffect records the calls and targets it receives and can
 * hold up the effects after it, which makes order and timing visible. The last tests send state
 * through the save data and load it again.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Tests.Skills;

/// <summary>Learning, slots, casting rules, passives laid once, kill and cast counters, the save slice.</summary>
public sealed class SkillManagerTests : SkillTest
{
    [Fact]
    public void Learning_fills_free_slots_and_a_new_slot_equips_the_waiting_skill()
    {
        // The hero starts with two slots, so the third skill is learned at level 1 but waits, and
        // EquipSkill refuses it while the slots are full.
        SkillData a = Skill("a"), b = Skill("b"), c = Skill("c");
        int slotEvents = 0;
        Skills.OnMaxSkillSlotsChanged += () => slotEvents++;
        Skills.LearnSkill(a);
        Skills.LearnSkill(b);
        Skills.LearnSkill(c);

        Assert.Equal(new[] { a, b }, Skills.equippedSkills);
        Assert.Equal(1, Skills.GetSkillLevel(c));
        Assert.False(Skills.IsSkillEquipped(c));
        Assert.False(Skills.EquipSkill(c));

        Skills.IncreaseMaxSkillSlots();
        Assert.Equal(new[] { a, b, c }, Skills.equippedSkills);
        // The second raise reaches the limit of four and the third changes nothing, so the event
        // fires for two of the three raises here... counted with the one above: 2 to 3 and 3 to 4.
        Skills.IncreaseMaxSkillSlots();
        Skills.IncreaseMaxSkillSlots();
        Assert.Equal((4, 2), (Skills.MaxSkillSlots, slotEvents));
    }

    [Fact]
    public void Learning_a_skill_at_its_maximum_level_changes_nothing()
    {
        // The first learning reports level 1 and the second level 2. The third is past maxLevel,
        // so it neither raises the level nor fires the event.
        SkillData a = Skill("a") with { maxLevel = 2 };
        var levels = new List<int>();
        Skills.OnSkillLevelChanged += (_, l) => levels.Add(l);
        Skills.LearnSkill(a);
        Skills.LearnSkill(a);
        Skills.LearnSkill(a);
        Assert.Equal(new[] { 1, 2 }, levels);
        Assert.Equal(2, Skills.GetSkillLevel(a));
    }

    [Theory]
    [InlineData(25f, 8f)]
    [InlineData(0f, 10f)]
    public void Cooldown_reduction_shortens_the_cooldown(float cdr, float expected)
    {
        // The reduction divides the cooldown and does not subtract a share: 10 / (1 + 25 / 100) =
        // 8 s, where a plain 25% cut would give 7.5 s.
        Hero.baseAttributes = Hero.baseAttributes! with { cooldownReduction = cdr };
        SkillData a = Skill("a", SkillType.Active, new ProbeEffect()) with { cooldown = 10 };
        Equip(a);
        Assert.True(Skills.UseSkill(a, SkillTarget.Nothing));
        Assert.Equal(expected, Skills.GetCooldown(a), 4);
        Assert.False(Skills.CanUseSkill(a));
    }

    [Theory]
    [InlineData(50f, false, 50f)]
    [InlineData(60f, true, 0f)]
    public void Double_cost_passive_doubles_the_mana_both_the_check_and_the_cast_ask(float mp, bool casts, float mpAfter)
    {
        // The passive turns a cost of 30 into 60. Mana of 50 covers the plain cost but not the
        // doubled one, and exactly 60 is enough and leaves 0.
        SkillData a = Skill("a", SkillType.Active, new ProbeEffect()) with { mpCost = 30 };
        Equip(a);
        Hero.SetDoubleCostPassive(true);
        Hero.currentMP = mp;

        // The auto-cast asks CanUseSkill first: it must not hold out a cast that UseSkill then refuses.
        Assert.Equal(casts, Skills.CanUseSkill(a));
        Assert.Equal(casts, Skills.UseSkill(a, SkillTarget.Nothing));
        Assert.Equal(mpAfter, Hero.currentMP, 3);
    }

    [Fact]
    public void A_health_cost_needs_more_health_than_it_takes()
    {
        // The cost is 10% of the 1000 maximum, so 100 health. Unlike mana, health may not be spent
        // to zero: at 100 the cast is refused and takes nothing, and at 101 it leaves 1.
        SkillData a = Skill("a", SkillType.Active, new ProbeEffect()) with { hpCost = 10, hpCostIsPercent = true };
        Equip(a);

        Hero.currentHP = 100;
        Assert.False(Skills.CanUseSkill(a));
        Assert.False(Skills.UseSkill(a, SkillTarget.Nothing));
        Assert.Equal(100f, Hero.currentHP);

        Hero.currentHP = 101;
        Assert.True(Skills.UseSkill(a, SkillTarget.Nothing));
        Assert.Equal(1f, Hero.currentHP, 3);
        Assert.True(Hero.IsAlive);
    }

    [Fact]
    public void A_channel_runs_its_effects_at_once_after_its_cast_time_and_no_second_channel_is_paid_meanwhile()
    {
        var probe = new ProbeEffect();
        SkillData channel = Skill("channel", SkillType.Active, probe) with { castTime = 1.5f, isChanneling = true, mpCost = 10, targetType = SkillTargetType.SingleEnemy, range = 10 };
        SkillData other = Skill("other", SkillType.Active, new ProbeEffect()) with { castTime = 1f, isChanneling = true, mpCost = 10 };
        SkillData plain = Skill("plain", SkillType.Active, new ProbeEffect());
        Equip(channel, other);
        Skills.IncreaseMaxSkillSlots();
        Equip(plain);

        // The single-target channel starts with no target at all. Its 10 mana is paid at the
        // start, and the refused second channel must not take another 10, while a skill without a
        // cast time stays usable.
        Assert.True(Skills.UseSkill(channel, SkillTarget.Nothing));
        Assert.False(Skills.CanUseSkill(other));
        Assert.False(Skills.UseSkill(other, SkillTarget.Nothing));
        Assert.True(Skills.CanUseSkill(plain));
        Assert.Equal(90f, Hero.currentMP, 3);

        // The monster appears only after the channel began, so finding it in the probe shows that
        // the target is chosen when the cast time ends.
        MonsterController m = SpawnPost(x: 3);
        RunFor(1.4f, 0.1f);
        Assert.Empty(probe.Calls);
        // Completes the 1.5 s. A finished channel calls Execute, whereas an ordinary cast goes
        // through ExecuteAsync and can wait between effects.
        Tick(0.1f);
        Assert.Equal(new[] { "Execute" }, probe.Calls);
        Assert.Same(m, probe.Targets[0].Character);
        Assert.True(Skills.CanUseSkill(other));
    }

    [Fact]
    public void Every_effect_of_a_run_sees_its_own_skill_as_casting_so_a_reset_spares_only_itself()
    {
        // The probe delays the reset by 1 s so that another skill can be cast in between. The
        // reset must still spare the skill it belongs to, not the one cast last.
        var wait = new ProbeEffect { WaitSeconds = 1f };
        SkillData resetter = Skill("resetter", SkillType.Active, wait, new ResetAllCooldownsEffectSO()) with { cooldown = 10 };
        SkillData other = Skill("other", SkillType.Active, new ProbeEffect()) with { cooldown = 10 };
        Equip(resetter, other);

        Assert.True(Skills.UseSkill(resetter, SkillTarget.Nothing));
        Tick();
        Assert.True(Skills.UseSkill(other, SkillTarget.Nothing));
        RunFor(1.2f);

        Assert.True(Skills.GetCooldown(resetter) > 0, "the reset cleared its own skill's cooldown");
        Assert.Equal(0f, Skills.GetCooldown(other));
        // The count in the log covers 'other' alone, as the resetter's own cooldown was left
        // running.
        Assert.True(Logged.Has(LogLevel.Info, "[SkillManager] 已重置 1 个装配技能的冷却"));
    }

    [Fact]
    public void Effects_run_one_after_another_each_waiting_for_the_one_before()
    {
        // The first effect holds the run for 2 s. The second must still be untouched after 1.9 s
        // and must have run 0.2 s later.
        var first = new ProbeEffect { WaitSeconds = 2f };
        var second = new ProbeEffect();
        SkillData a = Skill("a", SkillType.Active, first, second);
        Equip(a);
        Skills.UseSkill(a, SkillTarget.Nothing);
        Tick();
        Assert.Equal((1, 0), (first.Calls.Count, second.Calls.Count));
        RunFor(1.9f);
        Assert.Empty(second.Calls);
        RunFor(0.2f);
        Assert.Equal(new[] { "ExecuteAsync" }, second.Calls);
    }

    [Fact]
    public void A_passive_is_laid_once_while_equipped_or_granted_and_taken_back_when_neither()
    {
        var bonus = new GlobalDamageBonusEffectSO { bonusPercent = 0.2f };
        SkillData p = Skill("p", SkillType.Passive, bonus);
        Equip(p);
        Assert.Equal(0.2f, Hero.additionalDamagePercent, 5);

        // The skill now has two sources, a slot and equipment. Neither the second source nor the
        // two refreshing calls may add another 0.2, and the bonus has to stay until both sources
        // are gone.
        Skills.AddEquipmentSkill(p);
        Skills.ReapplyPassiveSkills();
        Skills.RefreshAllPassiveSkills();
        Assert.Equal(0.2f, Hero.additionalDamagePercent, 5);

        Skills.UnequipSkill(p);
        Assert.Equal(0.2f, Hero.additionalDamagePercent, 5);
        Skills.RemoveEquipmentSkill(p);
        Assert.Equal(0f, Hero.additionalDamagePercent, 5);
        Assert.False(Skills.IsPassiveApplied(p));
    }

    [Fact]
    public void An_effect_shared_by_two_passives_is_laid_for_each_and_each_takes_back_only_its_own()
    {
        SkillData might = Content.Skills.GetSkillByID("might")!, fury = Content.Skills.GetSkillByID("fury")!;
        // Both skills hold the very same effect object, so laid state cannot live in the effect
        // itself. The manager keeps it by skill and effect index, which lets one passive go while
        // the other keeps its 0.2.
        Assert.Same(might.effects[0], fury.effects[0]);
        Equip(might, fury);
        Assert.Equal(0.4f, Hero.additionalDamagePercent, 5);
        Assert.NotSame(Skills.LaidState(might, 0), Skills.LaidState(fury, 0));
        Skills.UnequipSkill(might);
        Assert.Equal(0.2f, Hero.additionalDamagePercent, 5);
        Assert.Null(Skills.LaidState(might, 0));
        Skills.UnequipSkill(fury);
        Assert.Equal(0f, Hero.additionalDamagePercent, 5);
    }

    [Fact]
    public void Upgrading_a_passive_that_is_not_equipped_lays_nothing()
    {
        var convert = new HealthToAttackEffectSO { percent = 0.1f };
        SkillData p = Skill("p", SkillType.Passive, convert);
        // These two fill the starting slots, so p is learned without being equipped. An upgrade
        // that laid it anyway would turn health into attack and move the value from 100.
        Skills.LearnSkill(Skill("x"));
        Skills.LearnSkill(Skill("y"));
        Skills.LearnSkill(p);
        Assert.False(Skills.IsSkillEquipped(p));

        Skills.UpgradeSkill(p);
        Assert.Equal(100f, Hero.AttackDamage, 3);
        Assert.Equal(2, Skills.GetSkillLevel(p));
    }

    [Fact]
    public void Refreshing_a_conversion_keeps_one_bonus_for_the_new_level_and_removal_returns_it_to_zero()
    {
        // At level 1 the effect turns 10% of 1000 health into 100 attack, making 200.
        var convert = new HealthToAttackEffectSO { percent = 0.1f, percentPerLevel = 0.1f };
        SkillData p = Skill("p", SkillType.Passive, convert);
        Equip(p);
        Assert.Equal(200f, Hero.AttackDamage, 2);

        // The extra level raises the share to 20%, so the total becomes 100 + 200 = 300. Keeping
        // the old bonus beside the new one would give 400. The refresh must also leave the hero at
        // full health.
        Hero.AddExtraSkillEffectLevel(1);
        Assert.Equal(2, Skills.GetEffectiveSkillLevel(p));
        Assert.Equal(300f, Hero.AttackDamage, 2);
        Assert.Equal(Hero.MaxHP, Hero.currentHP);

        Skills.UnequipSkill(p);
        Assert.Equal(100f, Hero.AttackDamage, 2);
        Assert.False(Hero.Modifiers.Has(ModifierKind.Flat, AttributeType.AttackDamage));
    }

    [Fact]
    public void Kills_raise_maximum_health_only_while_the_skill_is_active_and_a_later_learning_keeps_them()
    {
        // Three kills at 2 health each raise the maximum from 1000 to 1006.
        SkillData p = Skill("p", SkillType.Passive, new KillHealEffectSO { healthPerKill = 2 });
        Skills.AddEquipmentSkill(p);
        for (int i = 0; i < 3; i++)
        {
            Skills.OnMonsterKilled();
        }

        Assert.Equal(1006f, Hero.MaxHP, 3);

        // Learning what equipment already grants keeps the kills and their bonus, laid once.
        Skills.LearnSkill(p);
        Assert.Equal(3, Skills.killCounts[p]);
        Assert.Equal(1006f, Hero.MaxHP, 3);

        // Learning also placed the skill in a slot, so losing the equipment source changes
        // nothing. Unequipping then drops the bonus but not the count, which is why equipping
        // again restores the full 6 at once.
        Skills.RemoveEquipmentSkill(p);
        Assert.Equal(1006f, Hero.MaxHP, 3);
        Skills.UnequipSkill(p);
        Assert.Equal(1000f, Hero.MaxHP, 3);
        Skills.EquipSkill(p);
        Assert.Equal(1006f, Hero.MaxHP, 3);
        Skills.OnMonsterKilled();
        Assert.Equal(1008f, Hero.MaxHP, 3);
    }

    [Fact]
    public void A_saved_cast_count_is_read_on_equipping_and_survives_unequip_and_re_equip()
    {
        // Each cast of the other skill adds 5 maximum mana, so four casts lead from 100 to 120.
        // The count stays with the manager while the passive is off, and laying it again rebuilds
        // the bonus from that count; the next cast goes on to 125.
        var grow = new SkillCastIncreaseMaxMPEffectSO { baseIncrement = 5, incrementPerLevel = 0 };
        SkillData p = Skill("p", SkillType.Passive, grow);
        SkillData active = Skill("active", SkillType.Active, new ProbeEffect());
        Equip(active, p);
        for (int i = 0; i < 4; i++)
        {
            Skills.UseSkill(active, SkillTarget.Nothing);
        }

        Assert.Equal(120f, Hero.MaxMP, 3);
        Skills.UnequipSkill(p);
        Assert.Equal(100f, Hero.MaxMP, 3);
        Skills.EquipSkill(p);
        Assert.Equal(120f, Hero.MaxMP, 3);
        Skills.UseSkill(active, SkillTarget.Nothing);
        Assert.Equal(125f, Hero.MaxMP, 3);
        Assert.Equal(5, Skills.skillCastCounts[p]);
    }

    [Fact]
    public void Attack_hits_reach_each_laid_passive_effect_once_or_twice_while_doubled()
    {
        // The extra damage is 10% of the target's current health, so the first hit takes 30 of 300
        // and the next takes 27 of 270.
        var extra = new ExtraDamageOnAttackEffectSO { damageMode = 1, healthPercent = 0.1f, damageType = DamageType.True };
        SkillData p = Skill("p", SkillType.Passive, extra);
        SkillData twice = Skill("twice", SkillType.Passive, new DoubleExtraDamageEffectSO());
        Equip(p);
        MonsterController m = SpawnPost();
        SetStats(m, a => a with { maxHP = 300 });
        m.currentHP = 300;

        Skills.OnPlayerAttackHit(m);
        Assert.Equal(270f, m.currentHP, 3);

        // Granting the equipped passive a second time must not make it strike twice; two strikes
        // would leave less than 243.
        Skills.AddEquipmentSkill(p);
        Skills.OnPlayerAttackHit(m);
        Assert.Equal(243f, m.currentHP, 3);

        // While doubled, one hit strikes twice in sequence. The second strike sees the health left
        // by the first, so it takes 27 and not 30.
        Skills.AddEquipmentSkill(twice);
        m.currentHP = 300;
        Skills.OnPlayerAttackHit(m);
        Assert.Equal(300f - 30f - 27f, m.currentHP, 3);
    }

    [Fact]
    public void The_saved_slice_comes_back_whole_and_missing_skills_are_warned_about()
    {
        SkillData strike = Content.Skills.GetSkillByID("strike")!, wave = Content.Skills.GetSkillByID("wave")!;
        SkillData might = Content.Skills.GetSkillByID("might")!;
        Equip(strike, might);
        Skills.LearnSkill(wave);
        // Learning strike again raises it to level 2. Wave finds both slots taken, so the save
        // holds a skill that is learned but not equipped.
        Skills.LearnSkill(strike);
        Hero.currentMP = 100;
        Skills.UseSkill(strike, SkillTarget.Nothing);
        SerializedPlayer saved = Hero.GetSaveData();
        // Adds an id that no content defines to three of the saved lists. Loading must drop it
        // with warnings and still restore the rest.
        saved.learnedSkills.Add(new SerializedLearnedSkill { skillID = "gone", level = 2 });
        saved.equippedSkillIDs.Add("gone");
        saved.skillCastCounts.Add(new SerializedSkillCastCount { skillID = "gone", count = 3 });

        // Removes the old hero and lets a tick pass before the new one is spawned, so the checks
        // below see only what the save data carried over.
        GameObject.Destroy(Hero.GameObject);
        Tick();
        RunInfo.LevelIndexSource = () => 1;
        PlayerController fresh = SpawnHero(TalentType.Physical);
        fresh.LoadFromSaveData(saved);
        SkillManager sm = fresh.skillManager!;

        Assert.Equal(new[] { ("strike", 2), ("might", 1), ("wave", 1) }, sm.allLearnedSkills.Select(p => (p.Key.skillID, p.Value)));
        Assert.Equal(new[] { strike, might }, sm.equippedSkills);
        // The loaded slot count follows the level index: at index 1 the hero has three slots
        // although two are in use.
        Assert.Equal(3, sm.MaxSkillSlots);
        Assert.True(sm.GetCooldown(strike) > 1.9f);
        Assert.Equal(0.2f, fresh.additionalDamagePercent, 5);
        Assert.True(Logged.Has(LogLevel.Warning, "技能ID gone 未找到，跳过加载"));
        Assert.True(Logged.Has(LogLevel.Warning, "装配技能ID gone 未找到或未学习，跳过"));
    }

    [Fact]
    public void Slots_after_a_load_grow_with_the_level_and_never_hold_fewer_than_were_equipped()
    {
        // A high level index stops at the limit of four slots. Null lists are accepted and load as
        // nothing learned or equipped.
        RunInfo.LevelIndexSource = () => 5;
        Skills.LoadSaveData(null, null, null, null, null);
        Assert.Equal(4, Skills.MaxSkillSlots);

        // The lowest level index alone would not give three slots here, so the count is raised to
        // hold the three equipped skills.
        RunInfo.LevelIndexSource = () => 0;
        var learned = new List<SerializedLearnedSkill> { new() { skillID = "strike", level = 1 }, new() { skillID = "wave", level = 1 }, new() { skillID = "bolt", level = 1 } };
        Skills.LoadSaveData(learned, new List<string> { "strike", "wave", "bolt" }, null, null, null);
        Assert.Equal(3, Skills.equippedSkills.Count);
        Assert.Equal(3, Skills.MaxSkillSlots);

        // More than the slots a run can ever have is damage: the first four are equipped.
        string[] six = ["strike", "wave", "might", "fury", "bolt", "glow"];
        // All six are learned as well, so the slot limit is the only reason to drop any. The saved
        // order decides: bolt is fifth and is the first one left out.
        Skills.LoadSaveData(six.Select(id => new SerializedLearnedSkill { skillID = id, level = 1 }).ToList(), six.ToList(), null, null, null);
        Assert.Equal(six[..SkillManager.MaxSlots], Skills.equippedSkills.Select(x => x.skillID));
        Assert.Equal(SkillManager.MaxSlots, Skills.MaxSkillSlots);
        Assert.True(Logged.Has(LogLevel.Warning, "Saved equipped skill bolt is past the 4 slots a run can have; it is not equipped."));
    }

    [Fact]
    public void Usable_skills_list_a_skill_both_equipped_and_granted_twice()
    {
        // The list has one entry per source, slot and equipment, so code that walks it must expect
        // the same skill more than once.
        SkillData a = Skill("a");
        Equip(a);
        Skills.AddEquipmentSkill(a);
        Assert.Equal(new[] { a, a }, Skills.GetAllUsableSkills());
    }
}
