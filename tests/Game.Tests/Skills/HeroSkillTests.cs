/*
 * Drives the hero directly or through battle frames and watches which skill effects are called.
 * Auto-cast tests equip skills with probe effects, switch the battle state on and run just past an
 * attempt, as the hero tries a cast every 0.3 s. The others call attack, damage or effect methods
 * themselves and read what the equipped passives did.
 */
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Tests.Skills;

/// <summary>The hero's side of skills: auto-cast in battle, attack hits reaching passives, the passive revive.</summary>
public sealed class HeroSkillTests : SkillTest
{
    [Fact]
    public void In_battle_the_hero_casts_the_first_usable_skill_every_three_tenths_of_a_second()
    {
        var first = new ProbeEffect();
        var second = new ProbeEffect();
        SkillData a = Skill("a", SkillType.Active, first) with { cooldown = 0.5f };
        SkillData b = Skill("b", SkillType.Active, second) with { cooldown = 10 };
        Equip(a, b);
        Hero.SetBattleState(true);

        // The extra 0.01 s carries the run safely past the attempt at 0.3 s. There a is cast and
        // cools until 0.8, so the attempt at 0.6 falls to b, and the one at 0.9 finds a ready
        // again.
        RunFor(0.31f, 0.01f);
        Assert.Equal((1, 0), (first.Calls.Count, second.Calls.Count));
        RunFor(0.3f, 0.01f);
        Assert.Equal((1, 1), (first.Calls.Count, second.Calls.Count));
        RunFor(0.3f, 0.01f);
        Assert.Equal(2, first.Calls.Count);
        Assert.Equal(3, Hero.AutoCastAttempts);
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.29f, true)]
    public void A_low_health_skill_waits_until_health_is_below_its_threshold(float ratio, bool casts)
    {
        var probe = new ProbeEffect();
        SkillData heal = Skill("heal", SkillType.Active, probe) with { autoCastCondition = AutoCastCondition.LowHealth, healthThreshold = 0.3f, targetType = SkillTargetType.Self };
        Equip(heal);
        // Health at exactly 0.3 of the maximum must not trigger the skill; the comparison with the
        // threshold is strict, so 0.29 does.
        Hero.currentHP = Hero.MaxHP * ratio;
        Hero.SetBattleState(true);
        RunFor(0.31f, 0.01f);
        Assert.Equal(casts, probe.Calls.Count == 1);
    }

    [Fact]
    public void An_enemy_skill_is_not_cast_without_a_monster_in_its_range()
    {
        var probe = new ProbeEffect();
        SkillData hit = Skill("hit", SkillType.Active, probe) with { targetType = SkillTargetType.SingleEnemy, range = 4 };
        Equip(hit);
        Hero.SetBattleState(true);
        // At distance 6 the post is outside the range of 4, so the first attempt finds no target
        // and the probe stays empty. The second post, at 3, is the one the next attempt must
        // choose.
        SpawnPost(x: 6);
        RunFor(0.31f, 0.01f);
        Assert.Empty(probe.Calls);
        MonsterController near = SpawnPost(x: 3);
        RunFor(0.3f, 0.01f);
        Assert.Same(near, Assert.Single(probe.Targets).Character);
    }

    [Fact]
    public void Basic_hits_and_shots_reach_the_passives_once_per_strike()
    {
        var probe = new ProbeEffect();
        Equip(Skill("listen", SkillType.Passive, probe));
        MonsterController m = SpawnPost(x: 1);
        Hero.currentTarget = m;
        // Two strikes per attack make one OnAttackHit call reach the passive twice; the projectile
        // adds the third.
        Hero.SetAttackCount(2, 7);
        Hero.OnAttackHit();
        Hero.OnProjectileHit(m, 10);
        Assert.Equal(3, probe.Count("OnAttackHit"));
    }

    [Fact]
    public void A_revive_passive_saves_the_hero_once_and_is_used_up()
    {
        SkillData revive = Skill("revive", SkillType.Passive, new ReviveEffectSO { healIsPercent = true, healValue = 0.5f });
        Equip(revive);
        int deaths = 0;
        PlayerController.OnPlayerDied += () => deaths++;

        // The damage far exceeds the hero's 1000 health, so surviving it with 500, half the
        // maximum, can come from the passive alone.
        Hero.TakeDamage(5000, DamageType.True);
        Assert.True(Hero.IsAlive);
        Assert.Equal(500f, Hero.currentHP, 3);
        Assert.False(Skills.HasSkill(revive));

        Hero.TakeDamage(5000, DamageType.True);
        Assert.False(Hero.IsAlive);
        // One death in total: the first fatal blow must not raise the event, because the revive
        // came before it.
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void A_kill_by_a_skill_counts_for_the_hero_and_his_kill_passives()
    {
        SkillData killer = Skill("killer", SkillType.Passive, new KillHealEffectSO { healthPerKill = 5 });
        Equip(killer);
        MonsterController m = SpawnPost();
        new SimpleDamageEffectSO { damageType = DamageType.True, baseDamage = 1000 }.Execute(Hero.GameObject, SkillTarget.Of(m), 1, 0);
        // The passive adds its 5 to the maximum health, 1000 + 5, and the effect is executed
        // directly, so the credit for the kill has to come from the caster passed in.
        Assert.Equal(1005f, Hero.MaxHP, 3);
        Assert.Equal(4, Hero.PowerStones);
    }
}
