using SkiaSharp;

namespace AssetBaker;

public static class Png
{
    /// <summary>Coverage below this is invisible once drawn, but still costs bytes and shows as a haze under a tint.</summary>
    const byte Fringe = 3;

    static readonly SKPngEncoderOptions s_options = new(SKPngEncoderFilterFlags.AllFilters, 9);

    public static void Save(SKBitmap bmp, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var clean = Clean(bmp);
        using var pixmap = clean.PeekPixels();
        using var data = pixmap.Encode(s_options) ?? throw new InvalidOperationException($"could not encode {path}");
        using var f = File.Create(path);
        data.SaveTo(f);
    }

    /// <summary>
    /// A premultiplied RGBA copy with near-empty pixels cleared; marked opaque when nothing is see-through,
    /// so the encoder writes RGB without an alpha channel.
    /// </summary>
    public static SKBitmap Clean(SKBitmap bmp)
    {
        var copy = bmp.Copy(SKColorType.Rgba8888) ?? throw new InvalidOperationException("could not copy a bitmap");
        if (copy.AlphaType == SKAlphaType.Unpremul)
        {
            copy.Dispose();
            throw new NotSupportedException("the baker paints premultiplied bitmaps only");
        }

        var px = copy.GetPixelSpan();
        var opaque = true;
        for (var i = 0; i < px.Length; i += 4)
        {
            var a = px[i + 3];
            if (a < Fringe)
            {
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 0;
                opaque = false;
            }
            else if (a != 255)
            {
                opaque = false;
            }
        }

        if (!opaque) return copy;
        var solid = new SKBitmap(copy.Info.WithAlphaType(SKAlphaType.Opaque));
        copy.GetPixelSpan().CopyTo(solid.GetPixelSpan());
        copy.Dispose();
        return solid;
    }
}
