/*
 * Checks layout, scaling and pointer handling on a screen whose pixels differ from canvas units,
 * so a forgotten conversion shows up as a miss. Tests create widgets under a shared canvas, call
 * Layout to compute their rectangles, convert a rectangle's centre with ToScreen and feed that
 * point to the pointer methods. Results are read from event handlers and from the state of the
 * widgets. The order matters: a centre read before Layout would not yet reflect the placement.
 */
using System.Numerics;

namespace Stonewalk.Engine.Tests;

public sealed class UiSystemTests : EngineTest
{
    private readonly Canvas _canvas;

    public UiSystemTests()
    {
        // Half the reference resolution: one screen pixel is two canvas units, and screen y runs down.
        World.ScreenSize = new Vector2(540, 960);
        GameObject root = Create("Canvas");
        _canvas = root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();
    }

    private RectTransform Widget(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        GameObject go = Create(name, parent: parent);
        RectTransform rt = go.AddComponent<RectTransform>().Place(anchor, position, size);
        go.AddComponent<UIImage>();
        return rt;
    }

    /// <summary>Canvas units (y up) to screen pixels (y down) for this test's screen.</summary>
    private Vector2 ToScreen(Vector2 canvasPoint)
    {
        // Asks the UI system for the scale instead of assuming 0.5. Canvas (200, 250) becomes x
        // 100 and y 960 - 125 = 835.
        float k = World.Ui.ScaleFor(_canvas);
        return new Vector2(canvasPoint.X * k, World.ScreenSize.Y - canvasPoint.Y * k);
    }

    /// <summary>
    /// Without a parent the button goes straight under the canvas. Two such buttons cover exactly
    /// the same area, which the sibling test relies on.
    /// </summary>
    private (UIButton Button, RectTransform Rect) Button(string name = "Play", Transform? parent = null)
    {
        // Bottom-left anchored, so a y flip or a missing scale would miss it.
        RectTransform rt = Widget(name, parent ?? _canvas.Transform, Vector2.Zero, new Vector2(100, 200), new Vector2(200, 100));
        return (rt.GameObject.AddComponent<UIButton>(), rt);
    }

    private void Click(Vector2 screen)
    {
        World.Ui.PointerDown(screen);
        World.Ui.PointerUp(screen);
    }

    [Fact]
    public void Layout_places_a_widget_by_anchor_pivot_and_size()
    {
        (_, RectTransform rt) = Button();

        World.Ui.Layout();

        Assert.Equal(0.5f, World.Ui.ScaleFor(_canvas));
        // With a zero anchor the position gives the lower-left corner, so the rectangle spans
        // (100, 200) to (300, 300) and its centre is (200, 250).
        Assert.Equal(new UiRect(100, 200, 200, 100), rt.Rect);
        Assert.Equal(new Vector2(100, 835), ToScreen(rt.Rect.Center));
        // ScreenToCanvas must undo ToScreen, including the y flip.
        Assert.Equal(new Vector2(200, 250), World.Ui.ScreenToCanvas(_canvas, new Vector2(100, 835)));
    }

    /// <summary>
    /// The scale is the screen size over the reference in force: 540 / 1080 = 0.5 and 540 / 270 =
    /// 2. A canvas reference of zero means it has none of its own, so the world's applies.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1f)] // the host named no reference: canvas units are pixels
    [InlineData(1080, 1920, 0, 0, 0.5f)]
    [InlineData(270, 480, 0, 0, 2f)]
    [InlineData(1080, 1920, 270, 480, 2f)] // a canvas's own reference wins
    public void Layout_scales_from_the_reference_the_host_set(float worldW, float worldH, float canvasW, float canvasH, float scale)
    {
        World.ReferenceResolution = new Vector2(worldW, worldH);
        _canvas.ReferenceResolution = new Vector2(canvasW, canvasH);

        Assert.Equal(scale, World.Ui.ScaleFor(_canvas));
        // The canvas covers the whole screen in its own units: 1080 by 1920 at scale 0.5, 270 by
        // 480 at scale 2.
        Assert.Equal(new Vector2(540, 960) / scale, World.Ui.CanvasSize(_canvas));
    }

    /// <summary>
    /// Until a screen size is set, the world reports its reference resolution; an explicit size
    /// then takes over, and with neither the size is zero.
    /// </summary>
    [Fact]
    public void A_headless_world_has_the_reference_size_as_its_screen()
    {
        var world = new World { ReferenceResolution = new Vector2(720, 1280) };
        Assert.Equal(new Vector2(720, 1280), world.ScreenSize);
        world.ScreenSize = new Vector2(300, 200);
        Assert.Equal(new Vector2(300, 200), world.ScreenSize);
        Assert.Equal(Vector2.Zero, new World().ScreenSize);
    }

    [Fact]
    public void Button_clicks_through_pointer_down_and_up_at_its_screen_position()
    {
        (UIButton button, RectTransform rt) = Button();
        int clicks = 0;
        button.OnClick += () => clicks++;
        var any = new List<UIButton>();
        Action<UIButton> onAny = any.Add;
        // AnyClicked is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion throws. Otherwise later clicks would still reach this list.
        UIButton.AnyClicked += onAny;
        try
        {
            World.Ui.Layout();
            Vector2 at = ToScreen(rt.Rect.Center);

            World.Ui.PointerDown(at);
            Assert.True(button.IsPressed);
            // The press alone must not click; the event belongs to the release.
            Assert.Equal(0, clicks);
            World.Ui.PointerUp(at);

            Assert.False(button.IsPressed);
            Assert.Equal(1, clicks);
            Assert.Equal(new[] { button }, any);
            Assert.Same(button.GameObject, World.Ui.HitTest(at));
        }
        finally
        {
            UIButton.AnyClicked -= onAny;
        }
    }

    [Fact]
    public void Button_does_not_click_when_missed_released_elsewhere_or_not_interactable()
    {
        (UIButton button, RectTransform rt) = Button();
        int clicks = 0;
        button.OnClick += () => clicks++;
        World.Ui.Layout();
        Vector2 at = ToScreen(rt.Rect.Center);

        // The button's centre at canvas y 250 is mirrored to 1670, which is screen y 125 instead
        // of 835.
        Click(ToScreen(new Vector2(rt.Rect.Center.X, 960 * 2 - rt.Rect.Center.Y))); // mirrored in y: a y-flip bug would hit
        World.Ui.PointerDown(at);
        // Screen (400, 100) is canvas (800, 1720), far outside the button, so the press ends
        // without a click.
        World.Ui.PointerUp(new Vector2(400, 100)); // dragged off before release
        button.Interactable = false;
        Click(at);
        // Restored before the button is deactivated, so the next click is stopped by the inactive
        // object alone.
        button.Interactable = true;
        button.GameObject.SetActive(false);
        Click(at);

        Assert.Equal(0, clicks);

        // The same point clicks once everything is switched back on, which proves that the zero
        // above came from the conditions and not from a bad position.
        button.GameObject.SetActive(true);
        Click(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Later_sibling_on_top_catches_the_click()
    {
        (UIButton below, RectTransform rt) = Button("below");
        (UIButton above, _) = Button("above");
        int belowClicks = 0, aboveClicks = 0;
        below.OnClick += () => belowClicks++;
        above.OnClick += () => aboveClicks++;
        World.Ui.Layout();

        Click(ToScreen(rt.Rect.Center));

        Assert.Equal(0, belowClicks);
        Assert.Equal(1, aboveClicks);
    }

    /// <summary>
    /// An 800 by 400 view in the middle of the canvas, screen x 70 to 470 and y 380 to 580. Its
    /// content is 2000 wide and starts at the left edge, so 1200 units overflow sideways and none
    /// vertically.
    /// </summary>
    private (UIScrollView Scroll, RectTransform Content) ScrollView()
    {
        RectTransform view = Widget("Scroll", _canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 400));
        UIScrollView scroll = view.GameObject.AddComponent<UIScrollView>();
        GameObject content = Create("Content", parent: view.Transform);
        RectTransform contentRt = content.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(2000, 400));
        scroll.Content = contentRt;
        scroll.Viewport = view;
        return (scroll, contentRt);
    }

    [Fact]
    public void Drag_on_a_scroll_view_raises_begin_and_end_with_press_and_release_positions()
    {
        (UIScrollView scroll, RectTransform content) = ScrollView();
        var begins = new List<PointerEventData>();
        var drags = new List<PointerEventData>();
        var ends = new List<PointerEventData>();
        scroll.OnBeginDrag += begins.Add;
        scroll.OnDrag += drags.Add;
        scroll.OnEndDrag += ends.Add;
        var press = new Vector2(270, 480);
        var release = new Vector2(190, 484);

        World.Ui.PointerDown(press);
        // Five pixels are ten canvas units at this scale, below the threshold of 12 in either
        // measure.
        World.Ui.PointerMove(new Vector2(265, 480)); // within the drag threshold
        Assert.Empty(begins);
        // This move crosses the threshold, so the begin event carries its position, while
        // PressPosition still holds the point where the finger went down.
        World.Ui.PointerMove(new Vector2(240, 482));
        World.Ui.PointerMove(new Vector2(200, 484));
        // Released at a point that no move reported, so the end event has to take its position
        // from the release.
        World.Ui.PointerUp(release);

        PointerEventData begin = Assert.Single(begins);
        Assert.Equal(press, begin.PressPosition);
        Assert.Equal(new Vector2(240, 482), begin.Position);
        PointerEventData end = Assert.Single(ends);
        Assert.Equal(press, end.PressPosition);
        Assert.Equal(release, end.Position);
        // The move that begins the drag also counts as a drag step, which with the next move makes
        // two; the release adds none.
        Assert.Equal(2, drags.Count);
        Assert.True(content.AnchoredPosition.X < 0, "content follows the finger to the left");
        // The pointer also drifted 4 pixels in y, so the content had to ignore that part.
        Assert.Equal(0f, content.AnchoredPosition.Y); // horizontal only

        // A plain press and release is no drag.
        World.Ui.PointerDown(press);
        World.Ui.PointerUp(press);
        Assert.Single(begins);
        Assert.Single(ends);
    }

    /// <summary>
    /// A press on a button becomes a scroll once the pointer travels too far: the view takes over
    /// and the button loses its press.
    /// </summary>
    [Fact]
    public void Dragging_from_a_button_inside_a_scroll_view_scrolls_instead_of_clicking()
    {
        (UIScrollView scroll, RectTransform content) = ScrollView();
        (UIButton button, RectTransform rt) = Button("Item", content.Transform);
        int clicks = 0, begins = 0, ends = 0;
        button.OnClick += () => clicks++;
        scroll.OnBeginDrag += _ => begins++;
        scroll.OnEndDrag += _ => ends++;
        World.Ui.Layout();
        Vector2 at = ToScreen(rt.Rect.Center);
        Assert.Same(button.GameObject, World.Ui.HitTest(at));

        World.Ui.PointerDown(at);
        World.Ui.PointerMove(at + new Vector2(0, 30));
        World.Ui.PointerMove(at + new Vector2(0, 60));
        // The finger comes up over the button again, so only the cancelled press keeps it from
        // clicking.
        World.Ui.PointerUp(at);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(1, begins);
        Assert.Equal(1, ends);

        // An ordinary click afterwards must work, so the drag may leave nothing behind that
        // swallows the next press.
        Click(ToScreen(rt.Rect.Center));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_toggle_flips_on_release()
    {
        RectTransform sliderRt = Widget("Volume", _canvas.Transform, Vector2.Zero, new Vector2(100, 600), new Vector2(400, 40));
        UISlider slider = sliderRt.GameObject.AddComponent<UISlider>();
        RectTransform toggleRt = Widget("Mute", _canvas.Transform, Vector2.Zero, new Vector2(100, 800), new Vector2(80, 80));
        UIToggle toggle = toggleRt.GameObject.AddComponent<UIToggle>();
        var values = new List<float>();
        slider.OnValueChanged += values.Add;
        World.Ui.Layout();

        // The slider spans x 100 to 500, so x 200 is (200 - 100) / 400 = 0.25, and the press alone
        // already sets the value.
        World.Ui.PointerDown(ToScreen(new Vector2(200, 620))); // a quarter along
        // The pointer has left the slider's rectangle, yet the slider that took the press keeps
        // following it and clamps the value to 1.
        World.Ui.PointerMove(ToScreen(new Vector2(900, 620))); // past the end
        World.Ui.PointerUp(ToScreen(new Vector2(900, 620)));
        Click(ToScreen(toggleRt.Rect.Center));

        Assert.Equal(0.25f, values[0], 1e-5f);
        Assert.Equal(1f, slider.Value);
        Assert.True(toggle.IsOn);
    }
}
