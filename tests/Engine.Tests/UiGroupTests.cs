/*
 * Sends pointer and wheel input to small canvas trees and checks which widget receives it. The
 * constructor gives each test its own canvas, the helpers hang widgets and buttons under it, and
 * Click turns a canvas point into a press and a release. Buttons can share one list of names, so a
 * single comparison shows both who was clicked and in what order. The last test leaves the widgets
 * aside and checks the mapping from reference points to the window.
 */
using System.Numerics;

namespace Stonewalk.Engine.Tests;

/// <summary>Canvas groups, sibling order, scroll-view clipping of the pointer, and reference points on any screen.</summary>
public sealed class UiGroupTests : EngineTest
{
    private readonly GameObject _canvas;

    public UiGroupTests()
    {
        _canvas = Create("Canvas");
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The anchor is the middle of the parent, so a position of zero centres the widget there and a
    /// negative y moves it down.
    /// </summary>
    private GameObject Widget(string name, Transform parent, Vector2 position, Vector2 size)
    {
        GameObject go = Create(name, parent: parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size);
        go.AddComponent<UIImage>();
        return go;
    }

    /// <summary>
    /// Pass the same list to several buttons to record their clicks in order; with null the button
    /// gets a list of its own.
    /// </summary>
    private (UIButton Button, List<string> Clicks) Button(string name, Transform parent, Vector2 position, List<string>? clicks = null)
    {
        GameObject go = Widget(name, parent, position, new Vector2(300, 120));
        UIButton b = go.AddComponent<UIButton>();
        clicks ??= new List<string>();
        List<string> log = clicks;
        b.OnClick += () => log.Add(name);
        return (b, log);
    }

    // The headless screen is the reference: one pixel per unit, y down.
    private void Click(Vector2 canvasPoint)
    {
        // Flips y against the reference height of 1920: canvas (540, 660) becomes screen (540,
        // 1260).
        var screen = new Vector2(canvasPoint.X, 1920 - canvasPoint.Y);
        World.Ui.PointerDown(screen);
        World.Ui.PointerUp(screen);
    }

    /// <summary>
    /// The centre of the 1080 by 1920 canvas, which the y flip leaves where it is.
    /// </summary>
    private static readonly Vector2 s_middle = new(540, 960);

    [Fact]
    public void A_group_that_blocks_no_raycasts_lets_the_pointer_through_and_one_that_takes_no_presses_blocks_without_pressing()
    {
        (UIButton under, List<string> clicks) = Button("Under", _canvas.Transform, Vector2.Zero);
        // Fills the whole canvas and comes after "Under", so its image alone is enough to stop a
        // press from reaching that button.
        GameObject cover = Widget("Cover", _canvas.Transform, Vector2.Zero, new Vector2(1080, 1920));
        UICanvasGroup group = cover.AddComponent<UICanvasGroup>();
        (UIButton onCover, _) = Button("OnCover", cover.Transform, Vector2.Zero, clicks);

        Click(s_middle);
        group.Interactable = false;
        Click(s_middle);
        // Interactable is still false here, so the third click shows that blocking and pressing
        // are decided separately.
        group.BlocksRaycasts = false;
        Click(s_middle);

        // Pressable, then covered but not pressable (nothing under it gets the press), then see-through.
        Assert.Equal(new[] { "OnCover", "Under" }, clicks);
        Assert.False(onCover.IsPressed || under.IsPressed);
    }

    [Fact]
    public void A_later_sibling_is_in_front_and_set_as_last_sibling_brings_one_forward()
    {
        var clicks = new List<string>();
        (UIButton first, _) = Button("First", _canvas.Transform, Vector2.Zero, clicks);
        Button("Second", _canvas.Transform, Vector2.Zero, clicks);

        Click(s_middle);
        first.Transform.SetAsLastSibling();
        Click(s_middle);

        Assert.Equal(new[] { "Second", "First" }, clicks);
        // With two children under the canvas, the last one has index 1.
        Assert.Equal(1, first.Transform.GetSiblingIndex());
        // An index below the range is clamped to the first place.
        first.Transform.SetSiblingIndex(-5);
        Assert.Equal(0, first.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Children_of_a_scroll_view_outside_its_viewport_cannot_be_pressed()
    {
        var clicks = new List<string>();
        Button("Beneath", _canvas.Transform, new Vector2(0, -300), clicks);

        // In front of "Beneath", with a row that its viewport cuts off right over it.
        GameObject view = Widget("View", _canvas.Transform, Vector2.Zero, new Vector2(600, 400));
        UIScrollView scroll = view.AddComponent<UIScrollView>();
        // The view spans canvas y 760 to 1160. "Below" is centred at 660 and 120 high, so it
        // covers 600 to 720 and lies wholly outside.
        scroll.Viewport = view.GetComponent<RectTransform>();
        Button("Inside", view.Transform, new Vector2(0, 0), clicks);
        Button("Below", view.Transform, new Vector2(0, -300), clicks);

        World.Ui.Layout();
        Click(s_middle);
        Click(s_middle + new Vector2(0, -300));

        // The row scrolled out of view is clipped away; the press goes to what is drawn there.
        Assert.Equal(new[] { "Inside", "Beneath" }, clicks);
    }

    /// <summary>
    /// The pointer must move farther than the threshold: 5 units against 5 start no drag, 6 do. A
    /// null threshold falls back to the system's, which 6 units do not reach.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, false)]
    [InlineData(5f, 6f, true)]
    [InlineData(null, 6f, false)] // the system's own threshold (12)
    public void A_scroll_view_may_start_dragging_sooner_than_the_system_does(float? threshold, float moved, bool drags)
    {
        GameObject view = Widget("View", _canvas.Transform, Vector2.Zero, new Vector2(600, 400));
        UIScrollView scroll = view.AddComponent<UIScrollView>();
        scroll.DragThreshold = threshold;
        int begun = 0;
        scroll.OnBeginDrag += _ => begun++;

        World.Ui.PointerDown(new Vector2(540, 960));
        World.Ui.PointerMove(new Vector2(540 + moved, 960));
        World.Ui.PointerUp(new Vector2(540 + moved, 960));

        Assert.Equal(drags ? 1 : 0, begun);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_vertical_list_under_the_pointer()
    {
        GameObject view = Widget("View", _canvas.Transform, Vector2.Zero, new Vector2(600, 400));
        UIScrollView scroll = view.AddComponent<UIScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        GameObject content = Create("Content", parent: view.Transform);
        scroll.Content = content.AddComponent<RectTransform>();

        Assert.True(World.Ui.Scroll(new Vector2(540, 960), -2));
        // Two notches down move the content up by 240, so a notch is worth 120 units.
        Assert.Equal(240, scroll.Content.AnchoredPosition.Y);
        // The view covers x 240 to 840, so a pointer at 20 misses it, and Scroll returns false to
        // say that nothing took the wheel.
        Assert.False(World.Ui.Scroll(new Vector2(20, 20), -2)); // not over the list
        // With both directions now off, the wheel has nothing to move: the call is refused and the
        // content keeps its 240.
        scroll.Vertical = false;
        Assert.False(World.Ui.Scroll(new Vector2(540, 960), 1));
        Assert.Equal(240, scroll.Content.AnchoredPosition.Y);
    }

    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920, and the space left over is split evenly.
    /// For 1280 by 720 it is 0.375, the column is 405 wide and starts at (1280 - 405) / 2 = 437.5,
    /// so x 540 lands on 437.5 + 202.5 = 640 and y 1700 on 637.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 1700, 270, 850)] // the portrait window: half size
    [InlineData(1080, 1920, 540, 1700, 540, 1700)]
    [InlineData(1280, 720, 540, 1700, 640, 637.5)] // landscape: the centred 9:16 column
    [InlineData(1280, 720, 0, 0, 437.5, 0)]
    public void A_reference_point_lands_on_the_same_spot_of_the_centred_layout_at_any_window_size(float w, float h, float x, float y, float sx, float sy)
    {
        World.ScreenSize = new Vector2(w, h);
        Assert.Equal(new Vector2(sx, sy), World.Ui.ReferenceToScreen(new Vector2(x, y)));
    }
}
