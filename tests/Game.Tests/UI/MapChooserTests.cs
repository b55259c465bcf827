/*
 * Boots the home screen from a prepared save, opens the map chooser or the random mode's screen
 * and follows the choice into a run. The chooser's own state, its current map and difficulty, is
 * checked first; pressing play or continue hands over to Maps, which creates the hero over several
 * ticks. Tests that need a run in progress therefore wait for the hero, return home and open the
 * screen again. Cards glide on game time, so RunFor moves them and RunReal at a time scale of 0
 * does not.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The map chooser and the random mode's entry, on the fixture's two maps.</summary>
public sealed class MapChooserTests : HomeTest
{
    private MapUI Chooser => Main.MapUI!;

    /// <summary>
    /// The list holds one entry per map, the highest difficulty open on it; without an argument
    /// both maps have just difficulty 1. The save is applied at boot, so this must come before any
    /// use of Chooser.
    /// </summary>
    private void Open(List<int>? unlocked = null)
    {
        BootHome(s => s.mapProgress = new SerializedMapProgress { unlockedDifficulties = unlocked ?? new List<int> { 1, 1 } });
        Main.OnMapClicked();
        RunReal(0.3f);
    }

    private float ContentX => Chooser.scrollRect!.content!.AnchoredPosition.X;

    [Theory]
    [InlineData(0, -5, 0)] // exactly the threshold: no change
    [InlineData(0, -6, 1)] // one pixel more: the next map
    [InlineData(0, 5, 0)]
    [InlineData(0, 6, 0)] // right on the first map: nothing before it
    [InlineData(1, 6, 0)]
    [InlineData(1, 5, 1)]
    [InlineData(1, -6, 1)] // left on the last map: nothing after it
    public void A_release_more_than_five_pixels_from_the_press_turns_one_card_never_past_the_ends(int start, float dx, int expected)
    {
        Open();
        Chooser.GoToMap(start);
        // Longer than the 0.3 s glide, so the drag begins on a card at rest.
        RunFor(0.4f);

        Drag(Chooser.scrollRect!.viewport!, dx);
        RunFor(0.4f);

        Assert.Equal(expected, Chooser.CurrentMap);
        Assert.Equal(Chooser.scrollRect.PagePosition(expected), ContentX);
    }

    [Fact]
    public void The_cards_glide_for_0_3_s_of_game_time_and_end_exactly_on_the_card()
    {
        Open();
        // Both are read before the move, since the checks below measure progress between them.
        float from = ContentX, to = Chooser.scrollRect!.PagePosition(1);

        World.Time.TimeScale = 0;
        Chooser.GoToMap(1);
        // Half a real second would be more than enough for the glide if it ran on real time.
        RunReal(0.5f);
        Assert.Equal(from, ContentX);

        World.Time.TimeScale = 1;
        RunFor(0.15f, 1f / 60);
        // Half of the 0.3 s should cover about half the way, give or take a tenth. Min and Max put
        // the bounds in order whichever way the content moves, since InRange needs the lower one
        // first.
        Assert.InRange(ContentX, Math.Min(from + (to - from) * 0.4f, from + (to - from) * 0.6f), Math.Max(from + (to - from) * 0.4f, from + (to - from) * 0.6f));
        // The extra frame makes up for rounding in the summed frame times, so the glide is surely
        // over before the exact comparison.
        RunFor(0.15f + 1f / 60, 1f / 60);
        Assert.Equal(to, ContentX);
    }

    [Fact]
    public void A_locked_difficulty_keeps_the_choice_with_its_toast_and_a_new_map_starts_at_difficulty_1()
    {
        // The first map is open up to difficulty 2, the second just at 1.
        Open(new List<int> { 2, 1 });
        Assert.Equal((0, 1), (Chooser.CurrentMap, Chooser.CurrentDifficulty));

        // The buttons count from 0 and difficulties from 1, so index 1 is difficulty 2.
        Tap(Chooser.Difficulties[1]);
        Assert.Equal(2, Chooser.CurrentDifficulty);
        Assert.Equal(ButtonKind.Primary, Chooser.Difficulties[1].kind);
        Assert.True(Logged.Has(LogLevel.Info, "_curDifficulty : 2"));

        // A locked difficulty looks disabled but still answers a tap, because the toast has to
        // tell the player why nothing changed.
        Tap(Chooser.Difficulties[2]);
        Assert.Equal(2, Chooser.CurrentDifficulty);
        Assert.Equal(MapUI.LockedToast, Toast);
        Assert.Equal(ButtonVisual.Disabled, Chooser.Difficulties[2].State);

        Chooser.GoToMap(1);
        Assert.Equal(1, Chooser.CurrentDifficulty);
        // Difficulty 2 is open on the first map but not on this one, so the limit must be looked
        // up per map.
        Chooser.SelectDifficulty(2);
        Assert.Equal(1, Chooser.CurrentDifficulty);
        // Going back does not restore the 2 chosen here before; each change of map starts at 1.
        Chooser.GoToMap(0);
        Assert.Equal(1, Chooser.CurrentDifficulty);
    }

    [Fact]
    public void Play_starts_the_chosen_map_and_continue_shows_exactly_while_a_normal_run_is_in_progress()
    {
        Open(new List<int> { 2, 1 });
        Assert.False(Chooser.continueBtn!.GameObject.ActiveSelf);
        Chooser.SelectDifficulty(2);

        Tap(Chooser.playBtn!);
        Assert.False(Chooser.IsOpen);
        Assert.True(Ui.IsInGame);
        Assert.False(Main.GameObject.ActiveSelf);
        // Map ids count from 1 while the chooser counts from 0, so card 0 is map 1.
        Assert.Equal((1, 2), (Maps.currentMapId, Maps.currentDifficulty));
        TickUntil(() => Hero is not null);

        Maps.ReturnHome();
        Ui.ToMain();
        Main.OnMapClicked();
        Tick();
        Assert.True(Chooser.continueBtn.GameObject.ActiveSelf);
        Tap(Chooser.continueBtn);
        Assert.True(Ui.IsInGame);
        Assert.True(Maps.IsCreating);
        TickUntil(() => Hero is not null);
        // Map and difficulty come back from the record of the run, including the 2 that a fresh
        // choice would not have.
        Assert.Equal((1, 2), (Maps.currentMapId, Maps.currentDifficulty));
    }

    [Fact]
    public void Starting_over_a_run_in_progress_asks_first()
    {
        Open();
        Tap(Chooser.playBtn!);
        TickUntil(() => Hero is not null);
        Maps.ReturnHome();
        Ui.ToMain();
        Main.OnMapClicked();
        // A different card from the run's, so the ids below tell the old run from the new one.
        Chooser.GoToMap(1);
        Tick();

        Tap(Chooser.playBtn!);
        Assert.True(Chooser.confirm!.IsOpen);
        // Until the player confirms, the run in progress stays untouched.
        Assert.Equal(1, Maps.currentMapId);
        Tap(Chooser.confirm.confirmButton!);
        Assert.Equal((2, 1), (Maps.currentMapId, Maps.currentDifficulty));
    }

    [Fact]
    public void The_random_mode_plays_its_own_map_and_offers_to_continue_only_a_random_run()
    {
        // The save already holds a normal run, which must not bring up the random screen's
        // continue button.
        BootHome(s => s.mapProgress = new SerializedMapProgress { unlockedDifficulties = new List<int> { 1, 1 }, mapId = 1, currentDifficulty = 1 });
        MapRandomUI random = Main.MapRandomUI!;
        Main.OnRandomClicked();
        Tick();
        Assert.False(random.continueBtn!.GameObject.ActiveSelf, "a normal run is no random run");

        Tap(random.playBtn!);
        Assert.True(Ui.IsInGame);
        Assert.True(Maps.HaveRandomRecord());
        // The id is 1 in the prepared save too, so it cannot tell the runs apart; the random
        // record and the hero's IsRandom do.
        Assert.Equal(1, Maps.currentMapId);
        TickUntil(() => Hero is { IsRandom: true });

        Maps.ReturnHome();
        Ui.ToMain();
        Main.OnRandomClicked();
        Tick();
        Assert.True(random.continueBtn.GameObject.ActiveSelf);
    }
}
