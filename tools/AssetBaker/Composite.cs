using System.Text.RegularExpressions;
using SkiaSharp;

namespace AssetBaker;

/// <summary>
/// One PNG assembled from emoji and painted shapes: the shop and the rest stop, the map thumbnails,
/// the home backdrop. <paramref name="Emoji"/> names every Fluent Emoji Flat icon the drawing uses,
/// so CREDITS.md can list them without drawing anything; the composer refuses any other.
/// </summary>
public sealed record Composite(string Output, string Role, int Width, int Height, string[] Emoji, Action<Composer> Draw);

public sealed partial class Composer(SKCanvas canvas, IconSet fluent, Composite owner, Func<string, SKBitmap> layer)
{
    public SKCanvas Canvas => canvas;
    public int Width => owner.Width;
    public int Height => owner.Height;

    /// <summary>
    /// Draws an emoji so its painted bounds fit a <paramref name="size"/> square standing on
    /// (<paramref name="cx"/>, <paramref name="bottom"/>). <paramref name="dropFills"/> removes the
    /// emoji's shapes of those fill colours (a tent's moon, say), <paramref name="recolor"/> repaints some fills,
    /// and <paramref name="shade"/> multiplies all its colours.
    /// </summary>
    public void Emoji(string name, float cx, float bottom, float size, bool mirror = false, float rotate = 0,
        SKColor? shade = null, (string From, string To)[]? recolor = null, params string[] dropFills)
    {
        if (!owner.Emoji.Contains(name))
            throw new InvalidOperationException($"{owner.Output} draws '{name}' but does not list it among its emoji");
        var icon = fluent.Get(name);
        foreach (var fill in dropFills)
        {
            var body = Regex.Replace(icon.Body, $"<path fill=\"{Regex.Escape(fill)}\"[^>]*/>", "", RegexOptions.IgnoreCase);
            if (body == icon.Body) throw new InvalidOperationException($"{name} has no shape filled {fill}");
            icon = icon with { Body = body };
        }

        foreach (var (from, to) in recolor ?? [])
        {
            var body = icon.Body.Replace($"fill=\"{from}\"", $"fill=\"{to}\"", StringComparison.OrdinalIgnoreCase);
            if (body == icon.Body) throw new InvalidOperationException($"{name} has no shape filled {from}");
            icon = icon with { Body = body };
        }

        var px = (int)MathF.Ceiling(size);
        using var bmp = IconRenderer.Render(icon, new RenderOptions(px, mirror, Anchor.Bottom, 0f, Rotate: rotate));
        // A shade multiplies the colours: emoji drawn for daylight, dimmed to sit in a dusk scene.
        using var paint = new SKPaint();
        if (shade is { } s) paint.ColorFilter = SKColorFilter.CreateBlendMode(s, SKBlendMode.Modulate);
        using var image = SKImage.FromBitmap(bmp);
        canvas.DrawImage(image, MathF.Round(cx - px / 2f), MathF.Round(bottom - px), Sampling, paint);
    }

    /// <summary>A baked background layer scaled by <paramref name="scale"/>, tiled across the whole width, its bottom edge at <paramref name="bottom"/>.</summary>
    public void Layer(string output, float scale, float bottom, float offsetX = 0)
    {
        var bmp = layer(output);
        using var image = SKImage.FromBitmap(bmp);
        var w = bmp.Width * scale;
        var h = bmp.Height * scale;
        var x = offsetX % w;
        if (x > 0) x -= w;
        for (; x < Width; x += w)
            canvas.DrawImage(image, new SKRect(x, bottom - h, x + w, bottom), Sampling);
    }

    static readonly SKSamplingOptions Sampling = new(SKCubicResampler.Mitchell);
}
