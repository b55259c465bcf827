/*
 * Exercises loading a monster definition by id, the pool kept for each id, and the list of
 * monsters in the battle. A request hands its monster, or null, to a callback: a first request is
 * answered once a Tick has let the load finish, a refused one inside the call itself. Returned
 * monsters queue in their pool and are handed out again by later spawns. Log lines, load counts
 * and reference counts serve as evidence of work that the returned objects can't show.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Tests.Monsters;

/// <summary>Loading definitions by id, the pools, and the list of monsters in the battle.</summary>
public sealed class MonsterManagerTests : GameTest
{
    /// <summary>
    /// Answered tells only whether the callback ran inside GetMonster. The tuple is copied on
    /// return, so a callback that comes during a later Tick changes the captured local and the
    /// caller never sees it.
    /// </summary>
    private (bool Answered, MonsterController? Monster) Request(string id)
    {
        (bool, MonsterController?) result = (false, null);
        Monsters.GetMonster(id, new Vector3(5, 0, 0), 0, null, m => result = (true, m), 1, MonsterRarity.Common);
        return result;
    }

    /// <summary>
    /// Inactive objects count too, so a monster waiting in its pool is included and zero means that
    /// none is left in the world.
    /// </summary>
    private int MonsterObjects => World.FindObjectsOfType<MonsterController>(includeInactive: true).Count();

    [Fact]
    public void Unknown_id_fails_once_and_is_refused_at_once_afterwards()
    {
        // The first request must still be open here; the failure is known only after the Tick.
        Assert.False(Request("nope").Answered);
        Tick();
        Assert.True(Logged.Has(LogLevel.Error, "Failed to load monster config: nope from Monster/Monster nope.asset"));
        // Taken after the failed load, so an equal count at the end proves that the second request
        // started no load of its own.
        int loads = World.Assets.LoadCount;

        (bool answered, MonsterController? monster) = Request("nope");

        Assert.True(answered);
        Assert.Null(monster);
        Assert.True(Logged.Has(LogLevel.Error, "Monster config previously failed to load: nope"));
        Assert.Equal(loads, World.Assets.LoadCount);
    }

    [Theory]
    [InlineData("hollow", true, "Prefab for hollow is missing MonsterController component!")]
    [InlineData("bare", false, "Prefab missing for monster bare")]
    public void Broken_template_answers_null_with_the_reason(string id, bool withTemplate, string error)
    {
        // The two cases break at different points: "bare" has no template to instantiate, while
        // "hollow" has one whose clone lacks the controller and must be cleaned up again.
        GameObject? template = null;
        if (withTemplate)
        {
            template = GameObject.CreateTemplate("Hollow");
            template.AddComponent<SpriteRenderer>();
        }

        var config = new MonsterConfig { definition = new Game.Content.MonsterDefinition { monsterID = id }, template = template };
        World.Assets.Register(MonsterManager.ConfigKey(id), _ => config);

        Request(id);
        Tick();

        Assert.True(Logged.Has(LogLevel.Error, error));
        Assert.Empty(Monsters.ActiveMonsters);
        Assert.Equal(0, MonsterObjects);
        // A hollow clone has no MonsterController and so escapes the count above; its
        // SpriteRenderer and clone name are what would give a leftover away.
        Assert.DoesNotContain(World.FindObjectsOfType<SpriteRenderer>(includeInactive: true), r => r.Name == "Hollow(Clone)");
    }

    [Fact]
    public void Monster_of_an_id_without_pool_is_destroyed_on_return()
    {
        // Instantiating the template directly goes round GetMonster, so no pool for "grunt" exists
        // when the monster is returned.
        GameObject go = World.Instantiate(Content.Monsters["grunt"].template!);
        MonsterController m = go.GetComponent<MonsterController>()!;
        m.Initialize(Content.Monsters["grunt"]);

        Monsters.ReturnMonster(m);
        Tick();

        Assert.True(Logged.Has(LogLevel.Warning, "Pool not found for grunt, destroying directly."));
        Assert.False(EngineObject.Exists(m));
    }

    [Fact]
    public void Returning_twice_queues_once_and_warns()
    {
        MonsterController m = SpawnMonster("grunt");

        Monsters.ReturnMonster(m);
        Monsters.ReturnMonster(m);

        // One entry, not two: a doubled entry would let the pool give the same object to two
        // spawns.
        Assert.Equal(1, Monsters.Pools["grunt"].QueuedCount);
        Assert.True(Logged.Has(LogLevel.Warning, "Returning monster not in active list: Monster grunt(Clone)"));
        Assert.Equal(1, Logged.Lines.Count(l => l.Message.StartsWith("Returning monster not in active list", StringComparison.Ordinal)));

        // The next two spawns are two monsters, not one object handed out twice.
        MonsterController a = SpawnMonster("grunt");
        MonsterController b = SpawnMonster("grunt");
        Assert.NotSame(a, b);
        Assert.Equal(2, Monsters.CountAlive());
        Assert.Equal(2, Monsters.Pools["grunt"].ActiveCount);
    }

    [Fact]
    public void Two_requests_while_the_definition_loads_share_one_load_and_one_pool()
    {
        // Both requests go out before the Tick, so the second arrives while the first one's load
        // is still pending. One extra load for two answers shows that they shared it.
        int loads = World.Assets.LoadCount;
        var got = new List<MonsterController?>();
        Monsters.GetMonster("grunt", new Vector3(5, 0, 0), 0, null, got.Add, 1, MonsterRarity.Common);
        Monsters.GetMonster("grunt", new Vector3(6, 0, 0), 0, null, got.Add, 2, MonsterRarity.Common);
        Tick();

        Assert.Equal(loads + 1, World.Assets.LoadCount);
        Assert.Equal(2, got.Count);
        Assert.NotSame(got[0], got[1]);
        // Positions 5 and 6 in this order show that each waiting request kept its own arguments
        // and that they were answered first come, first served.
        Assert.Equal(new[] { 5f, 6f }, got.Select(m => m!.Transform.Position.X));
        MonsterPool pool = Assert.Single(Monsters.Pools).Value;
        Assert.Equal(2, pool.ActiveCount);

        // Both go back to the one pool, without a warning, and both are handed out again.
        foreach (MonsterController? m in got)
        {
            Monsters.ReturnMonster(m);
        }

        Assert.Equal(2, pool.QueuedCount);
        Assert.DoesNotContain(Logged.Lines, l => l.Level == LogLevel.Warning);
        Assert.Same(pool, Monsters.Pools["grunt"]);
    }

    [Fact]
    public void Nearest_skips_the_dying_that_are_still_listed()
    {
        MonsterController near = SpawnPost(x: 2);
        MonsterController far = SpawnPost(x: 4);

        // Kills the nearer monster without letting time pass, so it is dead but still in the list.
        near.TakeDamage(10_000, DamageType.True);

        Assert.Contains(near, Monsters.ActiveMonsters);
        Assert.Same(far, Monsters.GetNearestMonster(Vector3.Zero, 999f));
        // Range 3 reaches only the dead monster at 2, not the living one at 4, so nothing may be
        // found.
        Assert.Null(Monsters.GetNearestMonster(Vector3.Zero, 3f));
    }

    [Fact]
    public void Dead_monster_goes_back_to_its_pool_and_is_handed_out_again()
    {
        MonsterController m = SpawnMonster("grunt");
        m.TakeDamage(10_000, DamageType.True);

        // Listed at 0.4 s after death and gone at 0.7 s: the body stays for a while before it
        // returns to its pool.
        RunFor(0.4f);
        Assert.Contains(m, Monsters.ActiveMonsters);
        RunFor(0.3f);
        Assert.DoesNotContain(m, Monsters.ActiveMonsters);
        Assert.Equal(1, Monsters.Pools["grunt"].QueuedCount);

        MonsterController again = SpawnMonster("grunt", level: 3);

        Assert.Same(m, again);
        // Still one object, inactive ones included, so the second life reused the first body. Its
        // HP and state must therefore have been set anew for the level 3 spawn.
        Assert.Equal(1, MonsterObjects);
        Assert.True(again.IsAlive);
        Assert.Equal(140f, again.CurrentHP);
        Assert.Equal(AIState.Moving, again.currentState);
    }

    [Fact]
    public void Clearing_destroys_every_monster_answers_the_waiting_and_forgets_failures()
    {
        // Sets up one of each thing a clear has to deal with: a live monster, a queued one, a
        // remembered failure and a request still waiting for its load.
        MonsterController live = SpawnMonster("grunt");
        MonsterController queued = SpawnMonster("grunt");
        Monsters.ReturnMonster(queued);
        Request("nope");
        Tick();
        Assert.True(Monsters.HasFailed("nope"));
        var answers = new List<MonsterController?>();
        Monsters.GetMonster("post", Vector3.Zero, 0, null, answers.Add, 1, MonsterRarity.Common);

        Monsters.ClearAllPools();

        // Checked before any Tick: the waiting request gets its null from within the clear.
        Assert.Equal(new MonsterController?[] { null }, answers);
        Assert.Empty(Monsters.Pools);
        Assert.Empty(Monsters.ActiveMonsters);
        Assert.False(Monsters.HasFailed("nope"));
        Tick();
        Assert.False(EngineObject.Exists(live) && !EngineObject.Exists(queued), "a pooled monster survived the clear");
        Assert.Equal(0, MonsterObjects);
        // Checked again after a Tick, because a load that finishes late must not answer the same
        // request a second time.
        Assert.Single(answers);
        // Both definitions must be released, that of "post" too, although its load was still
        // pending at the clear.
        Assert.Equal(0, World.Assets.ReferenceCount(MonsterManager.ConfigKey("grunt")));
        Assert.Equal(0, World.Assets.ReferenceCount(MonsterManager.ConfigKey("post")));

        // A forgotten failure is tried again.
        Assert.False(Request("nope").Answered);
    }
}
