/*
 * Checks the effects that put objects into the world, a straight shot, a homing shot and visuals,
 * together with the pools behind them. A test takes a skill from the content tables or builds one
 * around a ProbeEffect, runs it, advances simulated time with RunFor or Tick, then reads monster
 * health, recorded calls and pool contents. The hero's simplePool keeps a queue of returned clones
 * per template, while the homing projectile uses the static ProjectilePool.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Tests.Skills;

/// <summary>The straight piercing shot, the spawned homing shot, visuals and the pool they come from.</summary>
public sealed class SpawnEffectTests : SkillTest
{
    private SkillData Wave => Content.Skills.GetSkillByID("wave")!;

    private SpawnStraightProjectileEffectSO WaveEffect => (SpawnStraightProjectileEffectSO)Wave.effects[0];

    /// <summary>
    /// Each pair is a time scale and a base step, multiplied in the test, so the last row runs
    /// steps of 4/15, about 0.27. The coarser the step, the more of the path one tick covers, which
    /// is where skipped monsters, repeated hits or a wrong order would appear.
    /// </summary>
    public static TheoryData<float, float> Speeds() => new() { { 1f, 1f / 60f }, { 1f, 1f / 30f }, { 4f, 1f / 15f } };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_straight_shot_hits_every_monster_on_its_path_once_in_path_order(float timeScale, float step)
    {
        var probe = new ProbeEffect();
        Equip(Wave, Skill("listener", SkillType.Passive, probe));
        var order = new List<float>();
        // The posts are spawned out of path order, so the ascending order expected below cannot
        // come from the order of spawning.
        foreach (float x in new[] { 5.3f, 2.1f, 3.7f, 8.9f })
        {
            MonsterController m = SpawnPost(x);
            SetStats(m, a => a with { maxHP = 100 });
            m.currentHP = 100;
            float at = x;
            // One entry is added per health change, so a second hit on the same monster would make
            // the list longer than expected.
            m.OnHealthChanged += (_, _) => order.Add(at);
        }

        World.Time.TimeScale = timeScale;
        Assert.True(Skills.UseSkill(Wave, SkillTarget.Nothing));
        RunFor(2.5f, step * timeScale);

        Assert.Equal(new[] { 2.1f, 3.7f, 5.3f, 8.9f }, order);
        Assert.All(Monsters.ActiveMonsters, m => Assert.Equal(90f, m.currentHP, 3));
        // The passive probe hears of each hit once: four monsters, four calls.
        Assert.Equal(4, probe.Count("OnAttackHit"));
    }

    [Fact]
    public void The_flight_ends_at_its_range_and_the_next_effect_follows_only_then()
    {
        var after = new ProbeEffect();
        SkillData skill = Skill("waveThen", SkillType.Active, WaveEffect, after);
        Equip(skill);
        // The two posts bracket the range: 19.6 must still be reached and 21.2 must not.
        MonsterController inside = SpawnPost(x: 19.6f), beyond = SpawnPost(x: 21.2f);
        Skills.UseSkill(skill, SkillTarget.Nothing);
        // The shot is still flying after 1.9 seconds and has ended by 2.05, and only then may the
        // probe run.
        RunFor(1.9f);
        Assert.Empty(after.Calls);
        RunFor(0.15f);

        Assert.Single(after.Calls);
        Assert.True(inside.currentHP < inside.MaxHP, "a monster within the last stretch of the range was passed");
        Assert.Equal(beyond.MaxHP, beyond.currentHP);
        // The finished shot is back in its template's queue, one clone for one cast.
        Assert.Single(Hero.simplePool!.pools[WaveEffect.projectileTemplate!]);
    }

    [Fact]
    public void Under_the_double_cost_passive_each_hit_grows_with_maximum_mana()
    {
        Hero.baseAttributes = Hero.baseAttributes! with { maxMP = 800 };
        Hero.SetDoubleCostPassive(true);
        Equip(Wave);
        MonsterController m = SpawnPost(x: 6);
        Skills.UseSkill(Wave, SkillTarget.Nothing);
        RunFor(1f);
        // The post is left with 85 health, against the 90 of 100 that an ordinary hit leaves in
        // the first test.
        Assert.Equal(85f, m.currentHP, 3);
    }

    [Fact]
    public void A_spawned_homing_shot_starts_where_it_is_placed_even_when_its_pooled_copy_was_far_away()
    {
        SkillData bolt = Content.Skills.GetSkillByID("bolt")!;
        var spawn = (SpawnProjectileEffectSO)bolt.effects[0];
        // Seeds the pool with a copy left 500 units away. A start position recorded before the
        // clone is moved to its spawn point would read 500 instead of the origin.
        Projectile old = ProjectilePool.Instance!.Get(spawn.projectileTemplate)!;
        old.Transform.Position = new Vector3(500, 0, 0);
        ProjectilePool.Instance.Return(old);

        Equip(bolt);
        MonsterController m = SpawnPost(x: 4);
        Skills.UseSkill(bolt, SkillTarget.Of(m));
        Tick();
        Assert.Equal(Vector3.Zero, old.startPosition);
        RunFor(1f);
        Assert.Equal(90f, m.currentHP, 3);
    }

    [Fact]
    public void The_homing_spawn_only_warns_when_run_at_once()
    {
        SkillData bolt = Content.Skills.GetSkillByID("bolt")!;
        // Execute is called directly, past the skill manager, to reach the synchronous path; it
        // must log the warning and take nothing from the pool.
        bolt.effects[0].Execute(Hero.GameObject, SkillTarget.Of(SpawnPost()), 1, 0);
        Assert.True(Logged.Has(LogLevel.Warning, "[SpawnProjectileEffect] 请使用异步执行，同步版本无效"));
        Assert.Equal(0, ProjectilePool.Instance!.ActiveCount);
    }

    [Fact]
    public void A_returned_clone_is_reused_and_a_stranger_is_destroyed()
    {
        SimplePool pool = Hero.simplePool!;
        GameObject template = WaveEffect.projectileTemplate!;
        GameObject first = pool.Get(template, Vector3.Zero, 0);
        // The clone goes back twice, under a name that has gained trailing spaces. The next Get
        // must still hand out the same object, moved to the new position, with one instantiation
        // in total.
        first.Name += "  ";
        pool.Return(first);
        pool.Return(first);
        Assert.Same(first, pool.Get(template, Vector3.One, 0));
        Assert.Equal((1, Vector3.One), (pool.InstantiatedCount, first.Transform.Position));

        // The name looks like a clone's, but this pool did not make the object, so Return destroys
        // it rather than queueing it.
        GameObject stranger = World.CreateObject("Stranger(Clone)");
        pool.Return(stranger);
        Tick();
        Assert.True(stranger.IsDestroyed);
    }

    /// <summary>
    /// A positive delay wins over the particle duration: 0.3 with particles lasting 0.5 gives 0.3.
    /// A delay of 0 falls back to that duration, or to 1 second without particles.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0.5f)]
    [InlineData(0f, false, 1f)]
    [InlineData(0.3f, true, 0.3f)]
    public void A_visual_goes_back_to_its_pool_after_its_delay_or_its_own_duration_even_when_its_caster_is_gone(float delay, bool particles, float lifetime)
    {
        GameObject template = GameObject.CreateTemplate("vfx");
        if (particles)
        {
            template.AddComponent<ParticleEffect>().Duration = 0.5f;
        }

        var vfx = new SpawnVFXEffectSO { vfxTemplate = template, positionType = VFXPositionType.Self, autoDestroyDelay = delay, attachToTarget = true };
        MonsterController caster = SpawnPost(x: 3);
        vfx.Execute(caster.GameObject, SkillTarget.Nothing, 1, 0);
        // The caster leaves while the visual is attached to it, so the visual's return must not
        // depend on the caster.
        Monsters.ReturnMonster(caster);
        Tick();

        Queue<GameObject> queue = Hero.simplePool!.pools[template];
        // Two samples bracket the lifetime: nothing is queued 0.1 seconds before its end, and one
        // inactive clone is there shortly after it.
        RunFor(lifetime - 0.1f);
        Assert.Empty(queue);
        RunFor(0.15f);
        Assert.Single(queue);
        Assert.False(queue.Peek().ActiveSelf);
    }

    [Fact]
    public void A_waiting_visual_makes_the_next_effect_wait_a_second_without_its_own_duration()
    {
        // With no particle component and a delay of 0, the wait falls back to 1 second: the probe
        // is silent at 0.95 and has run by 1.05.
        var vfx = new SpawnVFXEffectSO { vfxTemplate = GameObject.CreateTemplate("plain"), positionType = VFXPositionType.Self, autoDestroyDelay = 0, waitForCompletion = true };
        var after = new ProbeEffect();
        Equip(Skill("show", SkillType.Active, vfx, after));
        Skills.UseSkill(Skills.equippedSkills[0], SkillTarget.Nothing);
        RunFor(0.95f);
        Assert.Empty(after.Calls);
        RunFor(0.1f);
        Assert.Single(after.Calls);
    }
}
