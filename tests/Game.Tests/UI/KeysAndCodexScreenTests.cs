/*
 * Plays the home side with keys, pad and pointer and checks where the focus goes, how skipping
 * ends the guide, and what the codex, the map chooser, the quit dialog and the settings show. Key,
 * Pad and Idle build their frames by hand in a fixed order: a new input frame, the press if there
 * is one, the focus update, then the world's tick. Taps come from HomeTest and take the focus
 * frame away, so the first key after one shows the focus again before further keys move it.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Codex;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Screens;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.Tests.UI;

/// <summary>
/// The home side played with keys and the pad (the focus of each screen, the guide's one lit button,
/// skipping the guide), the codex screen, the map chooser on a running run, the quit button and the
/// notice of a missing sound device.
/// </summary>
public sealed class KeysAndCodexScreenTests : HomeTest
{
    private FocusNavigator Focus => World.Ui.Focus;

    private static string? Named(Component? c) => c?.GameObject.Name;

    /// <summary>A frame with the key pressed, fed as the window does: the focus first, then the tick.</summary>
    private void Key(Engine.Key key)
    {
        // The press has to fall between BeginFrame and the focus update, which reads it. The
        // release and the second BeginFrame end it, so that calling this twice with the same key
        // makes two presses and not one held key.
        World.Input.BeginFrame();
        World.Input.KeyDown(key);
        Focus.Update(Step);
        World.Tick(Step);
        World.Input.KeyUp(key);
        World.Input.BeginFrame();
    }

    /// <summary>Frames without input, the focus kept up to date as the window keeps it.</summary>
    private void Idle(float seconds)
    {
        for (float t = 0; t < seconds; t += Step)
        {
            World.Input.BeginFrame();
            Focus.Update(Step);
            World.Tick(Step);
        }
    }

    private void Pad(PadButton button)
    {
        World.Input.BeginFrame();
        World.Input.PadDown(button);
        Focus.Update(Step);
        World.Tick(Step);
        World.Input.PadUp(button);
        World.Input.BeginFrame();
    }

    [Fact]
    public void Keys_start_on_the_home_screens_main_button_open_a_screen_and_come_back_where_they_were()
    {
        BootHome(_ => { });

        Key(Engine.Key.Down); // the first press shows where the focus is
        Assert.True(Focus.Visible);
        Assert.Same(Main.MapBtn!.button, Focus.Current);
        // The drawn frame must sit on the very widget the navigator holds, or the player would see
        // one button marked and press another.
        Assert.Same(World.FindObjectsOfType<FocusFrame>().Single().Target, Focus.Current);

        Key(Engine.Key.Up);
        Assert.Same(Main.TalentBtn!.button, Focus.Current);
        Key(Engine.Key.Enter);
        Assert.True(Main.TalentUI!.IsOpen);
        // Brings the navigator up to date with the screen just opened before its front scope is
        // read.
        Focus.Refresh();
        Assert.Same(Main.TalentUI, Focus.FrontScope!.GetComponent<UIScreen>());

        Pad(PadButton.B); // the pad's B goes back
        Assert.False(Main.TalentUI.IsOpen);
        // Gives the closed screen time to go, so that the next key acts on the home screen.
        Idle(0.3f);
        Key(Engine.Key.Right);
        Assert.Same(Main.RandomBtn!.button, Focus.Current); // from the talent button it left

        // The pointer takes over: the frame goes.
        Tap(Main.SettingBtn!);
        Assert.False(Focus.Visible);
        // The frame object stays in the world and only loses its target.
        Assert.Null(World.FindObjectsOfType<FocusFrame>().Single().Target);
    }

    [Fact]
    public void The_guides_lit_button_is_all_keys_reach_and_skipping_ends_the_guide_as_done()
    {
        BootHome();
        Assert.Equal(MainUI.GuideStep.FirstDialogue, Main.Guide);
        DialogueManager dialogue = DialogueManager.Instance!;
        Assert.True(dialogue.skipButton!.GameObject.ActiveSelf);
        while (dialogue.currentDialogue is not null)
        {
            dialogue.OnContinue();
            Tick();
        }

        Assert.Equal(MainUI.GuideStep.TalentButton, Main.Guide);
        Assert.False(dialogue.skipButton.GameObject.ActiveSelf);
        Key(Engine.Key.Tab);
        // Exactly two widgets can be reached, sorted by name because their order does not matter
        // here. The map button is missing from the list, so keys cannot get round the dimmer
        // either.
        Assert.Equal(new[] { "SkipGuideBtn", "TalentBtn" }, Focus.Candidates.Select(Named).Order());

        Tap(Main.SkipGuideBtn!);
        Assert.Equal(MainUI.GuideStep.None, Main.Guide);
        Assert.False(Main.IsGuidePanelShown);
        // Skipping stores the same flag as finishing, so the next start does not run the guide.
        Assert.True(ReadSaveFile().finishGuide);
        Assert.True(Logged.Has(LogLevel.Info, MainUI.GuideSkippedLog));
        Main.TalentUI!.Show();
        Main.TalentUI.Hide();
        Tick();
        Assert.Null(dialogue.currentDialogue); // closing the talent screen no longer plays the second dialogue
    }

    [Fact]
    public void The_codex_lists_every_entry_found_ones_in_colour_the_rest_as_silhouettes_with_the_count()
    {
        // Written before the boot so that the codex starts with one skill and one boss already
        // found.
        File.WriteAllText(Path.Combine(DataDir, CodexBook.FileName), """{"skills":["wave"],"bosses":["chief"]}""");
        BootHome(_ => { });
        CodexUI codex = (CodexUI)Main.CodexUI!;

        Tap(Main.CodexBtn!);
        Assert.True(codex.IsOpen);
        Assert.Equal(CodexKind.Skill, codex.Kind);
        Assert.Equal(8, codex.Entries.Count);
        Assert.Equal("技能 · 已发现 1/8", codex.countText!.Text);
        Assert.Equal("wave", codex.Chosen!.Id); // the first found entry's page

        // Finds a tile by position: the tile buttons stand in the order of Entries, so the index
        // of a button's tile is also that of its entry.
        UIImage Icon(string id) => codex.TileButtons.Select(b => b.GetComponent<KitTile>()!).Single(t => codex.Entries[IndexOf(codex, t)].Id == id).Icon!;
        Assert.False(Icon("wave").Silhouette);
        Assert.True(Icon("strike").Silhouette);
        Assert.Equal(3, codex.pageLevels!.content!.Transform.Children.Count);

        codex.Choose(codex.Entries.Single(e => e.Id == "strike"));
        // Choosing an entry not yet found gives away neither name nor details, only how entries of
        // its kind are found.
        Assert.Equal(CodexUI.LockedName, codex.pageName!.Text);
        Assert.Equal(CodexCatalog.HowToFind(CodexKind.Skill), codex.pageSummary!.Text);

        // The tabs stand in the order of CodexKind, so the enum value serves as the index.
        Tap(codex.tabs!.tabs[(int)CodexKind.Boss]);
        Assert.Equal(CodexKind.Boss, codex.Kind);
        Assert.Equal("首领 · 已发现 1/1", codex.countText.Text);

        // Keys move over the grid and the page follows.
        Tap(codex.tabs.tabs[(int)CodexKind.Monster]);
        // The tap hid the focus, so the first Down brings it back; the second and the Right then
        // lead to the tile at index 1.
        Key(Engine.Key.Down);
        Key(Engine.Key.Down);
        Key(Engine.Key.Right);
        Tick();
        Assert.Same(codex.Entries[1], codex.Chosen);
    }

    private static int IndexOf(CodexUI codex, KitTile tile) => codex.TileButtons.Select(b => b.GetComponent<KitTile>()).ToList().IndexOf(tile);

    [Fact]
    public void The_map_chooser_opens_on_the_map_and_difficulty_of_the_run_in_progress_with_continue_in_focus()
    {
        BootHome(s => s.mapProgress = new SerializedMapProgress { unlockedDifficulties = new List<int> { 1, 2 }, mapId = 2, currentDifficulty = 2, currentLevelIndex = 0 });
        MapUI chooser = Main.MapUI!;

        Main.OnMapClicked();
        RunReal(0.3f);

        // CurrentMap counts from 0 while the saved mapId counts from 1, so map 2 appears as 1. The
        // difficulty is the same number in both.
        Assert.Equal((1, 2), (chooser.CurrentMap, chooser.CurrentDifficulty));
        // The first Tab only shows the focus on continue, its default, and the second moves it on.
        Key(Engine.Key.Tab);
        Key(Engine.Key.Tab);
        Assert.Same(chooser.playBtn!.button, Focus.Current); // Tab from continue, the default, to the next
    }

    [Fact]
    public void The_quit_button_asks_first_and_quits_through_the_device_with_the_codex_written()
    {
        var device = new HeadlessDevice();
        File.WriteAllText(SavePath, SaveCodec.Encode(new SaveData { finishGuide = true, bgmVolume = 1, sfxVolume = 1, fpsSwitch = true }));
        // BootHome takes no device, so its steps are repeated here with one that records the
        // request to quit.
        Session = GameBoot.Create(World, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, Seed = 1, BuildUi = UiBoot.Build, Device = device });
        Tick();
        Session.Codex.Mark(CodexKind.Monster, "grunt");

        Tap(Main.QuitBtn!);
        Assert.True(Main.QuitConfirm!.IsOpen);
        Assert.False(device.QuitRequested);
        Tap(Main.QuitConfirm.cancelButton!);
        // Neither opening the dialog nor cancelling it may reach the device.
        Assert.False(device.QuitRequested);

        Tap(Main.QuitBtn!);
        Tap(Main.QuitConfirm.confirmButton!);
        Assert.True(device.QuitRequested);
        // Read back from disk, because a mark held only in memory would be lost with the quit.
        Assert.True(CodexBook.Parse(File.ReadAllBytes(Path.Combine(DataDir, CodexBook.FileName)), out _)!.Has(CodexKind.Monster, "grunt"));
    }

    [Fact]
    public void Without_a_sound_device_the_settings_say_so_once()
    {
        BootHome(_ => { });
        World.Audio.DeviceMissing = true;

        Main.OnSettingClicked();
        Tick();
        Assert.Equal(SettingUI.NoSoundToast, Toast);
        Assert.Equal("icons/ui/music_off", Main.SettingUI!.musicIcon!.Sprite);
        Main.SettingUI.Hide();
        // Long enough for the first toast to run out; otherwise the empty text below could not
        // tell a missing second toast from the first still showing.
        RunReal(2.5f);

        Main.OnSettingClicked();
        Tick();
        Assert.Equal("", Toast);
    }

}
