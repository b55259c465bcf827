using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.UI.Widgets;

/// <summary>
/// An image that draws a horizontally three-sliced sprite cut to its fill amount, so a bar keeps both
/// of its round caps at any fill: the caps ride on the filled end instead of being cut off. Used only
/// when the image is sliced and has a sprite; otherwise it is a plain image.
/// </summary>
public sealed class childImage : UIImage
{
    /// <summary>The sprite's borders in its own pixels: left, bottom, right, top.</summary>
    public Vector4 spriteBorder;

    /// <summary>Sprite pixels per canvas unit: borders are divided by it.</summary>
    public float pixelsPerUnit = 1f;

    public childImage()
    {
        Type = ImageType.Sliced;
    }

    public override bool PopulateMesh(UiRect rect, Vector2 spritePixels, List<UiQuad> quads)
    {
        if (Type != ImageType.Sliced || Sprite is null)
        {
            return false;
        }

        return BuildMesh(rect.Width, rect.Height, spriteBorder, pixelsPerUnit, spritePixels.X, FillAmount, Color, quads);
    }

    /// <summary>
    /// The three quads (left cap, middle, right cap) of a sliced sprite cut to fill <paramref name="fill"/>
    /// of a <paramref name="width"/> × <paramref name="height"/> rectangle, x from its left edge. Borders
    /// wider than the rectangle together are scaled down to fit it.
    /// </summary>
    public static bool BuildMesh(float width, float height, Vector4 border, float pixelsPerUnit, float spritePixelWidth, float fill, Color colour, List<UiQuad> quads)
    {
        if (!(width > 0) || !(height > 0) || !(spritePixelWidth > 0))
        {
            return false;
        }

        float ppu = pixelsPerUnit > 0 ? pixelsPerUnit : 1;
        float l = border.X / ppu, b = border.Y / ppu, r = border.Z / ppu, t = border.W / ppu;
        if (l + r > width)
        {
            float k = width / (l + r);
            l *= k;
            r *= k;
        }

        if (b + t > height)
        {
            // Scaled as the horizontal borders are; the quads span the full height either way.
            float k = height / (b + t);
            b *= k;
            t *= k;
        }

        float f = float.IsNaN(fill) ? 0 : Math.Clamp(fill, 0, 1);
        float w = width;
        float share = (l + r) / w;
        float innerLeftU = border.X / spritePixelWidth, innerRightU = 1 - border.Z / spritePixelWidth;
        float x0 = 0, x1, x2, x3 = w * f;
        float u0 = 0, u1, u2, u3 = 1;
        if (f < share)
        {
            // Too little fill for both caps: they share the filled width, with no middle between. Each
            // cap shows as many sprite pixels as its width holds (units times pixels per unit).
            x1 = x2 = w * f / 2;
            float h = Math.Min(0.5f, w * f / 2 * ppu / spritePixelWidth);
            u1 = h;
            u2 = 1 - h;
        }
        else
        {
            x1 = l;
            x2 = w * f - r;
            u1 = innerLeftU;
            u2 = innerRightU;
        }

        quads.Add(new UiQuad(x0, 0, x1, height, u0, 0, u1, 1, colour));
        quads.Add(new UiQuad(x1, 0, x2, height, u1, 0, u2, 1, colour));
        quads.Add(new UiQuad(x2, 0, x3, height, u2, 0, u3, 1, colour));
        return true;
    }
}
