/*
 * Turns an installed icon collection into SVG text for single icons. Load checks that icons.json
 * exists and passes the folder to the private constructor, which parses three JSON files and keeps
 * the icon table, the alias table and the collection-wide default box. Get resolves a name through
 * those tables to an Icon record, and Icon.ToSvg wraps the body in an svg element. The flips stay
 * as flags on the record and are not written into the SVG, so the drawing code must apply them, as
 * IconRenderer.Render does.
 */
using System.Text.Json;

namespace AssetBaker;

/// <summary>One icon as an iconify collection describes it: an SVG body in its own viewBox.</summary>
public sealed record Icon(string Set, string Name, string Body, double Left, double Top, double Width, double Height, bool HFlip, bool VFlip)
{
    public string ToSvg() =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" " +
        $"viewBox=\"{Left:R} {Top:R} {Width:R} {Height:R}\" width=\"{Width:R}\" height=\"{Height:R}\">{Body}</svg>";
}

/// <summary>Reads an @iconify-json collection (icons.json + info.json) from node_modules.</summary>
public sealed class IconSet
{
    readonly JsonElement _icons;
    readonly JsonElement _aliases;
    readonly double _defWidth, _defHeight, _defLeft, _defTop;

    public string Prefix { get; }
    public string Title { get; }
    public string Author { get; }
    public string AuthorUrl { get; }
    public string License { get; }
    public string LicenseSpdx { get; }
    public string LicenseUrl { get; }
    public string Version { get; }

    IconSet(string dir)
    {
        using var icons = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "icons.json")));
        using var info = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "info.json")));
        using var pkg = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "package.json")));
        // The clone outlives the document, which is disposed when the constructor ends; without
        // it, later reads of _icons and _aliases would throw ObjectDisposedException.
        var root = icons.RootElement.Clone();
        var inf = info.RootElement;

        Prefix = root.GetProperty("prefix").GetString()!;
        _icons = root.GetProperty("icons");
        // With no aliases this is a default element of kind Undefined, on which TryGetProperty
        // throws; hence the Object tests in Contains and Get.
        _aliases = root.TryGetProperty("aliases", out var a) ? a : default;
        // Iconify's defaults when a collection leaves them out.
        _defWidth = Num(root, "width") ?? 16;
        _defHeight = Num(root, "height") ?? 16;
        _defLeft = Num(root, "left") ?? 0;
        _defTop = Num(root, "top") ?? 0;

        Title = inf.GetProperty("name").GetString()!;
        Author = inf.GetProperty("author").GetProperty("name").GetString()!;
        AuthorUrl = inf.GetProperty("author").TryGetProperty("url", out var au) ? au.GetString() ?? "" : "";
        License = inf.GetProperty("license").GetProperty("title").GetString()!;
        LicenseSpdx = inf.GetProperty("license").TryGetProperty("spdx", out var sp) ? sp.GetString() ?? "" : "";
        LicenseUrl = inf.GetProperty("license").TryGetProperty("url", out var lu) ? lu.GetString() ?? "" : "";
        Version = pkg.RootElement.GetProperty("version").GetString()!;
    }

    public static IconSet Load(string nodeModules, string prefix)
    {
        var dir = Path.Combine(nodeModules, "@iconify-json", prefix);
        if (!File.Exists(Path.Combine(dir, "icons.json")))
            throw new FileNotFoundException(
                $"{dir}/icons.json is missing: run `npm install` in tools/AssetBaker first.");
        return new IconSet(dir);
    }

    public bool Contains(string name) =>
        _icons.TryGetProperty(name, out _) ||
        (_aliases.ValueKind == JsonValueKind.Object && _aliases.TryGetProperty(name, out _));

    /// <summary>
    /// Lists the collection's own icons only; alias names are left out, though Contains and Get
    /// accept them.
    /// </summary>
    public IEnumerable<string> Names => _icons.EnumerateObject().Select(p => p.Name);

    public Icon Get(string name)
    {
        // Aliases chain to a parent and may add flips of their own; flips compose by XOR.
        bool hFlip = false, vFlip = false;
        var current = name;
        // The limit makes a loop of aliases end in the exception below instead of hanging. A name
        // seven aliases away from its icon still resolves, on the eighth lookup.
        for (var depth = 0; depth < 8; depth++)
        {
            if (_icons.TryGetProperty(current, out var icon))
            {
                if (icon.TryGetProperty("rotate", out _))
                    throw new NotSupportedException($"{Prefix}:{name} is rotated; the baker does not handle that.");
                // An alias with hFlip that points to an icon with hFlip cancels out: true ^ true
                // is false.
                hFlip ^= Bool(icon, "hFlip");
                vFlip ^= Bool(icon, "vFlip");
                // The record keeps the requested name, even for an alias, while body and box come
                // from the icon it led to.
                return new Icon(Prefix, name, icon.GetProperty("body").GetString()!,
                    Num(icon, "left") ?? _defLeft, Num(icon, "top") ?? _defTop,
                    Num(icon, "width") ?? _defWidth, Num(icon, "height") ?? _defHeight,
                    hFlip, vFlip);
            }
            if (_aliases.ValueKind != JsonValueKind.Object || !_aliases.TryGetProperty(current, out var alias))
                break;
            hFlip ^= Bool(alias, "hFlip");
            vFlip ^= Bool(alias, "vFlip");
            current = alias.GetProperty("parent").GetString()!;
        }
        throw new KeyNotFoundException($"{Prefix} has no icon named '{name}'.");
    }

    static double? Num(JsonElement e, string prop) =>
        e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

    static bool Bool(JsonElement e, string prop) =>
        e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.True;
}
