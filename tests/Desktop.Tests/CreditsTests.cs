/*
 * Checks the Game Icons rows of CREDITS.md against two data files of the asset baker: one maps
 * each icon to its contributor folders, the other lists the contributors and marks those under
 * CC0. Each row must name a listed contributor, one whose folder holds the icon, and the licence
 * that goes with that contributor.
 */
namespace Stonewalk.Desktop.Tests;

/// <summary>CREDITS.md names the author of every Game Icons icon, as the collection's records give it.</summary>
public class CreditsTests
{
    private static string Root => AssetRoot.Find()!;

    [Fact]
    public void EveryGameIconsIconIsCreditedToTheContributorWhoDrewIt()
    {
        string data = Path.Combine(Root, "tools", "AssetBaker", "data");
        // A lookup lets one icon name belong to several folders, and gives an empty sequence for
        // an unknown icon, so the check below fails with an assertion instead of a missing key.
        ILookup<string, string> folders = File.ReadAllLines(Path.Combine(data, "game-icons-authors.tsv"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t'))
            .ToLookup(c => c[0], c => c[1]);
        Dictionary<string, bool> contributors = File.ReadAllLines(Path.Combine(data, "game-icons-license.txt"))
            .Where(l => l.StartsWith("- ", StringComparison.Ordinal))
            .ToDictionary(l => l[2..].Split(',')[0].Replace(" - CC0", "", StringComparison.Ordinal).Trim(), l => l.EndsWith(" - CC0", StringComparison.Ordinal));

        List<string[]> rows = File.ReadAllLines(Path.Combine(Root, "CREDITS.md"))
            .Where(l => l.Contains("| Game Icons `", StringComparison.Ordinal))
            .Select(l => l.Split('|').Select(c => c.Trim()).ToArray())
            .ToList();
        Assert.NotEmpty(rows);
        foreach (string[] row in rows)
        {
            // | file | role | Game Icons `name` | author | licence |
            string icon = row[3].Split('`')[1];
            // The row starts with "|", so cell 0 is empty and the columns count from 1.
            string author = row[4];
            Assert.True(contributors.TryGetValue(author, out bool cc0), $"{icon}: '{author}' is no Game Icons contributor");
            Assert.Contains(folders[icon], f => Squash(FolderAliases.GetValueOrDefault(f, f)) == Squash(author));
            Assert.Equal(cc0 ? "CC0 1.0" : "CC BY 3.0", row[5]);
        }
    }

    // Contributor folders whose name is not the contributor's (the baker keeps the same list).
    private static readonly Dictionary<string, string> FolderAliases = new(StringComparer.Ordinal) { ["lucasms"] = "Lucas" };

    /// <summary>
    /// Folder and author names differ in case, spaces and punctuation; "Some-Name" and "some name"
    /// both become "somename".
    /// </summary>
    private static string Squash(string s) => new(s.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant).ToArray());
}
