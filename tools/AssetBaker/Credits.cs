/*
 * Makes two listings of where the art comes from and under which licence. Build returns a Markdown
 * document with a table row for each baked file, followed by the licence notices, while BuildTable
 * returns tab-separated rows with each work once. Both walk Catalog.All and Composites.All and
 * need the same two icon sets in the dictionary; a Fluent drawing takes its author from its set, a
 * Game Icons drawing from GameIconAuthors. They return strings and leave the writing to the
 * caller, touching the disk only to see whether fonts exist. Their working lists are local, so
 * they can run in either order.
 */
using System.Text;

namespace AssetBaker;

/// <summary>Writes CREDITS.md from the same tables the baker works from, so the two cannot drift.</summary>
public static class Credits
{
    /// <summary>
    /// One drawing gets a row for every file cut from it: "plain-arrow" appears for back.png,
    /// arrow_left.png and arrow_right.png. Roles and names go into the cells unescaped, so a
    /// vertical bar or line break in a role would break the table.
    /// </summary>
    public static string Build(string assetsDir, IReadOnlyDictionary<string, IconSet> sets, GameIconAuthors authors)
    {
        var fluent = sets["fluent-emoji-flat"];
        var gi = sets["game-icons"];
        var used = new List<Contributor>();
        var sb = new StringBuilder();
        sb.AppendLine("# Credits");
        sb.AppendLine();
        sb.AppendLine("Every file under `assets/`, where it comes from and under which licence.");
        sb.AppendLine("Sprites and icons are baked by `tools/AssetBaker` (see its README); the font subsets by `tools/font/make-subset.sh`.");
        sb.AppendLine("This file is rewritten by the baker: change `tools/AssetBaker/Catalog.cs` or `Credits.cs`, not this file.");
        sb.AppendLine();
        sb.AppendLine("| File | Used for | Source | Author | Licence |");
        sb.AppendLine("| --- | --- | --- | --- | --- |");

        foreach (var bake in Catalog.All)
        {
            // "fox" splits into the Fluent prefix and "fox", and "game-icons:padlock" into
            // "game-icons" and "padlock". An unknown prefix makes the lookup below throw instead
            // of leaving a file without credit. A third set would get its rows from the else
            // branch, but would still need a licence section here and a loop in BuildTable.
            var (prefix, name) = Catalog.Split(bake.Id);
            var set = sets[prefix];
            if (set == gi)
            {
                var author = authors.AuthorOf(name, bake.Author);
                // Keeps each contributor once, in order of first use, for the "Icons made by"
                // list, which can therefore be written only after this loop.
                if (!used.Contains(author)) used.Add(author);
                sb.AppendLine($"| `assets/{bake.Output}` | {bake.Role} | {set.Title} `{name}` | {author.Name} | {author.License} |");
            }
            else
            {
                sb.AppendLine($"| `assets/{bake.Output}` | {bake.Role} | {set.Title} `{name}` | {set.Author} | {set.License} |");
            }
        }
        foreach (var layer in Backgrounds.All)
            sb.AppendLine($"| `assets/{layer.Output}` | {layer.Role} | painted in code by `tools/AssetBaker/Backgrounds*.cs` | Stonewalk project | project's own |");
        foreach (var composite in Composites.All)
        {
            var emoji = string.Join(", ", composite.Emoji.Select(e => $"`{e}`"));
            // The arms are tried from the top and look only at the output folder,
            // case-sensitively. A composite in a new folder gets the last wording, so add an arm
            // if its painted parts differ.
            var painted = composite.Output switch
            {
                _ when composite.Output.StartsWith("maps/", StringComparison.Ordinal) => "the theme's painted layers",
                _ when composite.Output.StartsWith("bg/", StringComparison.Ordinal) => "the dusk set's painted layers and shapes painted in code",
                _ => "shapes painted in code",
            };
            sb.AppendLine($"| `assets/{composite.Output}` | {composite.Role} | composed by `tools/AssetBaker/Composites.cs`: {fluent.Title} {emoji} over {painted} | " +
                          $"{fluent.Author}; Stonewalk project | {fluent.License}; project's own |");
        }

        foreach (var (file, role) in new[]
                 {
                     ("fonts/NotoSansSC-Regular.otf", "UI text, regular weight"),
                     ("fonts/NotoSansSC-Bold.otf", "UI text, bold weight"),
                     ("fonts/OFL.txt", "licence of the two fonts"),
                 })
        {
            // A missing font is left out without an error, so the fonts must be in place under
            // assetsDir before this runs if they are to be listed.
            if (!File.Exists(Path.Combine(assetsDir, file))) continue;
            sb.AppendLine($"| `assets/{file}` | {role} | Noto Sans CJK SC (Debian `fonts-noto-cjk`), subset to GB2312 + ASCII + CJK punctuation | Adobe, for Google's Noto project | SIL OFL 1.1 |");
        }

        sb.AppendLine();
        sb.AppendLine("## Licences");
        sb.AppendLine();
        sb.AppendLine($"### {fluent.Title} — {fluent.License}");
        sb.AppendLine();
        sb.AppendLine($"From the npm package `@iconify-json/{fluent.Prefix}` {fluent.Version} (Iconify's packaging of Microsoft's Fluent UI Emoji, {fluent.AuthorUrl}). Licence: {fluent.LicenseUrl}");
        sb.AppendLine();
        sb.AppendLine("```");
        sb.AppendLine(MitText);
        sb.AppendLine("```");
        sb.AppendLine();
        sb.AppendLine($"### {gi.Title} — {gi.License}");
        sb.AppendLine();
        // This wording is fixed text that mirrors the catalogue: the White tint, the light blue of
        // proj_magic, and the rotations of the bolt and arrows. Giving another icon a tint or
        // rotation means editing the sentence by hand.
        sb.AppendLine($"From the npm package `@iconify-json/{gi.Prefix}` {gi.Version} (Iconify's packaging of {gi.AuthorUrl}). " +
                      $"Licence: Creative Commons Attribution 3.0 Unported ({gi.LicenseSpdx}), {gi.LicenseUrl}. " +
                      "The icons were recoloured (white, or light blue for the bolt), trimmed, scaled and, for the bolt and the arrows, rotated. " +
                      "Each icon's author is in the table above, taken from the collection's own records (the contributor folders of its repository and its licence file).");
        sb.AppendLine();
        sb.AppendLine("Icons made by:");
        sb.AppendLine();
        // An empty Url drops the comma and the address; CC0 contributors are marked because their
        // terms differ from the section's heading.
        foreach (var c in used)
            sb.AppendLine($"- {c.Name}{(c.Url.Length > 0 ? ", " + c.Url : "")}{(c.Cc0 ? " (CC0)" : "")}");
        sb.AppendLine();
        sb.AppendLine("More icons and each icon's page: https://game-icons.net");
        sb.AppendLine();
        sb.AppendLine("### Noto Sans CJK SC — SIL Open Font License 1.1");
        sb.AppendLine();
        sb.AppendLine("The full notice and licence text ship beside the fonts as `assets/fonts/OFL.txt`. " +
                      "The files here are subsets (fewer glyphs, no vertical metrics or substitutions) of the Simplified Chinese face; " +
                      "like the original they are under the OFL and may not be sold on their own.");
        sb.AppendLine();
        sb.AppendLine("### Project's own");
        sb.AppendLine();
        sb.AppendLine("The background layers and `ui/white.png` are painted by the baker's own code and belong to this project; " +
                      "so do the painted parts (logs, stones, glow, the home meadow) of the composed images, whose emoji stay under the MIT licence above.");
        return sb.ToString();
    }

    /// <summary>Where the credits screen reads its table, under assets/.</summary>
    public const string TableFile = "credits.tsv";

    // The screen's groups, in the order shown.
    const string FluentGroup = "Fluent Emoji Flat：角色、宠物与物件";
    // Every icon was recoloured, trimmed and scaled, which CC BY asks to be said.
    const string IconsGroup = "Game Icons：图标（均经改色、裁切与缩放）";
    const string FontGroup = "字体";
    const string OwnGroup = "本项目原创";
    const string OwnAuthor = "灵石远征制作组";
    const string OwnLicence = "本项目所有";

    /// <summary>
    /// The table the credits screen shows a player: each work once, as group, asset, author and
    /// licence separated by tabs, in Chinese where it is ours to word. CREDITS.md keeps the notes.
    /// </summary>
    public static string BuildTable(string assetsDir, IReadOnlyDictionary<string, IconSet> sets, GameIconAuthors authors)
    {
        var fluent = sets["fluent-emoji-flat"];
        var gi = sets["game-icons"];
        // Rows come out in the order they are added, so the calls below must stay in the order of
        // the screen's groups.
        var rows = new List<(string Group, string Asset, string Author, string Licence)>();
        void Add(string group, string asset, string author, string licence)
        {
            // Tuples compare by value over all four fields, so "broadsword", used for two files,
            // gives one row, while equal names by different authors would stay apart. The list is
            // searched each time because it also keeps the order.
            var row = (group, asset, author, licence);
            if (!rows.Contains(row)) rows.Add(row);
        }

        // Comparing the resolved set, not the text of the id, accepts both bare names and ones
        // with the Fluent prefix. The emoji of the composites follow in the same group, and those
        // already listed as sprites add nothing.
        foreach (var bake in Catalog.All.Where(b => sets[Catalog.Split(b.Id).Prefix] == fluent))
            Add(FluentGroup, Catalog.Split(bake.Id).Name, fluent.Author, fluent.License);
        foreach (var composite in Composites.All)
            foreach (var emoji in composite.Emoji)
                Add(FluentGroup, emoji, fluent.Author, fluent.License);
        foreach (var bake in Catalog.All.Where(b => sets[Catalog.Split(b.Id).Prefix] == gi))
        {
            var name = Catalog.Split(bake.Id).Name;
            var author = authors.AuthorOf(name, bake.Author);
            Add(IconsGroup, name, author.Name, author.License);
        }

        // One row covers both weights, and the regular file alone decides whether it appears.
        if (File.Exists(Path.Combine(assetsDir, "fonts/NotoSansSC-Regular.otf")))
            Add(FontGroup, "Noto Sans CJK SC", "Adobe（为 Google Noto 项目）", "SIL OFL 1.1");
        Add(OwnGroup, "背景图层与界面底图", OwnAuthor, OwnLicence);
        Add(OwnGroup, "合成图中的绘制部分", OwnAuthor, OwnLicence);
        Add(OwnGroup, "音乐与音效", OwnAuthor, OwnLicence);

        var sb = new StringBuilder();
        sb.AppendLine("# The credits screen's table, written by tools/AssetBaker with CREDITS.md: group, asset, author, licence (tab-separated).");
        foreach (var (group, asset, author, licence) in rows)
            sb.AppendLine(string.Join('\t', group, asset, author, licence));
        return sb.ToString();
    }

    /// <summary>
    /// The indentation of the closing quotes is stripped from every line, so the notice starts at
    /// the left margin inside its code fence.
    /// </summary>
    const string MitText = """
        MIT License

        Copyright (c) Microsoft Corporation.

        Permission is hereby granted, free of charge, to any person obtaining a copy
        of this software and associated documentation files (the "Software"), to deal
        in the Software without restriction, including without limitation the rights
        to use, copy, modify, merge, publish, distribute, sublicense, and/or sell
        copies of the Software, and to permit persons to whom the Software is
        furnished to do so, subject to the following conditions:

        The above copyright notice and this permission notice shall be included in all
        copies or substantial portions of the Software.

        THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR
        IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY,
        FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE
        AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER
        LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM,
        OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE
        SOFTWARE.
        """;
}
