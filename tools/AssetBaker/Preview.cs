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
        var rows = (ids.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(cols * cell, rows * cell);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(Palette.Night);
        using var font = new SKFont(SKTypeface.Default, 14);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (var i = 0; i < ids.Count; i++)
        {
            var (prefix, name) = Catalog.Split(ids[i]);
            if (!sets.TryGetValue(prefix, out var set))
                sets[prefix] = set = IconSet.Load(nodeModules, prefix);
            var x = i % cols * cell;
            var y = i / cols * cell;
            using var bmp = IconRenderer.Render(set.Get(name), new RenderOptions(art, Anchor: Anchor.Bottom));
            canvas.DrawBitmap(bmp, x + (cell - art) / 2f, y + 8, new SKSamplingOptions(SKFilterMode.Linear));
            canvas.DrawText(name, x + 6, y + cell - 12, SKTextAlign.Left, font, text);
        }
        Png.Save(sheet, outPath);
        Console.WriteLine($"wrote {outPath}");
    }

    /// <summary>
    /// The baked layers as the game stacks them, each tiled twice side by side so a seam
    /// would show, with the heroes, monsters and bosses standing on the ground.
    /// </summary>
    public static void Scene(string assets, string outPath)
    {
        const int w = 2048, h = 1024, groundTop = 780;
        using var scene = new SKBitmap(w, h);
        using var canvas = new SKCanvas(scene);
        canvas.Clear(Palette.Night);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);

        SKImage Load(string rel) => SKImage.FromEncodedData(Path.Combine(assets, rel))
            ?? throw new FileNotFoundException(rel);

        void Tile(string rel, float scale, float bottom)
        {
            using var img = Load(rel);
            var tw = img.Width * scale;
            var th = img.Height * scale;
            for (var x = 0f; x < w; x += tw)
                canvas.DrawImage(img, new SKRect(x, bottom - th, x + tw, bottom), sampling);
        }

        Tile("bg/sky.png", 1f, h);
        Tile("bg/mountains.png", 0.5f, groundTop + 40);
        Tile("bg/hills.png", 0.5f, groundTop + 30);
        Tile("bg/ground.png", 1f, groundTop + 256);

        var x0 = 40f;
        foreach (var rel in new[] { "hero_physical", "hero_magic", "hero_mechanical", "hero_summoner", "proj_magic",
                                    "monster_01", "monster_02", "monster_03", "monster_04", "monster_05", "monster_06",
                                    "monster_07", "monster_08", "boss_01", "boss_02" })
        {
            using var img = Load($"sprites/{rel}.png");
            var size = img.Width * 0.5f;
            var top = rel == "proj_magic" ? groundTop - 120 : groundTop - size + 4;
            canvas.DrawImage(img, new SKRect(x0, top, x0 + size, top + size), sampling);
            x0 += size + 6;
        }

        var y = 40f;
        var ix = 40f;
        foreach (var icon in new[] { "heart", "mana", "shield", "stone", "sword", "speed", "snowflake", "skull" })
        {
            using var img = Load($"icons/{icon}.png");
            using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(SKColor.Parse("#ffd36e"), SKBlendMode.Modulate) };
            canvas.DrawImage(img, new SKRect(ix, y, ix + 48, y + 48), sampling, tint);
            canvas.DrawImage(img, new SKRect(ix, y + 60, ix + 24, y + 84), sampling);
            ix += 64;
        }
        Png.Save(scene, outPath);
        Console.WriteLine($"wrote {outPath}");
    }
}
