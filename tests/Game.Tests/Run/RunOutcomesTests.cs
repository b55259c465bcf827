/*
 * Checks that a run reports its end and its revive offers through the static RunOutcomes events
 * even when no screens exist. The constructor starts the headless world, subscribes two recording
 * lists and installs a map with one battle. Each test then starts a run, brings about a victory or
 * a death, and compares the lists with the state of the run.
 */
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Tests.Run;

/// <summary>A run's outcomes as the rules raise them with no screen built: what a headless player answers.</summary>
public sealed class RunOutcomesTests : RunTest
{
    private readonly List<(RunResult Result, RunEndKind? Summary)> _ended = new();
    private readonly List<ReviveOffer> _offers = new();

    public RunOutcomesTests()
        : base(headless: true)
    {
        // The summary is read inside the handler, so the recorded pair shows that it was already
        // complete when the event was raised.
        RunOutcomes.OnRunEnded += r => _ended.Add((r, Session.Record.Summary()?.Outcome));
        RunOutcomes.OnReviveOffered += _offers.Add;
        UseMap(1, Level(Battle(("post", 1))));
    }

    [Fact]
    public void A_clear_ends_the_run_once_with_its_rewards_and_its_summary_ready()
    {
        StartRun();
        TickUntil(() => MonsterManager.Instance!.CountAlive() >= 1, 10, what: "the part's monster");
        KillAllMonsters();
        TickUntil(() => _ended.Count > 0, 5, what: "the clear");
        // A few more frames pass so that an end reported twice would show up in the list.
        Tick(frames: 5);

        Assert.Equal((new RunResult(RunEndKind.Victory, 3, 0, true), RunEndKind.Victory), Assert.Single(_ended));
        Assert.Empty(_offers);
    }

    [Fact]
    public void A_death_with_a_revive_left_is_offered_once_and_refusing_it_gives_the_run_up()
    {
        PlayerController hero = StartRun();
        hero.TakeDamage(1e9f, DamageType.True);
        Tick(frames: 3);

        ReviveOffer offer = Assert.Single(_offers);
        Assert.Same(hero, offer.Hero);
        Assert.True(offer.StillApplies);
        Assert.Empty(_ended);
        // While the offer is open the run has not ended and its record stays; only GiveUp ends it,
        // with an outcome of its own that is not Defeat.
        Assert.True(Maps.HaveRecord());

        Assert.True(Maps.GiveUp());
        Tick();
        Assert.Equal((new RunResult(RunEndKind.GaveUp), RunEndKind.GaveUp), Assert.Single(_ended));
        Assert.False(Maps.HaveRecord());
    }

    [Fact]
    public void A_taken_revive_stands_the_hero_up_and_his_next_fall_ends_the_run_without_an_offer()
    {
        PlayerController hero = StartRun();
        hero.TakeDamage(1e9f, DamageType.True);
        ReviveOffer offer = Assert.Single(_offers);
        bool? revived = null;
        RunActions.Revive(r => revived = r);
        Tick();

        // Taking the revive also closes the offer, and it stays closed at the next death, which is
        // final because no revive is left.
        Assert.Equal((true, false, true), (revived, offer.StillApplies, hero.IsAlive));
        hero.TakeDamage(1e9f, DamageType.True);
        Tick(frames: 3);

        Assert.Single(_offers);
        Assert.Equal((new RunResult(RunEndKind.Defeat), RunEndKind.Defeat), Assert.Single(_ended));
        Assert.False(offer.StillApplies);
    }
}
