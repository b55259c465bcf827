/*
 * Exercises PlayerController in a small battle world: multipliers, regeneration and cast timing,
 * kill rewards, multi-strikes, health limits, saves, death and revival. GameTest supplies the
 * spawning and time helpers, and a stats function adjusts a spawned hero where a case needs it.
 * The unadjusted hero has 1000 health and 100 mana, on which the expected numbers rest. Tests
 * either call the hero directly or let frames run, then read his state, the monsters' states and
 * recorded events.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Tests.Player;

/// <summary>The hero's own rules: run-wide multipliers, the battle cadence, rewards, strikes and stats.</summary>
public sealed class HeroTests : GameTest
{
    [Fact]
    public void Cost_and_freeze_multipliers_floor_at_a_tenth_when_read_and_keep_their_raw_sum()
    {
        PlayerController hero = SpawnHero();
        // Separate owner objects act as keys, so each contribution can be withdrawn by itself.
        object thrift = new(), frost = new(), deep = new(), deeper = new();

        hero.AddManaCostMultiplier(thrift, -1.0f);
        hero.AddFreezeDurationMultiplier(frost, -1.0f);
        // The raw sum is 1 - 1 = 0 and reads as 0.1. Were the floor stored, taking the -1 back out
        // would give 1.1 instead of 1.
        Assert.Equal(0.1f, hero.ManaCostMultiplier, 5);
        Assert.Equal(0.1f, hero.FreezeDurationMultiplier, 5);

        // Adding and removing undo exactly, though the floor was hit in between.
        hero.RemoveManaCostMultiplier(thrift);
        hero.RemoveFreezeDurationMultiplier(frost);
        Assert.Equal(1f, hero.ManaCostMultiplier, 5);
        Assert.Equal(1f, hero.FreezeDurationMultiplier, 5);

        hero.AddManaCostMultiplier(deep, -0.95f);
        hero.AddManaCostMultiplier(deeper, -0.5f);
        // The raw sum is 1 - 0.95 - 0.5 = -0.45. Without the -0.5 it is 0.05, still under the
        // floor, so the reading stays at 0.1 until the other goes as well.
        Assert.Equal(0.1f, hero.ManaCostMultiplier, 5);
        hero.RemoveManaCostMultiplier(deeper);
        Assert.Equal(0.1f, hero.ManaCostMultiplier, 5);
        hero.RemoveManaCostMultiplier(deep);
        Assert.Equal(1f, hero.ManaCostMultiplier, 5);
    }

    [Fact]
    public void Long_frame_runs_every_whole_regen_second_and_cast_slot_and_keeps_the_rest()
    {
        PlayerController hero = SpawnHero(stats: a => a with
        {
            hpRegen = 5,
            mpRegen = 3,
        });
        // Leaves 900 health and 50 mana, giving both regenerations room below their maximum.
        hero.ApplyDamage(100, DamageType.True);
        hero.SpendMana(50);

        // Out of battle nothing ticks.
        Tick(2.5f);
        Assert.Equal(900f, hero.CurrentHP);
        Assert.Equal(0, hero.AutoCastAttempts);

        hero.SetBattleState(true);
        // Two whole seconds fit: 900 + 2 × 5 = 910 health and 50 + 2 × 3 = 56 mana, with 0.5 s
        // kept. Eight attempts fit a 0.3 s cast slot, since 8 × 0.3 = 2.4 leaves 0.1 s.
        Tick(2.5f);
        Assert.Equal(910f, hero.CurrentHP);
        Assert.Equal(56f, hero.CurrentMP);
        Assert.Equal(0.5f, hero.regenTimer, 4);
        Assert.Equal(8, hero.AutoCastAttempts);

        // 0.5 + 0.6 makes one more regen second; 0.1 + 0.6 makes two more cast slots.
        Tick(0.6f);
        Assert.Equal(915f, hero.CurrentHP);
        Assert.Equal(59f, hero.CurrentMP);
        Assert.Equal(0.1f, hero.regenTimer, 4);
        Assert.Equal(10, hero.AutoCastAttempts);
    }

    /// <summary>
    /// At level 2 a Silver pays 40 where a Common pays 5, so rarity weighs far more than a level.
    /// </summary>
    [Theory]
    [InlineData(MonsterRarity.Silver, 2, 40)]
    [InlineData(MonsterRarity.Common, 2, 5)]
    [InlineData(MonsterRarity.Master, 1, 32)]
    public void Killing_a_monster_pays_by_level_and_rarity(MonsterRarity rarity, int level, int stones)
    {
        PlayerController hero = SpawnHero();
        MonsterController m = SpawnMonster("grunt", x: 8, level: level, rarity: rarity);

        hero.Strike(m, 100_000, DamageType.True);

        Assert.False(m.IsAlive);
        Assert.Equal(stones, hero.PowerStones);
        Assert.Same(hero, m.KillingHit!.Value.Source);
    }

    [Fact]
    public void Kill_reward_goes_to_the_source_of_the_killing_hit_only()
    {
        PlayerController hero = SpawnHero();
        MonsterController bySkillCost = SpawnMonster("grunt", x: 8);
        MonsterController byHero = SpawnMonster("grunt", x: 9);

        // This kill has no source, so nobody is paid.
        bySkillCost.TakeDamage(100_000, DamageType.True);
        Assert.Equal(0, hero.PowerStones);

        // The monster survives 99 unsourced damage and the hero finishes it with 5. He gets the
        // whole 4 stones: the killing hit decides, not the share of damage.
        byHero.TakeDamage(99, DamageType.True);
        hero.Strike(byHero, 5, DamageType.True);
        Assert.Equal(4, hero.PowerStones);
    }

    [Fact]
    public void Every_strike_of_a_multi_strike_lands_even_after_the_kill()
    {
        PlayerController hero = SpawnHero(stats: a => a with { lifeSteal = 0.5f });
        hero.ApplyDamage(500, DamageType.True);
        MonsterController m = SpawnPost(x: 1);
        var hits = new List<float>();
        m.OnHealthChanged += (cur, _) => hits.Add(cur);
        // Two strikes come from one OnAttackHit call, made directly here, with no swing animation
        // to wait for.
        hero.SetAttackCount(2, owner: this);
        hero.currentTarget = m;

        hero.OnAttackHit();

        // The second strike lands on a dead target and takes its health from 0 to -100. Both
        // strikes heal by half of 100, so the hero goes from 500 to 600.
        Assert.Equal(new[] { 0f, -100f }, hits);
        Assert.False(m.IsAlive);
        Assert.Equal(600f, hero.CurrentHP);
        Assert.Equal(new[] { "-500", "+50", "+50" }, Numbers(hero).Select(n => n.Text));
    }

    [Fact]
    public void Max_hp_change_clamps_when_it_shrinks_and_only_reports_when_it_grows()
    {
        PlayerController hero = SpawnHero();
        var seen = new List<(float, float)>();
        hero.OnHealthChanged += (cur, max) => seen.Add((cur, max));

        // The maximum drops to 600 and pulls current health down with it.
        hero.Modifiers.Add("curse", ModifierKind.Flat, AttributeType.MaxHP, -400);
        Assert.Equal(600f, hero.CurrentHP);

        hero.Modifiers.Add("blessing", ModifierKind.Flat, AttributeType.MaxHP, 400);
        Assert.Equal(600f, hero.CurrentHP);

        // One report per change: the shrink gives 600 of 600. The growth gives 600 of 1000, since
        // a higher maximum heals nothing.
        Assert.Equal(new[] { (600f, 600f), (600f, 1000f) }, seen);
    }

    [Theory]
    [InlineData(5000f, 1000f)]
    [InlineData(-5f, 0f)]
    [InlineData(420f, 420f)]
    public void Loading_a_save_clamps_hp_into_range(float savedHp, float expected)
    {
        PlayerController hero = SpawnHero();

        // Mana is clamped as well, from 999 to 100, while the stones are taken over as saved.
        hero.LoadFromSaveData(new SerializedPlayer { currentHP = savedHp, currentMP = 999, powerStones = 7 });

        Assert.Equal(expected, hero.CurrentHP);
        Assert.Equal(100f, hero.CurrentMP);
        Assert.Equal(7, hero.PowerStones);
    }

    [Fact]
    public void Listener_of_the_hero_death_keeps_listening_across_heroes()
    {
        int deaths = 0;
        void Count() => deaths++;
        // The event is static, so the subscription belongs to no single hero: it outlasts the
        // first one's destruction and has to be removed in the finally block.
        PlayerController.OnPlayerDied += Count;
        try
        {
            PlayerController first = SpawnHero();
            GameObject.Destroy(first.GameObject);
            PlayerController second = SpawnHero();

            second.TakeDamage(1e7f, DamageType.True);

            Assert.Equal(1, deaths);
        }
        finally
        {
            PlayerController.OnPlayerDied -= Count;
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void Hero_loaded_without_health_goes_through_the_death_path(float savedHp)
    {
        PlayerController hero = SpawnHero(TalentType.Physical, canMove: true);
        MonsterController m = SpawnMonster("grunt", x: 1);
        Tick();
        // The monster must be attacking beforehand, or finding it idle later would prove nothing.
        Assert.Equal(AIState.Attack, m.currentState);
        int heroDeaths = 0, ownDeaths = 0;
        void Count() => heroDeaths++;
        PlayerController.OnPlayerDied += Count;
        hero.OnDeath += _ => ownDeaths++;
        try
        {
            SaveManager saves = World.CreateObject("Saves").AddComponent<SaveManager>();
            saves.currentSave = new SaveData { mapPlayer = new SerializedPlayer { currentHP = savedHp, currentMP = 10 } };
            // Continuing a game takes the hero from currentSave.mapPlayer, so the save has to be
            // in place before this call.
            hero.InitializeForMap(isNewGame: false, isRandom: false);
            // The hero is allowed to move, so an unchanged position after ten frames shows that
            // death holds him still.
            float x = hero.Transform.Position.X;
            Tick(Step, frames: 10);

            Assert.True(hero.isDead);
            Assert.Equal(PlayerState.Dead, hero.currentState);
            // The static and the hero's own death event each fire once; ten further frames do not
            // repeat them.
            Assert.Equal((1, 1), (heroDeaths, ownDeaths));
            Assert.Equal("Die", hero.animator!.CurrentStateName);
            Assert.Equal(x, hero.Transform.Position.X);
            Assert.Equal(AIState.Idle, m.currentState);
            // Damage to a hero already dead is refused and reports 0 dealt.
            Assert.Equal(0f, hero.TakeDamage(50, DamageType.True));
        }
        finally
        {
            PlayerController.OnPlayerDied -= Count;
        }
    }

    [Fact]
    public void Only_monsters_in_the_battle_hear_the_hero_fall_and_rise()
    {
        // With no attack damage the hero cannot kill either monster himself, so the one death is
        // the test's doing.
        PlayerController hero = SpawnHero(TalentType.Physical, a => a with { attackDamage = 0 });
        MonsterController kept = SpawnMonster("grunt", x: 6);
        MonsterController slain = SpawnMonster("grunt", x: 7);
        Tick();
        slain.TakeDamage(1e7f, DamageType.True);
        RunFor(3f);
        Assert.Equal(AIState.Dead, slain.currentState);

        hero.TakeDamage(1e7f, DamageType.True);

        Assert.Equal((AIState.Idle, AIState.Dead), (kept.currentState, slain.currentState));

        // Spawned again from its pool while the hero lies dead, it hears his revive with the other.
        MonsterController again = SpawnMonster("grunt", x: 8);
        Assert.Same(slain, again);
        // Idle is forced so that Moving after the revive can be put down to the revive.
        again.ChangeState(AIState.Idle);
        hero.Revive(0);

        Assert.Equal((AIState.Moving, AIState.Moving), (kept.currentState, again.currentState));
    }

    [Fact]
    public void Monsters_idle_while_the_hero_is_dead_and_resume_when_he_revives()
    {
        // The hero's hits are too weak to kill, so the fight goes on as long as the test needs.
        PlayerController hero = SpawnHero(TalentType.Physical, a => a with { attackDamage = 0 }, canMove: true);
        MonsterController near = SpawnMonster("grunt", x: 1);
        MonsterController far = SpawnMonster("grunt", x: 8);
        RunFor(1.5f);
        Assert.Equal((AIState.Attack, AIState.Moving, PlayerState.Attacking), (near.currentState, far.currentState, hero.currentState));
        Assert.True(hero.CurrentHP < hero.MaxHP, "the near monster never hit");

        hero.TakeDamage(1e7f, DamageType.True);
        // Taken after the killing blow, so any later step by the far monster would show.
        float farX = far.Transform.Position.X;
        RunFor(3f);

        Assert.Equal((AIState.Idle, AIState.Idle), (near.currentState, far.currentState));
        Assert.Equal(farX, far.Transform.Position.X);
        Assert.NotEqual("Attack", near.animator!.CurrentStateName);
        Assert.Equal(0f, hero.CurrentHP);

        hero.Revive(0);
        // Revival restores full health and sets him moving at once, before a frame has run.
        Assert.Equal((PlayerState.Moving, hero.MaxHP), (hero.currentState, hero.CurrentHP));
        RunFor(1.5f);

        // The same three states as before the death show that the fight picks up where it was.
        Assert.Equal((AIState.Attack, AIState.Moving, PlayerState.Attacking), (near.currentState, far.currentState, hero.currentState));
        Assert.True(far.Transform.Position.X < farX, "the far monster stood still after the revive");
        Assert.True(hero.CurrentHP < hero.MaxHP, "no monster hit the revived hero");
    }

    [Fact]
    public void Killed_in_the_frame_he_starts_a_swing_he_strikes_nobody_and_stays_down()
    {
        PlayerController hero = SpawnHero();
        MonsterController post = SpawnPost(x: 1);
        // The huge health keeps the post alive under any strike; current health is set separately
        // from the maximum.
        SetStats(post, a => a with { maxHP = 1e9f });
        post.currentHP = 1e9f;
        int hits = 0;
        post.OnHealthChanged += (_, _) => hits++;

        // What his update leaves when a monster's hit kills him in the frame his swing was asked for.
        DuringFrame(() =>
        {
            hero.animator!.SetTrigger("Attack");
            hero.TakeDamage(1e9f, DamageType.True);
        });
        RunFor(4f, 1f / 15f);

        Assert.Equal(0, hits);
        Assert.Equal("Die", hero.animator!.CurrentStateName);
    }
}
