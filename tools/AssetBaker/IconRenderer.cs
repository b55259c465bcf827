using SkiaSharp;
using Svg.Skia;

namespace AssetBaker;

public enum Anchor
{
    /// <summary>Centred both ways: icons, projectiles.</summary>
    Center,
    /// <summary>Centred horizontally, feet on the bottom edge: anything that stands on the ground.</summary>
    Bottom,
}

/// <param name="Size">Square output size in pixels.</param>
/// <param name="Mirror">Flip left-right (on top of any flip the collection itself asks for).</param>
/// <param name="Margin">Empty border as a fraction of Size; the art is scaled to fill the rest.</param>
/// <param name="Tint">When set, every painted pixel becomes this colour, keeping its coverage.</param>
/// <param name="Rotate">Degrees clockwise, applied after the flips.</param>
public sealed record RenderOptions(int Size, bool Mirror = false, Anchor Anchor = Anchor.Center, float Margin = 0.04f,
    SKColor? Tint = null, float Rotate = 0);

public static class IconRenderer
{
    const int ProbeSize = 2048;

    public static SKBitmap Render(Icon icon, RenderOptions o)
    {
        // Game Icons paint with currentColor; give it an explicit colour so nothing depends
        // on how the SVG library resolves it.
        var svgText = icon.ToSvg().Replace("currentColor", "#ffffff", StringComparison.Ordinal);
        using var svg = SKSvg.CreateFromSvg(svgText);
        var picture = svg.Picture ?? throw new InvalidOperationException($"{icon.Set}:{icon.Name} did not parse as SVG.");

        float w = (float)icon.Width, h = (float)icon.Height;
        var flips = Orient(w, h, icon.HFlip ^ o.Mirror, icon.VFlip, o.Rotate);

        // The collections pad their art unevenly inside the viewBox, so find the painted
        // bounds first and fit those, not the viewBox, into the output.
        var bounds = PaintedBounds(picture, flips, w, h);

        var size = o.Size;
        var margin = o.Margin * size;
        var boxW = size - 2 * margin;
        var boxH = o.Anchor == Anchor.Bottom ? size - 1.5f * margin : size - 2 * margin;
        var scale = Math.Min(boxW / bounds.Width, boxH / bounds.Height);
        var dstW = bounds.Width * scale;
        var dstH = bounds.Height * scale;
        var dstX = (size - dstW) / 2;
        var dstY = o.Anchor == Anchor.Bottom ? size - margin * 0.5f - dstH : (size - dstH) / 2;

        var m = SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateTranslation(dstX, dstY));
        m = flips.PostConcat(m);

        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true };
        if (o.Tint is { } tint)
            paint.ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.SrcIn);
        canvas.DrawPicture(picture, in m, paint);
        canvas.Flush();
        return bmp;
    }

    // Everything turns about the viewBox centre so the probe and the final draw agree.
    static SKMatrix Orient(float w, float h, bool hFlip, bool vFlip, float degrees)
    {
        var m = SKMatrix.Identity;
        if (hFlip) m = m.PostConcat(SKMatrix.CreateScale(-1, 1, w / 2, h / 2));
        if (vFlip) m = m.PostConcat(SKMatrix.CreateScale(1, -1, w / 2, h / 2));
        if (degrees != 0) m = m.PostConcat(SKMatrix.CreateRotationDegrees(degrees, w / 2, h / 2));
        return m;
    }

    /// <summary>Bounds of the non-transparent pixels, in viewBox units (after flips).</summary>
    static SKRect PaintedBounds(SKPicture picture, SKMatrix flips, float w, float h)
    {
        // Half the probe is slack around the viewBox so rotated corners are not cut off.
        var s = ProbeSize / 2f / Math.Max(w, h);
        var pad = ProbeSize / 4f;
        using var probe = new SKBitmap(new SKImageInfo(ProbeSize, ProbeSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(probe))
        {
            c.Clear(SKColors.Transparent);
            var m = flips.PostConcat(SKMatrix.CreateScale(s, s)).PostConcat(SKMatrix.CreateTranslation(pad, pad));
            c.DrawPicture(picture, in m);
        }
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        var px = probe.GetPixelSpan();
        for (var y = 0; y < ProbeSize; y++)
            for (var x = 0; x < ProbeSize; x++)
            {
                if (px[(y * ProbeSize + x) * 4 + 3] < 4) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        if (maxX < 0) throw new InvalidOperationException("icon rendered blank");
        if (minX == 0 || minY == 0 || maxX == ProbeSize - 1 || maxY == ProbeSize - 1)
            throw new InvalidOperationException("icon art reaches past the probe; raise its slack");
        return new SKRect((minX - pad) / s, (minY - pad) / s, (maxX + 1 - pad) / s, (maxY + 1 - pad) / s);
    }
}
