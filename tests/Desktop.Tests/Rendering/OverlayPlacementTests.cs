/*
 * Builds the sandbox HUD at several window sizes, collects its panels as pixel rectangles, asks
 * OverlayPlacement for a corner for a 250×80 box, and checks that the box stays inside the window
 * and overlaps neither a panel nor two named labels.
 */
using System.Numerics;
using Stonewalk.Desktop.Rendering;
using Stonewalk.Desktop.Tests.Input;
using Stonewalk.Engine;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Sandbox;

namespace Stonewalk.Desktop.Tests.Rendering;

/// <summary>The F3 overlay over the sandbox's real HUD, laid out for the window's size.</summary>
[Collection(SceneCollection.Name)]
public sealed class OverlayPlacementTests : IDisposable
{
    private readonly bool _logToConsole = Log.ToConsole;
    private readonly World _world;

    public OverlayPlacementTests()
    {
        Log.ToConsole = false;
        _world = GameIdentity.NewWorld(seed: 1).MakeCurrent();
    }

    public void Dispose()
    {
        _world.DestroyAll();
        World.Current = null;
        Log.ToConsole = _logToConsole;
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(360f, 640f)]
    [InlineData(1080f, 2340f)]
    [InlineData(1280f, 720f)]
    public void The_overlay_takes_a_free_corner_and_covers_no_panel_of_the_hud(float width, float height)
    {
        _world.ScreenSize = new Vector2(width, height);
        SandboxBoot.Create(_world, new SandboxOptions { RootDir = AssetRoot.Find()!, Seed = 1, Screens = SandboxHud.BuildScreens });
        _world.Tick(1f / 30f);
        // The rectangles are read straight after this, so the layout is brought up to date first.
        _world.Ui.Layout();
        var panels = new List<RectangleF>();
        OverlayPlacement.CollectPanels(_world, panels);
        // Assert.All passes on an empty list, so finding no panels would otherwise look like
        // success.
        Assert.True(panels.Count >= 2, "the HUD's panels were not found");

        const float w = 250, h = 80;
        (float x, float y) = OverlayPlacement.Place(w, h, width, height, panels);

        var box = new RectangleF(x, y, w, h);
        Assert.All(panels, p => Assert.False(box.Overlaps(p), $"the overlay {box} covers the panel {p}"));
        Assert.InRange(x, 0, width - w);
        Assert.InRange(y, 0, height - h);

        // The hero's name and health label in particular.
        foreach (string name in new[] { "HeroName", "生命Label" })
        {
            RectTransform rt = _world.FindObjectsOfType<RectTransform>().Single(r => r.Name == name);
            float k = _world.Ui.ScaleFor(rt.GameObject.GetComponentInParent<Canvas>()!);
            // Layout rectangles grow upwards from the bottom, the overlay's box downwards from the
            // top. The top edge is scaled and taken from the height: with k 0.5, y 1800 and height
            // 60 in a 960 window, 960 - 930 = 30.
            var label = new RectangleF(rt.Rect.X * k, height - (rt.Rect.Y + rt.Rect.Height) * k, rt.Rect.Width * k, rt.Rect.Height * k);
            Assert.False(box.Overlaps(label), $"the overlay covers {name}");
        }
    }
}
