/*
 * Turns the catalog's icons, the painted background layers and the composites into PNGs under
 * assets/, then rewrites the credits and catalog documents. The first argument picks a preview,
 * scene, sheet, crop or credits command that returns early; with no argument the full bake runs.
 * The bake checks authors first, then writes icons, layers and composites in that order, because
 * composites may draw on layers painted in the same run. The local functions share the paths
 * computed at the top, and PNGs from the bake go out through Save.
 */
using AssetBaker;
using SkiaSharp;

var repo = FindRepoRoot();
var nodeModules = Path.Combine(repo, "tools", "AssetBaker", "node_modules");
var assets = Path.Combine(repo, "assets");
var dataDir = Path.Combine(repo, "tools", "AssetBaker", "data");

// The length guards are part of the match: "preview OUT.png" has two arguments, fails its guard
// and falls to default, which prints the usage and returns 2. Only an empty command line gives
// null and goes on to the bake.
switch (args.FirstOrDefault())
{
    case "preview" when args.Length >= 3:
        Preview.Run(nodeModules, args[1], args[2..]);
        return 0;
    case "scene" when args.Length is 2 or 3:
        Preview.Scene(assets, args[1], args.Length == 3 ? args[2] : "bg");
        return 0;
    case "sheet" when args.Length >= 3:
        Preview.Sheet(assets, args[1], args[2..]);
        return 0;
    case "crop" when args.Length is 7 or 8:
        Preview.Crop(args[1], args[2], int.Parse(args[3]), int.Parse(args[4]), int.Parse(args[5]), int.Parse(args[6]),
            args.Length == 8 ? float.Parse(args[7], System.Globalization.CultureInfo.InvariantCulture) : 1f);
        return 0;
    case "credits" when args.Length == 1:
        WriteDocs(LoadSets());
        return 0;
    case null:
        break;
    default:
        Console.Error.WriteLine("""
            usage: dotnet run                           bake everything into assets/, rewrite CREDITS.md, assets/credits.tsv and assets/CATALOG.md
                   dotnet run -- preview OUT.png ID...  contact sheet of icons (ID = name or set:name)
                   dotnet run -- scene OUT.png [THEME]  a theme's baked layers (bg, bg/volcano...) tiled twice, with sprites, to check seams
                   dotnet run -- sheet OUT.png DIR...   contact sheet of baked PNGs under assets/DIR, icons on rarity tiles
                   dotnet run -- crop IN OUT X Y W H [ZOOM]  a piece of a PNG, enlarged
                   dotnet run -- credits                rewrite CREDITS.md, assets/credits.tsv and assets/CATALOG.md only
            """);
        return 2;
}

var sets = LoadSets();
var gameIconAuthors = GameIconAuthors.Load(dataDir);

// Every Game Icons icon must have a known author before anything is written.
foreach (var bake in Catalog.All.Where(b => b.Id.StartsWith("game-icons:", StringComparison.Ordinal)))
    gameIconAuthors.AuthorOf(Catalog.Split(bake.Id).Name, bake.Author);
// Runs ahead of the first Save, so an exception here leaves assets/ as it was.
CatalogDoc.CheckUnique();

foreach (var bake in Catalog.All)
    BakeIcon(bake);

// Owns the painted layers, keyed by output path. They stay alive until the composites are done,
// since BakeComposite looks them up here, and the finally block frees them.
var layers = new Dictionary<string, SKBitmap>(StringComparer.Ordinal);
try
{
    foreach (var layer in Backgrounds.All)
    {
        var bmp = layer.Paint();
        // Stored before the seam check so that the finally block also disposes a bitmap that fails
        // it.
        layers[layer.Output] = bmp;
        if (Backgrounds.Seam(bmp) is { } seam)
            throw new InvalidDataException($"{layer.Output} does not tile: {seam}");
        Save(bmp, layer.Output);
    }

    foreach (var composite in Composites.All)
        BakeComposite(composite);
}
finally
{
    foreach (var bmp in layers.Values) bmp.Dispose();
}

WriteDocs(sets);

// A PNG the tables no longer name is left over from a renamed or dropped entry.
var baked = CatalogDoc.Entries().Select(e => e.Output).ToHashSet(StringComparer.Ordinal);
// Paths are made relative with forward slashes to compare with the entries' Output: on Windows,
// bg\a.png becomes bg/a.png. The comparison is case-sensitive.
var stale = Directory.EnumerateFiles(assets, "*.png", SearchOption.AllDirectories)
    .Select(p => Path.GetRelativePath(assets, p).Replace('\\', '/'))
    .Where(p => !baked.Contains(p)).Order(StringComparer.Ordinal).ToList();
foreach (var p in stale)
    Console.Error.WriteLine($"warning: assets/{p} is not baked by any entry: delete it or add its entry");
// Leftover PNGs are reported, not deleted. The exit code is then 1 even though the bake and the
// documents were completed.
return stale.Count == 0 ? 0 : 1;

void BakeIcon(IconBake bake)
{
    // The prefix must be a key of LoadSets, or the indexer throws.
    var (prefix, name) = Catalog.Split(bake.Id);
    using var art = IconRenderer.Render(sets[prefix].Get(name), bake.Options);
    if (bake.Glow is { } glow)
    {
        using var glowing = Glow.Add(art, glow);
        Save(glowing, bake.Output);
    }
    else
    {
        Save(art, bake.Output);
    }
}

void BakeComposite(Composite composite)
{
    using var bmp = new SKBitmap(new SKImageInfo(composite.Width, composite.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
    using (var canvas = new SKCanvas(bmp))
    {
        canvas.Clear(SKColors.Transparent);
        composite.Draw(new Composer(canvas, sets["fluent-emoji-flat"], composite,
            key => layers.TryGetValue(key, out var l) ? l : throw new KeyNotFoundException($"{composite.Output} needs the layer {key}, which is not painted")));
        canvas.Flush();
    }
    Save(bmp, composite.Output);
}

Dictionary<string, IconSet> LoadSets() => new()
{
    ["fluent-emoji-flat"] = IconSet.Load(nodeModules, "fluent-emoji-flat"),
    ["game-icons"] = IconSet.Load(nodeModules, "game-icons"),
};

void WriteDocs(Dictionary<string, IconSet> iconSets)
{
    // Authors are loaded again here because the credits command gets this far without running the
    // bake's own load.
    var credits = Path.Combine(repo, "CREDITS.md");
    File.WriteAllText(credits, Credits.Build(assets, iconSets, GameIconAuthors.Load(dataDir)));
    Console.WriteLine($"wrote {Path.GetRelativePath(repo, credits)}");
    var table = Path.Combine(assets, Credits.TableFile);
    File.WriteAllText(table, Credits.BuildTable(assets, iconSets, GameIconAuthors.Load(dataDir)));
    Console.WriteLine($"wrote {Path.GetRelativePath(repo, table)}");
    var catalog = Path.Combine(assets, "CATALOG.md");
    File.WriteAllText(catalog, CatalogDoc.Build(assets));
    Console.WriteLine($"wrote {Path.GetRelativePath(repo, catalog)}");
}

void Save(SKBitmap bmp, string relative)
{
    // Png.Save creates missing folders and has closed the file by the time its length is read for
    // the log.
    var path = Path.Combine(assets, relative);
    Png.Save(bmp, path);
    Console.WriteLine($"wrote assets/{relative} ({bmp.Width}x{bmp.Height}, {new FileInfo(path).Length / 1024.0:F1} KB)");
}

static string FindRepoRoot()
{
    // Works from `dotnet run` in the project folder, from the repo root, and from bin/.
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
    {
        // Climbs parent by parent until the project file is found. The current directory is tried
        // first, so it wins over the folder of the running program.
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "AssetBaker", "AssetBaker.csproj")))
                return dir.FullName;
    }
    throw new DirectoryNotFoundException("run from inside the repository");
}
