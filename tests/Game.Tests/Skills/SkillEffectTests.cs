/*
 * Runs single skill effects straight on the hero or on spawned monsters, without going through the
 * skill manager. Execute performs a cast, taking the caster, the target, the level and the range,
 * while Lay returns an EffectState that must be handed to OnRemove to take that laying back. Timed
 * effects are checked by moving the game clock with RunFor and reading the hero's totals between
 * steps. The expected numbers rest on the hero's starting values, among them 1000 maximum health,
 * 100 maximum mana and 100 attack damage.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Tests.Skills;

/// <summary>The active and passive effects: level scaling, the MP bonus, targets, timed state, identities.</summary>
public sealed class SkillEffectTests : SkillTest
{
    private GameObject Caster => Hero.GameObject;

    [Fact]
    public void Simple_damage_scales_by_level_and_grows_with_maximum_mana_under_the_double_cost_passive()
    {
        // Level 3 adds two steps to each base value: 10 + 2 * 5 = 20 flat and 1.0 + 2 * 0.1 = 1.2
        // times attack. With 50 attack that is 20 + 60 = 80 damage, so 1000 health drops to 920.
        var e = new SimpleDamageEffectSO { damageType = DamageType.Physical, baseDamage = 10, baseDamagePerLevel = 5, multiplier = 1.0f, multiplierPerLevel = 0.1f };
        Hero.baseAttributes = Hero.baseAttributes! with { attackDamage = 50 };
        MonsterController m = SpawnPost();
        SetStats(m, a => a with { maxHP = 1000 });
        m.currentHP = 1000;

        e.Execute(Caster, SkillTarget.Of(m), 3, 0);
        Assert.Equal(920f, m.currentHP, 3);

        // With the passive on and 400 maximum mana the same cast deals 100 instead of 80, a
        // quarter more. The description texts below still show 80, so they leave this bonus out.
        Hero.baseAttributes = Hero.baseAttributes with { maxMP = 400 };
        Hero.SetDoubleCostPassive(true);
        e.Execute(Caster, SkillTarget.Of(m), 3, 0);
        Assert.Equal(820f, m.currentHP, 3);
        Assert.Equal(new[] { "20", "1.2", "80" }, e.GetParamDescriptions(3));
    }

    [Fact]
    public void A_monster_casting_uses_its_own_stats_and_no_mana_bonus()
    {
        // 5 + 2 * 10 from the monster's attack makes 25 damage. The hero's passive is switched on
        // to show that it does not leak into a monster's cast.
        var e = new SimpleDamageEffectSO { damageType = DamageType.True, baseDamage = 5, multiplier = 2 };
        MonsterController m = SpawnPost();
        SetStats(m, a => a with { attackDamage = 10 });
        Hero.SetDoubleCostPassive(true);
        e.Execute(m.GameObject, SkillTarget.Of(Hero), 1, 0);
        Assert.Equal(975f, Hero.currentHP, 3);
    }

    [Theory]
    [InlineData(0.35f, new[] { 200f, 300f, 350f, 350f })]
    [InlineData(0f, new[] { 200f, 300f, 400f, 500f })]
    public void Percent_health_damage_is_capped_by_max_percent(float maxPercent, float[] perLevel)
    {
        // Level 3 would take 0.2 + 2 * 0.1 = 40% of 1000, which the cap of 0.35 cuts to 350. A
        // maxPercent of 0 means no cap, so level 4 reaches the full 500.
        var e = new PercentHealthDamageEffectSO { damageType = DamageType.True, basePercent = 0.2f, percentPerLevel = 0.1f, maxPercent = maxPercent };
        MonsterController m = SpawnPost();
        SetStats(m, a => a with { maxHP = 1000 });
        for (int level = 1; level <= 4; level++)
        {
            // Health is restored before each level so that the losses do not add up.
            m.currentHP = 1000;
            e.Execute(Caster, SkillTarget.Of(m), level, 0);
            Assert.Equal(1000f - perLevel[level - 1], m.currentHP, 2);
        }
    }

    [Fact]
    public void Knockback_pushes_monsters_in_range_along_the_walking_direction_only()
    {
        // The two monsters stand just inside and just outside the range of 3 passed to Execute. At
        // level 2 the force is 5 + 2 = 7.
        MonsterController near = SpawnPost(x: 2.9f), far = SpawnPost(x: 3.1f);
        new KnockbackEffectSO { baseForce = 5, forcePerLevel = 2 }.Execute(Caster, SkillTarget.Nothing, 2, 3);
        Assert.Equal(new Vector2(7, 0), near.externalVelocity);
        Assert.Equal(Vector2.Zero, far.externalVelocity);
    }

    [Fact]
    public void Life_steal_heals_from_the_damage_really_dealt()
    {
        MonsterController m = SpawnPost();
        // This armor lets 60 of the 100 physical damage through. A quarter of 60 heals 15, giving
        // 515; healing from the raw damage would give 525.
        SetStats(m, a => a with { armor = 66.6667f });
        Hero.currentHP = 500;
        var e = new DamageAndLifeStealEffectSO { damageType = DamageType.Physical, baseDamage = 100, lifeStealPercent = 0.25f };
        e.Execute(Caster, SkillTarget.Of(m), 1, 0);
        Assert.Equal(515f, Hero.currentHP, 1);
    }

    [Fact]
    public void Each_damage_reduction_cast_is_its_own_entry_and_expires_on_its_own()
    {
        // The casts fall at 0 s and 2 s and last 5 s each. At 5.2 s only the second is left, and
        // at 7.2 s neither, with no empty modifier remaining. A refresh instead of a second entry
        // would show 10 from the start.
        var e = new DamageReductionEffectSO { reductionType = ReductionType.Flat, value = 10, duration = 5 };
        BuffManager buffs = Hero.buffManager!;
        e.Execute(Caster, SkillTarget.Nothing, 1, 0);
        RunFor(2f);
        e.Execute(Caster, SkillTarget.Nothing, 1, 0);
        Assert.Equal(20f, buffs.TotalFlatDamageReduction);
        RunFor(3.2f);
        Assert.Equal(10f, buffs.TotalFlatDamageReduction);
        RunFor(2f);
        Assert.Equal(0f, buffs.TotalFlatDamageReduction);
        Assert.False(Hero.Modifiers.Has(ModifierKind.FlatDamageReduction));
    }

    [Fact]
    public void Two_casts_of_a_timed_buff_lay_two_modifiers_that_expire_separately()
    {
        // Cast at 0 s and 1 s for 3 s each, the two bonuses of 10 end separately: one is left at
        // 3.2 s and none at 4.2 s.
        var e = new TempAttributeBuffEffectSO { targetAttribute = AttributeType.AttackDamage, baseValue = 10, baseDuration = 3 };
        e.Execute(Caster, SkillTarget.Nothing, 1, 0);
        RunFor(1f);
        e.Execute(Caster, SkillTarget.Nothing, 1, 0);
        Assert.Equal(120f, Hero.AttackDamage, 3);
        RunFor(2.2f);
        Assert.Equal(110f, Hero.AttackDamage, 3);
        RunFor(1f);
        Assert.Equal(100f, Hero.AttackDamage, 3);
    }

    [Fact]
    public void Mana_to_health_adds_only_the_difference_when_mana_grows()
    {
        // 20% of 300 mana gives 60 health, and of 400 mana gives 80. The flat total must read 80
        // after the growth, since adding the new amount on top of the old would make 140.
        var e = new MPToHPEffectSO { percent = 0.2f };
        Hero.Modifiers.Add("orb", ModifierKind.Flat, AttributeType.MaxMP, 200);
        EffectState state = e.Lay(Caster, null, 1, 0)!;
        Assert.Equal(1060f, Hero.MaxHP, 3);
        Hero.Modifiers.Add("ring", ModifierKind.Flat, AttributeType.MaxMP, 100);
        Assert.Equal(1080f, Hero.MaxHP, 3);
        Assert.Equal(80f, Hero.Modifiers.Total(ModifierKind.Flat, AttributeType.MaxHP), 3);
        e.OnRemove(state, Caster, 1);
        Assert.Equal(1000f, Hero.MaxHP, 3);
    }

    [Fact]
    public void Low_health_boost_follows_health_and_leaves_on_removal()
    {
        // The bonus grows with missing health: none at full health, and at 500 of 1000 half of the
        // 0.5 maximum, so 100 attack becomes 125. Damage taken after OnRemove must not bring it
        // back.
        var e = new LowHealthDamageBoostEffectSO { baseMaxBonus = 0.5f };
        EffectState state = e.Lay(Caster, null, 1, 0)!;
        Assert.Equal(100f, Hero.AttackDamage, 3);
        Hero.TakeDamage(500, DamageType.True);
        Assert.Equal(125f, Hero.AttackDamage, 3);
        e.OnRemove(state, Caster, 1);
        Assert.Equal(100f, Hero.AttackDamage, 3);
        Hero.TakeDamage(100, DamageType.True);
        Assert.Equal(100f, Hero.AttackDamage, 3);
    }

    [Fact]
    public void Kill_heal_gives_its_bonus_per_kill_by_level()
    {
        Assert.Equal(4f, new KillHealEffectSO { healthPerKill = 2, healthPerLevel = 1 }.GetBonusPerKill(3));
    }

    [Fact]
    public void A_global_bonus_laid_twice_is_taken_back_once_for_each_laying_and_a_cast_lays_it_for_good()
    {
        // Each EffectState can be taken back once, so the repeated OnRemove for the first leaves
        // the second laying's 0.2 alone.
        var e = new GlobalDamageBonusEffectSO { bonusPercent = 0.2f };
        EffectState first = e.Lay(Caster, null, 1, 0)!, second = e.Lay(Caster, null, 1, 0)!;
        Assert.Equal(0.4f, Hero.additionalDamagePercent, 5);
        e.OnRemove(first, Caster, 1);
        e.OnRemove(first, Caster, 1);
        Assert.Equal(0.2f, Hero.additionalDamagePercent, 5);
        e.OnRemove(second, Caster, 1);
        Assert.Equal(0f, Hero.additionalDamagePercent, 5);

        // A cast hands out no state, and the OnRemove overload without one leaves its bonus in
        // place.
        e.Execute(Caster, SkillTarget.Nothing, 1, 0);
        e.OnRemove(Caster, 1);
        Assert.Equal(0.2f, Hero.additionalDamagePercent, 5);
    }

    [Fact]
    public void Shields_heals_and_rule_flags_reach_the_hero()
    {
        new ShieldEffectSO { shieldType = ShieldType.Percent, percent = 0.1f }.Execute(Caster, SkillTarget.Nothing, 1, 0);
        new AbilityPowerShieldEffectSO { baseCoefficient = 2 }.Execute(Caster, SkillTarget.Nothing, 1, 0);
        Assert.Equal(100f, Hero.CurrentShield, 3);

        // Health is lowered first to leave room for the heal, which restores 10% of the 1000
        // maximum.
        Hero.currentHP = 100;
        new HealEffectSO { healTypeIsPercent = true, percentHeal = 0.1f }.Execute(Caster, SkillTarget.Nothing, 1, 0);
        Assert.Equal(200f, Hero.currentHP, 3);

        new NextDamageImmunityEffectSO().Execute(Caster, SkillTarget.Nothing, 1, 0);
        new DoubleStrikeMasterEffectSO().Execute(Caster, SkillTarget.Nothing, 1, 0);
        new InvincibleEffectSO { duration = 1 }.Execute(Caster, SkillTarget.Nothing, 1, 0);
        Assert.True(Hero.hasNextDamageImmunity && Hero.IsInvincible);
        Assert.Equal(2, Hero.attackCount);
    }

    [Fact]
    public void Freezes_last_the_heros_freeze_multiplier_longer_and_other_buffs_keep_their_duration()
    {
        var freeze = new BuffData { buffID = "f", duration = 2, stackRule = BuffStackRule.Independent, effects = [new FreezeMarker()] };
        var slow = new BuffData { buffID = "s", duration = 2 };
        MonsterController m = SpawnPost(x: 1);
        Hero.AddFreezeDurationMultiplier("frost", 0.5f);

        new AOEApplyMonsterBuffEffectSO { buffToApply = freeze }.Execute(Caster, SkillTarget.Nothing, 1, 3);
        new AOEApplyMonsterBuffEffectSO { buffToApply = slow }.Execute(Caster, SkillTarget.Nothing, 1, 3);
        // The changes add up to 1 + 0.5 - 1.49 = 0.01, which is read as 0.1, so the 2 s freeze
        // lasts 0.2 s. The earlier freeze keeps its 3 s, because the Independent rule gives the
        // new one its own entry.
        Hero.AddFreezeDurationMultiplier("thaw", -1.49f);
        new ApplyMonsterBuffEffectSO { buffToApply = freeze }.Execute(Caster, SkillTarget.Of(m), 1, 0);

        // The slow asked for no time of its own and takes the buff's 2 s; the multiplier floors at 0.1 when read.
        Assert.Equal(new[] { ("f", 3f), ("s", 2f), ("f", 0.2f) }, m.buffManager!.activeBuffs.Select(x => (x.data.buffID, MathF.Round(x.remainingTime, 3))));
    }

    /// <summary>
    /// Carries no behaviour: implementing IFreezeEffect is what makes a buff count as a freeze and
    /// take the hero's multiplier.
    /// </summary>
    private sealed class FreezeMarker : EffectSO, IFreezeEffect
    {
    }
}
