/*
 * Fires homing shots from a Magic hero and follows each one until it hits, loses its target, runs
 * out of range or is returned by hand. Fire takes a copy from the pool, places it at the origin
 * and initializes it, and the tests then step the world and compare the pool's active, queued and
 * instantiated counts. Those three counts together show whether a shot was leaked, queued twice or
 * made needlessly. The last test covers the trigger relay on its own, without hero or pool.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Tests.Core;

/// <summary>The homing shot: flight, retargeting, range, hit effects and its pool; the tag-filtered trigger relay.</summary>
public sealed class ProjectileTests : GameTest
{
    private readonly PlayerController _hero;

    /// <summary>
    /// The test framework builds a new instance for each case, so every case starts with its own
    /// hero.
    /// </summary>
    public ProjectileTests()
    {
        _hero = SpawnHero(TalentType.Magic);
    }

    private static ProjectilePool Pool => ProjectilePool.Instance!;

    private Projectile Fire(MonsterController target, float maxDistance = 20f, List<IProjectileHitEffect>? effects = null)
    {
        Projectile p = Pool.Get(_hero.Projectile)!;
        p.Transform.Position = Vector3.Zero;
        // The shot flies 10 units per second; 3 and 2.5 are the skill level and range that hit
        // effects receive.
        p.Initialize(_hero, target, 10f, maxDistance, 3, 2.5f, effects);
        return p;
    }

    /// <summary>
    /// The pool keys its queues by template, and a template nothing has been returned to may have
    /// no queue yet, which counts as zero.
    /// </summary>
    private int Queued => Pool.pools.GetValueOrDefault(_hero.Projectile!)?.Count ?? 0;

    public static TheoryData<float, float> GameSpeeds()
    {
        var data = new TheoryData<float, float>();
        // Twelve pairs, from 1/60 s of game time per frame up to 4/15 s, where a shot covers about
        // 2.67 units in one step and could leap over its target.
        foreach (float scale in new[] { 1f, 1.5f, 2.5f, 4f })
        {
            foreach (float step in new[] { 1f / 60f, 1f / 30f, 1f / 15f })
            {
                data.Add(scale, step);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GameSpeeds))]
    public void Shot_at_a_standing_target_lands_at_every_game_speed(float timeScale, float step)
    {
        MonsterController target = SpawnPost(x: 5);
        World.Time.TimeScale = timeScale;
        Projectile p = Fire(target);
        double firedAt = World.Time.TimePrecise;

        // The cap only stops a shot that never lands: even the slowest pair gives 300 frames of
        // 1/60 s, or 5 s, against a flight of about half a second.
        for (int i = 0; i < 300 && p.isActive; i++)
        {
            Tick(step);
        }

        Assert.False(p.isActive, "the shot never landed");
        Assert.Equal(50f, target.CurrentHP, 3);
        Assert.Equal((0, 1), (Pool.ActiveCount, Queued));

        // It lands in the frame whose step reaches the rest of the way: 4.8 units at 10 per second.
        double flight = World.Time.TimePrecise - firedAt;
        // Arrival is seen only at a frame's end, so it may be late by one scaled step. At scale 4
        // and step 1/15 the second frame lands it at about 0.533 s, under the limit of about 0.747
        // s.
        Assert.InRange(flight, 0.48 - 1e-4, 0.48 + step * timeScale + 1e-4);
    }

    [Fact]
    public void Target_dying_in_flight_sends_the_shot_to_the_nearest_living_monster()
    {
        MonsterController first = SpawnPost(x: 10);
        MonsterController near = SpawnPost(x: 4);
        MonsterController far = SpawnPost(x: 12);
        Projectile p = Fire(first);
        // The shot is now near x = 2, so the monster at 4 is closest to it, while the one at 12 is
        // closest to the first target. This tells a search from the shot apart from one around the
        // dead monster.
        RunFor(0.2f);

        first.TakeDamage(10_000, DamageType.True);
        Tick();
        Assert.Same(near, p.target);

        RunFor(1f);
        Assert.False(p.isActive);
        Assert.Equal(50f, near.CurrentHP, 3);
        Assert.Equal(100f, far.CurrentHP);
    }

    [Fact]
    public void Shot_with_no_living_monster_left_goes_back_at_once()
    {
        MonsterController only = SpawnPost(x: 10);
        Projectile p = Fire(only);
        Tick();

        only.TakeDamage(10_000, DamageType.True);
        // The shot looks for a new target during its own update, so the death needs one more frame
        // to show.
        Tick();

        Assert.False(p.isActive);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(1, Queued);
    }

    [Fact]
    public void Shot_gives_up_just_past_its_maximum_distance()
    {
        MonsterController target = SpawnPost(x: 25);
        Projectile p = Fire(target, maxDistance: 20f);

        for (int i = 0; i < 200 && p.isActive; i++)
        {
            Tick();
        }

        Assert.False(p.isActive);
        // Distance is checked once per frame, so the shot may overshoot 20 by up to one frame's
        // flight, 10 times the step.
        Assert.InRange(p.Transform.Position.X, 20f, 20f + 10f * Step + 1e-3f);
        Assert.Equal(100f, target.CurrentHP);
        Assert.Equal(1, Queued);
    }

    [Fact]
    public void Hit_effects_replace_the_basic_damage()
    {
        MonsterController target = SpawnPost(x: 3);
        var effect = new RecordingHit();
        Projectile p = Fire(target, effects: new List<IProjectileHitEffect> { effect });

        RunFor(1f);

        Assert.False(p.isActive);
        Assert.Equal(100f, target.CurrentHP);
        // One call with the values given to Initialize. The recorder deals no damage, so the
        // untouched health above shows that the basic damage was skipped.
        Assert.Equal(new[] { (_hero.GameObject, (CharacterBase)target, 3, 2.5f) }, effect.Calls);
    }

    [Fact]
    public void Copy_goes_back_to_the_queue_of_the_template_it_came_from_whatever_its_name()
    {
        MonsterController target = SpawnPost(x: 10);
        Projectile p = Fire(target);
        int made = Pool.InstantiatedCount;
        // Renaming the copy would send it to the wrong queue if the pool matched copies to
        // templates by name.
        p.GameObject.Name = "Renamed";

        p.ReturnToPool();

        Assert.Equal(1, Queued);
        Assert.Same(p, Pool.Get(_hero.Projectile));
        Assert.Equal(made, Pool.InstantiatedCount);
    }

    [Fact]
    public void Shot_the_pool_did_not_make_is_destroyed_on_return()
    {
        MonsterController target = SpawnPost(x: 10);
        // Instantiating through the world bypasses the pool, so the pool has no template on record
        // for this copy.
        Projectile p = World.Instantiate(_hero.Projectile!).GetComponent<Projectile>()!;
        p.Initialize(_hero, target, 10f, 20f, 1, 1f, null);

        p.ReturnToPool();
        Tick();

        Assert.Equal(0, Queued);
        Assert.False(EngineObject.Exists(p));
        // The count must not drop below zero for a shot the pool never handed out.
        Assert.Equal(0, Pool.ActiveCount);
    }

    [Fact]
    public void Shot_returned_twice_is_queued_once()
    {
        MonsterController target = SpawnPost(x: 10);
        Projectile p = Fire(target);

        p.ReturnToPool();
        p.ReturnToPool();

        Assert.Equal((0, 1), (Pool.ActiveCount, Queued));
        // Had the second return queued the shot again, these two calls would hand out the same
        // object twice.
        Projectile a = Pool.Get(_hero.Projectile)!;
        Projectile b = Pool.Get(_hero.Projectile)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, Pool.ActiveCount);
    }

    [Theory]
    [InlineData("caster dies")]
    [InlineData("caster is destroyed")]
    [InlineData("last target dies")]
    [InlineData("last target is destroyed")]
    public void Shot_losing_its_caster_or_last_target_in_flight_goes_back_and_the_counts_stay_true(string loss)
    {
        MonsterController target = SpawnPost(x: 10);
        Projectile first = Fire(target);
        Projectile second = Fire(target);
        RunFor(0.2f);
        Assert.Equal(2, Pool.ActiveCount);

        // A dead character's object can still be in the scene, while a destroyed one is gone, so
        // the shots must notice both kinds of loss.
        switch (loss)
        {
            case "caster dies": _hero.TakeDamage(1e7f, DamageType.True); break;
            case "caster is destroyed": GameObject.Destroy(_hero.GameObject); break;
            case "last target dies": target.TakeDamage(1e7f, DamageType.True); break;
            case "last target is destroyed": GameObject.Destroy(target.GameObject); break;
        }

        Tick();

        Assert.False(first.isActive || second.isActive);
        // Two shots make a count that is lowered twice or not at all visible: none active, both
        // queued, and still two ever made.
        Assert.Equal((0, 2, 2), (Pool.ActiveCount, Queued, Pool.InstantiatedCount));
        Assert.False(first.GameObject.ActiveSelf);

        // Both come back out of the queue; nothing new is made.
        Assert.NotSame(Pool.Get(_hero.Projectile), Pool.Get(_hero.Projectile));
        Assert.Equal(2, Pool.InstantiatedCount);
    }

    [Fact]
    public void Tag_filter_passes_only_its_tag()
    {
        GameObject sensor = World.CreateObject("Sensor");
        sensor.AddComponent<CircleCollider2D>().IsTrigger = true;
        CustomCollision2D relay = sensor.AddComponent<CustomCollision2D>();
        relay.useTagFilter = true;
        relay.filterByTag = "Monster";
        var entered = new List<string>();
        relay.onTriggerEnter.Add(c => entered.Add(c.GameObject.Name));
        foreach ((string name, string tag) in new[] { ("Wolf", "Monster"), ("Crate", "Untagged"), ("Hero", "Player") })
        {
            GameObject go = World.CreateObject(name);
            go.Tag = tag;
            // All three objects sit at the same spot over the sensor, so only the tag can keep the
            // crate and the hero out.
            go.Transform.Position = new Vector3(0.2f, 0, 0);
            go.AddComponent<CircleCollider2D>();
        }

        Tick();

        Assert.Equal(new[] { "Wolf" }, entered);
    }

    private sealed class RecordingHit : IProjectileHitEffect
    {
        public List<(GameObject, CharacterBase, int, float)> Calls { get; } = new();

        public void Execute(GameObject caster, CharacterBase target, int skillLevel, float range) => Calls.Add((caster, target, skillLevel, range));
    }
}
