/*
 * Checks how long the toast and the ad cover stay up and which clock each part follows. The
 * constructor hangs both widgets on a UIManager, through which the static ToastUI.Show finds its
 * toast. Tests then advance real time with RunReal or game time with RunFor: the toast's life and
 * the error's hide must ignore the time scale, while the loading dots must obey it.
 */
using Stonewalk.Engine;
using Stonewalk.Game.UI.Screens;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The toast's 2 s of real time and the ad cover's dots, error and hide.</summary>
public sealed class ToastAndCoverTests : UiTest
{
    private readonly UIManager _ui;

    public ToastAndCoverTests()
    {
        _ui = World.CreateObject("UI").AddComponent<UIManager>();
        _ui.ToastUI = ToastUI.Build(Canvas);
        _ui.AdLoadCover = AdLoadCover.Build(Canvas);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused
    [InlineData(4f)]
    public void A_second_toast_a_second_later_replaces_the_first_and_stays_its_own_2_s_of_real_time(float timeScale)
    {
        // Steps of 1/15 s make the numbers coarse: 1.9 s takes 29 frames, or 1.93 s, still short
        // of 2 s. The first toast would have expired about 1 s into that wait. Three more frames
        // bring the second to 2.13 s, so it must be gone.
        World.Time.TimeScale = timeScale;
        ToastUI toast = _ui.ToastUI!;

        ToastUI.Show("资源不足");
        Assert.True(toast.IsShowing);
        RunReal(1f, 1f / 15);
        ToastUI.Show("购买成功");
        Assert.Equal("购买成功", toast.Message);
        RunReal(1.9f, 1f / 15);
        Assert.True(toast.IsShowing, "the first toast's 2 s must not hide the second");
        RunReal(0.1f + 1f / 15, 1f / 15);
        Assert.False(toast.IsShowing);
        Assert.False(toast.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_toast_the_message_goes_to_the_log()
    {
        // With the manager gone the static call has no toast to reach, and must fall back to the
        // log instead of throwing.
        GameObject.Destroy(_ui.GameObject);
        ToastUI.Show("删除成功");
        Assert.True(Logged.Has(LogLevel.Info, "Toast: 删除成功"));
    }

    [Fact]
    public void The_loading_text_steps_through_three_dots_one_and_two_every_half_second_of_game_time()
    {
        AdLoadCover cover = _ui.AdLoadCover!;
        cover.OnLoad();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Samples fall at 0.5, 1, 1.5 and 2 s. The cycle has three texts, so the fourth sample
            // has to repeat the first.
            RunFor(0.5f, 0.05f);
            seen.Add(cover.Text!.Text);
        }

        Assert.Equal(new[] { "加载中...", "加载中.", "加载中..", "加载中..." }, seen);
        Assert.True(cover.IsLoading);

        // Game time: a paused game keeps the dots still.
        World.Time.TimeScale = 0;
        RunReal(1f);
        Assert.Equal("加载中...", cover.Text!.Text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    public void An_error_stays_2_s_of_real_time_whatever_the_game_speed_and_the_dots_leave_it_alone(float timeScale)
    {
        AdLoadCover cover = _ui.AdLoadCover!;
        cover.OnLoad();
        // At speed 4 the 1.9 real seconds below are 7.6 game seconds, room for some fifteen dot
        // steps, so an error text that survives shows that the dots have stopped writing.
        World.Time.TimeScale = timeScale;

        cover.OnError("加载失败:-1 : no fill");
        RunReal(1.9f, 0.05f);
        Assert.True(cover.IsShowing);
        Assert.Equal("加载失败:-1 : no fill", cover.Text!.Text);
        RunReal(0.15f, 0.05f);
        Assert.False(cover.IsShowing);
        Assert.False(cover.IsLoading);
    }

    [Theory]
    [InlineData(0f)] // a paused screen: no step of the dots comes
    [InlineData(1.5f)]
    public void A_new_load_shows_the_loading_text_at_once_not_the_last_loads_error(float timeScale)
    {
        AdLoadCover cover = _ui.AdLoadCover!;
        World.Time.TimeScale = timeScale;
        // At speed 0 no dot step will ever replace the error, so OnLoad must write the loading
        // text itself.
        cover.OnLoad();
        cover.OnError("加载失败:超时");
        RunReal(0.3f);
        cover.OnLoad();
        Assert.StartsWith("加载中", cover.Text!.Text, StringComparison.Ordinal);
        RunReal(0.2f);
        Assert.StartsWith("加载中", cover.Text!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_load_cancels_the_pending_hide_of_an_error_and_hiding_stops_the_dots()
    {
        AdLoadCover cover = _ui.AdLoadCover!;
        cover.OnError("加载失败:超时");
        // The error's hide is due at 2 s. The new load starts at 1.5 s and is checked at 2.5 s,
        // after that moment has passed.
        RunReal(1.5f);
        cover.OnLoad();
        RunReal(1f);
        Assert.True(cover.IsShowing, "the old error's hide must not take the new load's cover down");
        Assert.True(cover.IsLoading);

        cover.Hide();
        Assert.False(cover.IsLoading);
        // Switched on by hand because an inactive object would keep its text anyway. Active for
        // two dot steps and still unchanged, it proves that Hide ended the stepping.
        cover.GameObject.SetActive(true);
        string text = cover.Text!.Text;
        RunFor(1f);
        Assert.Equal(text, cover.Text.Text);
    }
}
