/*
 * Boots the game at home, opens the settings there or during a run, and compares three places that
 * must agree: the widgets, the live audio, frame rate and options, and the save file. Changes take
 * effect in the live game at once, but reach the file only when the settings are closed or the
 * player goes back home. The remaining tests cover the cloud delete row, which appears once a
 * handler is added, and the credits, including how their lines are wrapped.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The settings: volumes and the frame rate acting at once, closing saves, the way home from a run, the credits.</summary>
public sealed class SettingsScreenTests : HomeTest
{
    private SettingUI Settings => Main.SettingUI!;

    [Fact]
    public void Volumes_and_the_frame_rate_act_at_once_and_closing_saves_them()
    {
        // The two volumes differ so that swapped sliders would fail. The frame rate switch is not
        // set here, so the check below sees its default, on.
        BootHome(s => (s.bgmVolume, s.sfxVolume) = (0.6f, 0.4f));
        Tap(Main.SettingBtn!);
        Assert.True(Settings.IsOpen);
        Assert.False(Settings.backRow!.GameObject.ActiveSelf, "no way home at home");
        Assert.Equal((0.6f, 0.4f, true), (Settings.BgmVolume!.Value, Settings.SfxVolume!.Value, Settings.Fps!.IsOn));
        // At home the open settings leave time running; in a run they stop it.
        Assert.Equal(1f, World.Time.TimeScale);
        // Taken while the settings are open, to prove that moving the controls writes nothing
        // until they are closed.
        byte[] before = File.ReadAllBytes(SavePath);

        Settings.BgmVolume.Value = 0.25f;
        Settings.SfxVolume.Value = 0.75f;
        Tap(Settings.Fps);
        Assert.Equal((0.25f, 0.75f), (Session.Audio.BgmSource!.Volume, Session.Audio.SfxSource!.Volume));
        Assert.Equal(GameManager.LowFrameRate, World.Time.TargetFrameRate);
        Assert.Equal(before, File.ReadAllBytes(SavePath));

        Tap(Settings.closeButton!);
        SaveData saved = ReadSaveFile();
        Assert.Equal((0.25f, 0.75f, false), (saved.bgmVolume, saved.sfxVolume, saved.fpsSwitch));
    }

    [Fact]
    public void The_sliders_and_switches_show_what_the_rules_hold_whoever_changed_it()
    {
        BootHome(_ => { });
        Tap(Main.SettingBtn!);
        // These three go past the widgets while the screen is open, and no frame is ticked before
        // the check, so the widgets must follow at once.
        Session.Audio.SetBGMVolume(0.2f);
        Session.Options.Fullscreen = true;
        Session.Game.LoadFps(false);
        Assert.Equal((0.2f, true, false), (Settings.BgmVolume!.Value, Settings.Fullscreen!.IsOn, Settings.Fps!.IsOn));

        // F11 while the settings are closed: the switch shows it at the next opening.
        Tap(Settings.closeButton!);
        // Fullscreen was set to true above, so the key turns it to false.
        Press(Key.F11);
        Tap(Main.SettingBtn!);
        Assert.Equal((false, false), (Session.Options.Fullscreen, Settings.Fullscreen.IsOn));
    }

    [Fact]
    public void Back_home_from_a_run_keeps_the_settings_changed_there_and_the_run_saved_at_its_parts_start()
    {
        BootHome(_ => { });
        Main.OnMapClicked();
        Tick();
        Tap(Main.MapUI!.playBtn!);
        TickUntil(() => Hero is not null && Run is { CurrentPart: not null });
        // The save as it stood when the part began, which the final comparison expects to find
        // again.
        SaveData atStart = ReadSaveFile();
        // The lost health and the 30 stones come after that save. If going home saved the hero as
        // he is now, the last assertion would fail.
        Hero!.TakeDamage(120, DamageType.True);
        Hero.AddPowerStones(30);
        // A speed other than 1, so the check at home proves that it was reset.
        World.Time.TimeScale = 2.5f;
        Settings.Show(true);
        // Game time stands still under the open settings, so the wait has to be in real time.
        RunReal(0.3f);
        Assert.True(Settings.backRow!.GameObject.ActiveSelf);
        Assert.Equal(0f, World.Time.TimeScale);
        Settings.BgmVolume!.Value = 0.3f;
        Tap(Settings.Fps!);

        Tap(Settings.BackBtn!);

        Assert.False(Settings.IsOpen);
        Assert.Null(Maps.CurrentMapObject);
        Assert.Null(Hero);
        Assert.True(Session.Home.GameObject.ActiveSelf);
        Assert.True(Main.GameObject.ActiveSelf && !Ui.IsInGame);
        Assert.Equal(MapHome.HomeCameraPosition, Session.Camera.Transform.Position);
        Assert.Equal(1f, World.Time.TimeScale);
        SaveData saved = ReadSaveFile();
        Assert.Equal((0.3f, false), (saved.bgmVolume, saved.fpsSwitch));
        Assert.True(Maps.HaveRecord(), "the run stays saved as in progress");
        // The volume and the switch are new in the file, while the map position, health and stones
        // are still those of the part's start.
        Assert.Equal(
            (atStart.mapProgress!.mapId, atStart.mapProgress.currentLevelIndex, atStart.mapProgress.currentPartIndex, atStart.mapPlayer!.currentHP, atStart.mapPlayer.powerStones),
            (saved.mapProgress!.mapId, saved.mapProgress.currentLevelIndex, saved.mapProgress.currentPartIndex, saved.mapPlayer!.currentHP, saved.mapPlayer.powerStones));
    }

    [Fact]
    public void The_cloud_delete_place_shows_once_added_and_says_how_the_delete_went()
    {
        BootHome(_ => { });
        Settings.Show(false);
        Tick();
        Assert.False(Settings.cloudRow!.GameObject.ActiveSelf);
        // Measured before the row exists, as the base for checking that the panel grows.
        float height = Settings.panel!.SizeDelta.Y;
        int deletes = 0;

        Settings.AddCloudDelete(() => deletes++);
        Tick();
        Assert.True(Settings.cloudRow.GameObject.ActiveSelf);
        Assert.True(Settings.panel.SizeDelta.Y > height, "the panel makes room");
        Tap(Settings.CloudDeleteBtn!);
        Assert.Equal(1, deletes);
        // Tapping only calls the handler, which merely counts here, so the test reports the
        // outcome itself, first a failure and then a success.
        Settings.OnCloudDeleteResult(false);
        Assert.Equal(SettingUI.DeleteFailedToast, Toast);
        Settings.OnCloudDeleteResult(true);
        Assert.Equal(SettingUI.DeleteSucceededToast, Toast);
    }

    [Fact]
    public void The_credits_open_over_the_settings_with_their_heading_and_a_missing_file_says_so()
    {
        BootHome(_ => { });
        Settings.Show(false);
        Tick();
        Tap(Settings.CreditsBtn!);
        CreditsUI credits = Settings.Credits!;
        Assert.True(credits.IsOpen);
        Assert.Equal(CreditsUI.Heading, credits.titleText!.Text);

        // The fixtures have no credits table.
        Assert.Contains(CreditsUI.MissingText, credits.Lines);
        // Escape closes only the credits on top; the settings beneath stay open.
        Press(Key.Escape);
        Assert.False(credits.IsOpen);
        Assert.True(Settings.IsOpen);
    }

    /// <summary>
    /// The rows are words with spaces, Chinese text without any, and one unbroken path too wide for
    /// a line, which must be cut inside the word.
    /// </summary>
    [Theory]
    [InlineData("Every file under assets/, where it comes from and under which licence.", 300)]
    [InlineData("本游戏使用的全部图片与字体素材、它们的来源和授权如下。", 200)]
    [InlineData("assets/sprites/a_name_much_longer_than_any_line_could_ever_hold.png", 200)]
    public void Credit_lines_are_cut_at_spaces_or_between_characters_and_never_run_wider_than_the_list(string text, float width)
    {
        Func<string, float, bool, Vector2> measure = UiSystem.ApproximateMeasure;
        List<string> lines = CreditsUI.Wrap(text, 20, false, width, measure);

        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(measure(l, 20, false).X <= width, l));
        // A cut at a space may drop that space, so spaces are ignored on both sides; the other
        // characters must all survive in order.
        Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
    }
}
