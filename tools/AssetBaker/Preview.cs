/*
 * Draws PNG sheets on the night colour so that candidate or baked art can be judged by eye. Run
 * renders icons straight from the installed collections, while Scene and Sheet read PNGs from the
 * assets folder and so depend on an earlier bake; Crop enlarges part of one image. Each method
 * builds its own bitmap and canvas, draws, and hands the bitmap to Png.Save, which also creates
 * the output folder. They share no mutable state.
 */
using SkiaSharp;

namespace AssetBaker;

/// <summary>
/// Contact sheet of candidate icons on the game's background colour, for choosing art
/// and checking which way it faces: `dotnet run -- preview OUT.png set:name ...`.
/// </summary>
public static class Preview
{
    public static void Run(string nodeModules, string outPath, IReadOnlyList<string> ids)
    {
        const int cell = 220, art = 180, cols = 6;
        var sets = new Dictionary<string, IconSet>();
        // Division rounded up: 6 ids give (6 + 5) / 6 = 1 row, 7 give 2.
        var rows = (ids.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(cols * cell, rows * cell);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(Palette.Night);
        using var font = new SKFont(SKTypeface.Default, 14);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (var i = 0; i < ids.Count; i++)
        {
            var (prefix, name) = Catalog.Split(ids[i]);
            // A collection is parsed once, on first use, and reused for later ids, so only the
            // collections named in ids have to be installed.
            if (!sets.TryGetValue(prefix, out var set))
                sets[prefix] = set = IconSet.Load(nodeModules, prefix);
            var x = i % cols * cell;
            var y = i / cols * cell;
            using var bmp = IconRenderer.Render(set.Get(name), new RenderOptions(art, Anchor: Anchor.Bottom));
            // The 180 pixel art sits 20 pixels in from each side of the 220 pixel cell and ends at
            // y + 188, which leaves room for the label's baseline at y + 208.
            canvas.DrawBitmap(bmp, x + (cell - art) / 2f, y + 8, new SKSamplingOptions(SKFilterMode.Linear));
            canvas.DrawText(name, x + 6, y + cell - 12, SKTextAlign.Left, font, text);
        }
        Png.Save(sheet, outPath);
        Console.WriteLine($"wrote {outPath}");
    }

    /// <summary>
    /// A theme's baked layers as the game stacks them, each tiled twice side by side so a seam
    /// would show, with characters standing on the ground. THEME is a key prefix: bg (the first set),
    /// bg/grassland, bg/volcano, bg/night, bg/arena.
    /// </summary>
    public static void Scene(string assets, string outPath, string theme)
    {
        // groundTop is the height at which characters stand; the three nearer layers are placed
        // relative to it, so moving it moves them and the sprites together.
        const int w = 2048, h = 1024, groundTop = 780;
        using var scene = new SKBitmap(w, h);
        using var canvas = new SKCanvas(scene);
        canvas.Clear(Palette.Night);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);

        SKImage Load(string rel) => SKImage.FromEncodedData(Path.Combine(assets, rel))
            ?? throw new FileNotFoundException(rel);

        // Places the image by its bottom edge, so changing the scale keeps its base where it was.
        // Copies run from the left until the width is covered, and the canvas clips the last: at
        // scale 1 a 1024 pixel layer is drawn twice.
        void Tile(string rel, float scale, float bottom)
        {
            using var img = Load(rel);
            var tw = img.Width * scale;
            var th = img.Height * scale;
            for (var x = 0f; x < w; x += tw)
                canvas.DrawImage(img, new SKRect(x, bottom - th, x + tw, bottom), sampling);
        }

        // Painted back to front, since each layer covers what is already there; the sprites must
        // follow the ground.
        Tile($"{theme}/sky.png", 1f, h);
        Tile($"{theme}/mountains.png", 0.5f, groundTop + 40);
        Tile($"{theme}/hills.png", 0.5f, groundTop + 30);
        Tile($"{theme}/ground.png", 1f, groundTop + 256);

        string[] first = ["hero_physical", "hero_magic", "hero_mechanical", "hero_summoner", "proj_magic",
                          "monster_01", "monster_02", "monster_03", "monster_04", "monster_05", "monster_06",
                          "monster_07", "monster_08", "boss_01", "boss_02"];
        string[] more = ["hero_magic", "pets/fox", "shop", "rest_stop", "monster_09", "monster_10", "monster_11", "monster_12",
                         "monster_13", "monster_14", "monster_15", "monster_16", "monster_17", "monster_18", "boss_03", "boss_04", "boss_05"];
        var x0 = 40f;
        var scale = theme == "bg" ? 0.5f : 0.42f;
        foreach (var rel in theme == "bg" ? first : more)
        {
            using var img = Load($"sprites/{rel}.png");
            var size = img.Width * scale;
            // Feet sink 4 pixels into the ground: a 256 pixel sprite at scale 0.5 is 128 high and
            // spans 656 to 784. Height is taken from the width, so sprites are expected to be
            // square. The projectile hangs in the air instead.
            var top = rel == "proj_magic" ? groundTop - 120 : groundTop - size + 4;
            canvas.DrawImage(img, new SKRect(x0, top, x0 + size, top + size), sampling);
            x0 += size + 6;
        }

        var y = 40f;
        var ix = 40f;
        foreach (var icon in new[] { "heart", "mana", "shield", "stone", "sword", "speed", "snowflake", "skull" })
        {
            using var img = Load($"icons/{icon}.png");
            // Modulate multiplies the colours, so white art takes on the tint exactly and darker
            // pixels stay darker. The smaller copy below is drawn untinted for comparison.
            using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(SKColor.Parse("#ffd36e"), SKBlendMode.Modulate) };
            canvas.DrawImage(img, new SKRect(ix, y, ix + 48, y + 48), sampling, tint);
            canvas.DrawImage(img, new SKRect(ix, y + 60, ix + 24, y + 84), sampling);
            ix += 64;
        }
        Png.Save(scene, outPath);
        Console.WriteLine($"wrote {outPath}");
    }

    static readonly SKColor[] Rarities = [SKColor.Parse("#C8CCD4"), SKColor.Parse("#8FB4E6"), SKColor.Parse("#F0C24B"), SKColor.Parse("#E2574C")];

    /// <summary>
    /// Contact sheet of the baked PNGs in some asset folders, labelled by key. White icons sit on rounded
    /// tiles tinted by each rarity in turn, large and at HUD size, the way the screens show them.
    /// </summary>
    public static void Sheet(string assets, string outPath, IReadOnlyList<string> folders)
    {
        // Files are sorted within a folder, while folders keep the order given. Subfolders are not
        // searched, so icons/skills has to be named separately from icons.
        var files = folders.SelectMany(f => Directory.EnumerateFiles(Path.Combine(assets, f), "*.png").Order(StringComparer.Ordinal)
            .Select(p => (Key: f + "/" + Path.GetFileNameWithoutExtension(p), Path: p))).ToList();
        // A single image wider than 400 pixels switches the whole sheet to the large cells,
        // because all cells share one size.
        var wide = files.Any(f => { using var codec = SKCodec.Create(f.Path); return codec.Info.Width > 400; });
        int cell = wide ? 420 : 150, cols = wide ? 4 : 10, artH = wide ? 300 : 112;
        var rows = (files.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(cols * cell, rows * (artH + 34) + 8);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(Palette.Night);
        using var font = new SKFont(SKTypeface.Default, 13);
        using var text = new SKPaint { Color = SKColor.Parse("#A9B0C7"), IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (var i = 0; i < files.Count; i++)
        {
            var (key, path) = files[i];
            using var img = SKImage.FromEncodedData(path) ?? throw new InvalidDataException(path);
            var x = i % cols * cell + 6f;
            var y = i / cols * (artH + 34) + 8f;
            // The choice rests on the key, not the pixels. The tile and the small copy end at x +
            // 134, which fits even the narrow 150 pixel cell.
            var white = key.StartsWith("icons/", StringComparison.Ordinal);
            if (white)
            {
                var rarity = Rarities[i % Rarities.Length];
                using var tile = new SKPaint { IsAntialias = true, Color = rarity.WithAlpha(70) };
                using var border = new SKPaint { IsAntialias = true, Color = rarity, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
                var t = new SKRect(x, y, x + 96, y + 96);
                canvas.DrawRoundRect(t, 14, 14, tile);
                canvas.DrawRoundRect(t, 14, 14, border);
                canvas.DrawImage(img, new SKRect(x + 12, y + 12, x + 84, y + 84), sampling);
                using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(rarity, SKBlendMode.Modulate) };
                canvas.DrawImage(img, new SKRect(x + 102, y + 60, x + 134, y + 92), sampling, tint);
            }
            else
            {
                // Fits the image inside the cell without distortion, enlarging small ones too. In
                // a narrow cell, 256x256 gives min(138 / 256, 112 / 256) = 0.4375, so 112x112,
                // resting on the bottom edge.
                var scale = Math.Min((cell - 12f) / img.Width, (float)artH / img.Height);
                var dw = img.Width * scale;
                var dh = img.Height * scale;
                using var back = new SKPaint { Color = SKColor.Parse("#1E2438") };
                canvas.DrawRect(x, y, cell - 12, artH, back);
                canvas.DrawImage(img, new SKRect(x, y + artH - dh, x + dw, y + artH), sampling);
            }
            canvas.DrawText(key, x, y + artH + 20, SKTextAlign.Left, font, text);
        }
        Png.Save(sheet, outPath);
        Console.WriteLine($"wrote {outPath}");
    }

    /// <summary>A piece of a PNG, enlarged, to look at details: `crop IN OUT X Y W H [ZOOM]`.</summary>
    public static void Crop(string inPath, string outPath, int x, int y, int w, int h, float zoom)
    {
        using var img = SKImage.FromEncodedData(inPath) ?? throw new InvalidDataException(inPath);
        using var bmp = new SKBitmap((int)(w * zoom), (int)(h * zoom));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(Palette.Night);
        // Nearest sampling keeps each source pixel a hard-edged block, where a smooth filter would
        // blur the details being inspected.
        canvas.DrawImage(img, new SKRect(x, y, x + w, y + h), new SKRect(0, 0, bmp.Width, bmp.Height), new SKSamplingOptions(SKFilterMode.Nearest));
        Png.Save(bmp, outPath);
    }
}
