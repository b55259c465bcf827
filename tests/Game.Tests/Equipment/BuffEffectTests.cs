/*
 * Applies buffs to the hero and to monsters and checks the modifiers, multipliers and states they
 * lay, then that removal, expiry or a reset restores the starting values. Buffs come from the
 * EquipTest builder, which makes them permanent unless a test overrides that. The two managers
 * take different arguments: the hero's AddBuff has the stack count second, while a monster's has
 * the duration second and the stacks third.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Buffs.Effects;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Tests.Equipment;

/// <summary>Every buff effect: what it lays at a stack count, what it takes back, and how it describes itself.</summary>
public sealed class BuffEffectTests : EquipTest
{
    [Fact]
    public void Attribute_effects_scale_with_stacks_and_undo_exactly()
    {
        var percent = new ModifyAttributeEffectSO { attribute = AttributeType.AttackDamage, isPercent = true, value = 0.1f };
        var lifeSteal = new ModifyAttributeEffectSO { attribute = AttributeType.LifeSteal, isPercent = true, value = 0.1f };
        BuffData rage = Buff("rage", BuffStackRule.Multiple, 3, percent, lifeSteal);
        ModifierStore m = Hero.Modifiers;
        Buffs.AddBuff(rage, 2, null);
        Assert.Equal(0.2f, m.Total(ModifierKind.Percent, AttributeType.AttackDamage), 5);

        // Adding to a Multiple buff must re-lay its effects for three stacks, 3 × 0.1 = 0.3, and
        // not leave the old 0.2 beside a new entry.
        Buffs.AddBuff(rage, 1, null);

        Assert.Equal(0.3f, m.Total(ModifierKind.Percent, AttributeType.AttackDamage), 5);
        Assert.Equal(0.3f, m.Total(ModifierKind.Flat, AttributeType.LifeSteal), 5);
        // Life steal is itself a fraction, so a percent bonus to it is stored as a flat addition,
        // unlike the attack damage bonus.
        Assert.False(m.Has(ModifierKind.Percent, AttributeType.LifeSteal));
        Assert.Equal(new[] { "20%" }, lifeSteal.GetParamDescriptions(2));
        Buffs.RemoveBuff("rage");
        Assert.False(m.Has(ModifierKind.Percent, AttributeType.AttackDamage));
        Assert.False(m.Has(ModifierKind.Flat, AttributeType.LifeSteal));
    }

    [Fact]
    public void Damage_reduction_keys_its_entries_by_instance_and_describes_the_flat_part_first()
    {
        var both = new DamageReductionBuffEffectSO { flatReductionPerStack = 5, percentReductionPerStack = 0.1f };
        Buffs.AddBuff(Buff("guard", BuffStackRule.Multiple, 3, both), 2, null);

        // Two stacks give 2 × 5 flat and 2 × 0.1 percent.
        Assert.Equal((10f, 0.2f), (Buffs.TotalFlatDamageReduction, Buffs.TotalPercentDamageReduction));
        // With both parts set only the flat one is described; the percent shows when it stands
        // alone, and an effect with neither says 无效果.
        Assert.Equal(new[] { "10" }, both.GetParamDescriptions(2));
        Assert.Equal(new[] { "20%" }, new DamageReductionBuffEffectSO { percentReductionPerStack = 0.1f }.GetParamDescriptions(2));
        Assert.Equal(new[] { "无效果" }, new DamageReductionBuffEffectSO().GetParamDescriptions(2));
        Buffs.RemoveBuff("guard");
        Assert.Equal((0f, 0f), (Buffs.TotalFlatDamageReduction, Buffs.TotalPercentDamageReduction));
    }

    [Fact]
    public void Hero_modifier_effects_change_his_run_wide_values_and_take_back_the_same()
    {
        var level = new ExtraSkillEffectLevelEffectSO { deltaPerStack = 2 };
        var thrift = new ManaCostModifierEffectSO();
        var zeal = new TemporaryDamageBonusEffectSO { bonusPercent = 0.1f };
        var frost = new FreezeDurationMultiplierEffectSO();
        Buffs.AddBuff(Buff("all", BuffStackRule.Multiple, 5, level, thrift, zeal, frost), 3, null);

        // Three stacks: 3 × 2 = 6 levels, 1 - 0.3 = 0.7 mana cost, 0.3 extra damage and 1 + 3 ×
        // 0.2 = 1.6 freeze duration. The mana and freeze effects use their default steps of 0.1
        // and 0.2.
        Assert.Equal(6, Hero.extraSkillEffectLevel);
        Assert.Equal(0.7f, Hero.manaCostMultiplier, 5);
        Assert.Equal(0.3f, Hero.additionalDamagePercent, 5);
        Assert.Equal(1.6f, Hero.freezeDurationMultiplier, 5);
        // The level text gives the 2 per stack, while the three percents are totals for three
        // stacks.
        Assert.Equal("2 30% 30% 60%", string.Join(" ", new EffectSO[] { level, thrift, zeal, frost }.SelectMany(e => e.GetParamDescriptions(3))));

        Buffs.RemoveBuff("all");
        // Additive values return to 0 and multipliers to 1.
        Assert.Equal((0, 1f, 0f, 1f), (Hero.extraSkillEffectLevel, Hero.manaCostMultiplier, Hero.additionalDamagePercent, Hero.freezeDurationMultiplier));
    }

    [Fact]
    public void A_hero_effect_on_a_monster_warns_and_its_expiry_never_takes_the_hero_s_bonus()
    {
        var zeal = new TemporaryDamageBonusEffectSO { bonusPercent = 0.2f };
        BuffData buff = Buff("zeal", BuffStackRule.RefreshDuration, 1, zeal);
        Buffs.AddBuff(buff, 1, null);
        MonsterController monster = SpawnPost();

        monster.buffManager!.AddBuff(buff, 0.5f, 1);
        Assert.True(Logged.Has(LogLevel.Warning, "目标 " + monster.Name + " 没有 PlayerController，临时伤害加成无效"));
        RunFor(1f);

        Assert.False(monster.buffManager.HasBuff("zeal"));
        // The hero holds the same buff, so an expiry on the monster that reached for the hero
        // would take his 0.2 away.
        Assert.Equal(0.2f, Hero.additionalDamagePercent, 5);
    }

    [Fact]
    public void Two_freezes_keep_a_monster_frozen_until_both_end_and_a_freeze_does_nothing_to_the_hero()
    {
        BuffData two = Buff("two", BuffStackRule.RefreshDuration, 1, new FreezeEffectSO());
        BuffData three = Buff("three", BuffStackRule.RefreshDuration, 1, new FreezeEffectSO());
        MonsterController monster = SpawnPost();
        MonsterBuffManager mb = monster.buffManager!;

        mb.AddBuff(two, 2f, 1);
        mb.AddBuff(three, 3f, 1);
        // At 2.5 s the first freeze is over and the second has half a second left; a plain flag
        // cleared by the first would already have freed the monster.
        RunFor(2.5f);
        Assert.True(monster.IsFrozen);
        RunFor(0.6f);
        Assert.False(monster.IsFrozen);

        Buffs.AddBuff(Buff("cold", BuffStackRule.RefreshDuration, 1, new FreezeEffectSO()), 1, null);
        Assert.False(Hero.IsFrozen);
    }

    [Fact]
    public void Monster_debuffs_pass_through_its_attributes_and_a_reused_monster_starts_clean()
    {
        BuffData chill = Buff("chill", BuffStackRule.RefreshDuration, 1, new TemporaryAttributeModifierEffectSO { attribute = AttributeType.AttackSpeed, isPercent = true, value = -0.5f }) with { durationType = BuffDurationType.Timed };
        BuffData sunder = Buff("sunder", BuffStackRule.Multiple, 2, new TemporaryAttributeModifierEffectSO { attribute = AttributeType.Armor, value = -5 }) with { durationType = BuffDurationType.Timed };
        BuffData freeze = Buff("freeze", BuffStackRule.RefreshDuration, 1, new FreezeEffectSO()) with { durationType = BuffDurationType.Timed };
        MonsterController monster = SpawnPost();
        // Armour of 20 leaves room for the full reduction of 10, so no lower limit can hide a
        // wrong sum.
        SetStats(monster, a => a with { attackSpeed = 1.2f, armor = 20 });
        float speed = monster.GetAttribute(AttributeType.AttackSpeed);
        float armour = monster.GetAttribute(AttributeType.Armor);

        monster.buffManager!.AddBuff(chill, 10f, 1);
        // Three applications against a maximum of two stacks: the armour loss stops at 2 × 5 = 10.
        for (int i = 0; i < 3; i++)
        {
            monster.buffManager.AddBuff(sunder, 10f, 1);
        }

        Assert.Equal(speed * 0.5f, monster.GetAttribute(AttributeType.AttackSpeed), 4);
        // The animator must follow the slowed attack speed, or the swing would play at a different
        // pace from the attacks.
        Assert.Equal(speed * 0.5f, monster.animator!.GetFloat(Stonewalk.Game.Content.AnimationNames.AttackSpeedMultiplier), 4);
        Assert.Equal(armour - 10, monster.GetAttribute(AttributeType.Armor), 4);
        Assert.Equal(2, monster.buffManager.GetBuffStack("sunder"));

        monster.buffManager.AddBuff(freeze, 10f, 1);
        // Resetting happens with all three buffs still running, so the reset itself has to lift
        // the freeze and remove the modifiers.
        monster.ResetMonster(1, MonsterRarity.Common);

        Assert.False(monster.IsFrozen);
        Assert.Empty(monster.buffManager.activeBuffs);
        Assert.False(monster.Modifiers.HasAttributeModifiers);
        Assert.Equal(monster.baseAttributes!.armor, monster.GetAttribute(AttributeType.Armor));
    }

    [Fact]
    public void A_monster_buff_of_no_duration_takes_its_own_and_one_of_zero_ends_on_the_next_frame()
    {
        BuffData own = Buff("own", BuffStackRule.RefreshDuration, 1, new FreezeEffectSO()) with { duration = 0 };
        MonsterController monster = SpawnPost();

        // A duration of -1 means the buff's own, here 0. The freeze still takes hold at once and
        // lasts until the next frame, although the buff's type is left as permanent.
        monster.buffManager!.AddBuff(own, -1f, 1);
        Assert.True(monster.IsFrozen);
        Tick();

        Assert.False(monster.IsFrozen);
        Assert.Empty(monster.buffManager.activeBuffs);
    }

    /// <summary>
    /// Each row adds firstStacks and then one stack twice, with a maximum of 4. Independent keeps
    /// three instances, 3 1 1; Multiple from 1 reaches 3, and from 6 is cut to 4; RefreshDuration
    /// keeps its first 3; None adds nothing.
    /// </summary>
    [Theory]
    [InlineData(BuffStackRule.None, 3, "")]
    [InlineData(BuffStackRule.RefreshDuration, 3, "3")]
    [InlineData(BuffStackRule.MaxOne, 3, "1")]
    [InlineData(BuffStackRule.Independent, 3, "3 1 1")]
    [InlineData(BuffStackRule.Multiple, 1, "3")]
    [InlineData(BuffStackRule.Multiple, 6, "4")]
    public void Hero_and_monster_buffs_stack_by_the_same_rules(BuffStackRule rule, int firstStacks, string expected)
    {
        BuffData data = Buff("shared", rule, 4, new TemporaryAttributeModifierEffectSO { attribute = AttributeType.Armor, value = -1 }) with { durationType = BuffDurationType.Timed };
        MonsterController monster = SpawnPost();

        Buffs.AddBuff(data, firstStacks, null);
        monster.buffManager!.AddBuff(data, 10f, firstStacks);
        for (int i = 0; i < 2; i++)
        {
            Buffs.AddBuff(data, 1, null);
            monster.buffManager.AddBuff(data, 10f, 1);
        }

        Assert.Equal(expected, string.Join(" ", Stacks("shared")));
        Assert.Equal(expected, string.Join(" ", monster.buffManager.activeBuffs.Select(b => b.stacks)));

        // Each instance is the source of its own modifiers, on each character alike.
        float laid = monster.buffManager.activeBuffs.Sum(b => b.stacks);
        // Each stack takes one armour, so the total is minus the sum of stacks: -5 for the three
        // independent instances.
        Assert.Equal(-laid, Hero.Modifiers.Total(ModifierKind.TemporaryFlat, AttributeType.Armor), 4);
        Assert.Equal(-laid, monster.Modifiers.Total(ModifierKind.TemporaryFlat, AttributeType.Armor), 4);
        Buffs.RemoveBuff("shared");
        monster.buffManager.ClearAllBuffs();
        // Removing by identifier must clear every independent instance. Counts cannot be negative,
        // so a sum of zero means both stores are empty.
        Assert.Equal(0, Hero.Modifiers.Count + monster.Modifiers.Count);
    }
}
