/*
 * Exercises UIScreen's life from Show to Hide: the transition, the shared pause, the pointer block
 * and the stack of open screens. Screens are built on the test canvas and stepped by frames of
 * fixed real time. Hide acts in two stages, which several tests rely on: closing, releasing the
 * pause and letting the pointer through happen at once, while the object stays active until the
 * fade has ended. Pause and stack belong to the World, not to one screen, so screens affect one
 * another here.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.Tests.UI;

/// <summary>Screens: transitions on real time, the pause they hold and give back, the pointer they block, the back key.</summary>
public sealed class UIScreenTests : UiTest
{
    private UIScreen NewScreen(string name = "Screen", bool pause = false) =>
        UiKit.Screen<UIScreen>(Canvas, name, new ScreenOptions { Title = "设置", PauseGame = pause });

    [Fact]
    public void A_screen_fades_and_slides_in_and_out_over_0_15_s_of_real_time_even_when_the_game_is_paused()
    {
        World.Time.TimeScale = 0;
        UIScreen screen = NewScreen();
        Vector2 home = screen.panel!.AnchoredPosition;
        int closes = 0;
        screen.OnClose += () => closes++;

        screen.Show();
        Tick(0.05f);
        // One frame of 0.05 s out of 0.15 s is a third of the way. Visibility is held close to
        // 0.333, whereas the alpha below gets a wide range because it need not follow linearly.
        Assert.InRange(screen.Visibility, 0.3f, 0.37f);
        Assert.True(screen.panel.AnchoredPosition.Y < home.Y, "the panel rises into place");
        UICanvasGroup group = screen.GetComponent<UICanvasGroup>()!;
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        Tick(0.05f, frames: 2);
        Assert.True(screen.IsShown);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(home, screen.panel.AnchoredPosition);

        screen.Hide();
        // OnClose comes with the call to Hide, not with the end of the fade, and the later check
        // makes sure the end does not raise it again.
        Assert.Equal(1, closes);
        Tick(0.05f, frames: 2);
        Assert.True(screen.GameObject.ActiveSelf, "still fading out");
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Tick(0.05f);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(1, closes);

        // Shown again, it comes in from the same place.
        screen.Show();
        Tick(0.05f, frames: 3);
        // Had the slide started from wherever the panel was last left, the resting place would
        // drift with each showing.
        Assert.Equal(home, screen.panel.AnchoredPosition);
    }

    [Fact]
    public void A_pausing_screen_holds_the_game_and_gives_back_the_speed_it_found_when_the_last_one_closes()
    {
        // An unusual speed, so that giving back a plain 1 would fail.
        World.Time.TimeScale = 2.5f;
        UIScreen bag = NewScreen("Bag", pause: true);
        UIScreen skills = NewScreen("Skills", pause: true);
        UIScreen plain = NewScreen("Plain");

        plain.Show();
        Assert.Equal(2.5f, World.Time.TimeScale);
        bag.Show();
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.True(UIScreen.IsGamePaused(World));
        skills.Show();
        // Closed in the order opened, not in reverse. The first to close must neither restore 2.5
        // while Skills still holds the pause nor leave Skills to restore the 0 it found.
        bag.Hide();
        Assert.Equal(0f, World.Time.TimeScale);
        skills.Hide();
        Assert.Equal(2.5f, World.Time.TimeScale);
        Assert.False(UIScreen.IsGamePaused(World));

        // Closed with its parent (the home screen hidden under it): the pause goes, OnClose comes.
        GameObject home = UiKit.Node(Canvas, "Home");
        UIScreen talent = UiKit.Screen<UIScreen>(home, "Talent", new ScreenOptions { PauseGame = true });
        bool closed = false;
        talent.OnClose += () => closed = true;
        talent.Show();
        Tick();
        // Nobody calls Hide here: switching off the parent must by itself close the screen, raise
        // OnClose and release the pause, or the game would stay frozen under a screen no longer
        // visible.
        home.SetActive(false);
        Assert.True(closed);
        Assert.False(talent.IsOpen);
        Assert.Equal(2.5f, World.Time.TimeScale);

        // Destroyed while open: the same.
        bag.Show();
        // Destroyed without Hide, so the pause has to be released as the object goes.
        GameObject.Destroy(bag.GameObject);
        Assert.Equal(2.5f, World.Time.TimeScale);
    }

    [Fact]
    public void An_open_screen_catches_the_pointer_over_the_whole_screen_and_a_leaving_one_lets_it_through()
    {
        KitButton under = UiKit.PrimaryButton(Canvas, "Play", "开始").At(0, 0, 40, 40);
        int clicks = 0;
        under.OnClick += () => clicks++;
        UIScreen screen = NewScreen();
        // A fully transparent blocker must still catch the pointer: blocking may not depend on
        // what is drawn.
        screen.GetComponent<UIScreen>()!.blocker!.Color = Color.Clear;

        screen.Show();
        Tick();
        Tap(under);
        Assert.Equal(0, clicks);

        screen.Hide();
        // No frame runs between Hide and this press, so the screen has to stop blocking within
        // Hide itself.
        Tap(under);
        Assert.Equal(1, clicks);
        Assert.True(screen.GameObject.ActiveSelf, "still fading out, yet no longer in the way");
    }

    [Fact]
    public void The_close_button_hides_the_screen_and_the_back_key_closes_the_front_one_that_allows_it()
    {
        UIScreen first = NewScreen("First");
        UIScreen result = NewScreen("Result");
        result.closeOnBack = false;
        first.Show();
        Tick();

        Tap(first.closeButton!);
        Assert.False(first.IsOpen);

        first.Show();
        result.Show();
        Assert.Same(result, UIScreen.Top(World));
        // A front screen that refuses the back key ends the search: CloseTop returns false and
        // does not reach past it to First, which is open underneath.
        Assert.False(UIScreen.CloseTop(World));
        Assert.True(result.IsOpen);
        result.Hide();
        Assert.True(UIScreen.CloseTop(World));
        Assert.False(first.IsOpen);
        Assert.Null(UIScreen.Top(World));
    }

    [Fact]
    public void Showing_brings_a_screen_in_front_of_its_siblings()
    {
        UIScreen a = NewScreen("A");
        UIScreen b = NewScreen("B");
        // Shown against the order of creation: A starts behind B, so only Show can have moved it
        // to the front. OpenScreens lists them by showing, the latest last.
        b.Show();
        a.Show();

        Assert.True(a.Transform.GetSiblingIndex() > b.Transform.GetSiblingIndex());
        Assert.Equal(new[] { b, a }, UIScreen.OpenScreens(World));
    }
}
