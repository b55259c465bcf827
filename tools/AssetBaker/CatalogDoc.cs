/*
 * Turns the baker's tables into the Markdown text of the art catalogue. Entries joins the icon,
 * background and composite tables into one stream, which CheckUnique searches for repeated paths
 * and Build groups by folder. Build takes headings and notes from Sections, adds folders that
 * Sections lacks, and asks Size for the dimensions of each image on disk, so it belongs after the
 * images are baked. It returns the text and leaves writing the file to its caller.
 */
using System.Buffers.Binary;
using System.Text;

namespace AssetBaker;

/// <summary>
/// Writes assets/CATALOG.md: every baked key (its path without .png), grouped by folder, with what it
/// shows and what it is for, so content authors can pick art without opening the files.
/// </summary>
public static class CatalogDoc
{
    /// <summary>
    /// Source is a small code that SourceText turns into words: "painted", "composed:" with emoji
    /// names, or an icon id. Output has to end in a four-character extension, because Build cuts
    /// four characters to get the key.
    /// </summary>
    public sealed record Entry(string Output, string Role, string Source);

    /// <summary>Everything the baker writes, in its own order.</summary>
    public static IEnumerable<Entry> Entries()
    {
        // The entries are produced lazily, so each enumeration walks the three tables again. Their
        // order here is the order of rows within a folder.
        foreach (var bake in Catalog.All)
            yield return new Entry(bake.Output, bake.Role, bake.Id);
        foreach (var layer in Backgrounds.All)
            yield return new Entry(layer.Output, layer.Role, "painted");
        // SourceText splits this list at the commas again, so an emoji name can't contain one.
        foreach (var composite in Composites.All)
            yield return new Entry(composite.Output, composite.Role, "composed:" + string.Join(",", composite.Emoji));
    }

    /// <summary>
    /// Two entries with one path would share a single file on disk but get two rows in the
    /// catalogue. Throws with all repeated paths at once; Build doesn't call it, so a caller has
    /// to.
    /// </summary>
    public static void CheckUnique()
    {
        var twice = Entries().GroupBy(e => e.Output, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (twice.Count > 0) throw new InvalidDataException($"baked twice: {string.Join(", ", twice)}");
    }

    // Folder → heading and how to use what is in it. Folders not named here are listed at the end under their path.
    static readonly (string Folder, string Title, string Note)[] Sections =
    [
        ("sprites", "Characters and run objects",
            "Fluent Emoji Flat, full colour. Heroes face right, monsters and bosses face left (enemies walk left). " +
            "Heroes, monsters and run objects are 256 px squares, bosses 384 px, standing on the bottom edge (a few pixels of margin); " +
            "projectiles are centred and fly towards +x. The shop and the rest stop stand in the hero's path like a monster."),
        ("sprites/pets", "Pets",
            "Fluent Emoji Flat, facing right like the hero. `<id>` is 160 px for the run (standing on the bottom edge, walk it behind the hero); " +
            "`<id>_home` is the same art at 320 px for the home screen and the pet shop."),
        ("icons", "Status icons",
            "Game Icons, white on transparent, 128 px, centred: tint them at run time (the HUD does)."),
        ("icons/ui", "UI icons",
            "Game Icons, white, 128 px, centred; tint at run time (text colour #F2F2F2, accent gold #E8C15A, disabled #A9B0C7). " +
            "Also useful here: `icons/stone` (power stone, 灵石), `icons/speed`, `icons/heart`, `icons/mana`, `icons/shield`, `icons/sword`, `icons/skull`, `icons/snowflake`."),
        ("icons/talent", "Talent lines", "One per `TalentType`; white Game Icons, 128 px, tint with the line's colour or the accent."),
        ("icons/equip", "Equipment",
            "White Game Icons, 128 px. Draw each on a rounded tile tinted by the item's rarity (Common #C8CCD4, Silver #8FB4E6, Gold #F0C24B, Master #E2574C) " +
            "and name the rarity in text too. Weapons first, then armour, then accessories; the role names the slot (weapon / armour / accessory) and the kind."),
        ("icons/gem", "Gems and rough stones",
            "White Game Icons, 128 px, tinted by rarity like equipment. One shape per `GemType` (`weapon`, `armor`, `other`), and the two rough stones sold in the shop."),
        ("icons/faction", "Faction emblems", "White Game Icons, 128 px; tint with the faction's colour. `<id>` is meant to match the faction id."),
        ("bg", "Backgrounds: the first set (dusk)",
            "Painted in code. The sandbox's layers; every theme below has the same four layers at the same sizes and alignment, so `Background` " +
            "swaps them by key prefix: `sky` 512x1024 (fixed to the camera, opaque), `mountains` 2048x768 and `hills` 2048x512 (stand on their bottom edge), " +
            "`ground` 1024x256 (hangs from its top edge; feet about 15 px under it, opaque). All tile horizontally."),
        ("bg/grassland", "Backgrounds: map 1, grassland", "A bright meadow road by day."),
        ("bg/volcano", "Backgrounds: map 2, volcano", "Red rock, lava glow, ash sky."),
        ("bg/night", "Backgrounds: map 3, night forest", "Dark blue, a full moon, fireflies."),
        ("bg/arena", "Backgrounds: random mode, arena",
            "A stone colosseum: `mountains` is the far stands with the crowd, `hills` the near arena wall with banners and braziers."),
        ("bg/home", "Home screen", "Opaque portrait backdrop behind the hero model; the left holds the camp, the right the village, the middle is clear."),
        ("maps", "Map chooser cards", "800x450, opaque, composed from a theme's layers and an emoji or two; the UI rounds the corners. The foot is a little darker for the map's name."),
        ("ui", "Plain textures", "Painted in code."),
    ];

    public static string Build(string assetsDir)
    {
        // Kept as a list because it is searched once for every folder below.
        var entries = Entries().ToList();
        var sb = new StringBuilder();
        sb.AppendLine("# Art catalogue");
        sb.AppendLine();
        sb.AppendLine("Every baked image under `assets/`, by the key the game loads it with (its path without `.png`).");
        sb.AppendLine("This file is written by `tools/AssetBaker` from the same tables as the images and `CREDITS.md` " +
                      "(`Catalog.cs`, `Catalog.Library.cs`, `Backgrounds*.cs`, `Composites.cs`): change those and re-bake, not this file.");
        sb.AppendLine("Sizes are in pixels. Game Icons are CC BY 3.0: a new use needs nothing more, their authors are already in `CREDITS.md`.");
        sb.AppendLine();

        var done = new HashSet<string>(StringComparer.Ordinal);
        var folders = Sections.Select(s => s.Folder).ToList();
        // Folders missing from Sections follow in the order they first appear. Adding inside the
        // loop is allowed because the loop runs over entries; folders is just queried.
        foreach (var extra in entries.Select(e => Folder(e.Output)).Distinct().Where(f => !folders.Contains(f)))
            folders.Add(extra);

        foreach (var folder in folders)
        {
            // The match is exact, so sprites/pets/cat.png is listed under sprites/pets and not
            // under sprites as well.
            var rows = entries.Where(e => Folder(e.Output) == folder).ToList();
            if (rows.Count == 0) continue;
            // For a folder not in Sections this gives a tuple of nulls, so the heading falls back
            // to the path and the note is left out.
            var section = Sections.FirstOrDefault(s => s.Folder == folder);
            sb.AppendLine($"## {section.Title ?? folder} (`{folder}/`)");
            sb.AppendLine();
            if (section.Note is { Length: > 0 }) { sb.AppendLine(section.Note); sb.AppendLine(); }
            // The prefix lets through bg and its subfolders; the lookup then decides whether the
            // theme has an earth colour.
            if (folder.StartsWith("bg", StringComparison.Ordinal) && Backgrounds.EarthColours.TryGetValue(folder, out var earth))
            {
                sb.AppendLine($"Deep earth under the ground strip (fill below it on tall screens): `{earth}`.");
                sb.AppendLine();
            }
            sb.AppendLine("| Key | Size | Shows: use | Source |");
            sb.AppendLine("| --- | --- | --- | --- |");
            foreach (var e in rows)
            {
                done.Add(e.Output);
                // Cutting four characters turns icons/heart.png into the key icons/heart. The role
                // goes in unescaped, so a pipe in it would split the table cell.
                sb.AppendLine($"| `{e.Output[..^4]}` | {Size(assetsDir, e.Output)} | {e.Role} | {SourceText(e.Source)} |");
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    static string Folder(string output)
    {
        // Cuts at the last slash, so sprites/pets/cat.png gives sprites/pets; a path without a
        // slash gives an empty folder.
        var i = output.LastIndexOf('/');
        return i < 0 ? "" : output[..i];
    }

    /// <summary>
    /// The numbers 9 and 11 are the lengths of "composed:" and "game-icons:", so a changed prefix
    /// needs its number changed too. Anything else is taken as an emoji id.
    /// </summary>
    static string SourceText(string source) => source switch
    {
        "painted" => "painted",
        _ when source.StartsWith("composed:", StringComparison.Ordinal) =>
            "composed: Fluent Emoji " + string.Join(", ", source[9..].Split(',').Select(e => $"`{e}`")) + " and painting",
        _ when source.StartsWith("game-icons:", StringComparison.Ordinal) => $"Game Icons `{source[11..]}`",
        _ => $"Fluent Emoji `{Catalog.Split(source).Name}`",
    };

    /// <summary>Width x height from the PNG's header, or "?" before the first bake.</summary>
    static string Size(string assetsDir, string output)
    {
        var path = Path.Combine(assetsDir, output);
        if (!File.Exists(path)) return "?";
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type. Width follows at byte 16 and height at byte 20, so 24 bytes are enough and no
        // image is decoded.
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        if (f.Read(head) < 24) return "?";
        // PNG stores numbers with the high byte first: 00 00 01 00 reads as 256.
        return $"{BinaryPrimitives.ReadInt32BigEndian(head[16..])}x{BinaryPrimitives.ReadInt32BigEndian(head[20..])}";
    }
}
