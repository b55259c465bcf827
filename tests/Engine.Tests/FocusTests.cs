/*
 * Drives keyboard and gamepad focus and checks which control ends up focused. The constructor
 * builds one canvas; tests lay out controls or whole screens under it, then send input through
 * Press or Pad, which play one input frame and call the navigator's Update directly instead of
 * ticking the world. Assertions then read Focus.Current, Candidates and Visible. While no focus is
 * showing, the first press only reveals it, so tests spend one press before the moves they count.
 */
using System.Numerics;

namespace Stonewalk.Engine.Tests;

/// <summary>Keyboard and gamepad focus: what it reaches, how it moves and what a press does.</summary>
public sealed class FocusTests : EngineTest
{
    private readonly Transform _root;

    public FocusTests()
    {
        // Half the 1080 × 1920 reference on both axes, so proportions are kept. Positions in these
        // tests, such as y = 1800, are in reference units and would not fit in 960 screen pixels.
        World.ScreenSize = new Vector2(540, 960);
        GameObject canvas = Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        _root = canvas.Transform;
    }

    private FocusNavigator Focus => World.Ui.Focus;

    /// <summary>
    /// Turns a centre into the lower-left corner handed to Place: centre (300, 1500) with size
    /// (200, 100) becomes (200, 1450). The UIImage gives the node a surface, so it can cover nodes
    /// beneath it even without a button.
    /// </summary>
    private GameObject Node(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        GameObject go = Create(name, parent: parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, centre - size / 2, size);
        go.AddComponent<UIImage>();
        return go;
    }

    private UIButton Button(string name, float x, float y, Transform? parent = null, Vector2? size = null) =>
        Node(name, parent ?? _root, new Vector2(x, y), size ?? new Vector2(200, 100)).AddComponent<UIButton>();

    /// <summary>
    /// Stretches over the canvas but carries no image, so the screen itself covers nothing. A
    /// default inside the screen cannot exist yet at this point, which is why the dialog test sets
    /// DefaultFocus afterwards.
    /// </summary>
    private Transform Screen(string name, Component? defaultFocus = null)
    {
        GameObject go = Create(name, parent: _root);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<UIFocusScope>().DefaultFocus = defaultFocus;
        return go.Transform;
    }

    /// <summary>
    /// Held keys go down first, so that a modifier such as Shift is in place when the navigator
    /// reads the press. Everything is released after Update, which makes two calls in a row two
    /// separate presses and not one long hold.
    /// </summary>
    private void Press(Key key, params Key[] held)
    {
        World.Input.BeginFrame();
        foreach (Key h in held)
        {
            World.Input.KeyDown(h);
        }

        World.Input.KeyDown(key);
        Focus.Update(1 / 60f);
        World.Input.KeyUp(key);
        foreach (Key h in held)
        {
            World.Input.KeyUp(h);
        }
    }

    private void Pad(PadButton button)
    {
        World.Input.BeginFrame();
        World.Input.PadDown(button);
        Focus.Update(1 / 60f);
        World.Input.PadUp(button);
    }

    private static string? Name(Component? c) => c?.GameObject.Name;

    [Fact]
    public void The_first_press_shows_the_focus_then_arrows_move_by_geometry_and_tab_by_reading_order()
    {
        // A 2×2 grid of buttons, and a wide one under it.
        Button("TopRight", 700, 1500);
        // TopRight was added before TopLeft, so the candidate order checked below can come only
        // from position: rows from the top, then left to right.
        Button("TopLeft", 300, 1500);
        Button("MidLeft", 300, 1200);
        Button("MidRight", 700, 1200);
        Button("Wide", 500, 800, size: new Vector2(700, 120));

        Press(Key.Down);
        Assert.True(Focus.Visible);
        Assert.Equal("TopLeft", Name(Focus.Current)); // shown where it starts, not moved
        Assert.Equal(new[] { "TopLeft", "TopRight", "MidLeft", "MidRight", "Wide" }, Focus.Candidates.Select(Name));

        Press(Key.Right);
        Assert.Equal("TopRight", Name(Focus.Current));
        Press(Key.Down);
        Assert.Equal("MidRight", Name(Focus.Current));
        Press(Key.Down);
        Assert.Equal("Wide", Name(Focus.Current));
        Press(Key.Down); // nothing further down: stays
        Assert.Equal("Wide", Name(Focus.Current));
        // Wide is centred on x = 500, so MidLeft at 300 and MidRight at 700 are both 200 away
        // sideways.
        Press(Key.Up);
        Assert.Equal("MidLeft", Name(Focus.Current)); // the nearer of the two above wins on a tie to the left

        Press(Key.Tab);
        Assert.Equal("MidRight", Name(Focus.Current));
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("TopLeft", Name(Focus.Current)); // wraps round
        Press(Key.Tab, Key.Shift);
        Assert.Equal("Wide", Name(Focus.Current));

        // The pad's d-pad moves the same way.
        Pad(PadButton.Up);
        Assert.Equal("MidLeft", Name(Focus.Current));
    }

    [Fact]
    public void A_button_inside_a_card_is_reached_sideways_and_down_goes_to_the_next_card_not_back_to_its_own()
    {
        // Two cards, each with a small reroll button in its top-right corner.
        UIButton card1 = Button("Card1", 540, 1500, size: new Vector2(900, 300));
        // Card1 spans 90 to 990 across and 1350 to 1650 up, so local (790, 250) puts this centre
        // at (880, 1600), inside the card but above its middle at 1500.
        UIButton reroll1 = Button("Reroll1", 790, 250, card1.Transform, new Vector2(160, 60)); // in the card's own units
        UIButton card2 = Button("Card2", 540, 1150, size: new Vector2(900, 300));
        Button("Reroll2", 790, 250, card2.Transform, new Vector2(160, 60));

        Press(Key.Down);
        Assert.Equal(new[] { "Card1", "Reroll1", "Card2", "Reroll2" }, Focus.Candidates.Select(Name));
        Press(Key.Right);
        Assert.Same(reroll1, Focus.Current);
        Press(Key.Down);
        Assert.Same(card2, Focus.Current); // the card it sits in lies above its middle: not "below"
        // Reroll2, centred at y = 1250, is also higher than Card2's middle at 1150, but it belongs
        // to the card being left and must not catch the move.
        Press(Key.Up);
        Assert.Same(card1, Focus.Current); // its own reroll lies inside it: up leaves the card
        Press(Key.Right);
        Press(Key.Left);
        Assert.Same(card1, Focus.Current); // and back out to the card around it
    }

    [Fact]
    public void Enter_and_A_press_the_focused_button_flip_a_switch_and_arrows_move_a_slider()
    {
        UIButton play = Button("Play", 500, 1500);
        int clicks = 0;
        play.OnClick += () => clicks++;
        UIToggle toggle = Node("Toggle", _root, new Vector2(500, 1200), new Vector2(400, 100)).AddComponent<UIToggle>();
        UISlider slider = Node("Slider", _root, new Vector2(500, 900), new Vector2(400, 100)).AddComponent<UISlider>();
        // Starts halfway to leave room both ways. Each press is worth 0.05, giving 0.55, 0.6, then
        // 0.55 again; comparing to four decimals absorbs float rounding.
        slider.SetValueWithoutNotify(0.5f);

        Press(Key.Enter); // shows the focus only
        Assert.Equal(0, clicks);
        Press(Key.Enter);
        Pad(PadButton.A);
        Assert.Equal(2, clicks);

        Press(Key.Down);
        Press(Key.Enter);
        Assert.True(toggle.IsOn);

        Press(Key.Down);
        Assert.Same(slider, Focus.Current);
        Press(Key.Right);
        Press(Key.Right);
        Assert.Equal(0.6f, slider.Value, 4);
        Press(Key.Left);
        Assert.Equal(0.55f, slider.Value, 4);
        Assert.Same(slider, Focus.Current); // left and right stay on the slider
    }

    [Fact]
    public void Only_the_front_screen_is_reached_and_closing_it_returns_focus_where_it_was()
    {
        Transform home = Screen("Home");
        Button("Talent", 300, 400, home);
        UIButton map = Button("Map", 700, 400, home);
        // Home has no default, so the first press lands on Talent, first in reading order, and the
        // second moves to Map.
        Press(Key.Right);
        Press(Key.Right);
        Assert.Same(map, Focus.Current);

        // A dialog on top, with a full-screen catcher under its buttons.
        Transform dialog = Screen("Dialog");
        Node("Blocker", dialog, new Vector2(540, 960), new Vector2(1080, 1920));
        Button("Cancel", 300, 900, dialog);
        UIButton confirm = Button("Confirm", 700, 900, dialog);
        dialog.GameObject.GetComponent<UIFocusScope>()!.DefaultFocus = confirm;
        Press(Key.Left);
        Assert.Equal("Dialog", Focus.FrontScope?.GameObject.Name);
        Assert.Equal(new[] { "Cancel", "Confirm" }, Focus.Candidates.Select(Name));
        Assert.Same(confirm, Focus.Current); // the press found the new screen: focus went to its default

        Press(Key.Left);
        Assert.Equal("Cancel", Name(Focus.Current));

        dialog.GameObject.SetActive(false);
        // The navigator notices on this press that the dialog is gone. Talent and Map share y =
        // 400, so Up has no target from Map and cannot disturb the restored focus.
        Press(Key.Up);
        Assert.Same(map, Focus.Current);
    }

    [Fact]
    public void A_button_under_a_cover_or_out_of_play_is_not_reached()
    {
        Button("Free", 300, 1500);
        UIButton covered = Button("Covered", 700, 1500);
        // Added after Covered with the same centre and a larger size, 300 × 300 over 200 × 100, so
        // it lies on top and hides the button completely.
        Node("Cover", _root, new Vector2(700, 1500), new Vector2(300, 300));
        Button("Off", 300, 1000).Interactable = false;
        Button("Hidden", 700, 1000).GameObject.SetActive(false);
        UIButton skipped = Button("Skipped", 300, 500);
        skipped.GameObject.AddComponent<UIFocusable>().Skip = true;
        GameObject leaving = Create("Leaving", parent: _root);
        leaving.AddComponent<RectTransform>().Stretch();
        // InLeaving is itself interactable; the group on its parent is what keeps it out.
        leaving.AddComponent<UICanvasGroup>().Interactable = false;
        Button("InLeaving", 700, 500, leaving.Transform);

        Press(Key.Tab);

        Assert.Equal(new[] { "Free" }, Focus.Candidates.Select(Name));
        Assert.DoesNotContain(covered, Focus.Candidates);
    }

    [Fact]
    public void Moving_to_a_row_outside_a_scroll_view_scrolls_it_into_view()
    {
        GameObject viewGo = Node("View", _root, new Vector2(540, 1000), new Vector2(800, 400));
        UIScrollView view = viewGo.AddComponent<UIScrollView>();
        view.Horizontal = false;
        view.Vertical = true;
        GameObject content = Create("Content", parent: viewGo.Transform);
        RectTransform contentRt = content.AddComponent<RectTransform>();
        contentRt.AnchorMin = new Vector2(0, 1);
        contentRt.AnchorMax = new Vector2(1, 1);
        contentRt.Pivot = new Vector2(0.5f, 1);
        contentRt.SizeDelta = new Vector2(0, 1000);
        view.Content = contentRt;
        view.Viewport = viewGo.GetComponent<RectTransform>();
        for (int i = 0; i < 5; i++)
        {
            GameObject row = Create("Row" + i, parent: content.Transform);
            // Offsets from the content's top run from -100 down to -900, so the last rows begin
            // well below the 400 units the view shows.
            row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -100 - 200 * i), new Vector2(600, 150));
            row.AddComponent<UIImage>();
            row.AddComponent<UIButton>();
        }

        Press(Key.Down);
        Assert.Equal(5, Focus.Candidates.Count); // rows out of view count while the view itself is free
        Assert.Equal("Row0", Name(Focus.Current));
        for (int i = 0; i < 4; i++)
        {
            Press(Key.Down);
        }

        Assert.Equal("Row4", Name(Focus.Current));
        UiRect port = viewGo.GetComponent<RectTransform>()!.Rect;
        UiRect row4 = Focus.Current!.GetComponent<RectTransform>()!.Rect;
        Assert.True(row4.Y >= port.Y && row4.Y + row4.Height <= port.Y + port.Height, $"{row4} inside {port}");
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_the_pointer_hides_the_frame()
    {
        for (int i = 0; i < 8; i++)
        {
            Button("B" + i, 540, 1800 - 200 * i);
        }

        Press(Key.Down);
        // Written out instead of calling Press, which would release the key before a repeat could
        // build up.
        World.Input.BeginFrame();
        World.Input.KeyDown(Key.Down);
        Focus.Update(1 / 60f); // the press: one step
        Assert.Equal("B1", Name(Focus.Current));
        for (int frame = 0; frame < 18; frame++)
        {
            World.Input.BeginFrame();
            Focus.Update(1 / 60f); // 0.3 s held: still before the repeat
        }

        Assert.Equal("B1", Name(Focus.Current));
        // The first of these takes the hold from about 0.3 s to 0.45 s, past the delay, so three
        // frames carry the focus from B1 to B4.
        for (int frame = 0; frame < 3; frame++)
        {
            World.Input.BeginFrame();
            Focus.Update(0.15f); // long frames: one step each
        }

        Assert.Equal("B4", Name(Focus.Current));
        World.Input.KeyUp(Key.Down);

        // The pointer lands near a corner, away from all the buttons: it need not hit anything to
        // hide the focus.
        World.Ui.PointerDown(new Vector2(10, 10));
        World.Ui.PointerUp(new Vector2(10, 10));
        Assert.False(Focus.Visible);
    }
}
