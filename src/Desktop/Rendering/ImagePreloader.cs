using System.Collections.Concurrent;
using StbImageSharp;
using XColor = Microsoft.Xna.Framework.Color;

namespace Stonewalk.Desktop.Rendering;

/// <summary>An image read and premultiplied, with the pieces its texture needs worked out beforehand.</summary>
internal sealed class DecodedImage
{
    public required XColor[] Pixels { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>For atlas images: the white silhouette beside it.</summary>
    public XColor[]? Silhouette { get; init; }

    /// <summary>For large images: every mip level below the first.</summary>
    public XColor[][]? Mips { get; init; }

    /// <summary>Why it could not be read, or null.</summary>
    public string? Problem { get; init; }
}

/// <summary>
/// Reads PNGs on worker threads before the window asks for them: the start of the process spends its
/// time opening the window and loading content while every core decodes. Only the upload to the
/// graphics device waits for the main thread (<see cref="TextureCache"/>).
/// </summary>
internal sealed class ImagePreloader : IDisposable
{
    private readonly string _assetsDir;
    private readonly int _atlasMaxSide;
    private readonly ConcurrentDictionary<string, Task<DecodedImage>> _pending = new(StringComparer.Ordinal);

    // Enough readers to finish early, few enough that the thread opening the window keeps a core.
    private readonly SemaphoreSlim _readers = new(Math.Clamp(Environment.ProcessorCount / 2 - 1, 1, 8));

    public ImagePreloader(string assetsDir, int atlasMaxSide)
    {
        _assetsDir = assetsDir;
        _atlasMaxSide = atlasMaxSide;
    }

    public void Dispose() => _readers.Dispose();

    /// <summary>The keys of every PNG directly inside the given asset folders.</summary>
    public static IEnumerable<string> KeysIn(string assetsDir, params string[] folders)
    {
        foreach (string folder in folders)
        {
            string dir = Path.Combine(assetsDir, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (string file in Directory.EnumerateFiles(dir, "*.png"))
            {
                yield return folder + "/" + Path.GetFileNameWithoutExtension(file);
            }
        }
    }

    /// <summary>Starts reading the images in the background (a key already started is left alone).</summary>
    public void Begin(IEnumerable<string> keys)
    {
        foreach (string key in keys)
        {
            _pending.GetOrAdd(key, k => Task.Run(async () =>
            {
                await _readers.WaitAsync().ConfigureAwait(false);
                try
                {
                    return Decode(PathOf(k), _atlasMaxSide);
                }
                finally
                {
                    _readers.Release();
                }
            }));
        }
    }

    /// <summary>The image of a key that was begun (waiting for it when it is still being read), or null.</summary>
    public DecodedImage? Take(string key) => _pending.TryRemove(key, out Task<DecodedImage>? task) ? task.GetAwaiter().GetResult() : null;

    public string PathOf(string key) => Path.Combine(_assetsDir, key.Replace('\\', '/') + ".png");

    /// <summary>Reads one PNG; never throws (a broken file comes back with its problem).</summary>
    public static DecodedImage Decode(string path, int atlasMaxSide)
    {
        ImageResult image;
        try
        {
            using FileStream fs = File.OpenRead(path);
            image = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            return new DecodedImage { Pixels = Array.Empty<XColor>(), Width = 0, Height = 0, Problem = e.Message };
        }

        int w = image.Width, h = image.Height;
        byte[] d = image.Data;
        var pixels = new XColor[w * h];
        for (int i = 0; i < pixels.Length; i++)
        {
            int a = d[i * 4 + 3];
            pixels[i] = new XColor((byte)(d[i * 4] * a / 255), (byte)(d[i * 4 + 1] * a / 255), (byte)(d[i * 4 + 2] * a / 255), (byte)a);
        }

        if (w <= atlasMaxSide && h <= atlasMaxSide)
        {
            return new DecodedImage { Pixels = pixels, Width = w, Height = h, Silhouette = TextureCache.Silhouette(pixels) };
        }

        return new DecodedImage { Pixels = pixels, Width = w, Height = h, Mips = TextureCache.MipChain(pixels, w, h) };
    }
}
