/*
 * Exercises the map progress kept by the shared Maps manager: which difficulties are open, where
 * the player stands, and how he gets home when a map fails, is cancelled or is left. The tests set
 * the public progress fields directly, call one operation and compare the fields again, sometimes
 * together with the save file, because memory and disk must agree. Creating a map takes several
 * frames, so tests that judge how a creation ended advance the world with RunFor or TickUntil
 * first.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Tests.Run;

public sealed class MapManagerTests : RunTest
{
    [Fact]
    public void A_new_save_unlocks_difficulty_one_of_every_map()
    {
        Assert.Equal(new[] { 1, 1 }, Maps.unlockedDifficulties);
        Assert.Equal(new[] { 1, 1 }, ReadSaveFile().mapProgress!.unlockedDifficulties);
    }

    /// <summary>
    /// Entry mapId - 1 holds a map's highest open difficulty, and it rises only when the current
    /// difficulty equals it and is below 3. So {2, 1} on map 1 at 2 becomes {3, 1}, while {3, 1} at
    /// 3 stays. The list {1} has no entry for map 2, which counts as 1 and becomes 2. Map id 0
    /// means no map and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, 2, 1, true, new[] { 1, 2 })]
    [InlineData(new[] { 1, 2 }, 2, 1, false, new[] { 1, 2 })]
    [InlineData(new[] { 3, 1 }, 1, 3, false, new[] { 3, 1 })]
    [InlineData(new[] { 2, 1 }, 1, 2, true, new[] { 3, 1 })]
    [InlineData(new[] { 1 }, 2, 1, true, new[] { 1, 2 })]
    [InlineData(new[] { 1, 1 }, 0, 1, false, new[] { 1, 1 })]
    public void The_next_difficulty_unlocks_only_after_the_highest_one(int[] before, int mapId, int difficulty, bool unlocks, int[] after)
    {
        Maps.unlockedDifficulties = before.ToList();
        Maps.currentMapId = mapId;
        Maps.currentDifficulty = difficulty;

        Assert.Equal(unlocks, Maps.UnlockNextDifficulty());
        Assert.Equal(after, Maps.unlockedDifficulties);
    }

    [Fact]
    public void Game_over_clears_the_position_only()
    {
        Talents.SetTalentType(TalentType.Magic);
        Maps.unlockedDifficulties[1] = 2;
        Maps.CreateGame(2, 2);
        Maps.currentLevelIndex = 1;
        // The random mode's fields are filled in as well, so that the end of the map run has
        // something of the other mode it could wrongly clear.
        Maps.randomLevelIndex = 2;
        Maps.isRandomStarted = true;

        Maps.GameOver();

        Assert.False(Maps.HaveRecord());
        Assert.Equal((0, 0, 0, 0), (Maps.currentMapId, Maps.currentDifficulty, Maps.currentLevelIndex, Maps.currentPartIndex));
        Assert.Equal((TalentType.Magic, TalentRank.D), (Maps.mapTalent, Maps.mapRank));
        Assert.Equal(new[] { 1, 2 }, Maps.unlockedDifficulties);
        Assert.Equal((true, 2), (Maps.isRandomStarted, Maps.randomLevelIndex));
        Assert.Equal(0, ReadSaveFile().mapProgress!.mapId);

        // Ending the random run drops only that mode's record; the map mode's talent stays Magic.
        Maps.RandomOver();
        Assert.False(Maps.HaveRandomRecord());
        Assert.Equal(TalentType.Magic, Maps.mapTalent);
    }

    [Fact]
    public void Starting_records_the_chosen_line_and_its_rank_and_the_modes_keep_apart()
    {
        Talents.AddTalentStones(1);
        Talents.UpgradeTalent(TalentType.Magic);
        Talents.SetTalentType(TalentType.Magic);
        // CreateGame takes the talent line and rank as they are at this call: Magic, raised from D
        // to C by the one stone. The later switch to Physical therefore reaches the random run
        // alone.
        Maps.CreateGame(1, 1);
        Talents.SetTalentType(TalentType.Physical);
        Maps.CreateRandom();

        Assert.Equal((1, 1, TalentType.Magic, TalentRank.C), (Maps.currentMapId, Maps.currentDifficulty, Maps.mapTalent, Maps.mapRank));
        Assert.Equal((true, TalentType.Physical), (Maps.isRandomStarted, Maps.randomTalent));
    }

    [Fact]
    public void A_saved_unlock_list_shorter_than_the_catalogue_grows_with_ones_and_odd_values_come_into_range()
    {
        // Each value is out of range in its own way: 7 comes down to 3, the missing second map
        // gets 1, and the negative level index and map id become 0.
        var progress = new SerializedMapProgress { unlockedDifficulties = { 7 }, currentLevelIndex = -3, mapId = -1 };

        Maps.LoadSaveData(progress);

        Assert.Equal(new[] { 3, 1 }, Maps.unlockedDifficulties);
        // The list is repaired in place and then shared, so a later unlock also shows in the
        // progress object that was loaded.
        Assert.Same(progress.unlockedDifficulties, Maps.unlockedDifficulties);
        Assert.Equal((0, 0), (Maps.currentLevelIndex, Maps.currentMapId));
        // Map 9 has no entry, and a missing entry reads as 1: difficulty 1 is open and 2 is not.
        Assert.Equal(1, Maps.GetUnlockedDifficulty(9));
        Assert.True(Maps.IsDifficultyUnlocked(9, 1));
        Assert.False(Maps.IsDifficultyUnlocked(9, 2));

        Maps.LoadSaveData(null);
        Assert.Equal(new[] { 1, 1 }, Maps.unlockedDifficulties);
    }

    [Theory]
    [InlineData(7, 1, "未找到 mapId 7 的地图配置")]
    [InlineData(1, 5, "找不到难度 5 的配置！")]
    public void A_map_that_cannot_be_created_brings_the_player_home_with_the_progress_as_it_was(int mapId, int difficulty, string error)
    {
        // A position on another map is set first, because a failed creation has to put back all
        // four values and not merely clear them.
        Maps.currentMapId = 2;
        Maps.currentDifficulty = 1;
        Maps.currentPartIndex = 3;
        Maps.mapTalent = TalentType.Magic;
        int failed = 0;
        Maps.OnMapCreateFailed += () => failed++;

        Maps.CreateGame(mapId, difficulty);
        // Home is hidden as soon as creation is asked for and comes back only after the failure is
        // handled, which needs the frames that follow.
        Assert.False(Session.Home.GameObject.ActiveSelf);
        RunFor(0.5f);

        Assert.True(Logged.Has(LogLevel.Error, error));
        Assert.True(Logged.Has(LogLevel.Info, "Toast: " + MapManager.MapLoadFailedNotice));
        Assert.Equal(1, failed);
        Assert.True(Session.Home.GameObject.ActiveSelf);
        Assert.Null(Maps.CurrentMapObject);
        Assert.Null(Hero);
        Assert.Equal((2, 1, 3, TalentType.Magic), (Maps.currentMapId, Maps.currentDifficulty, Maps.currentPartIndex, Maps.mapTalent));
    }

    [Fact]
    public void A_map_whose_scene_object_fails_to_load_comes_home_too()
    {
        // The map's configuration is still found here; only loading its scene object throws, so
        // the failure comes at a later step than in the test above.
        World.Assets.Register(GameContent.MapKey(2), _ => throw new IOException("disk gone"));

        Maps.CreateGame(2, 1);
        RunFor(0.5f);

        Assert.True(Logged.Has(LogLevel.Error, "加载地图预制体失败: 2"));
        Assert.Equal(0, Maps.currentMapId);
        Assert.True(Session.Home.GameObject.ActiveSelf);
    }

    [Fact]
    public void Return_home_works_with_no_map_and_cancels_a_map_still_loading()
    {
        Maps.ReturnHome();
        Assert.True(Session.Home.GameObject.ActiveSelf);

        Maps.CreateGame(1, 1);
        // One frame leaves the creation half done. The full second after ReturnHome would let a
        // creation that was not cancelled finish and show its map or hero.
        Tick();
        Assert.True(Maps.IsCreating);
        Maps.ReturnHome();
        RunFor(1f);

        Assert.Null(Maps.CurrentMapObject);
        Assert.Null(Run);
        Assert.Null(Hero);
        Assert.True(Session.Home.GameObject.ActiveSelf);
        // A cancelled load must also give back its hold on the asset, or the count would stay
        // above zero.
        Assert.Equal(0, World.Assets.ReferenceCount(GameContent.MapKey(1)));
    }

    [Fact]
    public void Return_home_takes_the_map_the_hero_and_the_battle_away_and_the_run_stays_saved()
    {
        StartRun();
        TickUntil(() => MonsterManager.Instance!.CountAlive() == 2, 3);
        Assert.False(Session.Home.GameObject.ActiveSelf);

        Maps.ReturnHome();
        Tick();

        Assert.Null(Hero);
        Assert.Null(Run);
        Assert.Empty(MonsterManager.Instance!.ActiveMonsters);
        Assert.True(Session.Home.GameObject.ActiveSelf);
        Assert.Equal(MapHome.HomeCameraPosition, Session.Camera.Transform.Position);
        // Unlike GameOver, going home keeps the record in memory and on disk, so the run can be
        // continued later.
        Assert.True(Maps.HaveRecord());
        Assert.Equal(1, ReadSaveFile().mapProgress!.mapId);
    }
}
