/*
 * Drives the home screen of a booted game and checks both what the player sees and what reaches
 * the save file. BootHome decides the start: without a callback it writes no save and the guide
 * begins at its first dialogue, while with one, even an empty one, it first writes a save with
 * finishGuide set and the guide stays out of the way. The tests then press widgets where they are
 * laid out with Tap, or call the screens' handlers directly, and read the result through Main,
 * Session and World. Tap runs its own frames; after a direct Hide or click handler the test ticks
 * itself before it checks.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Screens;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The home screen: its guide, its buttons and counts, and the back key.</summary>
public sealed class HomeScreenTests : HomeTest
{
    [Fact]
    public void The_guide_goes_dialogue_talent_button_talent_screen_dialogue_map_button_and_is_saved_at_its_end()
    {
        BootHome();
        DialogueManager dialogue = DialogueManager.Instance!;
        Assert.Equal(MainUI.GuideStep.FirstDialogue, Main.Guide);
        Assert.Same(Session.Content.Dialogues[HomeScreens.FirstDialogue], dialogue.currentDialogue);
        Assert.False(Main.IsGuidePanelShown);

        // The dialogue box is in front: the talent button cannot be pressed through it.
        Tap(Main.TalentBtn!);
        Assert.False(Main.TalentUI!.IsOpen);

        ReadDialogue();
        Assert.Equal(MainUI.GuideStep.TalentButton, Main.Guide);
        Assert.True(Main.IsGuidePanelShown);
        // A greater sibling index stands further in front, so each step of the guide lifts its one
        // button above the dimmer and leaves the others below it.
        Assert.True(SiblingIndex(Main.TalentBtn!) > SiblingIndex(Main.GuidePanel!), "the talent button stands in front of the dimmer");
        Assert.True(SiblingIndex(Main.MapBtn!) < SiblingIndex(Main.GuidePanel!), "the map button stays behind it");
        Assert.True(Main.TalentGlow!.IsOn);
        // The tap lands at the map button's centre, but the dimmer lies in front there and takes
        // it, so the map screen stays shut.
        Tap(Main.MapBtn!);
        Assert.False(Main.MapUI!.IsOpen);
        // Nothing is saved half way: a player who leaves at this point has to meet the guide again
        // at the next start.
        Assert.False(ReadSaveFile().finishGuide);

        Tap(Main.TalentBtn!);
        Assert.True(Main.TalentUI.IsOpen);
        Assert.False(Main.IsGuidePanelShown);
        Assert.Null(dialogue.currentDialogue);

        // Closing the talent screen, not opening it, is what moves the guide on to its second
        // dialogue.
        Tap(Main.TalentUI.closeButton!);
        Assert.Equal(MainUI.GuideStep.SecondDialogue, Main.Guide);
        Assert.Same(Session.Content.Dialogues[HomeScreens.SecondDialogue], dialogue.currentDialogue);

        ReadDialogue();
        Assert.Equal(MainUI.GuideStep.MapButton, Main.Guide);
        Assert.True(SiblingIndex(Main.MapBtn!) > SiblingIndex(Main.GuidePanel!));
        // The save is written on reaching the map button step, before that button is pressed, so
        // leaving now does not bring the guide back.
        Assert.True(ReadSaveFile().finishGuide);
        Assert.True(Logged.Has(LogLevel.Info, MainUI.GuideFinishedLog));

        // Reopening the talent screen now starts no dialogue.
        Tap(Main.MapBtn!);
        Assert.True(Main.MapUI.IsOpen);
        Assert.False(Main.IsGuidePanelShown);
        Main.MapUI.Hide();
        Main.OnTalentClicked();
        Main.TalentUI.Hide();
        // A frame passes before the check, so a dialogue started by the closing screen would have
        // had time to appear.
        Tick();
        Assert.Null(dialogue.currentDialogue);
    }

    [Theory]
    [InlineData(false, MainUI.GuideStep.FirstDialogue)] // left in the middle: it starts again
    [InlineData(true, MainUI.GuideStep.None)]
    public void A_second_start_runs_the_guide_only_when_the_first_did_not_finish_it(bool finished, MainUI.GuideStep expected)
    {
        BootHome();
        ReadDialogue();
        if (finished)
        {
            // Completing the guide takes the talent screen opened and closed and the second
            // dialogue read. The unfinished case stops after the first dialogue, with finishGuide
            // still unset.
            Tap(Main.TalentBtn!);
            Main.TalentUI!.Hide();
            Tick();
            ReadDialogue();
        }

        // The first game is torn down before the second boots on the same DataDir, so the save it
        // left decides where the guide stands.
        World.DestroyAll();
        World second = GameIdentity.NewWorld(2).MakeCurrent();
        // The constructor of HomeTest sized only the first world, so the new one has to be given
        // the same window.
        second.ScreenSize = World.ScreenSize;
        try
        {
            GameBoot.Create(second, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, BuildUi = UiBoot.Build });
            second.Tick(Step);
            Assert.Equal(expected, Main.Guide);
            Assert.Equal(!finished, DialogueManager.Instance!.currentDialogue is not null);
        }
        finally
        {
            // Runs even when an assertion fails, so that whatever follows the test finds World
            // current again.
            second.DestroyAll();
            World.MakeCurrent();
        }
    }

    [Fact]
    public void An_unreadable_save_is_told_once_on_the_home_screen_with_where_it_was_set_aside_and_then_the_guide_starts()
    {
        // Written before the boot, because that is when the save is read.
        File.WriteAllText(SavePath, "this is not a save ~~");

        BootHome();
        RunReal(0.3f);

        string aside = Assert.Single(Directory.GetFiles(DataDir, SaveFile.SAVE_FILE + ".corrupt-*"));
        ConfirmDialog notice = Assert.Single(World.FindObjectsOfType<ConfirmDialog>(), d => d.IsOpen);
        // The text is laid out with markup and line breaks, which could split the file name or the
        // folder; both are taken out so that the searches below see them whole.
        string message = RichText.Strip(notice.messageText!.Text).Replace("\n", "", StringComparison.Ordinal);
        Assert.Contains("无法读取", message, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), message, StringComparison.Ordinal);
        Assert.Contains(DataDir, message, StringComparison.Ordinal);
        // The guide waits behind the notice: its dialogue starts only after the confirm button is
        // pressed.
        Assert.Null(DialogueManager.Instance!.currentDialogue);

        Tap(notice.confirmButton!);
        RunReal(0.3f);

        Assert.False(notice.IsOpen);
        Assert.Equal(MainUI.GuideStep.FirstDialogue, Main.Guide);
        ReadDialogue();
        // Hiding and showing the home screen again would bring the notice back if it were tied to
        // showing and not to the one failed load.
        Main.Hide();
        Main.Show();
        RunReal(0.3f);
        Assert.DoesNotContain(World.FindObjectsOfType<ConfirmDialog>(), d => d.IsOpen);
    }

    [Fact]
    public void A_readable_save_shows_no_notice()
    {
        BootHome(_ => { });
        RunReal(0.3f);

        Assert.DoesNotContain(World.FindObjectsOfType<ConfirmDialog>(), d => d.IsOpen);
    }

    [Fact]
    public void Counts_follow_their_events_the_gift_is_hidden_and_mall_and_warehouse_open_their_screens()
    {
        BootHome(_ => { });
        Assert.Equal("0", Main.TalentStones!.Text);
        // The texts are read straight after the change with no frame between, so they must follow
        // the events and not a refresh per frame.
        Talents.AddTalentStones(3);
        Session.Game.AddGameCurrency(2);
        Assert.Equal(("3", "2"), (Main.TalentStones.Text, Main.GameCurrency!.Text));

        Assert.False(Main.GiftBtn!.GameObject.ActiveSelf);
        foreach ((KitButton button, UIScreen? screen) in new[] { (Main.MallBtn!, Main.MallUI), (Main.WarehouseBtn!, Main.WarehouseUI) })
        {
            Assert.NotNull(screen);
            Assert.NotEqual(ButtonVisual.Disabled, button.State);
            Tap(button);
            Assert.True(screen!.IsOpen, screen.Name + " opens");
            // Closed, with a frame to settle, so that the mall is not in front when the warehouse
            // button is tapped.
            screen.Hide();
            Tick();
        }
    }

    [Fact]
    public void A_button_clicks_through_the_audio_manager_at_the_effect_volume()
    {
        BootHome(_ => { });
        World.Audio.BackendAttached = true;
        Session.Audio.SetSFXVolume(0.4f);
        // Empties the queue after the volume change, so that Pending holds only what the tap adds.
        World.Audio.Drain(new List<AudioCommand>());

        Tap(Main.RandomBtn!);

        AudioCommand click = Assert.Single(World.Audio.Pending, c => c.Kind == AudioCommandKind.OneShot);
        Assert.Same(SoundBank.Effect(ButtonAudio.ClickEffect), click.Clip);
        Assert.Equal(Session.Audio.SfxSource!.InstanceId, click.SourceId);
        // What is heard is the source's volume times the scale of the one shot. Checking the
        // product, to three decimals, catches the 0.4 being applied twice (0.16) or not at all.
        Assert.Equal(0.4f, click.Volume * click.Scale, 3);
    }

    [Fact]
    public void Escape_closes_the_screen_in_front_at_home_and_opens_the_pause_menu_in_a_run()
    {
        BootHome(_ => { });
        Main.OnTalentClicked();
        Tick();
        Press(Key.Escape);
        Assert.False(Main.TalentUI!.IsOpen);
        // With no screen left open, a second Escape at home opens nothing, not even the pause
        // menu.
        Press(Key.Escape);
        Assert.Null(UIScreen.Top(World));

        Main.OnMapClicked();
        Tick();
        Tap(Main.MapUI!.playBtn!);
        // The run starts over several frames, and Escape means the pause menu only once there is a
        // hero.
        TickUntil(() => Hero is not null);
        Press(Key.Escape);
        PauseUI pause = Ui.GameUI!.PauseUI!;
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, World.Time.TimeScale);

        // Its settings open over it in their in-run form; Escape closes them, then the menu, and the
        // run goes on at the HUD's speed. The pad's Start opens and closes the menu too.
        Tap(pause.settingsButton!);
        SettingUI settings = Main.SettingUI!;
        Assert.True(settings.IsOpen && settings.IsGame);
        Press(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(pause.IsOpen);
        Press(Key.Escape);
        Assert.False(pause.IsOpen);
        // Closing the menu restores the run's own speed, not the normal 1.
        Assert.Equal(GameUI.DefaultTimeScale, World.Time.TimeScale);
        PressPad(PadButton.Start);
        Assert.True(pause.IsOpen);
        PressPad(PadButton.Start);
        Assert.False(pause.IsOpen);
    }
}
