/*
 * Spawns monsters into a test world and checks what their MonsterController does with stats,
 * movement, knockback, freezing, death and damage. Each test places the monster, and a hero where
 * one matters, then calls the controller directly or advances frames with Tick and RunFor, and
 * reads back state, position, health or animator triggers. SpawnPost gives a target that stands
 * idle, which isolates a push or a hit from the monster's own walking. Dead monsters return to a
 * pool, so two tests run on past the death to see what the pooled object does and keeps.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Tests.Monsters;

/// <summary>A monster's stats, bar, knockback, freezing and how it takes the hero's damage bonus.</summary>
public sealed class MonsterTests : GameTest
{
    /// <summary>
    /// The rows fit 100 health, 1 attack and 0 armor at level 1, plus 20, 1 and 2 per further
    /// level. Level 4 unscaled is therefore 160, 4 and 6 (the Silver row); Gold multiplies that by
    /// 2, 1.5 and 3, while Master at level 2 triples 120 health and leaves the other two alone.
    /// </summary>
    [Theory]
    [InlineData(MonsterRarity.Gold, 4, 320f, 6f, 18f)]
    [InlineData(MonsterRarity.Master, 2, 360f, 2f, 2f)]
    [InlineData(MonsterRarity.Common, 1, 100f, 1f, 0f)]
    [InlineData(MonsterRarity.Silver, 4, 160f, 4f, 6f)] // no Silver entry: unscaled
    public void Stats_grow_per_level_then_take_the_rarity_factors(MonsterRarity rarity, int level, float hp, float attack, float armor)
    {
        MonsterController m = SpawnMonster("grunt", level: level, rarity: rarity);

        Assert.Equal(hp, m.MaxHP, 3);
        Assert.Equal(hp, m.CurrentHP, 3);
        Assert.Equal(attack, m.GetAttribute(AttributeType.AttackDamage), 3);
        Assert.Equal(armor, m.GetAttribute(AttributeType.Armor), 3);
    }

    [Theory]
    [InlineData(0, "Lv:0")]
    [InlineData(-3, "Lv:-3")]
    public void Level_below_one_counts_as_one_but_the_bar_shows_what_was_asked(int level, string text)
    {
        // The level is clamped for the stats, not for the label: -3 gives the 100 health of level
        // 1 while the bar still prints -3.
        MonsterController m = SpawnMonster("grunt", level: level);

        Assert.Equal(1, m.CurrentLevel);
        Assert.Equal(100f, m.MaxHP);
        Assert.Equal(text, m.monsterUI!.Level!.Text);
    }

    [Theory]
    [InlineData(MonsterRarity.Common, "")]
    [InlineData(MonsterRarity.Silver, "白银")]
    [InlineData(MonsterRarity.Gold, "黄金")]
    [InlineData(MonsterRarity.Master, "大师")]
    public void Bar_names_the_rarity(MonsterRarity rarity, string text)
    {
        MonsterController m = SpawnMonster("grunt", rarity: rarity);

        Assert.Equal(text, m.monsterUI!.Rarity!.Text);
        Assert.Equal(RarityColors.ForMonster(rarity), m.monsterUI.Rarity.Color);
    }

    /// <summary>
    /// With a move speed of 8, a time scale of 4 and a step of 1/15, one frame can carry the
    /// monster about 2.1 units, so an unclamped step could jump across the hero.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f, 1f / 60)]
    [InlineData(6f, 4f, 1f / 15)]
    [InlineData(-5f, 1f, 1f / 30)] // left behind the hero: it walks back to him
    [InlineData(-5f, 4f, 1f / 15)]
    [InlineData(206f, 1f, 1f / 30)] // far from the origin, where rounding is coarse
    public void A_walking_monster_stops_at_its_reach_of_the_hero_and_never_walks_past_him(float startX, float timeScale, float step)
    {
        PlayerController hero = SpawnHero(stats: a => a with { attackDamage = 0 });
        float origin = startX > 100 ? 200 : 0;
        hero.Transform.Position = new Vector3(origin, 0, 0);
        World.Time.TimeScale = timeScale;
        MonsterController m = SpawnMonster("grunt", x: startX);
        m.moveSpeed = 8;
        float range = m.GetAttribute(AttributeType.AttackRange);

        float closest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            Tick(step);
            // Tracked on each frame, because a monster that overshot and walked back would look
            // right if just its last position were checked.
            closest = Math.Min(closest, MathF.Abs(m.Transform.Position.X - origin));
        }

        Assert.Equal(AIState.Attack, m.currentState);
        Assert.InRange(closest, range - MonsterController.ReachMargin - 1e-3f, range);
        Assert.Equal(MathF.Sign(startX - origin), MathF.Sign(m.Transform.Position.X - origin));
    }

    [Fact]
    public void Killed_in_the_frame_it_reaches_the_hero_it_dies_back_to_its_pool_and_never_strikes()
    {
        // Long frames make it common: the monster steps into its reach (its swing asked for) and the
        // hero's hit kills it before its animator has moved on.
        PlayerController hero = SpawnHero(stats: a => a with { attackDamage = 0 });
        MonsterController m = SpawnMonster("grunt", x: 5);
        Tick();
        Assert.Equal(AIState.Moving, m.currentState);

        DuringFrame(() =>
        {
            // The order matters: the attack is requested first and the killing hit lands in the
            // same frame, so a pending swing exists when the monster dies. The run of 3 seconds
            // afterwards gives that swing time to land if it were not cancelled.
            m.ChangeState(AIState.Attack);
            m.TakeDamage(10_000, DamageType.True);
        });
        RunFor(3f, 1f / 15f);

        Assert.Equal(hero.MaxHP, hero.CurrentHP);
        Assert.False(m.GameObject.ActiveSelf);
        Assert.DoesNotContain(m, Monsters.ActiveMonsters);
    }

    [Fact]
    public void Knockback_decays_over_about_its_speed_over_decay_and_then_stops()
    {
        // No hero: the post stands idle, so every unit it moves comes from the push.
        MonsterController m = SpawnPost(x: 0);
        float start = m.Transform.Position.X;

        m.AddExternalVelocity(new Vector2(6, 0));
        RunFor(1f, step: 1f / 60f);
        Assert.NotEqual(Vector2.Zero, m.externalVelocity);

        RunFor(0.5f, step: 1f / 60f);
        Assert.Equal(Vector2.Zero, m.externalVelocity);
        float covered = m.Transform.Position.X - start;
        // Under exponential decay the distance is speed divided by rate, so a push of 6 ending
        // near 1.2 units means a rate of about 5 per second.
        Assert.InRange(covered, 1.15f, 1.3f);

        RunFor(1f, step: 1f / 60f);
        Assert.Equal(start + covered, m.Transform.Position.X);
    }

    [Theory]
    [InlineData(1f, AIState.Attack, true)]
    [InlineData(30f, AIState.Moving, false)]
    public void Thaw_resumes_by_distance_to_the_hero(float thawAt, AIState expected, bool attackTriggered)
    {
        SpawnHero();
        MonsterController m = SpawnMonster("grunt", x: 1);
        Tick();
        Assert.Equal(AIState.Attack, m.currentState);

        m.SetFrozen(true);
        Assert.Equal(AIState.Idle, m.currentState);
        Assert.Same(MaterialManager.Instance!.FrozenMaterial, m.spriteRenderer!.SharedMaterial);
        Tick(Step, frames: 5);
        Assert.Equal(AIState.Idle, m.currentState);

        // Moved while still frozen, so the thaw itself has to measure the distance: no frame runs
        // between SetFrozen(false) and the asserts below.
        m.Transform.Position = new Vector3(thawAt, 0, 0);
        m.SetFrozen(false);

        Assert.False(m.IsFrozen);
        Assert.Equal(expected, m.currentState);
        Assert.Equal(attackTriggered, m.animator!.IsTriggerSet("Attack"));
        Assert.False(m.animator.IsTriggerSet("Idle"));
        Assert.NotSame(MaterialManager.Instance.FrozenMaterial, m.spriteRenderer.Material);
    }

    [Fact]
    public void Killed_while_frozen_stays_frozen_until_the_pool_hands_it_out_again()
    {
        MonsterController m = SpawnPost();
        Material frozen = MaterialManager.Instance!.FrozenMaterial!;
        m.SetFrozen(true);

        m.TakeDamage(10_000, DamageType.True);
        // The monster is already dead here, so this thaw has to be ignored; the frozen look is
        // cleared when the pool hands the object out again.
        m.SetFrozen(false);
        RunFor(1f);

        Assert.False(m.GameObject.ActiveSelf);
        Assert.True(m.IsFrozen);
        Assert.Same(frozen, m.spriteRenderer!.SharedMaterial);

        MonsterController again = SpawnPost();
        Assert.Same(m, again);
        Assert.False(again.IsFrozen);
        Assert.NotSame(frozen, again.spriteRenderer!.Material);
    }

    /// <summary>
    /// An armor of 100 halves the hit: 100 raised by 0.5 is 150, which leaves 75. A bonus of -0.5
    /// counts as 0, so the result stays at 50.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 75f)]
    [InlineData(0f, 50f)]
    [InlineData(-0.5f, 50f)]
    public void Hero_damage_bonus_raises_his_hits_before_armor_and_never_lowers_them(float bonus, float expected)
    {
        PlayerController hero = SpawnHero();
        hero.AddDamagePercent(this, bonus);
        MonsterController m = SpawnPost();
        SetStats(m, a => a with { armor = 100 });

        Assert.Equal(expected, hero.Strike(m, 100, DamageType.Physical), 3);
        Assert.Equal(100f - expected, m.CurrentHP, 3);

        // The bonus is the hero's own: damage that is not his is not raised by it.
        Assert.Equal(50f, m.TakeDamage(100, DamageType.Physical), 3);
    }

    [Fact]
    public void Skill_sound_is_the_monsters_first_clip()
    {
        MonsterController m = SpawnMonster("grunt");
        // Empties the queue of commands left from spawning, so that the single command found later
        // must come from PlaySkillAudio.
        World.Audio.Drain(new List<AudioCommand>());

        m.PlaySkillAudio();

        var drained = new List<AudioCommand>();
        World.Audio.Drain(drained);
        AudioCommand played = Assert.Single(drained);
        Assert.Equal(Stonewalk.Game.Audio.SoundBank.Skill.Name, played.Clip!.Name);
        Assert.Equal(m.AudioSource!.InstanceId, played.SourceId);
    }
}
