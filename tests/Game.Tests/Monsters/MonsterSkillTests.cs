/*
 * Runs monster casts frame by frame in a real world and checks when each effect lands, at whom,
 * and what ends a cast early. Most tests place a sturdy hero and a motionless monster with made-up
 * skills, advance the time, and read a CastProbe, an effect that only records its runs. A cast
 * begins with its cooldown, reaches its effect frame after the cast time, and holds the monster
 * until the clip ends; charges and slams go on after the effect frame. Time scale and frame step
 * are varied together because one long frame can jump over a moment that the logic must still
 * catch.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Tests.Monsters;

/// <summary>
/// Monster skills through the real components: who casts, when, at whom, what a freeze, a death or a
/// second life does to a cast, and the cast clip's schedule at the speeds a player uses.
/// </summary>
public sealed class MonsterSkillTests : GameTest
{
    /// <summary>A standing hero that outlives the test and hits nothing (the monsters are out of his reach or made sturdy).</summary>
    private PlayerController StandingHero(float x = 0)
    {
        PlayerController hero = SpawnHero(stats: a => a with { maxHP = 100_000 });
        hero.Transform.Position = new Vector3(x, 0, 0);
        return hero;
    }

    /// <summary>A monster of the rarity that stands where it is put, sturdy enough to survive the hero.</summary>
    private MonsterController Caster(float x, MonsterRarity rarity = MonsterRarity.Silver, string id = "grunt", params SkillData[] skills)
    {
        // Silver by default, since a common monster that is no boss doesn't cast and the probe
        // would stay empty.
        MonsterController m = SpawnMonster(id, x, rarity: rarity);
        // With no speed of its own, a monster changes place only through a skill, so the distances
        // chosen by a test hold.
        m.moveSpeed = 0;
        m.Transform.Position = new Vector3(x, 0, 0);
        SetStats(m, a => a with { maxHP = 100_000 });
        // Must follow SetStats, as it fills the HP to the raised maximum.
        m.currentHP = m.MaxHP;
        // Without skills given, the monster keeps those it was spawned with.
        if (skills.Length > 0)
        {
            m.skillManager!.skills = skills.ToList();
        }

        return m;
    }

    /// <summary>
    /// The defaults make a skill that can be cast at any distance: range 0 sets no condition on the
    /// hero.
    /// </summary>
    private static SkillData Skill(string id, SkillTargetType target = SkillTargetType.Self, float range = 0, float cooldown = 3, float castTime = 0.5f, params SkillEffectSO[] effects) => new()
    {
        skillID = id,
        skillName = "怪物" + id,
        description = "{1}",
        targetType = target,
        range = range,
        cooldown = cooldown,
        castTime = castTime,
        availableInCardSystem = false,
        effects = effects.ToList(),
    };

    [Theory]
    [InlineData("grunt", MonsterRarity.Common, false)]
    [InlineData("grunt", MonsterRarity.Silver, true)]
    [InlineData("grunt", MonsterRarity.Master, true)]
    [InlineData("chief", MonsterRarity.Common, true)] // a boss casts at every rarity
    public void Common_monsters_never_cast_unless_they_are_bosses(string id, MonsterRarity rarity, bool casts)
    {
        StandingHero();
        var probe = new CastProbe();
        SkillData s = Skill("s", cooldown: 2, effects: probe);
        MonsterController m = Caster(30, rarity, id, s);
        bool everCasting = false;

        // Three effects land at 0.5, 2.5 and 4.5 s and a fourth would at 6.5 s, so the count holds
        // only while the 150 ticks end between the last two.
        for (int i = 0; i < 150; i++)
        {
            Tick();
            // Both signs are watched in every frame, so a cast that began and was dropped before
            // its effect frame would be noticed as well.
            everCasting |= m.currentState == AIState.Casting || m.skillManager!.IsCasting;
        }

        // Casts start at 0, 2 and 4 s.
        Assert.Equal(casts ? 3 : 0, probe.Times.Count);
        Assert.Equal(casts, everCasting);
    }

    [Theory]
    [InlineData(0.5f, 1f, 1f / 60)]
    [InlineData(0.5f, 4f, 1f / 15)]
    [InlineData(1.2f, 2f, 1f / 30)]
    [InlineData(0f, 1f, 1f / 60)] // no cast time: the default
    [InlineData(0f, 4f, 1f / 15)]
    public void A_fresh_monster_casts_at_once_and_its_effect_frame_lands_at_the_cast_time(float castTime, float timeScale, float step)
    {
        StandingHero();
        World.Time.TimeScale = timeScale;
        var probe = new CastProbe();
        // "far" comes first in the list but can't reach a hero 30 away, so the monster has to pass
        // over it. The 60 s cooldown of "near" keeps the run to a single cast.
        SkillData far = Skill("far", SkillTargetType.SingleEnemy, range: 5, effects: new CastProbe());
        SkillData near = Skill("near", castTime: castTime, cooldown: 60, effects: probe);
        MonsterController m = Caster(30, MonsterRarity.Gold, skills: new[] { far, near });
        MonsterSkillManager sm = m.skillManager!;

        // Read before the Tick that starts the cast, so the landing time is measured from the
        // beginning of that frame.
        float start = World.Time.Time;
        Tick(step);
        Assert.True(sm.IsCasting);
        Assert.Same(near, sm.currentCastingSkill);
        Assert.Equal(AIState.Casting, m.currentState);
        // Still the full cooldown: the frame that starts a cast takes nothing off it.
        Assert.Equal(60f, sm.GetCooldown(near));

        float effectAt = castTime > 0 ? castTime : MonsterSkillManager.DefaultCastTime;
        // Brackets the landing. With a 0.5 s cast at normal speed and 1/60 s frames, the first
        // Tick and this run end near 0.483 s with no effect yet, and the next run ends near 0.533
        // s with exactly one.
        RunFor(effectAt - 2 * step * timeScale, step);
        Assert.Empty(probe.Times);
        RunFor(3 * step * timeScale, step);
        float landed = Assert.Single(probe.Times) - start;
        Assert.InRange(landed, effectAt - 1e-3f, effectAt + step * timeScale + 1e-3f);
        // The pending skill is cleared at the effect frame, although the cast itself lasts until
        // the end of the clip.
        Assert.Null(sm.currentCastingSkill);
        Assert.True(probe.WhileCasting[0], "the effect frame comes before the clip's end");

        // The end of the clip: two thirds of the cast time later, the monster is back in the fight.
        RunFor(effectAt * (1 / 0.6f - 1) + step * timeScale, step);
        // The effect frame sits at 0.6 of the clip. A cast time of 0.5 s thus means a clip of 0.5
        // / 0.6 = 0.833 s, of which 0.333 s is left after the effect.
        Assert.False(sm.IsCasting);
        Assert.Equal(AIState.Moving, m.currentState);
        Assert.Single(probe.Times);
    }

    [Theory]
    [InlineData(0f, 30f, true, true)] // range 0: always usable
    [InlineData(0f, 30f, false, true)] // even without a hero
    [InlineData(5f, 30f, true, false)]
    [InlineData(5f, 4.5f, true, true)]
    [InlineData(5f, 4.5f, false, false)] // no hero to be in range
    public void A_skill_is_usable_with_range_zero_or_the_hero_within_its_range(float range, float x, bool withHero, bool casts)
    {
        if (withHero)
        {
            StandingHero();
        }

        var probe = new CastProbe();
        // Targeting itself, the monster needs no hero for its target, so only the range can decide
        // whether it casts.
        Caster(x, skills: Skill("s", SkillTargetType.Self, range, effects: probe));

        // Long enough for the effect at 0.5 s, too short for a second cast after the 3 s cooldown.
        RunFor(1f);

        Assert.Equal(casts, probe.Times.Count == 1);
    }

    [Fact]
    public void Cooldowns_run_from_the_start_of_each_cast()
    {
        StandingHero();
        var probe = new CastProbe();
        SkillData s = Skill("s", cooldown: 3, castTime: 0.5f, effects: probe);
        MonsterController m = Caster(30, skills: s);

        Tick();
        Assert.Equal(3f, m.skillManager!.GetCooldown(s));
        RunFor(1f);
        Assert.Equal(2f, m.skillManager.GetCooldown(s), 3);
        // Ends about 10.9 s after the first cast: past the fourth effect at 9.5 s and short of a
        // fifth at 12.5 s.
        RunFor(9.9f);

        // Casts start at 0, 3, 6 and 9 s; each effect lands half a second later.
        Assert.Equal(4, probe.Times.Count);
        for (int i = 1; i < probe.Times.Count; i++)
        {
            // Compared to one decimal only, because casts and effects fall on whole frames.
            Assert.Equal(3f, probe.Times[i] - probe.Times[i - 1], 1);
        }
    }

    [Theory]
    [InlineData(3.5f, 1f, 1f / 60)]
    [InlineData(3.5f, 4f, 1f / 15)]
    [InlineData(3f, 2.5f, 1f / 30)]
    [InlineData(3f, 4f, 1f / 15)]
    public void Casts_keep_their_cooldown_s_cadence_on_long_frames(float cooldown, float timeScale, float step)
    {
        StandingHero();
        World.Time.TimeScale = timeScale;
        var probe = new CastProbe();
        MonsterController m = Caster(30, skills: Skill("s", cooldown: cooldown, castTime: 0.5f, effects: probe));

        // At fourfold speed a 1/15 s frame covers 0.267 s of game time. If each 3 s cooldown were
        // rounded up to whole frames, it would take 12 of them, or 3.2 s, and about 94 casts would
        // fit instead of 100.
        RunFor(300f, step);

        // A cast at once and one each cooldown after: none lost to the frames' rounding.
        int exact = (int)((300 - 0.5f - 1e-3f) / cooldown) + 1;
        // The last counted cast must start 0.5 s before the end for its effect to land. For 3.5 s
        // that gives 299.499 / 3.5 = 85.57, so 85 + 1 = 86 casts; for 3 s it gives 99 + 1 = 100.
        Assert.Equal(exact, probe.Times.Count);
    }

    [Fact]
    public void Freezing_a_casting_monster_interrupts_the_cast_no_effect_runs_and_the_cooldown_stays()
    {
        StandingHero();
        var probe = new CastProbe();
        SkillData s = Skill("s", cooldown: 4, castTime: 0.5f, effects: probe);
        MonsterController m = Caster(30, skills: s);
        Tick();
        // Stops well before the effect frame at 0.5 s, so the freeze hits a cast that has done
        // nothing yet.
        RunFor(0.2f);
        float left = m.skillManager!.GetCooldown(s);

        m.SetFrozen(true);
        Assert.False(m.skillManager.IsCasting);
        Assert.Null(m.skillManager.currentCastingSkill);
        Assert.NotEqual(AIState.Casting, m.currentState);
        // A trigger left set could start the cast clip later, with no cast behind it.
        Assert.False(m.animator!.IsTriggerSet("Skill"));
        RunFor(2f);
        Assert.Empty(probe.Times);
        // The cooldown is neither refunded nor halted by the freeze: about 3.8 s were left, and
        // 1.8 s are after two seconds frozen.
        Assert.Equal(left - 2f, m.skillManager.GetCooldown(s), 2);

        // Ready again while frozen: still no cast until the thaw.
        RunFor(2.5f);
        Assert.Equal(0f, m.skillManager.GetCooldown(s));
        Assert.Empty(probe.Times);
        m.SetFrozen(false);
        // A cast that starts at the thaw lands its effect 0.5 s later, just inside this run.
        RunFor(0.6f);
        Assert.Single(probe.Times);
    }

    [Fact]
    public void A_dying_monster_drops_its_cast_and_a_dead_monsters_effect_frame_does_nothing()
    {
        StandingHero();
        var probe = new CastProbe();
        SkillData s = Skill("s", cooldown: 10, castTime: 0.5f, effects: probe);
        MonsterController m = Caster(30, skills: s);
        Tick();
        Assert.True(m.skillManager!.IsCasting);

        m.TakeDamage(1e9f, DamageType.True);
        Assert.False(m.skillManager.IsCasting);
        Assert.Null(m.skillManager.currentCastingSkill);
        // Short enough that the body hasn't gone back to its pool yet.
        RunFor(0.2f);

        // Even a pending cast that reaches its frame on a dead body runs nothing.
        m.skillManager.currentCastingSkill = s;
        // Called by hand in place of the clip's event. The effect is skipped because the monster
        // is dead, yet the pending skill is still cleared.
        m.skillManager.OnSkillAnimationEvent();
        Assert.Empty(probe.Times);
        Assert.Null(m.skillManager.currentCastingSkill);
    }

    [Theory]
    [InlineData("hero dies")]
    [InlineData("clip cut short")]
    public void A_cast_that_loses_its_hero_or_its_clip_ends_and_the_monster_casts_again(string what)
    {
        PlayerController hero = StandingHero();
        var probe = new CastProbe();
        SkillData s = Skill("s", cooldown: 2, castTime: 0.5f, effects: probe);
        MonsterController m = Caster(30, skills: s);
        Tick();
        RunFor(0.2f);
        if (what == "hero dies")
        {
            hero.TakeDamage(1e9f, DamageType.True);
        }
        else
        {
            // Leaves the cast clip before its effect frame, so neither the effect nor the normal
            // end of the cast would come from the clip.
            m.animator!.Play("Idle");
        }

        RunFor(1f);
        Assert.False(m.skillManager!.IsCasting);
        Assert.NotEqual(AIState.Casting, m.currentState);
        // The skill targets the monster itself, so it still takes effect after the hero's death; a
        // clip cut short never reaches its effect frame.
        Assert.Equal(what == "hero dies" ? 1 : 0, probe.Times.Count);

        // Range 0: cast again as soon as the cooldown allows, hero or not.
        RunFor(1.5f);
        // About 2.7 s have passed since the first cast. The second started at 2 s, when the
        // cooldown ended, and landed at 2.5 s, adding one effect in both cases.
        Assert.Equal(what == "hero dies" ? 2 : 1, probe.Times.Count);
    }

    [Fact]
    public void A_pooled_monster_comes_back_with_its_rarity_skills_ready_no_cast_and_no_shield()
    {
        StandingHero();
        MonsterController m = SpawnMonster("elite", 4, rarity: MonsterRarity.Gold);
        MonsterSkillManager sm = m.skillManager!;
        Assert.Equal(new[] { "m_guard", "m_jab" }, sm.skills.Select(s => s.skillID));
        RunFor(0.7f);
        Assert.Equal(50f, m.shield, 3); // m_guard: half its maximum HP
        Assert.True(sm.GetCooldown(sm.skills[0]) > 4);
        Assert.True(sm.IsCasting, "m_jab follows at once");

        m.TakeDamage(1e9f, DamageType.True);
        // Gives the body time to go back to its pool, which deactivates it.
        RunFor(1f);
        Assert.False(m.GameObject.ActiveSelf);

        MonsterController again = SpawnMonster("elite", 4, rarity: MonsterRarity.Silver);
        // The same object and the same skill manager, so anything kept from the first life would
        // show in the checks below.
        Assert.Same(m, again);
        Assert.Equal(new[] { "m_jab" }, sm.skills.Select(s => s.skillID));
        // m_jab was being cast when the first life ended, so its cooldown must have been wiped for
        // the new one.
        Assert.Equal(0f, sm.GetCooldown(sm.skills[0]));
        Assert.Equal(0f, again.shield);
        Assert.Equal(0f, again.monsterUI!.Shield!.FillAmount);
        Assert.False(sm.IsDashing);
        Assert.Equal(0, sm.PendingHitCount);

        // A new life casts at once, as a fresh monster does.
        Tick();
        Assert.True(sm.IsCasting);
    }

    [Theory]
    [InlineData(SkillTargetType.None)]
    [InlineData(SkillTargetType.Self)]
    [InlineData(SkillTargetType.SingleEnemy)]
    [InlineData(SkillTargetType.AllEnemies)]
    [InlineData(SkillTargetType.Area)]
    [InlineData(SkillTargetType.Direction)]
    public void Targets_follow_the_skills_target_type(SkillTargetType type)
    {
        PlayerController hero = StandingHero(x: 2);
        var probe = new CastProbe();
        MonsterController m = Caster(30, skills: Skill("s", type, effects: probe));

        // Covers one effect at 0.5 s and ends long before the cooldown allows another.
        RunFor(0.6f);

        SkillTarget target = Assert.Single(probe.Targets);
        switch (type)
        {
            case SkillTargetType.None:
            case SkillTargetType.Self:
                Assert.Equal(SkillTargetKind.Self, target.Kind);
                Assert.Same(m.GameObject, target.GameObject);
                Assert.Same(m, target.Character);
                break;
            case SkillTargetType.SingleEnemy:
                Assert.Equal(SkillTargetKind.Character, target.Kind);
                Assert.Same(hero, target.Character);
                break;
            case SkillTargetType.AllEnemies:
                Assert.Same(hero, Assert.Single(target.Characters));
                break;
            // An area skill gets the spot where the hero stands, not the hero.
            case SkillTargetType.Area:
                Assert.True(target.TryGetPoint(out Vector3 point));
                Assert.Equal(new Vector3(2, 0, 0), point);
                break;
            case SkillTargetType.Direction:
                Assert.True(target.TryGetDirection(out Vector3 direction));
                // From 30 to the hero at 2 is a way of -28, which is normalised to -1.
                Assert.Equal(new Vector3(-1, 0, 0), direction);
                break;
        }

        Assert.All(probe.Levels, l => Assert.Equal(1, l));
    }

    [Theory]
    [InlineData(1f, 1f / 60)]
    [InlineData(1f, 1f / 15)]
    [InlineData(2f, 1f / 30)]
    [InlineData(4f, 1f / 60)]
    [InlineData(4f, 1f / 15)]
    public void A_charge_lands_once_at_the_hero_at_every_speed_and_frame_step(float timeScale, float step)
    {
        PlayerController hero = StandingHero();
        World.Time.TimeScale = timeScale;
        // The monster has 6 units to cover from 7 to its reach of 1, about 0.43 s at speed 14. At
        // fourfold speed and 1/15 s frames one step is 14 × 0.267 = 3.7 units, enough to run
        // through the hero if the step weren't cut at the reach.
        var charge = new ChargeEffectSO { damageType = DamageType.True, baseDamage = 500, multiplier = 0, speed = 14, reach = 1, impactVfx = null };
        MonsterController m = Caster(7, skills: Skill("charge", SkillTargetType.SingleEnemy, range: 8, cooldown: 60, castTime: 0.3f, effects: charge));
        int big = 0;
        float last = hero.CurrentHP;
        // Counts only losses of at least 400, so the charge's 500 is told apart from the ordinary
        // attacks that follow once the monster stands beside the hero.
        hero.OnHealthChanged += (hp, _) =>
        {
            big += last - hp >= 400 ? 1 : 0;
            last = hp;
        };

        // Followed frame by frame, since the final position alone wouldn't reveal a monster that
        // ran too close and came back.
        float nearest = float.MaxValue;
        double end = World.Time.TimePrecise + 2;
        while (World.Time.TimePrecise < end)
        {
            Tick(step);
            nearest = Math.Min(nearest, m.Transform.Position.X - hero.Transform.Position.X);
        }

        Assert.Equal(1, big);
        Assert.False(m.skillManager!.IsDashing);
        Assert.Equal(AIState.Attack, m.currentState);
        Assert.InRange(nearest, 1f - 1e-3f, 1.2f);
        Assert.InRange(m.Transform.Position.X, 1f - 1e-3f, 1.2f);
    }

    [Theory]
    [InlineData("freeze")]
    [InlineData("death")]
    [InlineData("hero death")]
    public void A_charge_ends_without_a_hit_when_the_monster_is_frozen_or_dies_or_the_hero_falls(string what)
    {
        PlayerController hero = StandingHero();
        var charge = new ChargeEffectSO { damageType = DamageType.True, baseDamage = 500, multiplier = 0, speed = 4, reach = 1 };
        MonsterController m = Caster(7, skills: Skill("charge", SkillTargetType.SingleEnemy, range: 8, cooldown: 60, castTime: 0.2f, effects: charge));
        // The clip lasts 0.2 / 0.6 = 0.333 s and is over by now, while the charge needs 1.5 s for
        // its 6 units and is still under way.
        RunFor(0.4f);
        Assert.True(m.skillManager!.IsDashing);

        // The clip has ended; the monster holds its cast while the charge flies.
        Assert.False(m.skillManager.IsCasting);
        Assert.Equal(AIState.Casting, m.currentState);
        float hp = hero.CurrentHP;

        switch (what)
        {
            case "freeze":
                m.SetFrozen(true);
                break;
            case "death":
                m.TakeDamage(1e9f, DamageType.True);
                break;
            default:
                hero.TakeDamage(1e9f, DamageType.True);
                // The killing blow itself empties the hero's HP, so the value to compare with has
                // to follow.
                hp = 0;
                break;
        }

        // Read after the interruption. The run below is longer than the whole charge would take,
        // so a charge that went on would show as a change of position.
        float x = m.Transform.Position.X;
        RunFor(3f);
        Assert.False(m.skillManager.IsDashing);
        Assert.NotEqual(AIState.Casting, m.currentState);
        Assert.Equal(hp, hero.CurrentHP);
        Assert.Equal(x, m.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(false, 0f, true)] // around the monster, the hero beside it
    [InlineData(false, 4f, false)] // the hero walked out before it landed
    [InlineData(true, 0f, true)] // at the hero's point
    [InlineData(true, 3f, false)]
    public void A_slam_warns_where_it_lands_and_hits_whoever_is_there_after_the_delay(bool atTarget, float heroStepsAway, bool hits)
    {
        // Out of each other's reach, so only the slam hurts.
        PlayerController hero = StandingHero(x: atTarget ? 0 : 8);
        var slam = new GroundSlamEffectSO { atTarget = atTarget, radius = 2.5f, delay = 0.8f, damageType = DamageType.True, baseDamage = 300, multiplier = 0, telegraphVfx = Content.SkillContent.Visuals["fx_plain"] };
        MonsterController m = Caster(10, skills: Skill("slam", atTarget ? SkillTargetType.Area : SkillTargetType.Self, cooldown: 60, castTime: 0.3f, effects: slam));
        // The warning is taken from the hero's pool, which also counts it among its timed objects.
        SimplePool pool = hero.GetComponent<SimplePool>()!;
        Assert.Empty(World.FindObjectsOfType<ParticleEffect>());

        RunFor(0.35f);
        Assert.Equal(1, m.skillManager!.PendingHitCount);
        GameObject warning = Assert.Single(World.FindObjectsOfType<ParticleEffect>()).GameObject;
        // The warning marks the place of the hit: the hero's spot as it was at the cast, or the
        // monster's own.
        Assert.Equal(atTarget ? 0f : 10f, warning.Transform.Position.X, 3);
        Assert.Equal(1, pool.TimedCount);

        // The hero moves only after the warning has appeared, so the hit has to go by where he is
        // when it lands.
        hero.Transform.Position -= new Vector3(heroStepsAway, 0, 0);
        float hp = hero.CurrentHP;

        // Cast at 0.3 s, the hit 0.8 s later.
        RunFor(0.7f);
        // About 1.05 s in, just before the hit at 1.1 s; the next run goes to about 1.2 s and past
        // it.
        Assert.Equal(hp, hero.CurrentHP);
        RunFor(0.15f);

        Assert.Equal(0, m.skillManager.PendingHitCount);
        Assert.Equal(hits ? hp - 300 : hp, hero.CurrentHP, 3);
        Assert.False(warning.ActiveSelf, "the warning goes when the slam lands");
    }

    [Fact]
    public void A_slam_still_waiting_when_its_monster_dies_never_lands()
    {
        PlayerController hero = StandingHero();
        var slam = new GroundSlamEffectSO { atTarget = true, radius = 2.5f, delay = 1f, damageType = DamageType.True, baseDamage = 300, multiplier = 0 };
        MonsterController m = Caster(6, skills: Skill("slam", SkillTargetType.Area, cooldown: 60, castTime: 0.3f, effects: slam));
        // The effect has run and its hit waits for 1.3 s. The monster dies at 0.4 s, and the run
        // below goes well beyond that moment.
        RunFor(0.4f);
        Assert.Equal(1, m.skillManager!.PendingHitCount);

        m.TakeDamage(1e9f, DamageType.True);
        RunFor(2f);

        // The hero must be at full HP, so neither the slam nor an ordinary attack has touched him.
        Assert.Equal(hero.MaxHP, hero.CurrentHP);
        Assert.Equal(0, m.skillManager.PendingHitCount);
    }

    [Fact]
    public void A_monster_shield_absorbs_mitigated_damage_first_and_tops_up_rather_than_stacks()
    {
        MonsterController m = SpawnPost();
        m.AddShield(30);
        m.AddShield(20);
        // The larger grant stands: 20 on top of 30 leaves 30, not 50.
        Assert.Equal(30f, m.shield);
        Assert.Equal(0.3f, m.monsterUI!.Shield!.FillAmount, 3);

        // The result is the HP actually lost: the shield takes all 25 and keeps 5.
        Assert.Equal(0f, m.TakeDamage(25, DamageType.True));
        Assert.Equal(100f, m.CurrentHP);
        Assert.Equal(5f, m.shield, 3);

        // Armour first, then the shield: 40 physical through 100 armour is 20, of which 5 is absorbed.
        SetStats(m, a => a with { armor = 100 });
        Assert.Equal(15f, m.TakeDamage(40, DamageType.Physical), 3);
        Assert.Equal(85f, m.CurrentHP, 3);
        Assert.Equal(0f, m.shield);
        Assert.Equal(0f, m.monsterUI.Shield.FillAmount);

        // A used-up shield can be granted again in full, whatever was absorbed before.
        m.AddShield(40);
        Assert.Equal(40f, m.shield);
    }

    [Fact]
    public void Shield_effect_grants_a_share_of_the_casters_maximum_hp()
    {
        MonsterController m = SpawnPost();
        new MonsterShieldEffectSO { percentOfMaxHP = 0.25f, baseShield = 5 }.Execute(m.GameObject, SkillTarget.Self(m.GameObject), 1, 0);

        // A quarter of 100 maximum HP plus the base of 5.
        Assert.Equal(30f, m.shield, 3);
    }

    [Theory]
    [InlineData(5, new[] { 70f, 70f, 70f, 50f })]
    [InlineData(2, new[] { 70f, 70f, 50f, 50f })] // the caster and the first in the battle's order
    public void Pack_heal_heals_the_caster_and_living_monsters_in_its_radius_up_to_its_cap(int maxTargets, float[] expected)
    {
        MonsterController caster = SpawnPost(x: 0);
        MonsterController near = SpawnPost(x: 3);
        // Closer to the caster than the one before it but spawned later. With a cap of two it goes
        // without, which shows that list order decides and not distance.
        MonsterController nearer = SpawnPost(x: 1);
        MonsterController far = SpawnPost(x: 6);
        MonsterController[] all = { caster, near, nearer, far };
        foreach (MonsterController m in all)
        {
            m.TakeDamage(50, DamageType.True);
        }

        // Each healed monster gains 0.2 × 100 = 20 and goes from 50 to 70. The range passed in is
        // 10, yet the monster at 6 gets nothing, since the effect's own radius of 4 sets the
        // limit.
        new HealNearbyMonstersEffectSO { percentHeal = 0.2f, radius = 4, maxTargets = maxTargets }.Execute(caster.GameObject, SkillTarget.Self(caster.GameObject), 1, 10);

        Assert.Equal(expected, all.Select(m => m.CurrentHP));
    }

    [Fact]
    public void Monster_skill_effects_do_nothing_for_a_caster_that_is_not_a_living_monster()
    {
        // Two kinds of unfit caster are tried: the hero, who is no monster, and further down a
        // monster that is already dead.
        PlayerController hero = StandingHero();
        MonsterController post = SpawnPost();

        new ChargeEffectSO { baseDamage = 100 }.Execute(hero.GameObject, SkillTarget.Of(post), 1, 5);
        new GroundSlamEffectSO { baseDamage = 100, delay = 0 }.Execute(hero.GameObject, SkillTarget.Nothing, 1, 5);
        new MonsterShieldEffectSO { baseShield = 100 }.Execute(hero.GameObject, SkillTarget.Self(hero.GameObject), 1, 0);
        post.TakeDamage(1e9f, DamageType.True);
        new MonsterShieldEffectSO { baseShield = 100 }.Execute(post.GameObject, SkillTarget.Self(post.GameObject), 1, 0);
        // Leaves time for a charge or a slam to show itself, had one been started.
        RunFor(0.5f);

        Assert.Equal(hero.MaxHP, hero.CurrentHP);
        Assert.Equal(0f, post.shield);
    }
}

/// <summary>Records when and at what a monster skill's effect ran.</summary>
public sealed class CastProbe : SkillEffectSO
{
    /// <summary>
    /// The four lists grow together, one entry for each run, so the same index in each of them
    /// describes the same run.
    /// </summary>
    public readonly List<float> Times = new();
    public readonly List<SkillTarget> Targets = new();
    public readonly List<int> Levels = new();
    public readonly List<bool> WhileCasting = new();

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        Times.Add(caster.World!.Time.Time);
        Targets.Add(target);
        Levels.Add(skillLevel);
        // False as well for a caster without a skill manager, because the comparison with true
        // turns a null into false.
        WhileCasting.Add(caster.GetComponent<MonsterSkillManager>()?.IsCasting == true);
    }
}
