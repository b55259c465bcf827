using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Stonewalk.Engine;
using XColor = Microsoft.Xna.Framework.Color;

namespace Stonewalk.Desktop.Rendering;

/// <summary>
/// A loaded image: where it sits (a texture and a source rectangle) and where its white silhouette
/// sits, for the hit flash and the frozen rim.
/// </summary>
internal sealed class SpriteTexture
{
    private readonly Func<SpriteTexture, (Texture2D, Rectangle)>? _makeSilhouette;
    private (Texture2D Texture, Rectangle Source)? _silhouette;

    public SpriteTexture(Texture2D texture, Rectangle source, (Texture2D, Rectangle)? silhouette, Func<SpriteTexture, (Texture2D, Rectangle)>? makeSilhouette = null)
    {
        Texture = texture;
        Source = source;
        _silhouette = silhouette;
        _makeSilhouette = makeSilhouette;
    }

    public Texture2D Texture { get; }
    public Rectangle Source { get; }
    public int Width => Source.Width;
    public int Height => Source.Height;

    /// <summary>Same shape, every texel white at its own alpha.</summary>
    public (Texture2D Texture, Rectangle Source) Silhouette => _silhouette ??= _makeSilhouette!(this);
}

/// <summary>
/// Images by sprite key ("sprites/hero_magic" is assets/sprites/hero_magic.png). Everything is
/// premultiplied on load and drawn with BlendState.AlphaBlend, with a mip chain because sprites are
/// drawn well below their baked size. Images up to <see cref="AtlasMaxSide"/> share atlas pages
/// together with their silhouettes, so a crowd of different monsters, flashing or not, is one draw call
/// rather than one per texture change. The images of whole folders can be read and packed on a worker
/// thread (<see cref="Prepare"/>) while the window opens; <see cref="Adopt"/> then only uploads them.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    public const int AtlasMaxSide = 512;

    private readonly GraphicsDevice _device;
    private readonly string _assetsDir;
    private readonly Dictionary<string, SpriteTexture> _byKey = new(StringComparer.Ordinal);
    private readonly List<AtlasPage> _pages = new();
    private readonly List<Texture2D> _owned = new();
    private SpriteTexture? _placeholder;

    public TextureCache(GraphicsDevice device, string assetsDir)
    {
        _device = device;
        _assetsDir = assetsDir;
    }

    public int Count => _byKey.Count;

    /// <summary>Images already being read in the background; a key it holds is taken from it.</summary>
    public ImagePreloader? Preloader { get; set; }

    public int AtlasPages => _pages.Count;

    private readonly List<string> _ownKeys = new();

    /// <summary>Keys of the images with a texture of their own (the large ones), in the order loaded.</summary>
    public IReadOnlyCollection<string> OwnTextureKeys => _ownKeys;

    public SpriteTexture Get(string key)
    {
        if (_byKey.TryGetValue(key, out SpriteTexture? t))
        {
            return t;
        }

        t = Load(key);
        _byKey[key] = t;
        return t;
    }

    /// <summary>Loads every image of some asset folders now, largest first, so pages pack well and play never waits on a load.</summary>
    public void Preload(params string[] folders)
    {
        if (Preloader is { } shared)
        {
            Adopt(Prepare(shared, _assetsDir, folders));
            return;
        }

        using var images = new ImagePreloader(_assetsDir, AtlasMaxSide);
        Adopt(Prepare(images, _assetsDir, folders));
    }

    /// <summary>
    /// Reads and packs the images of some asset folders without the graphics device (any thread):
    /// largest first into atlas pages of their own, the large ones with their mip chains.
    /// </summary>
    public static PreparedImages Prepare(ImagePreloader images, string assetsDir, params string[] folders)
    {
        var files = new List<(string Key, long Size)>();
        foreach (string key in ImagePreloader.KeysIn(assetsDir, folders))
        {
            files.Add((key, new FileInfo(images.PathOf(key)).Length));
        }

        images.Begin(files.Select(f => f.Key));
        var prepared = new PreparedImages();
        foreach ((string key, _) in files.OrderByDescending(f => f.Size).ThenBy(f => f.Key, StringComparer.Ordinal))
        {
            DecodedImage image = images.Take(key) ?? ImagePreloader.Decode(images.PathOf(key), AtlasMaxSide);
            if (image.Problem is not null || image.Silhouette is null)
            {
                prepared.Others.Add((key, image));
                continue;
            }

            int index = prepared.Pages.FindIndex(p => p.TryAdd(image.Pixels, image.Silhouette, image.Width, image.Height, out _, out _));
            if (index < 0)
            {
                prepared.Pages.Add(new AtlasPage());
                index = prepared.Pages.Count - 1;
                prepared.Pages[index].TryAdd(image.Pixels, image.Silhouette, image.Width, image.Height, out _, out _);
            }

            prepared.Cells.Add((key, index, prepared.Pages[index].LastImage, prepared.Pages[index].LastSilhouette));
        }

        return prepared;
    }

    /// <summary>Uploads prepared images and serves them by key from now on (main thread).</summary>
    public void Adopt(PreparedImages prepared)
    {
        int first = _pages.Count;
        foreach (AtlasPage page in prepared.Pages)
        {
            page.Upload(_device);
            _pages.Add(page);
        }

        foreach ((string key, int page, Rectangle image, Rectangle silhouette) in prepared.Cells)
        {
            Texture2D tex = _pages[first + page].Texture!;
            _byKey.TryAdd(key, new SpriteTexture(tex, image, (tex, silhouette)));
        }

        foreach ((string key, DecodedImage image) in prepared.Others)
        {
            if (!_byKey.ContainsKey(key))
            {
                _byKey[key] = image.Problem is not null ? Problem(key, image.Problem) : Store(key, image);
            }
        }

        // The device has every pixel now: the pages keep none of their own, and the read images go.
        foreach (AtlasPage page in prepared.Pages)
        {
            page.Seal();
        }

        prepared.Others.Clear();
        prepared.Cells.Clear();
    }

    private SpriteTexture Load(string key)
    {
        if (!IsSafeKey(key))
        {
            Log.Warning($"Sprite '{key}' not found (not a key inside the assets folder); drawing a placeholder.");
            return Placeholder();
        }

        string path = Path.Combine(_assetsDir, key.Replace('\\', '/') + ".png");
        DecodedImage? image = Preloader?.Take(key);
        if (image is null)
        {
            if (!File.Exists(path))
            {
                Log.Warning($"Sprite '{key}' not found (looked for {path}); drawing a placeholder.");
                return Placeholder();
            }

            image = ImagePreloader.Decode(path, AtlasMaxSide);
        }

        return image.Problem is not null ? Problem(key, image.Problem) : Store(key, image);
    }

    private SpriteTexture Problem(string key, string problem)
    {
        Log.Warning($"Sprite '{key}' could not be read ({problem}); drawing a placeholder.");
        return Placeholder();
    }

    private SpriteTexture Store(string key, DecodedImage image)
    {
        if (image.Width > AtlasMaxSide || image.Height > AtlasMaxSide)
        {
            _ownKeys.Add(key);
        }

        return Store(image.Pixels, image.Width, image.Height, image.Silhouette, image.Mips);
    }

    private SpriteTexture Store(XColor[] pixels, int w, int h, XColor[]? silhouetteReady = null, XColor[][]? mips = null)
    {
        if (w <= AtlasMaxSide && h <= AtlasMaxSide)
        {
            XColor[] silhouette = silhouetteReady ?? Silhouette(pixels);
            AtlasPage? page = _pages.FirstOrDefault(p => p.TryAdd(pixels, silhouette, w, h, out _, out _));
            if (page is null)
            {
                page = new AtlasPage();
                _pages.Add(page);
                page.TryAdd(pixels, silhouette, w, h, out _, out _);
            }

            page.Upload(_device);
            return new SpriteTexture(page.Texture!, page.LastImage, (page.Texture!, page.LastSilhouette));
        }

        // Large images (backgrounds) get their own texture, and a silhouette only if one is asked for.
        Texture2D tex = CreateWithMips(_device, w, h, pixels, mips);
        _owned.Add(tex);
        return new SpriteTexture(tex, new Rectangle(0, 0, w, h), null, st =>
        {
            var px = new XColor[st.Width * st.Height];
            st.Texture.GetData(px);
            Texture2D s = CreateWithMips(_device, st.Width, st.Height, Silhouette(px));
            _owned.Add(s);
            return (s, new Rectangle(0, 0, st.Width, st.Height));
        });
    }

    // Keys come from game data; keep them inside the assets folder.
    private static bool IsSafeKey(string key) =>
        key.Length > 0 && !Path.IsPathRooted(key) && !key.Split('/', '\\').Contains("..");

    private SpriteTexture Placeholder()
    {
        if (_placeholder is null)
        {
            // Magenta and dark checks: impossible to mistake for art.
            const int n = 16;
            var px = new XColor[n * n];
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    px[y * n + x] = ((x / 4) + (y / 4)) % 2 == 0 ? new XColor(255, 0, 255) : new XColor(40, 0, 40);
                }
            }

            _placeholder = Store(px, n, n);
        }

        return _placeholder;
    }

    internal static XColor[] Silhouette(XColor[] premultiplied)
    {
        var s = new XColor[premultiplied.Length];
        for (int i = 0; i < s.Length; i++)
        {
            byte a = premultiplied[i].A;
            s[i] = new XColor(a, a, a, a);
        }

        return s;
    }

    /// <summary>Uploads premultiplied pixels with a box-filtered mip chain (worked out now unless given).</summary>
    public static Texture2D CreateWithMips(GraphicsDevice device, int width, int height, XColor[] pixels, XColor[][]? mips = null)
    {
        var tex = new Texture2D(device, width, height, mipmap: true, SurfaceFormat.Color);
        tex.SetData(0, null, pixels, 0, pixels.Length);
        mips ??= MipChain(pixels, width, height);
        for (int mip = 1; mip < tex.LevelCount && mip - 1 < mips.Length; mip++)
        {
            tex.SetData(mip, null, mips[mip - 1], 0, mips[mip - 1].Length);
        }

        return tex;
    }

    /// <summary>Every level below the first of a full mip chain, each box-filtered from the one above.</summary>
    public static XColor[][] MipChain(XColor[] pixels, int width, int height)
    {
        var levels = new List<XColor[]>();
        XColor[] level = pixels;
        int w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var next = new XColor[nw * nh];
            Downsample(level, w, h, next, nw, new Rectangle(0, 0, nw, nh));
            levels.Add(next);
            level = next;
            w = nw;
            h = nh;
        }

        return levels.ToArray();
    }

    /// <summary>Box-filters a region of the next level from the level above it.</summary>
    internal static void Downsample(XColor[] src, int sw, int sh, XColor[] dst, int dw, Rectangle region)
    {
        for (int y = region.Top; y < region.Bottom; y++)
        {
            int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
            for (int x = region.Left; x < region.Right; x++)
            {
                int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                XColor a = src[y0 * sw + x0], b = src[y0 * sw + x1], c = src[y1 * sw + x0], d = src[y1 * sw + x1];
                dst[y * dw + x] = new XColor(
                    (a.R + b.R + c.R + d.R + 2) >> 2,
                    (a.G + b.G + c.G + d.G + 2) >> 2,
                    (a.B + b.B + c.B + d.B + 2) >> 2,
                    (a.A + b.A + c.A + d.A + 2) >> 2);
            }
        }
    }

    public void Dispose()
    {
        foreach (AtlasPage p in _pages)
        {
            p.Texture?.Dispose();
        }

        foreach (Texture2D t in _owned)
        {
            t.Dispose();
        }

        _pages.Clear();
        _owned.Clear();
        _byKey.Clear();
    }

    /// <summary>
    /// One mip-mapped atlas texture with a CPU copy of every level. Cells start on multiples of
    /// <see cref="Align"/> and are kept that far apart, so the first four mip levels never mix two images.
    /// New cells go into the copies; <see cref="Upload"/> sends what changed, one region per level.
    /// </summary>
    internal sealed class AtlasPage
    {
        public const int Side = 2048;
        public const int Align = 16;

        // 2048 down to 1.
        private const int LevelCount = 12;

        private XColor[][] _levels;
        private readonly Rectangle[] _dirty;
        private int _x, _y, _rowH;

        public AtlasPage()
        {
            _levels = new XColor[LevelCount][];
            _dirty = new Rectangle[_levels.Length];
            for (int k = 0; k < _levels.Length; k++)
            {
                int s = Math.Max(1, Side >> k);
                _levels[k] = new XColor[s * s];
                _dirty[k] = new Rectangle(0, 0, s, s);
            }
        }

        /// <summary>The device's copy; made by the first <see cref="Upload"/>.</summary>
        public Texture2D? Texture { get; private set; }

        /// <summary>Where the last image added went, and its silhouette.</summary>
        public Rectangle LastImage { get; private set; }

        public Rectangle LastSilhouette { get; private set; }

        /// <summary>Whether the page has given up its pixels (see <see cref="Seal"/>): it takes no more images.</summary>
        public bool Sealed => _levels.Length == 0;

        /// <summary>
        /// Drops the CPU copy of every level once the device has it (a full atlas page with its mips
        /// is about 22 MB of the large-object heap). A sealed page takes no more images; the few loaded
        /// later go to a page of their own, which keeps its copy for the next ones.
        /// </summary>
        public void Seal()
        {
            if (Texture is null || Array.Exists(_dirty, r => r.Width > 0 && r.Height > 0))
            {
                return;
            }

            _levels = Array.Empty<XColor[]>();
        }

        public bool TryAdd(XColor[] pixels, XColor[] silhouette, int w, int h, out Rectangle image, out Rectangle sil)
        {
            image = sil = default;
            if (Sealed)
            {
                return false;
            }

            int cw = RoundUp(w + Align), ch = RoundUp(h + Align);
            if (!TryPlace(cw * 2, ch, out Point at))
            {
                return false;
            }

            image = new Rectangle(at.X, at.Y, w, h);
            sil = new Rectangle(at.X + cw, at.Y, w, h);
            Write(image, pixels);
            Write(sil, silhouette);
            LastImage = image;
            LastSilhouette = sil;
            return true;
        }

        /// <summary>Sends the changed part of every level to the device.</summary>
        public void Upload(GraphicsDevice device)
        {
            Texture ??= new Texture2D(device, Side, Side, mipmap: true, SurfaceFormat.Color);
            for (int k = 0; k < _levels.Length && k < Texture.LevelCount; k++)
            {
                Rectangle r = _dirty[k];
                if (r.Width <= 0 || r.Height <= 0)
                {
                    continue;
                }

                int side = Math.Max(1, Side >> k);
                if (r.Width == side && r.Height == side)
                {
                    Texture.SetData(k, null, _levels[k], 0, _levels[k].Length);
                }
                else
                {
                    var part = new XColor[r.Width * r.Height];
                    for (int y = 0; y < r.Height; y++)
                    {
                        Array.Copy(_levels[k], (r.Y + y) * side + r.X, part, y * r.Width, r.Width);
                    }

                    Texture.SetData(k, r, part, 0, part.Length);
                }

                _dirty[k] = Rectangle.Empty;
            }
        }

        private static int RoundUp(int v) => (v + Align - 1) / Align * Align;

        private bool TryPlace(int w, int h, out Point at)
        {
            if (_x + w > Side)
            {
                _x = 0;
                _y += _rowH;
                _rowH = 0;
            }

            if (_y + h > Side || w > Side)
            {
                at = Point.Zero;
                return false;
            }

            at = new Point(_x, _y);
            _x += w;
            _rowH = Math.Max(_rowH, h);
            return true;
        }

        private void MarkDirty(int level, Rectangle r) =>
            _dirty[level] = _dirty[level].Width <= 0 || _dirty[level].Height <= 0 ? r : Rectangle.Union(_dirty[level], r);

        private void Write(Rectangle r, XColor[] pixels)
        {
            XColor[] top = _levels[0];
            for (int y = 0; y < r.Height; y++)
            {
                Array.Copy(pixels, y * r.Width, top, (r.Y + y) * Side + r.X, r.Width);
            }

            MarkDirty(0, r);

            // Refresh the footprint of the new cell on every smaller level.
            Rectangle region = r;
            for (int k = 1; k < _levels.Length; k++)
            {
                int sw = Math.Max(1, Side >> (k - 1)), dw = Math.Max(1, Side >> k);
                int x0 = region.Left >> 1, y0 = region.Top >> 1;
                int x1 = Math.Min(dw, (region.Right + 1) >> 1), y1 = Math.Min(dw, (region.Bottom + 1) >> 1);
                region = new Rectangle(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
                Downsample(_levels[k - 1], sw, sw, _levels[k], dw, region);
                MarkDirty(k, region);
            }
        }
    }
}

/// <summary>Images read and packed off the main thread, waiting for <see cref="TextureCache.Adopt"/>.</summary>
internal sealed class PreparedImages
{
    public List<TextureCache.AtlasPage> Pages { get; } = new();

    public List<(string Key, int Page, Rectangle Image, Rectangle Silhouette)> Cells { get; } = new();

    /// <summary>Large images (their own textures) and images that could not be read.</summary>
    public List<(string Key, DecodedImage Image)> Others { get; } = new();
}
