using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.Tests.UI;

/// <summary>A world with a screen-space canvas and a pointer that presses widgets where they are laid out.</summary>
public abstract class UiTest : WorldTest
{
    protected UiTest()
    {
        Canvas = UiKit.Canvas(World, "Canvas", 0);
    }

    protected GameObject Canvas { get; }

    /// <summary>The screen point (pixels, y down) at the centre of a widget as it is laid out now.</summary>
    protected Vector2 ScreenPoint(Component widget)
    {
        World.Ui.Layout();
        UiRect r = widget.GetComponent<RectTransform>()!.Rect;
        return new Vector2(r.Center.X, World.ScreenSize.Y - r.Center.Y);
    }

    protected void Press(Component widget) => World.Ui.PointerDown(ScreenPoint(widget));

    protected void Release(Component widget) => World.Ui.PointerUp(ScreenPoint(widget));

    /// <summary>Press and release over a widget between two frames, as a tap does.</summary>
    protected void Tap(Component widget)
    {
        Vector2 p = ScreenPoint(widget);
        World.Ui.PointerDown(p);
        Tick();
        World.Ui.PointerUp(p);
    }

    /// <summary>Ticks frames of <paramref name="realStep"/> real seconds until that much real time has passed.</summary>
    protected void RunReal(float realSeconds, float realStep = Step)
    {
        double end = World.Time.UnscaledTimePrecise + realSeconds - 1e-6;
        while (World.Time.UnscaledTimePrecise < end)
        {
            World.Tick(realStep);
        }
    }
}
