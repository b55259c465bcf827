/*
 * Drives a run on a small fixture map to a clear or a death, then checks what the result screen
 * shows and what leaving it does to the run, the saved record and the game speed. Outcomes come
 * from play (killing the monsters, lethal damage) or from calling Result.Show directly. The revive
 * tests go through the local ad service: its playback event hands the running video to _playing,
 * and the test closes it by hand. A playback exists only after enough real time has run, so
 * RunReal has to come before _playing is used.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Screens;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The result screen's three states, the rewarded revive and its failures, and the way home.</summary>
public sealed class ResultScreenTests : ScreensTest, IDisposable
{
    private LocalVideoPlayback? _playing;

    /// <summary>
    /// The event is static, so the handler would outlive this instance and keep receiving other
    /// tests' playbacks if Dispose did not remove it.
    /// </summary>
    public ResultScreenTests() => LocalAdService.OnPlaybackStarted += Started;

    private void Started(LocalVideoPlayback p) => _playing = p;

    /// <summary>
    /// Hides the base method. Because the class names IDisposable again, a call through the
    /// interface lands here, and the base cleanup runs only because it is called explicitly.
    /// </summary>
    public new void Dispose()
    {
        LocalAdService.OnPlaybackStarted -= Started;
        base.Dispose();
    }

    /// <summary>
    /// A missing object counts as not shown, so a False assertion on it passes for null as well as
    /// for an inactive object.
    /// </summary>
    private static bool Shown(GameObject? go) => go is not null && go.ActiveSelf;

    [Fact]
    public void A_clear_shows_its_rewards_and_the_unlock_and_returns_home()
    {
        // The level is a single battle with one post, so killing that post clears the whole run.
        UseMap(1, Level(Battle(("post", 1))));
        StartRun();
        KillPartMonsters();
        TickUntil(() => Result.IsOpen, 5);

        Assert.Equal((OverState.Win, OverUI.WinTitle), (Result.State, Result.Title!.Text));
        Assert.Equal("3", Result.TalentNum!.Text);
        Assert.True(Shown(Result.TalentNum.Transform.Parent!.GameObject));
        Assert.False(Shown(Result.GameCurrencyNum!.Transform.Parent!.GameObject));
        Assert.True(Shown(Result.UnLockTip));
        Assert.Equal((true, false), (Shown(Result.BackGroup), Shown(Result.ReviveGroup)));
        Assert.True(Logged.Has(LogLevel.Info, "OverUI.Show win=True talent=3 unlock=True currency=0"));

        // The summary is this run's: one part reached, one kill by nobody (no damage of the hero's), its seed.
        IReadOnlyList<string> figures = Result.summaryView!.Figures;
        Assert.Equal(("1-1", "1", "0", "1"), (figures[0], figures[2], figures[4], figures[9]));
        Assert.Empty(Result.summaryView.Chart);
        Assert.True(Shown(Result.summaryView.noDamage!.GameObject));

        Tap(Result.returnButton!);
        Assert.False(Result.IsOpen);
        Assert.Null(Maps.CurrentMapObject);
        Assert.True(MapHome.Instance!.GameObject.ActiveSelf);
        Assert.Equal(MapHome.HomeCameraPosition, World.MainCamera!.Transform.Position);
        Assert.False(Hud.IsShown);
    }

    [Fact]
    public void A_death_without_a_revive_is_the_end_and_a_second_clear_pays_game_currency()
    {
        PlayerController hero = StartRun();
        // With no revive left, the lethal hit leads straight to Loss; otherwise the state would be
        // Revivable.
        hero.reviveTimes = 0;
        hero.TakeDamage(1e9f, DamageType.True);
        Assert.Equal((OverState.Loss, OverUI.LossTitle), (Result.State, Result.Title!.Text));
        Assert.Equal((true, false), (Shown(Result.BackGroup), Shown(Result.ReviveGroup)));
        Assert.False(Shown(Result.UnLockTip));
        // The loss screen does not stop the clock: the scale is still 1.5, not 0.
        Assert.Equal(1.5f, World.Time.TimeScale);

        // The second argument is the talent reward and the last the game currency. With 0 and 2,
        // the talent row hides and the currency reads "2".
        Result.Show(true, 0, false, null, 2);
        Assert.Equal("2", Result.GameCurrencyNum!.Text);
        Assert.False(Shown(Result.TalentNum!.Transform.Parent!.GameObject));
    }

    /// <summary>
    /// The rows are a fixed map with no revive, a fixed map whose revive is already spent, and a
    /// random map, which keeps its own record.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_final_loss_ends_the_run_once_and_saves_it_once_however_the_screen_is_left(bool random, bool afterRevive)
    {
        PlayerController hero;
        if (random)
        {
            UIManager.Instance!.ToGame();
            Maps.CreateRandom();
            TickUntil(() => Hero is not null && Run is { CurrentPart: not null }, 10);
            hero = Hero!;
            // The random map is started here without StartRun, so the hero is held in place by
            // hand.
            hero.CanMove = false;
        }
        else
        {
            hero = StartRun();
        }

        if (afterRevive)
        {
            // The first death only offers the revive. Taking it directly, without a video, spends
            // it and makes the death below final.
            hero.TakeDamage(1e9f, DamageType.True);
            Assert.True(hero.TryReviveFromReward());
        }
        else
        {
            hero.reviveTimes = 0;
        }

        int over = 0;
        Maps.OnGameOver += () => over++;
        // Saves are counted from the log, and only from here, so those made while starting the run
        // or reviving do not blur the expected single extra one.
        int saves = Logged.Lines.Count(l => l.Message.StartsWith("本地存档成功", StringComparison.Ordinal));

        hero.TakeDamage(1e9f, DamageType.True);
        Assert.Equal(OverState.Loss, Result.State);
        Tap(Result.returnButton!);

        Assert.False(Result.IsOpen);
        // Read after both the death and the tap home, so a second game over raised by the return
        // button would show up as 2.
        Assert.Equal(1, over);
        Assert.Equal(saves + 1, Logged.Lines.Count(l => l.Message.StartsWith("本地存档成功", StringComparison.Ordinal)));
        Assert.False(random ? Maps.HaveRandomRecord() : Maps.HaveRecord());
    }

    [Fact]
    public void The_watched_video_brings_the_hero_back_at_full_health_when_it_is_closed()
    {
        PlayerController hero = StartRun();
        // Moves the speed to 2.5, a value the check after the revive can tell from the starting
        // 1.5.
        Hud.OnTimeScale();
        hero.TakeDamage(1e9f, DamageType.True);
        Assert.Equal((OverState.Revivable, OverUI.ReviveTitle), (Result.State, Result.Title!.Text));
        Assert.Equal((false, true), (Shown(Result.BackGroup), Shown(Result.ReviveGroup)));
        // The record must outlast this death while the revive is still on offer; it goes only once
        // the loss is final.
        Assert.True(Maps.HaveRecord());

        Tap(Result.reviveButton!);
        Assert.True(UIManager.Instance!.AdLoadCover!.IsShowing);
        // Covers the video's full length, plus a second of real time for the load that comes
        // before it.
        RunReal(1f + LocalAdService.VideoSeconds);

        // The reward is verified; the hero stands up when the player closes the video and sees him.
        Assert.True(hero.isDead);
        Assert.True(Result.IsOpen);
        _playing!.Close();
        Tick();
        Assert.False(hero.isDead);
        Assert.Equal(hero.MaxHP, hero.CurrentHP);
        Assert.Equal(0, hero.reviveTimes);
        Assert.False(Result.IsOpen);
        Assert.Equal(2.5f, World.Time.TimeScale);
        Assert.False(UIManager.Instance.AdLoadCover.IsShowing);
        Assert.Equal(new[] { ("VideoShow", "OverUI"), ("VideoReward", "OverUI") }, Events().Select(e => (e.Event, e.Scene)));

        // The one revive is spent: the next death is final.
        hero.TakeDamage(1e9f, DamageType.True);
        Assert.Equal(OverState.Loss, Result.State);
        Assert.False(Maps.HaveRecord());
    }

    [Fact]
    public void A_video_that_fails_or_is_closed_early_leaves_the_offer_open_and_giving_up_ends_the_run()
    {
        PlayerController hero = StartRun();
        hero.TakeDamage(1e9f, DamageType.True);

        // Makes the load itself fail, so no video starts and the cover shows the error while the
        // offer stays open.
        Session.LocalAds.failLoads = true;
        Result.OnAd();
        RunReal(1f);
        Assert.StartsWith("加载失败:", UIManager.Instance!.AdLoadCover!.Text!.Text, StringComparison.Ordinal);
        Assert.True(Result.IsOpen);

        Session.LocalAds.failLoads = false;
        Result.OnAd();
        // Long enough for playback to begin and set _playing, yet the close that follows comes
        // before the reward is earned.
        RunReal(1.5f);
        _playing!.Close();
        Tick();
        Assert.True(hero.isDead);
        Assert.True(Result.IsOpen);
        Assert.Equal(OverState.Revivable, Result.State);

        // Giving up ends the run and shows its summary; the way home is the summary's button.
        Tap(Result.giveUpButton!);
        // The record is gone as soon as the player gives up, before the return button is tapped.
        Assert.False(Maps.HaveRecord());
        Assert.Equal((OverState.GaveUp, OverUI.GaveUpTitle), (Result.State, Result.Title!.Text));
        Assert.NotNull(Result.Summary);
        Assert.Equal((true, false), (Shown(Result.BackGroup), Shown(Result.ReviveGroup)));
        Assert.DoesNotContain(Events(), e => e.Event == "VideoReward");
        Tap(Result.returnButton!);
        Assert.False(Result.IsOpen);
        Assert.Null(Maps.CurrentMapObject);
    }

    [Fact]
    public void Without_a_video_object_the_cover_says_so_and_the_offer_stays()
    {
        Session.Ads.VideoAdId = "";
        PlayerController hero = StartRun();
        hero.TakeDamage(1e9f, DamageType.True);
        Assert.Null(Result.Video);
        Assert.True(Logged.Has(LogLevel.Error, "NoVideoAdId"));

        Result.OnAd();
        Assert.Equal("加载失败:没有可用的激励视频", UIManager.Instance!.AdLoadCover!.Text!.Text);
        // The message stays up for ErrorSeconds of real time; the extra 0.1 steps past that limit.
        RunReal(AdLoadCover.ErrorSeconds + 0.1f);
        Assert.False(UIManager.Instance.AdLoadCover.IsShowing);
        Assert.True(Result.IsOpen);
        Assert.True(hero.isDead);
    }

    [Fact]
    public void An_old_give_up_action_is_not_run_after_a_later_clear()
    {
        StartRun();
        int gaveUp = 0;
        // Leaves a counting action on the screen. The next Show passes null, which must replace
        // it, or OnReturn would raise gaveUp to 1.
        Result.Show(false, 0, false, () => gaveUp++, 0);
        Assert.True(Result.HasGiveUpAction);
        Result.Show(true, 0, false, null, 1);
        Assert.False(Result.HasGiveUpAction);

        Result.OnReturn();
        Assert.Equal(0, gaveUp);
        Assert.Null(Maps.CurrentMapObject);
    }
}
