/*
 * Checks two pieces of layout arithmetic by their resulting numbers. The sliced image is tested
 * mostly through its BuildMesh function, which needs no canvas: the quads it fills in are reduced
 * to their horizontal edges and texture coordinates and compared within a small tolerance.
 * PopulateMesh is then called on a real component to see when it builds a mesh at all. The
 * backdrop image needs a screen size, a tick and a layout pass before its rectangle can be read.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The sliced fill image's quads and the image that reaches from the top to below the centre.</summary>
public sealed class LayoutWidgetTests : UiTest
{
    /// <summary>
    /// The caps value is used for the left and right borders alike, with top and bottom at 0, so
    /// the image is cut into three columns and one row.
    /// </summary>
    private static List<UiQuad> Mesh(float width, float fill, float caps = 30, float spritePixels = 100, float ppu = 1, float height = 20)
    {
        var quads = new List<UiQuad>();
        Assert.True(childImage.BuildMesh(width, height, new Vector4(caps, 0, caps, 0), ppu, spritePixels, fill, Color.White, quads));
        return quads;
    }

    /// <summary>
    /// Four numbers describe the three columns: the left edge of the first, then the right edge of
    /// each.
    /// </summary>
    private static float[] Edges(List<UiQuad> q) => new[] { q[0].X0, q[0].X1, q[1].X1, q[2].X1 };

    /// <summary>
    /// The third number is where the middle's texture ends. With short caps it jumps from 0.2 to
    /// 0.8, because each cap keeps the outer part of its picture.
    /// </summary>
    private static float[] Us(List<UiQuad> q) => new[] { q[0].U0, q[0].U1, q[1].U1, q[2].U1 };

    /// <summary>
    /// A fill of 0.5 makes the bar 100 wide: two caps of 30 leave 40 between them, and 30 of the
    /// sprite's 100 pixels give u = 0.3. A fill of 0.2 leaves 40, less than the 60 both caps need,
    /// so each gets 20 and its texture is cropped to 20 / 100 instead of squeezed. A fill of 0
    /// still yields three quads, all of no width.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0f, 30f, 70f, 100f }, new[] { 0f, 0.3f, 0.7f, 1f })] // caps at 0..30 and 70..100, the middle between
    [InlineData(0.2f, new[] { 0f, 20f, 20f, 40f }, new[] { 0f, 0.2f, 0.8f, 1f })] // two caps of 20, no middle
    [InlineData(1f, new[] { 0f, 30f, 170f, 200f }, new[] { 0f, 0.3f, 0.7f, 1f })]
    [InlineData(0f, new[] { 0f, 0f, 0f, 0f }, new[] { 0f, 0f, 1f, 1f })]
    public void A_200_wide_bar_with_30_pixel_caps_keeps_both_caps_at_any_fill(float fill, float[] edges, float[] us)
    {
        List<UiQuad> q = Mesh(200, fill);

        Assert.Equal(3, q.Count);
        Assert.Equal(edges, Edges(q), new ToleranceComparer(1e-4f));
        Assert.Equal(us, Us(q), new ToleranceComparer(1e-4f));
        Assert.All(q, quad => Assert.Equal((0f, 20f, 0f, 1f), (quad.Y0, quad.Y1, quad.V0, quad.V1)));
    }

    [Fact]
    public void Caps_wider_than_the_rectangle_together_are_scaled_to_fit_it()
    {
        // Two caps of 30 need 60 but the full bar has 40, so each shrinks by 40 / 60 to 20 and the
        // middle vanishes.
        List<UiQuad> q = Mesh(40, 1f);

        Assert.Equal(new[] { 0f, 20f, 20f, 40f }, Edges(q), new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void Pixels_per_unit_divide_the_borders()
    {
        // A border of 30 pixels at 2 pixels per unit is 15 wide, so the right cap starts at 200 -
        // 15 = 185.
        List<UiQuad> q = Mesh(200, 1f, caps: 30, ppu: 2);

        Assert.Equal(new[] { 0f, 15f, 185f, 200f }, Edges(q), new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void Only_a_sliced_image_with_a_sprite_builds_its_own_mesh()
    {
        childImage image = UiKit.Node(Canvas, "Bar").AddComponent<childImage>();
        var quads = new List<UiQuad>();
        var rect = new UiRect(0, 0, 200, 20);

        // No sprite is set yet, so the method declines and returns false. The type is left as
        // created until the last case, where Simple alone turns the answer back to false.
        Assert.False(image.PopulateMesh(rect, new Vector2(100, 20), quads));
        image.Sprite = "ui/bar_capsule";
        image.spriteBorder = new Vector4(30, 0, 30, 0);
        image.FillAmount = 0.5f;
        image.Color = UiStyle.Health;
        Assert.True(image.PopulateMesh(rect, new Vector2(100, 20), quads));
        Assert.All(quads, q => Assert.Equal(UiStyle.Health, q.Color));
        image.Type = ImageType.Simple;
        Assert.False(image.PopulateMesh(rect, new Vector2(100, 20), new List<UiQuad>()));
    }

    /// <summary>
    /// The height is half the canvas, less the top offset, plus the reach below the centre: 960 -
    /// 100 + 200 = 1060, and on the taller screen 1200 - 100 + 200 = 1300.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 200, 1160)]
    [InlineData(1080, 1920, 100, 200, 1060)]
    [InlineData(1080, 2400, 100, 200, 1300)] // a taller phone: the canvas is taller too
    public void An_image_reaches_from_top_offset_below_the_top_to_bottom_to_center_below_the_centre(float w, float h, float top, float bottom, float height)
    {
        World.ScreenSize = new Vector2(w, h);
        GameObject go = UiKit.Node(Canvas, "Backdrop");
        go.AddComponent<UIImage>();
        SimpleImageTopToTopBottomToCenter fit = go.AddComponent<SimpleImageTopToTopBottomToCenter>();
        fit.topOffset = top;
        fit.bottomToCenter = bottom;
        // The component needs a tick to apply its offsets, and the layout pass then turns them
        // into the rectangle read below.
        Tick();
        World.Ui.Layout();

        UiRect r = go.GetComponent<RectTransform>()!.Rect;
        float canvasHeight = World.Ui.CanvasSize(Canvas.GetComponent<Canvas>()!).Y;
        Assert.Equal(height, r.Height, 3);
        // Y is the lower edge and grows upwards, so the top edge is Y plus the height. At 2400
        // with offsets 100 and 200 the image spans 1000 to 2300.
        Assert.Equal(canvasHeight - top, r.Y + r.Height, 3);
        Assert.Equal(canvasHeight / 2 - bottom, r.Y, 3);
        Assert.Equal(World.Ui.CanvasSize(Canvas.GetComponent<Canvas>()!).X, r.Width, 3);
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        private readonly float _tolerance;

        public ToleranceComparer(float tolerance) => _tolerance = tolerance;

        public bool Equals(float x, float y) => Math.Abs(x - y) <= _tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
