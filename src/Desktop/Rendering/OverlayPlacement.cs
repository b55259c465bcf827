using Stonewalk.Engine;

namespace Stonewalk.Desktop.Rendering;

/// <summary>
/// Where the F3 overlay goes: the first corner of the screen (top left, top right, bottom left, bottom
/// right) where it covers none of the screen's panels, slid down (or up, at the bottom) past the
/// panels in its way. On a landscape window that is a side bar; on a portrait one, just under the HUD.
/// </summary>
internal static class OverlayPlacement
{
    public const float Margin = 6f;

    private static readonly (bool Right, bool Bottom)[] s_corners = { (false, false), (true, false), (false, true), (true, true) };

    /// <summary>The pixel rectangles of the panels of every screen-space canvas (after the UI layout).</summary>
    public static void CollectPanels(World world, List<RectangleF> into)
    {
        into.Clear();
        float screenHeight = world.ScreenSize.Y;
        foreach (Canvas c in world.Canvases)
        {
            if (c.Mode != CanvasMode.ScreenSpace || !c.IsActiveAndEnabled)
            {
                continue;
            }

            float k = world.Ui.ScaleFor(c);
            foreach (Transform child in c.Transform.Children)
            {
                GameObject go = child.GameObject;
                if (!go.ActiveSelf || go.GetComponent<RectTransform>() is not { } rt || go.GetComponent<Graphic>() is null)
                {
                    continue;
                }

                UiRect r = rt.Rect;
                into.Add(new RectangleF(r.X * k, screenHeight - (r.Y + r.Height) * k, r.Width * k, r.Height * k));
            }
        }
    }

    /// <summary>Top-left corner for an overlay of the given size.</summary>
    public static (float X, float Y) Place(float width, float height, float screenWidth, float screenHeight, IReadOnlyList<RectangleF> panels)
    {
        foreach ((bool right, bool bottom) in s_corners)
        {
            float x = right ? screenWidth - Margin - width : Margin;
            float y = bottom ? screenHeight - Margin - height : Margin;
            for (int tries = 0; tries <= panels.Count; tries++)
            {
                var box = new RectangleF(x, y, width, height);
                RectangleF? hit = null;
                foreach (RectangleF p in panels)
                {
                    if (box.Overlaps(p))
                    {
                        hit = p;
                        break;
                    }
                }

                if (hit is not { } h)
                {
                    if (y >= 0 && y + height <= screenHeight)
                    {
                        return (x, y);
                    }

                    break;
                }

                y = bottom ? h.Y - Margin - height : h.Bottom + Margin;
            }
        }

        return (Margin, Margin);
    }
}
