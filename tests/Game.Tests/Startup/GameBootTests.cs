/*
 * Plays the composed game from boot to save file and checks both the live objects and what was
 * written to disk. Boot builds a session, CreateGame starts a run, and the tests advance the
 * world's time themselves with Tick and TickUntil until the expected state is reached. Where a
 * part waits for a player, an event handler plays it, so the handlers are attached before the run
 * is created. The restart test builds a second world over the same data folder and makes the first
 * one current again when it ends.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Tests.Startup;

/// <summary>The shipped game, composed as the hosts compose it, played through a whole run.</summary>
public sealed class GameBootTests : BootTest
{
    [Fact]
    public void A_new_player_wins_the_first_map_at_four_times_speed_and_unlocks_difficulty_two()
    {
        Boot(RepoRoot);
        World.Time.TimeScale = 4f;
        var parts = new List<(int, int)>();
        // Collects the (level, part) pairs as the run moves on. The last pair names the place of
        // death in the failure message and is compared with the end of the map.
        Maps.OnMapProgressChanged += (l, p) => parts.Add((l, p));
        bool won = false;
        // The hero is judged at the moment the event fires. The pattern also gives false when
        // there is no hero, so a missing hero cannot count as a win.
        Maps.OnGameOver += () => won = Hero is { IsAlive: true };
        Assert.False(Session.LoadedSave);
        Assert.Equal(Session.Content.Maps.maps.Count, Maps.unlockedDifficulties.Count);

        // The card parts and shops are played as the auto-player plays them, and the hero is made far
        // stronger than any build, so the run goes through every part of the shipped map however the
        // content is tuned.
        int cardParts = 0, shops = 0;
        // The handler completes the part itself, as no player is there to do it; without that the
        // run would not get past the first card part.
        MapController.OnCardPartOpened += map =>
        {
            cardParts++;
            CardPolicy.PlayCardPart(CardManager.Instance!, Hero!, map.CurrentTalent, TalentRank.D);
            map.CompleteCurrentPartManually();
        };
        MapEventShop.OnShopOpened += shop =>
        {
            shops++;
            ShopPolicy.PlayShop(Hero!, TalentType.Physical);
            shop.CloseShop();
        };
        // The hero does not exist before CreateGame, so the boost hangs on the creation event.
        // FullRestore comes after the modifiers so that the current HP is filled up to the raised
        // maximum.
        PlayerController.OnPlayerCreated += () =>
        {
            ModifierStore boost = Hero!.Modifiers;
            boost.Add("test", ModifierKind.Flat, AttributeType.AttackDamage, 1000);
            boost.Add("test", ModifierKind.Flat, AttributeType.MaxHP, 100_000);
            boost.Add("test", ModifierKind.Flat, AttributeType.HPRegen, 1000);
            Hero.FullRestore();
        };

        Maps.CreateGame(1, 1);
        TickUntil(() => !Maps.HaveRecord(), maxGameSeconds: 1800, step: 1f / 15, what: "the end of the run");

        Assert.True(won, $"the hero fell at {parts[^1]}");
        MapConfig shipped = Session.Content.Maps.maps[0];
        IEnumerable<PartConfig> all = shipped.GetDifficulty(1)!.levels.SelectMany(l => l.parts);
        // Compares the handlers' counts with the parts configured over the levels of difficulty 1,
        // so a part that is skipped or opened twice fails here.
        Assert.Equal((all.Count(p => p.partType == PartType.Card), all.Count(p => p.partType == PartType.Shop)), (cardParts, shops));
        LevelConfig[] levels = Session.Content.Maps.maps[0].GetDifficulty(1)!.levels.ToArray();
        // The indices start at zero: with 3 levels and 5 parts in the last one, the final pair is
        // (2, 4).
        Assert.Equal((levels.Length - 1, levels[^1].parts.Count - 1), parts[^1]);
        SaveData s = ReadSaveFile();
        Assert.Equal((2, 0, Session.Content.Maps.maps[0].talentStones), (s.mapProgress!.unlockedDifficulties[0], s.mapProgress.mapId, s.talentStones));
        Assert.Equal(new[] { 1 }, s.talents[0].getTalentStonesMapIds);

        Maps.ReturnHome();
        Tick();
        Assert.True(Session.Home.GameObject.ActiveSelf);
        Assert.NotNull(Session.Home.ShownModel);
    }

    [Fact]
    public void A_restart_in_the_middle_of_a_run_continues_at_the_start_of_the_part_that_was_running()
    {
        Boot();
        Maps.CreateGame(1, 1);
        TickUntil(() => Hero is not null && MonsterManager.Instance!.CountAlive() == 2);
        KillAllMonsters();
        TickUntilPart(1, 0, 10);
        Hero!.CanMove = false;
        // The hero is hurt and paid inside the part, but the expected values are then read from
        // the file and not from the hero, because the restart can only bring back what was
        // written.
        Hero.TakeDamage(250, DamageType.True);
        Hero.AddPowerStones(30);
        float hpAtPartStart = ReadSaveFile().mapPlayer!.currentHP;
        int stones = ReadSaveFile().mapPlayer!.powerStones;

        // The process ends without another save; a new one starts from the file.
        World.DestroyAll();
        World second = GameIdentity.NewWorld(2).MakeCurrent();
        try
        {
            GameSession again = GameBoot.Create(second, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir });
            Assert.True(again.LoadedSave);
            Assert.True(again.Maps.HaveRecord());

            again.Maps.ContinueGame();
            // Gives the continued run at most ten steps to reach a part. The condition also holds
            // while there is no controller yet, and if no part comes the checks below fail instead
            // of the loop hanging.
            for (int i = 0; i < 10 && MapController.Instance is not { CurrentPart: not null }; i++)
            {
                second.Tick(Step);
            }

            Assert.Equal((1, 0), (again.Maps.currentLevelIndex, again.Maps.currentPartIndex));
            Assert.Equal(PartType.Event, MapController.Instance!.CurrentPart!.partType);
            Assert.Equal((hpAtPartStart, stones), (PlayerController.Instance!.CurrentHP, PlayerController.Instance.PowerStones));
        }
        finally
        {
            // Runs even when a check above fails, so that whatever follows the test finds the
            // first world current again.
            second.DestroyAll();
            World.MakeCurrent();
        }
    }

    [Fact]
    public void The_composition_order_puts_the_screens_after_the_home_scene_and_before_the_save()
    {
        var seen = new List<string>();
        // The callback runs inside Boot, so the list records what existed at that moment.
        // Comparing it with exactly three entries also shows that the callback ran once.
        Boot(ui: (world, content) =>
        {
            seen.Add(MapHome.Instance is not null ? "home" : "no home");
            seen.Add(SaveManager.Instance!.GetCurrentSave() is null ? "no save yet" : "save");
            seen.Add(content.Dialogues.ContainsKey("NewGameDialogue1") ? "dialogue" : "no dialogue");
        });

        Assert.Equal(new[] { "home", "no save yet", "dialogue" }, seen);
        Assert.NotNull(World.Assets.LoadAsync<MapDatabase>(MapDatabase.AssetKey));
        Assert.Same(Session.Content.Buffs, BuffDatabase.Instance);
        Assert.True(World.Assets.HasProvider(GameContent.MapKey(2)) && World.Assets.HasProvider(GameContent.ShopKey) && World.Assets.HasProvider(GameContent.RestStopKey));
    }
}
