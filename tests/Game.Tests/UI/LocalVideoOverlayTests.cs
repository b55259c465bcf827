/*
 * Plays local videos on an overlay built on the fixture's Canvas. The overlay shows the playback
 * it was given but does not advance it; a small component on the canvas ticks whatever playback is
 * current by unscaled time. Completion, which brings the reward, and closing are separate events
 * of the playback, and the tests count them apart.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Platform;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The local rewarded video on screen: a countdown of real seconds, the reward text, the close button.</summary>
public sealed class LocalVideoOverlayTests : UiTest
{
    private readonly LocalVideoOverlay _overlay;

    public LocalVideoOverlayTests()
    {
        _overlay = LocalVideoOverlay.Build(Canvas);
        // Sits on the canvas because the overlay's own object goes inactive when it closes.
        Canvas.AddComponent<Countdown>().overlay = _overlay;
    }

    // The ad service counts a playing video down on real time; the overlay only shows it.
    private sealed class Countdown : Component
    {
        public LocalVideoOverlay? overlay;

        /// <summary>
        /// Looks the playback up anew each frame, so it follows a switch to another video and does
        /// nothing when there is none.
        /// </summary>
        protected override void Update() => overlay?.Playback?.Tick(Time.UnscaledDeltaTime);
    }

    [Fact]
    public void The_countdown_runs_on_real_time_while_the_game_is_paused_and_ends_with_the_reward_text()
    {
        World.Time.TimeScale = 0;
        var video = new LocalVideoPlayback(5f);
        int rewards = 0;
        video.Completed += () => rewards++;

        _overlay.ShowPlayback(video);
        Tick();
        Assert.True(_overlay.IsShowing);
        Assert.Equal("5 秒", _overlay.countdownText!.Text);
        RunReal(2.5f);
        // The 2.5 s left are shown rounded up, which is also why the first tick still showed 5.
        Assert.Equal("3 秒", _overlay.countdownText.Text);
        Assert.Equal(LocalVideoOverlay.WatchText, _overlay.statusText!.Text);
        // Brings the total to 5.1 s, just past the video's 5.
        RunReal(2.6f);

        Assert.Equal(1, rewards);
        Assert.Equal(LocalVideoOverlay.RewardText, _overlay.statusText.Text);
        Assert.True(_overlay.IsShowing, "it stays until the player closes it");
        Tap(_overlay.closeButton!);
        Assert.False(_overlay.IsShowing);
        Assert.True(video.IsClosed);
    }

    [Fact]
    public void Closing_early_ends_the_video_without_its_reward()
    {
        var video = new LocalVideoPlayback(5f);
        int rewards = 0, closes = 0;
        video.Completed += () => rewards++;
        video.Closed += () => closes++;
        _overlay.ShowPlayback(video);
        RunReal(1f);

        Tap(_overlay.closeButton!);
        // Longer than the whole video, so a countdown still running would have completed and paid
        // out by now.
        RunReal(6f);

        Assert.Equal((0, 1), (rewards, closes));
        Assert.False(video.IsComplete);
        Assert.False(_overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_new_video_closes_the_one_still_showing_and_one_closed_elsewhere_takes_the_overlay_down()
    {
        var first = new LocalVideoPlayback(5f);
        var second = new LocalVideoPlayback(5f);
        _overlay.ShowPlayback(first);
        Tick();

        _overlay.ShowPlayback(second);
        Assert.True(first.IsClosed);
        Assert.Same(second, _overlay.Playback);

        second.Close();
        Assert.False(_overlay.IsShowing);
        RunReal(1f);
        // No frame ran between showing and closing it, and a closed video no longer counts down,
        // so the full 5 s remain.
        Assert.Equal(5f, second.RemainingRealSeconds);
    }
}
