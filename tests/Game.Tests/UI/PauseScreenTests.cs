/*
 * Starts a real run, opens the pause menu from the HUD or the pad and follows its ways out: giving
 * up, going home and quitting. Whether the run survives is checked both in Maps and in the save
 * file read back. The last test carries the chosen speed through home and into the continued run.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The pause menu of a run and the speed kept across a continue.</summary>
public sealed class PauseScreenTests : ScreensTest
{
    private static PauseUI Pause => Hud.PauseUI!;

    [Fact]
    public void Giving_up_asks_first_then_ends_the_run_with_its_summary_and_the_way_home()
    {
        StartRun();
        Tap(Hud.settingsButton!); // the HUD's pause button
        Assert.True(Pause.IsOpen);
        // Opening the menu stops game time; the taps still work because they do not depend on it.
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(Maps.GetMap(1)!.mapName + " · 普通 · 第 1-1 关 · 种子 " + RunRecord.Instance!.Seed, Pause.runText!.Text);

        Tap(Pause.giveUpButton!);
        Assert.True(Pause.confirm!.IsOpen);
        Tap(Pause.confirm.cancelButton!); // 继续冒险: nothing happens
        Assert.True(Maps.HaveRecord());

        Tap(Pause.giveUpButton!);
        Tap(Pause.confirm.confirmButton!);
        Assert.False(Maps.HaveRecord());
        // A map id of 0 in the file stands for no run, so giving up must already have been written
        // and not just changed in memory.
        Assert.Equal(0, ReadSaveFile().mapProgress!.mapId);

        // The rules ended the run as given up: its summary, then home from the summary's button.
        OverUI result = Hud.OverUI!;
        Assert.True(result.IsOpen);
        Assert.Equal((OverState.GaveUp, OverUI.GaveUpTitle), (result.State, result.Title!.Text));
        Assert.NotNull(result.Summary);
        Tap(result.returnButton!);
        Assert.False(UIManager.Instance!.IsInGame);
        Assert.True(UIManager.Instance.MainUI!.GameObject.ActiveSelf);
        // The HUD has to let go of the hero on the way home, and the speed must return from the
        // menu's 0 to 1.
        Assert.Null(Hud.currentPlayer);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.True(Logged.Has(LogLevel.Info, PauseUI.GaveUpLog));
    }

    [Fact]
    public void Home_from_the_menu_keeps_the_run_and_quitting_asks_first()
    {
        StartRun();
        PressPad(PadButton.Start);
        Assert.True(Pause.IsOpen);
        Tap(Pause.quitButton!);
        Assert.Equal(PauseUI.QuitTitle, Pause.confirm!.titleText!.Text);
        // Declining leaves the pause menu open beneath, which the next tap relies on.
        Tap(Pause.confirm.cancelButton!);

        Tap(Pause.homeButton!);
        Assert.False(Pause.IsOpen);
        Assert.True(Maps.HaveRecord());
        // In contrast to giving up, the file still names map 1, so the run can be continued.
        Assert.Equal(1, ReadSaveFile().mapProgress!.mapId);
        Assert.False(UIManager.Instance!.IsInGame);
    }

    [Fact]
    public void The_speed_chosen_last_is_kept_and_a_continued_run_starts_at_it()
    {
        StartRun();
        Tap(Hud.speedButton!);
        Tap(Hud.speedButton!); // x1.5 → x2.5 → x4
        Assert.Equal(4f, World.Time.TimeScale);
        // The choice is stored apart from the time scale, so pausing and going home can change the
        // scale without losing the 4.
        Assert.Equal(4f, Session.Options.Speed);

        Tap(Hud.settingsButton!);
        Tap(Pause.homeButton!);
        Assert.Equal(1f, World.Time.TimeScale); // home at the normal speed
        UIManager.Instance!.ToGame();
        Maps.ContinueGame();
        // Waits for the HUD to hold this very hero as well, since its speed text is read next.
        TickUntil(() => Hero is not null && ReferenceEquals(Hud.currentPlayer, Hero), 5, what: "the continued hero");

        Assert.Equal((4f, "x4"), (World.Time.TimeScale, Hud.CurTimeScale!.Text));
    }
}
