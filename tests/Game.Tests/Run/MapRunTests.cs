/*
 * Plays whole runs on small made-up maps and checks how a run moves through its levels and parts:
 * battles, rest stops, shops, the hero's death and the final payout. UseMap installs the layout
 * and has to come before StartRun or ContinueGame, which build the run from it. The tests then
 * advance the world by frames until a condition holds and read the position from Maps, the live
 * monsters from MonsterManager and the saved state from the file. Static events on MapController
 * and MapEventShop outlive a test, so their handlers are removed in finally blocks.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Tests.Run;

public sealed class MapRunTests : RunTest
{
    [Theory]
    [InlineData(1f, 1f / 30)]
    [InlineData(4f, 1f / 15)]
    public void A_part_spawns_its_entries_in_order_a_second_apart_and_ends_when_all_are_dead(float timeScale, float step)
    {
        UseMap(1, Level(Battle(("grunt", 2), ("rapid", 1)), Battle(("post", 1))));
        World.Time.TimeScale = timeScale;
        StartRun();
        var spawns = new List<(string Id, double At)>();
        var seen = new HashSet<MonsterController>();
        int completed = 0;
        // A named local function is used so that the same handler can be removed again; one left
        // on the static event would go on counting in later tests.
        void Count() => completed++;
        MapController.OnPartCompleted += Count;
        try
        {
            TickUntil(() =>
            {
                foreach (MonsterController m in MonsterManager.Instance!.ActiveMonsters)
                {
                    // The set lets a monster through only once, so the time noted is that of the
                    // first frame in which it was seen.
                    if (seen.Add(m))
                    {
                        spawns.Add((m.MonsterID, World.Time.TimePrecise));
                    }
                }

                return spawns.Count == 3;
            }, 10, step);

            Assert.Equal(new[] { "grunt", "grunt", "rapid" }, spawns.Select(s => s.Id));
            // One frame in game seconds is the tolerance: about 0.033 at normal speed, but 4 / 15,
            // about 0.267, at speed 4. The first gap may then be 0.733 to 1.267. The lower bound
            // for two gaps is only half a frame under 2, so the spawn timer may not run a whole
            // frame early over the two waits.
            double frame = step * timeScale;
            Assert.InRange(spawns[1].At - spawns[0].At, 1 - frame, 1 + frame);
            Assert.InRange(spawns[2].At - spawns[0].At, 2 - frame / 2, 2 + frame);
            Assert.Equal(3, Run!.ActiveMonsterCount);

            MonsterController[] live = MonsterManager.Instance!.ActiveMonsters.ToArray();
            live[0].TakeDamage(1e9f, DamageType.True);
            live[1].TakeDamage(1e9f, DamageType.True);
            // Two of the three are dead and two seconds pass: the part must stay open until the
            // last one falls.
            RunFor(2f, step);
            Assert.Equal((0, 0), (completed, Maps.currentPartIndex));

            live[2].TakeDamage(1e9f, DamageType.True);
            TickUntil(() => completed == 1, 2, step);
            TickUntilPart(0, 1, 2, step);
        }
        finally
        {
            MapController.OnPartCompleted -= Count;
        }
    }

    [Fact]
    public void Each_part_is_saved_as_the_resume_point_when_it_starts()
    {
        UseMap(1, Level(Battle(("grunt", 1)), Battle(("grunt", 1))));
        StartRun();
        // The file is read before any monster has died, so it shows that the save is made when the
        // part starts and not when it ends.
        SaveData atStart = ReadSaveFile();
        Assert.Equal((1, 1, 0, 0), (atStart.mapProgress!.mapId, atStart.mapProgress.currentDifficulty, atStart.mapProgress.currentLevelIndex, atStart.mapProgress.currentPartIndex));
        Assert.Equal(Hero!.MaxHP, atStart.mapPlayer!.currentHP);

        TickUntil(() => MonsterManager.Instance!.CountAlive() == 1);
        KillAllMonsters();
        TickUntilPart(0, 1);

        Assert.Equal(1, ReadSaveFile().mapProgress!.currentPartIndex);
    }

    [Fact]
    public void A_level_without_parts_moves_straight_on_to_the_next()
    {
        UseMap(1, Level(), Level(Battle(("post", 1))));
        var progress = new List<(int, int)>();
        Maps.OnMapProgressChanged += (l, p) => progress.Add((l, p));

        StartRun();

        Assert.Equal((1, 0), (Maps.currentLevelIndex, Maps.currentPartIndex));
        // The empty level still reports its own start as (0, 0) before (1, 0) follows, and both
        // come within StartRun, with no kill or wait between them.
        Assert.Equal(new[] { (0, 0), (1, 0) }, progress);
    }

    [Fact]
    public void A_continued_run_saved_past_the_last_part_of_a_level_starts_the_next_level()
    {
        UseMap(1, Level(Battle(("post", 1))), Level(Battle(("grunt", 1))));
        Maps.currentMapId = 1;
        Maps.currentDifficulty = 1;
        Maps.currentLevelIndex = 0;
        // Part index 3 lies past the only part of level 0, so continuing rolls over to level 1,
        // part 0. The two levels hold different monsters, which lets the last check tell which one
        // was really started.
        Maps.currentPartIndex = 3;

        Maps.ContinueGame();
        TickUntil(() => Run is { CurrentPart: not null });

        Assert.Equal((1, 0), (Maps.currentLevelIndex, Maps.currentPartIndex));
        Assert.Equal("grunt", Run!.CurrentPart!.monsters[0].monsterID);
    }

    [Fact]
    public void A_part_of_unknown_type_completes_at_once_and_is_announced()
    {
        // The cast makes a part type that the run has no behaviour for. It has to complete and
        // raise the event all the same, or the run would stop there for good.
        UseMap(1, Level(Part((PartType)9), Battle(("post", 1))));
        int completed = 0;
        void Count() => completed++;
        MapController.OnPartCompleted += Count;
        try
        {
            StartRun();
            Assert.Equal(1, completed);
            Assert.Equal(1, Maps.currentPartIndex);
        }
        finally
        {
            MapController.OnPartCompleted -= Count;
        }
    }

    [Fact]
    public void A_spawn_that_brings_nothing_counts_as_dead_so_the_part_still_ends()
    {
        // The id "nobody" gives no monster, so nothing can ever be killed here. The part can only
        // end because each failed spawn is counted off as a death.
        UseMap(1, Level(Battle(("nobody", 2)), Battle(("post", 1))));
        StartRun();

        TickUntilPart(0, 1, 5);
        Assert.True(Logged.Has(LogLevel.Warning, "怪物 nobody 生成失败，按已消灭计"));
    }

    [Fact]
    public void Monsters_appear_at_the_heros_world_position_plus_the_offset()
    {
        // Two entries are used because they spawn a second apart, which leaves time to move the
        // map between them.
        UseMap(1, Level(Battle(("post", 1), ("post", 1))));
        StartRun();
        TickUntil(() => MonsterManager.Instance!.ActiveMonsters.Count == 1);

        // The map object moves (the hero with it): the offset is from where the hero stands in the world.
        Run!.Transform.Position = new Vector3(50, 0, 0);
        TickUntil(() => MonsterManager.Instance!.ActiveMonsters.Count == 2, 3);

        MonsterController second = MonsterManager.Instance!.ActiveMonsters[1];
        Assert.Equal(Hero!.Transform.Position.X + MapTemplates.SpawnOffset.X, second.Transform.Position.X, 0.2f);
        Assert.Same(Run.Transform, second.Transform.Parent);
    }

    [Fact]
    public void A_rest_stop_stands_twenty_units_ahead_on_the_heros_line_and_restores_him()
    {
        UseMap(1, Level(Part(PartType.Event), Battle(("post", 1))));
        // The hero is left free to walk, since he has to reach the stop himself for it to open.
        PlayerController hero = StartRun(heroStands: false);
        hero.Transform.Position = new Vector3(3, 0.5f, 0);
        Tick();
        MapEventHome stop = World.FindObjectOfType<MapEventHome>()!;
        // The stop was placed from where the hero stood a moment earlier, and he has walked on
        // since, hence the tolerance of 0.3 on the distance of 20.
        Assert.Equal(new Vector3(hero.Transform.Position.X + MapController.SpecialPartDistance, 0.5f, 0), stop.Transform.Position, new Vector3Comparer(0.3f));
        // Health and mana are both lowered first; otherwise full values at the end would prove
        // nothing about the rest stop.
        hero.TakeDamage(400, DamageType.True);
        hero.SpendMana(50);

        TickUntilPart(0, 1, 15);

        Assert.Equal((hero.MaxHP, hero.MaxMP), (hero.CurrentHP, hero.CurrentMP));
        Assert.True(stop.IsBeingDestroyed);
    }

    [Theory]
    [InlineData(PartType.Event)]
    [InlineData(PartType.Shop)]
    public void A_stop_crossed_in_one_large_frame_still_opens_and_ends(PartType type)
    {
        UseMap(1, Level(Part(type), Battle(("post", 1))));
        PlayerController hero = StartRun(heroStands: false);
        TickUntil(() => World.FindObjectOfType<MapEventTrigger>() is not null, 2);
        MapEventTrigger stop = World.FindObjectOfType<MapEventTrigger>()!;
        hero.TakeDamage(300, DamageType.True);
        float before = hero.Transform.Position.X;

        // One frame of 7 s carries the hero 28 units: from well before the stop to well past it.
        World.Tick(7f);
        // The stop is 20 units ahead, so a move of more than 25 in one frame jumps right over it.
        // A check of the hero's position after the move alone would miss it.
        Assert.True(hero.Transform.Position.X - before > 25);
        Tick();

        Assert.True(stop.triggered);
        Assert.True(stop.HasLeft);
        Assert.Equal(1, Maps.currentPartIndex);
        Assert.True(hero.CanMove);
        // Both stops must end, but only the rest stop heals; after the shop the 300 damage is
        // still there.
        Assert.Equal(type == PartType.Event ? hero.MaxHP : hero.MaxHP - 300, hero.CurrentHP);
    }

    [Fact]
    public void Only_the_hero_opens_a_stop()
    {
        UseMap(1, Level(Part(PartType.Event), Battle(("post", 1))));
        StartRun();
        TickUntil(() => World.FindObjectOfType<MapEventHome>() is not null, 2);
        MapEventHome stop = World.FindObjectOfType<MapEventHome>()!;
        MonsterController? intruder = null;
        // The monster is put exactly on the stop and its speed is then set to zero, so it stays
        // inside for the whole second. The hero stands still meanwhile and cannot open the stop
        // himself.
        MonsterManager.Instance!.GetMonster("post", stop.Transform.Position, 0, null, m => intruder = m, 1, MonsterRarity.Common);
        TickUntil(() => intruder is not null, 1);
        intruder!.moveSpeed = 0;
        RunFor(1f);

        Assert.False(stop.triggered);
        Assert.Equal(0, Maps.currentPartIndex);
    }

    [Fact]
    public void The_shop_holds_the_hero_until_its_screen_closes()
    {
        UseMap(1, Level(Part(PartType.Shop), Battle(("post", 1))));
        MapEventShop? opened = null;
        void Open(MapEventShop s) => opened = s;
        MapEventShop.OnShopOpened += Open;
        try
        {
            PlayerController hero = StartRun(heroStands: false);
            TickUntil(() => opened is not null, 10);
            float x = hero.Transform.Position.X;
            RunFor(3f);
            // The position is compared exactly: while the shop is open the hero may not move at
            // all, and the part stays current until CloseShop is called.
            Assert.Equal(x, hero.Transform.Position.X);
            Assert.Equal(0, Maps.currentPartIndex);

            opened!.CloseShop();
            TickUntilPart(0, 1, 5);
            Assert.True(hero.CanMove);
        }
        finally
        {
            MapEventShop.OnShopOpened -= Open;
        }
    }

    [Fact]
    public void A_dead_hero_waiting_for_his_revive_neither_ends_the_part_nor_is_saved()
    {
        UseMap(1, Level(Battle(("grunt", 1)), Battle(("grunt", 1))));
        PlayerController hero = StartRun();
        TickUntil(() => MonsterManager.Instance!.CountAlive() == 1);
        // The wound makes the live health differ from the health at the start of the part. The
        // save must write the latter, so the file still shows full health.
        hero.TakeDamage(200, DamageType.True);
        Saves.SaveToLocal();
        float savedHp = ReadSaveFile().mapPlayer!.currentHP;
        Assert.Equal(hero.MaxHP, savedHp);

        hero.TakeDamage(1e9f, DamageType.True);
        Assert.True(hero.isDead);
        // The defeat screen is up while the record still exists: with a revive left, death only
        // suspends the run.
        Assert.True(ResultShown(false, 0, false, 0));
        Assert.True(Maps.HaveRecord());
        // With no monster left the battle would normally be won, but three seconds pass and the
        // part must not complete while the hero lies dead.
        KillAllMonsters();
        RunFor(3f);

        Assert.Equal(0, Maps.currentPartIndex);
        Saves.SaveToLocal();
        Assert.Equal(savedHp, ReadSaveFile().mapPlayer!.currentHP);

        // The revive restores full health and uses up the only one he had. The part can now
        // complete, and the save at the start of the next one holds full health and zero revives,
        // so a second attempt is refused.
        Assert.True(hero.TryReviveFromReward());
        TickUntilPart(0, 1, 3);
        Assert.Equal((hero.MaxHP, 0), (ReadSaveFile().mapPlayer!.currentHP, ReadSaveFile().mapPlayer!.reviveTimes));
        Assert.False(hero.TryReviveFromReward());
    }

    [Fact]
    public void A_death_with_no_revive_left_ends_the_run_and_shows_the_defeat()
    {
        UseMap(1, Level(Battle(("grunt", 1))));
        PlayerController hero = StartRun();
        // With no revive left the same blow is final: the event comes once and the record is gone
        // from memory and file at once.
        hero.reviveTimes = 0;
        int over = 0;
        Maps.OnGameOver += () => over++;

        hero.TakeDamage(1e9f, DamageType.True);

        Assert.Equal(1, over);
        Assert.False(Maps.HaveRecord());
        Assert.Equal(0, ReadSaveFile().mapProgress!.mapId);
        Assert.True(ResultShown(false, 0, false, 0));
        Assert.False(hero.CanReviveFromReward);
    }

    /// <summary>
    /// A first clear of difficulty 1 pays 3 talent stones and a repeated one pays 1 game currency;
    /// difficulties 2 and 3 pay 2 and 4 currency. The next difficulty opens only if the one cleared
    /// was the highest open: clearing 1 with 3 open changes nothing, and 3 is the top.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, 3, 0, true, 2)]
    [InlineData(1, 1, false, 0, 1, true, 2)]
    [InlineData(1, 3, true, 3, 0, false, 3)]
    [InlineData(2, 2, true, 0, 2, true, 3)]
    [InlineData(3, 3, true, 0, 4, false, 3)]
    public void Clearing_pays_by_difficulty_and_unlocks_the_next_one_above_the_highest(
        int difficulty, int unlockedBefore, bool firstClear, int stones, int currency, bool unlock, int unlockedAfter)
    {
        UseMap(1, Level(Battle(("post", 1))));
        Maps.unlockedDifficulties[0] = unlockedBefore;
        if (!firstClear)
        {
            // This grant makes the coming clear count as a repeated one. It has to happen before
            // the stones are counted below, or the three given here would be taken for a reward of
            // the run.
            Talents.AddTalentStones(TalentType.Physical, 1, 3);
        }

        int stonesBefore = Talents.TalentStones;
        StartRun(1, difficulty);
        TickUntil(() => MonsterManager.Instance!.CountAlive() == 1);
        KillAllMonsters();
        TickUntil(() => !Maps.HaveRecord(), 5);

        Assert.True(ResultShown(true, stones, unlock, currency));
        Assert.Equal(stonesBefore + stones, Talents.TalentStones);
        Assert.Equal(currency, Session.Game.GameCurrency);
        Assert.Equal(unlockedAfter, Maps.GetUnlockedDifficulty(1));
        SaveData file = ReadSaveFile();
        Assert.Equal((0, unlockedAfter, currency), (file.mapProgress!.mapId, file.mapProgress.unlockedDifficulties[0], file.gameCurrency));
    }

    [Fact]
    public void The_random_mode_draws_ids_one_to_eight_and_pays_four_game_currency()
    {
        // The copies made by the with expressions change only the count of the first part, to 24;
        // the other parts, levels and difficulties are carried over. The larger count gives enough
        // random draws to judge.
        MapConfig random = Maps.RandomMap!;
        DifficultyConfig d = random.difficulties[0];
        LevelConfig l = d.levels[0];
        Maps.RandomMap = random with
        {
            difficulties = [d with { levels = [l with { parts = [l.parts[0] with { count = 24 }, .. l.parts.Skip(1)] }, .. d.levels.Skip(1)] }, .. random.difficulties.Skip(1)],
        };
        Maps.CreateRandom();
        TickUntil(() => Hero is not null);
        Hero!.CanMove = false;
        var ids = new HashSet<string>();
        TickUntil(() =>
        {
            foreach (MonsterController m in MonsterManager.Instance!.ActiveMonsters)
            {
                ids.Add(m.MonsterID);
            }

            return Run!.ActiveMonsterCount == 24 && MonsterManager.Instance.CountAlive() == 24;
        }, 40);

        // The draws are random, so no exact list can be expected. Every id must come from the
        // allowed set, and at least 5 different ones must turn up in 24 draws; the ids found are
        // printed if they do not.
        Assert.Subset(GameContent.RandomMonsterIds.ToHashSet(), ids);
        Assert.True(ids.Count >= 5, string.Join(",", ids));
        Assert.Equal(0, Maps.currentMapId);

        KillAllMonsters();
        TickUntil(() => !Maps.HaveRandomRecord(), 5);
        Assert.True(ResultShown(true, 0, false, 4));
        Assert.Equal(4, Session.Game.GameCurrency);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must have equal hashes, and with a tolerance no hash of the
        /// coordinates could promise that, so all share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
