using SkiaSharp;

namespace AssetBaker;

public static class Glow
{
    /// <summary>Puts a blurred, coloured copy of the art behind it.</summary>
    public static SKBitmap Add(SKBitmap art, SKColor color)
    {
        var result = new SKBitmap(art.Info);
        using var canvas = new SKCanvas(result);
        canvas.Clear(SKColors.Transparent);
        using var image = SKImage.FromBitmap(art);
        var radius = art.Width * 0.05f;
        using var halo = new SKPaint
        {
            ColorFilter = SKColorFilter.CreateBlendMode(color, SKBlendMode.SrcIn),
            ImageFilter = SKImageFilter.CreateBlur(radius, radius),
        };
        // Two passes: one blur alone is too faint to read as light against the night sky.
        canvas.DrawImage(image, 0, 0, SKSamplingOptions.Default, halo);
        canvas.DrawImage(image, 0, 0, SKSamplingOptions.Default, halo);
        canvas.DrawImage(image, 0, 0, SKSamplingOptions.Default);
        canvas.Flush();
        return result;
    }
}
