using AssetBaker;

var repo = FindRepoRoot();
var nodeModules = Path.Combine(repo, "tools", "AssetBaker", "node_modules");
var assets = Path.Combine(repo, "assets");
var dataDir = Path.Combine(repo, "tools", "AssetBaker", "data");

switch (args.FirstOrDefault())
{
    case "preview" when args.Length >= 3:
        Preview.Run(nodeModules, args[1], args[2..]);
        return 0;
    case "scene" when args.Length == 2:
        Preview.Scene(assets, args[1]);
        return 0;
    case "credits" when args.Length == 1:
        WriteCredits(LoadSets());
        return 0;
    case null:
        break;
    default:
        Console.Error.WriteLine("""
            usage: dotnet run                           bake everything into assets/ and rewrite CREDITS.md
                   dotnet run -- preview OUT.png ID...  contact sheet of icons (ID = name or set:name)
                   dotnet run -- scene OUT.png          baked layers tiled twice, with sprites, to check seams
                   dotnet run -- credits                rewrite CREDITS.md only
            """);
        return 2;
}

var sets = LoadSets();
var gameIconAuthors = GameIconAuthors.Load(dataDir);

// Every Game Icons icon must have a known author before anything is written.
foreach (var bake in Catalog.Icons.Where(b => b.Id.StartsWith("game-icons:", StringComparison.Ordinal)))
    gameIconAuthors.AuthorOf(Catalog.Split(bake.Id).Name, bake.Author);

foreach (var bake in Catalog.Icons)
{
    var (prefix, name) = Catalog.Split(bake.Id);
    var bmp = IconRenderer.Render(sets[prefix].Get(name), bake.Options);
    if (bake.Glow is { } glow)
    {
        var glowing = Glow.Add(bmp, glow);
        bmp.Dispose();
        bmp = glowing;
    }
    using (bmp)
        Save(bmp, bake.Output);
}

foreach (var layer in Backgrounds.All)
{
    using var bmp = layer.Paint();
    Save(bmp, layer.Output);
}

WriteCredits(sets);
return 0;

Dictionary<string, IconSet> LoadSets() => new()
{
    ["fluent-emoji-flat"] = IconSet.Load(nodeModules, "fluent-emoji-flat"),
    ["game-icons"] = IconSet.Load(nodeModules, "game-icons"),
};

void WriteCredits(Dictionary<string, IconSet> iconSets)
{
    var credits = Path.Combine(repo, "CREDITS.md");
    File.WriteAllText(credits, Credits.Build(assets, iconSets, GameIconAuthors.Load(dataDir)));
    Console.WriteLine($"wrote {Path.GetRelativePath(repo, credits)}");
}

void Save(SkiaSharp.SKBitmap bmp, string relative)
{
    var path = Path.Combine(assets, relative);
    Png.Save(bmp, path);
    Console.WriteLine($"wrote assets/{relative} ({bmp.Width}x{bmp.Height})");
}

static string FindRepoRoot()
{
    // Works from `dotnet run` in the project folder, from the repo root, and from bin/.
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "AssetBaker", "AssetBaker.csproj")))
                return dir.FullName;
    }
    throw new DirectoryNotFoundException("run from inside the repository");
}
