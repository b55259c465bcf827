/*
 * Checks the PNG files under assets against CREDITS.md and CATALOG.md and against rules on their
 * pixels. Root locates the asset root, and Pngs turns the folder below it into sorted relative
 * paths with forward slashes, which serve both as text to look up and as files to open. One test
 * compares names; the other two decode images to RGBA, four bytes a pixel, and index the raw
 * bytes. The tests share no state that changes, just the files on disk, so they can run in any
 * order.
 */
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Stonewalk.Desktop.Tests;

/// <summary>
/// The committed art follows the baker's rules: every PNG is credited and catalogued, every catalogued key
/// exists, icons are white so a tint gives them any colour, whatever stands on the ground stands on
/// its image's bottom edge, and each ground strip ends in the earth colour the catalogue gives.
/// </summary>
public class BakedArtTests
{
    private static string Root => AssetRoot.Find()!;
    private static string Assets => Path.Combine(Root, "assets");

    /// <summary>
    /// Backslashes become slashes because the paths are matched against text and patterns written
    /// with "/". Ordinal order keeps failure lists the same on every machine, whatever its culture.
    /// </summary>
    private static List<string> Pngs() => Directory.EnumerateFiles(Assets, "*.png", SearchOption.AllDirectories)
        .Select(p => Path.GetRelativePath(Assets, p).Replace('\\', '/'))
        .Order(StringComparer.Ordinal)
        .ToList();

    [Fact]
    public void EveryPngIsCreditedAndCataloguedAndEveryCataloguedKeyExists()
    {
        string credits = File.ReadAllText(Path.Combine(Root, "CREDITS.md"));
        string catalog = File.ReadAllText(Path.Combine(Assets, "CATALOG.md"));
        List<string> pngs = Pngs();
        Assert.NotEmpty(pngs);
        List<string> uncredited = pngs.Where(p => !credits.Contains($"`assets/{p}`", StringComparison.Ordinal)).ToList();
        // Catalogue keys have no extension, so [..^4] drops ".png": icons/ui/star.png is looked up
        // as the table cell `icons/ui/star`.
        List<string> uncatalogued = pngs.Where(p => !catalog.Contains($"| `{p[..^4]}` |", StringComparison.Ordinal)).ToList();
        Assert.Empty(uncredited);
        Assert.Empty(uncatalogued);

        // The other direction: Multiline lets ^ match at each line start, so the first cell of a
        // row is taken as a key when it is in backquotes, which passes over plain header and
        // divider rows.
        List<string> keys = Regex.Matches(catalog, @"^\| `([^`]+)` \|", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(keys);
        List<string> missing = keys.Where(k => !File.Exists(Path.Combine(Assets, k + ".png"))).ToList();
        Assert.Empty(missing);
        // A key listed in two rows would pass the checks above, so the count is compared with and
        // without repeats.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    // The status icons and the art library's icon folders; other folders may hold coloured icons.
    private static readonly Regex s_whiteIcon = new(@"^icons/((ui|talent|equip|gem|faction)/)?[^/]+\.png$");

    // Characters, pets and the objects placed in a run stand on the bottom edge.
    private static readonly Regex s_standing = new(@"^sprites/((hero|monster|boss)_[^/]+|pets/[^/]+|shop|rest_stop)\.png$");

    [Fact]
    public void IconsAreWhiteAndStandingSpritesTouchTheirBottomMargin()
    {
        // Problems are gathered over the whole loop, so one failing run lists every bad file
        // instead of stopping at the first.
        var problems = new List<string>();
        int icons = 0, standing = 0;
        foreach (string rel in Pngs())
        {
            bool white = s_whiteIcon.IsMatch(rel), stands = s_standing.IsMatch(rel);
            if (!white && !stands)
            {
                continue;
            }

            ImageResult img;
            using (FileStream f = File.OpenRead(Path.Combine(Assets, rel)))
            {
                img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
            }

            byte[] px = img.Data;
            if (white)
            {
                icons++;
                for (int i = 0; i < px.Length; i += 4)
                {
                    // Fully transparent pixels are skipped, as their colour never shows. Channels
                    // from 250 to 255 count as white, and one report per image is enough; i / 4
                    // turns the byte offset into a pixel index.
                    if (px[i + 3] > 0 && (px[i] < 250 || px[i + 1] < 250 || px[i + 2] < 250))
                    {
                        problems.Add($"{rel}: pixel {i / 4} is not white");
                        break;
                    }
                }
            }

            if (stands)
            {
                standing++;
                // Rows are searched from the bottom up until one holds a pixel with alpha above
                // 128, so faint edges and soft shadows don't count as feet. An image with no such
                // pixel keeps -1 and is reported too. At a height of 200 the row found must be 190
                // or lower down.
                int lowest = -1;
                for (int y = img.Height - 1; y >= 0 && lowest < 0; y--)
                {
                    for (int x = 0; x < img.Width; x++)
                    {
                        if (px[(y * img.Width + x) * 4 + 3] > 128)
                        {
                            lowest = y;
                            break;
                        }
                    }
                }

                // The baker leaves a margin of a few per cent under the feet.
                if (lowest < img.Height * 0.95)
                {
                    problems.Add($"{rel}: lowest solid row {lowest} of {img.Height}, floating above the ground");
                }
            }
        }

        // If a folder moved or a pattern stopped matching, the loop would check nothing and report
        // no problems; these minimum counts make that fail.
        Assert.True(icons > 100, $"only {icons} white icons found");
        Assert.True(standing > 30, $"only {standing} standing sprites found");
        Assert.Empty(problems);
    }

    [Fact]
    public void EachGroundStripEndsInTheEarthColourTheCatalogueGives()
    {
        string catalog = File.ReadAllText(Path.Combine(Assets, "CATALOG.md"));
        var themes = new List<(string Folder, int Colour)>();
        // Each piece starts with its heading's text, so the folder pattern, anchored at the start
        // and barred from crossing a newline, reads the heading alone. Sections lacking either the
        // folder or the earth colour are passed over.
        foreach (string section in catalog.Split("\n## "))
        {
            Match folder = Regex.Match(section, @"^[^\n]*\(`(bg[^`]*)/`\)");
            Match earth = Regex.Match(section, @"Deep earth under the ground strip[^`]*`#([0-9A-F]{6})`");
            if (folder.Success && earth.Success)
            {
                themes.Add((folder.Groups[1].Value, Convert.ToInt32(earth.Groups[1].Value, 16)));
            }
        }

        Assert.True(themes.Count >= 5, $"found {themes.Count} themes with an earth colour");
        foreach ((string folder, int want) in themes)
        {
            ImageResult img;
            using (FileStream f = File.OpenRead(Path.Combine(Assets, folder, "ground.png")))
            {
                img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
            }

            long r = 0, g = 0, b = 0;
            // Byte offset of the last row, whose average colour is what meets the earth below.
            int row = (img.Height - 1) * img.Width * 4;
            for (int x = 0; x < img.Width; x++)
            {
                r += img.Data[row + x * 4];
                g += img.Data[row + x * 4 + 1];
                b += img.Data[row + x * 4 + 2];
            }

            int n = img.Width;
            // The catalogue colour is packed as RRGGBB: #5A3C28 splits into 90, 60 and 40. Each
            // average is cut to a whole number and may differ by 3, so a red of 93 passes and 94
            // fails.
            Assert.True(Math.Abs(r / n - (want >> 16)) <= 3 && Math.Abs(g / n - ((want >> 8) & 255)) <= 3 && Math.Abs(b / n - (want & 255)) <= 3,
                $"{folder}/ground ends in #{r / n:X2}{g / n:X2}{b / n:X2}, the catalogue says #{want:X6}");
        }
    }
}
