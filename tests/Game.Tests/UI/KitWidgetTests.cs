/*
 * Builds one kit widget at a time on the fixture's Canvas, drives it as input would and checks
 * what the player would see or hear. Input comes through the Tap, Press and Release helpers,
 * through raw World.Ui pointer calls where the path of a drag matters, or through a direct Click.
 * Tick then lets the widgets take the new state on before colours, positions and texts are read,
 * while RunReal passes real seconds for glides and knobs. Sounds are checked in the world's queue
 * of pending audio commands, and events through counters or lists that the tests subscribe
 * themselves.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Core;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Screens;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The kit's widgets as a player uses them: pressed and disabled buttons, tabs, pages, lists, the dialog.</summary>
public sealed class KitWidgetTests : UiTest
{
    /// <summary>
    /// A running total, not the sounds since the last call: earlier commands are still pending
    /// after later ticks, so a second reading of 1 means that nothing was added.
    /// </summary>
    private int ClickSounds() => World.Audio.Pending.Count(c => c.Kind == AudioCommandKind.OneShot && c.Clip == SoundBank.Click);

    [Fact]
    public void A_button_darkens_while_pressed_clicks_once_with_one_click_sound_and_when_disabled_is_grey_and_silent()
    {
        World.Audio.BackendAttached = true;
        World.CreateObject("Sounds").AddComponent<UiClickSound>();
        KitButton button = UiKit.PrimaryButton(Canvas, "Play", "开始", UiIcons.Play);
        int clicks = 0;
        button.OnClick += () => clicks++;
        Tick();
        // Read after a tick and before the press, so the same value serves twice: as the measure
        // for "darker while held" and as the colour that must come back on release.
        Color normal = button.background!.Color;

        Press(button);
        Tick();
        Assert.Equal(ButtonVisual.Pressed, button.State);
        Assert.Equal(UiStyle.ButtonColors(ButtonKind.Primary, ButtonVisual.Pressed).Fill, button.background.Color);
        Assert.True(button.background.Color.R < normal.R && button.background.Color.G < normal.G, "darker while held");
        Release(button);
        Tick();
        Assert.Equal((1, ButtonVisual.Normal, normal), (clicks, button.State, button.background.Color));
        Assert.Equal(1, ClickSounds());

        button.Interactable = false;
        // The handler and the sound component are still attached, so both totals staying at 1
        // shows that the disabled button itself swallows the tap.
        Tap(button);
        Tick();
        Assert.Equal(1, clicks);
        Assert.Equal(1, ClickSounds());
        Assert.Equal(ButtonVisual.Disabled, button.State);
        Assert.Equal(UiStyle.DisabledFill, button.background.Color);
        Assert.Equal(UiStyle.DisabledContent, button.label!.Color);
        Assert.True(button.GameObject.ActiveSelf, "greyed, not hidden");
    }

    [Fact]
    public void A_plain_button_still_gets_the_sound_of_the_world_wide_click()
    {
        World.Audio.BackendAttached = true;
        World.CreateObject("Sounds").AddComponent<UiClickSound>();
        GameObject plain = UiKit.Node(Canvas, "Plain");
        plain.AddComponent<UIImage>();
        UIButton button = plain.AddComponent<UIButton>();

        // Click is called without a pointer and without a tick afterwards, so the sound must be
        // queued within the call itself, even for a button the kit did not build.
        button.Click();

        Assert.Equal(1, ClickSounds());
    }

    [Fact]
    public void Button_audio_plays_sound_effect_0_on_each_click_of_its_button_copies_included()
    {
        World.Audio.BackendAttached = true;
        GameObject template = GameObject.CreateTemplate("Item");
        template.AddComponent<RectTransform>();
        template.AddComponent<UIButton>();
        template.AddComponent<ButtonAudio>();
        // The clicks go to the copy and not to the template, so the ButtonAudio cloned along with
        // it has to listen to the button on its own object.
        GameObject copy = World.Instantiate(template, Canvas.Transform);
        Tick();

        copy.GetComponent<UIButton>()!.Click();
        copy.GetComponent<UIButton>()!.Click();

        // Takes every one-shot rather than just the expected clip, so a sound from some other
        // source would push the length above 2.
        AudioCommand[] played = World.Audio.Pending.Where(c => c.Kind == AudioCommandKind.OneShot).ToArray();
        Assert.Equal(2, played.Length);
        Assert.All(played, c => Assert.Same(SoundBank.Effect(ButtonAudio.ClickEffect), c.Clip));
        Assert.Equal(0, ButtonAudio.ClickEffect);
    }

    [Fact]
    public void A_label_change_keeps_icon_and_label_centred_as_a_pair()
    {
        KitButton button = UiKit.SecondaryButton(Canvas, "Equip", "装备", "icons/sword", new Vector2(440, 120));
        Tick();
        float shortLeft = button.icon!.Rect!.AnchoredPosition.X;

        button.Text = "装备到第二格";
        Tick();

        Assert.True(button.icon.Rect.AnchoredPosition.X < shortLeft, "a longer label pushes the icon left");
        // Positions are taken as centres, so half the size leads to the outer edge. A pair that is
        // centred has edges at opposite distances from the middle: a left edge of -180 and a right
        // edge of 176 add up to -4, which is within the 8 allowed.
        float iconLeft = button.icon.Rect.AnchoredPosition.X - button.iconSize / 2;
        RectTransform label = button.label!.Rect!;
        float labelRight = label.AnchoredPosition.X + label.SizeDelta.X / 2;
        Assert.InRange(iconLeft + labelRight, -8f, 8f);
    }

    [Fact]
    public void Tabs_select_on_tap_and_report_each_change_once()
    {
        KitTabs tabs = UiKit.Tabs(Canvas, "Tabs", new[] { "主动", "被动" }, new Vector2(600, 100));
        var seen = new List<int>();
        tabs.OnSelected += seen.Add;

        Tap(tabs.tabs[1]);
        // The tab is already selected, so this tap must add nothing; a repeated report would make
        // the list 1, 1, 0.
        Tap(tabs.tabs[1]);
        Tap(tabs.tabs[0]);

        Assert.Equal(new[] { 1, 0 }, seen);
        // The button kind is what marks the selection: the chosen tab is Primary and the other
        // falls back to Ghost.
        Assert.Equal((ButtonKind.Primary, ButtonKind.Ghost), (tabs.tabs[0].kind, tabs.tabs[1].kind));
    }

    [Theory]
    [InlineData(0, -5f, 0)] // exactly the threshold: no change
    [InlineData(0, -6f, 1)]
    [InlineData(0, 200f, 0)] // right on the first page: nothing before it
    [InlineData(2, -200f, 2)] // left on the last page
    [InlineData(1, 300f, 0)] // one page per drag however far
    public void A_drag_turns_one_page_when_it_passes_the_threshold_and_never_past_the_ends(int start, float dx, int expected)
    {
        KitPager pager = UiKit.Pager(Canvas, "Maps", new Vector2(800, 300), arrows: false);
        for (int i = 0; i < 3; i++)
        {
            pager.AddPage("Map" + i);
        }

        // Jumps without a glide, so the drag starts from a page at rest, and does so before the
        // handler is attached, so the jump is not counted as a change.
        pager.GoTo(start, instant: true);
        int changes = 0;
        pager.OnPageChanged += _ => changes++;
        Vector2 at = ScreenPoint(pager.viewport!);

        World.Ui.PointerDown(at);
        // The drag goes through a halfway point, as a finger would. With dx = -6 the moves stand
        // at -3 and then -6, and just the second is past the threshold of 5.
        World.Ui.PointerMove(at + new Vector2(dx / 2, 0));
        World.Ui.PointerMove(at + new Vector2(dx, 0));
        World.Ui.PointerUp(at + new Vector2(dx, 0));

        Assert.Equal(expected, pager.Current);
        Assert.Equal(expected == start ? 0 : 1, changes);

        // It glides for 0.3 s and lands exactly on the page, from wherever the drag left it.
        RunReal(0.2f);
        // At 0.2 s the glide may still be under way, so either state is accepted. The next 0.15 s
        // bring the total to 0.35 s, past the 0.3 s, and from then on the position must match
        // without any tolerance.
        Assert.True(pager.IsGliding || pager.content!.AnchoredPosition.X == pager.PagePosition(expected));
        RunReal(0.15f);
        Assert.Equal(pager.PagePosition(expected), pager.content!.AnchoredPosition.X);
        Assert.False(pager.IsGliding);
    }

    [Fact]
    public void A_list_scrolls_by_dragging_within_its_ends_and_a_drag_is_not_a_tap_on_a_row()
    {
        KitScrollList list = UiKit.ScrollList(Canvas, "List", new Vector2(800, 400));
        int taps = 0;
        for (int i = 0; i < 10; i++)
        {
            RectTransform row = list.AddRow("Row" + i, 100);
            UiKit.PrimaryButton(row.GameObject, "Buy", "购买").OnClick += () => taps++;
        }

        Tick();
        // Ten rows of 100 and nine gaps of 16 make 1144 of content; less the 400 of the viewport,
        // 744 can be scrolled.
        Assert.Equal(10 * 100 + 9 * 16 - 400, list.MaxScroll);
        Vector2 at = ScreenPoint(list.viewport!);

        // Finger up by 300 pixels: the content follows; then far past the end: it stops there.
        World.Ui.PointerDown(at);
        World.Ui.PointerMove(at - new Vector2(0, 150));
        World.Ui.PointerMove(at - new Vector2(0, 300));
        World.Ui.PointerUp(at - new Vector2(0, 300));
        Tick();
        Assert.Equal(300, list.ScrollOffset, 3);
        // This drag starts at offset 300, so unclamped it would reach 5300; it has to stop at 744.
        World.Ui.PointerDown(at);
        World.Ui.PointerMove(at - new Vector2(0, 5000));
        World.Ui.PointerUp(at - new Vector2(0, 5000));
        Tick();
        Assert.Equal(list.MaxScroll, list.ScrollOffset);
        Assert.Equal(0, taps);

        // The list stands at its far end here, so the 0 below shows that clearing also takes the
        // scroll position back, not just the rows.
        list.Clear();
        Tick();
        Assert.Equal(0, list.ScrollOffset);
        Assert.Empty(list.content!.Transform.Children);
    }

    [Fact]
    public void A_confirm_dialog_runs_exactly_one_of_its_answers_per_opening()
    {
        ConfirmDialog dialog = UiKit.ConfirmDialog(Canvas);
        var answers = new List<string>();
        // Both answers write to one list under the question's letter, so a missing, doubled or
        // misplaced answer shows up in the final comparison.
        void Ask(string q) => dialog.Open("删除存档", q, () => answers.Add(q + " yes"), () => answers.Add(q + " no"));

        Ask("a");
        Tick();
        Tap(dialog.confirmButton!);
        // The first tap has already answered and closed the dialog, so this one must not add a
        // second "a yes".
        Tap(dialog.confirmButton!);
        Ask("b");
        Tick();
        // Closing from outside, with neither button touched, still counts as an answer: it gives
        // "b no".
        Assert.True(UIScreen.CloseTop(World));
        Ask("c");
        Ask("d"); // asked again before an answer: the first question is cancelled
        Tick();
        Tap(dialog.cancelButton!);

        Assert.Equal(new[] { "a yes", "b no", "c no", "d no" }, answers);
    }

    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(7, true, "7")]
    [InlineData(99, true, "99")]
    [InlineData(120, true, "99+")]
    public void A_badge_counts_up_to_99_and_hides_at_nothing(int count, bool shown, string text)
    {
        KitButton bag = UiKit.IconButton(Canvas, "Bag", UiIcons.Bag);
        KitBadge badge = UiKit.Badge(bag.GameObject, count);

        // Visibility and text are set separately: at 0 the badge is inactive but its text still
        // reads "0".
        Assert.Equal(shown, badge.GameObject.ActiveSelf);
        Assert.Equal(text, badge.text!.Text);
    }

    /// <summary>
    /// The text is cut while the fill is clamped to 0..1. 99.9 of 200 reads 99 but fills 0.4995;
    /// -3.7 reads -3, where rounding down would give -4, and fills 0; 250 of 200 keeps its 250 in
    /// the text though the share of 1.25 fills just 1.
    /// </summary>
    [Theory]
    [InlineData(99.9f, 200f, "99/200", 0.4995f)]
    [InlineData(-3.7f, 50f, "-3/50", 0f)]
    [InlineData(250f, 200f, "250/200", 1f)]
    public void A_bar_writes_current_and_maximum_cut_towards_zero_and_fills_by_their_share(float current, float max, string text, float fill)
    {
        KitBar bar = UiKit.HealthBar(Canvas, "HP", new Vector2(600, 44));

        bar.Set(current, max);
        Assert.Equal(text, bar.Value!.Text);
        Assert.Equal(fill, bar.FillAmount, 4);

        bar.Set(5, 0); // no maximum: nothing changes
        Assert.Equal(text, bar.Value.Text);
    }

    [Fact]
    public void A_switch_flips_on_a_tap_of_its_row_and_its_knob_travels_on_real_time()
    {
        // With game time stopped, any movement of the knob must come from real time.
        World.Time.TimeScale = 0;
        KitToggle fps = UiKit.Toggle(Canvas, "Fps", "60 帧");
        var seen = new List<bool>();
        fps.OnValueChanged += seen.Add;
        Tick();

        Tap(fps.label!);
        Tick();
        Assert.True(fps.IsOn);
        // The value flips at once while the knob is still on its way after one tick, so code that
        // needs the state should read IsOn and not the knob.
        Assert.InRange(fps.KnobPosition, 0.01f, 0.99f);
        RunReal(0.2f);
        Assert.Equal(1f, fps.KnobPosition);
        Assert.Equal(new[] { true }, seen);

        fps.toggle!.Interactable = false;
        Tap(fps);
        Assert.True(fps.IsOn);
    }

    [Fact]
    public void A_slider_follows_the_pointer_along_its_track_and_writes_its_value()
    {
        KitSlider volume = UiKit.Slider(Canvas, "Sfx", 600, 0.5f);
        var seen = new List<float>();
        volume.OnValueChanged += seen.Add;
        Vector2 middle = ScreenPoint(volume);

        // The track is 600 wide and starts at 0.5, so 150 right of the middle gives 0.5 + 150 /
        // 600 = 0.75, reported on the press itself. The move to 900 lies past the end and is held
        // at 1; letting go there reports nothing more.
        World.Ui.PointerDown(middle + new Vector2(150, 0));
        World.Ui.PointerMove(middle + new Vector2(900, 0));
        World.Ui.PointerUp(middle + new Vector2(900, 0));
        Tick();

        Assert.Equal(new[] { 0.75f, 1f }, seen);
        Assert.Equal("100%", volume.valueText!.Text);
        // The full value puts the knob half the track's width, 600 / 2, to the right of the
        // middle.
        Assert.Equal(300, volume.knob!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_tile_names_its_rarity_and_takes_the_ui_managers_colour()
    {
        UIManager ui = World.CreateObject("UI").AddComponent<UIManager>();
        // Set before the tile is built and to a colour of the test's own, so a match shows that
        // the tile reads the manager.
        ui.Gold = Color.Hex("#FFD000");

        KitTile tile = UiKit.Tile(Canvas, "Sword", "icons/sword", Rarity.Gold);
        Assert.Equal(("黄金", Color.Hex("#FFD000")), (tile.RarityText!.Text, tile.BG!.Color));
        tile.SetRarity(Rarity.Master);
        // Master has its own name but takes its colour from the manager's Red field.
        Assert.Equal(("大师", ui.Red), (tile.RarityText.Text, tile.BG.Color));
    }
}
