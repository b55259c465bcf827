/*
 * Compares the credits screen with the repository's CREDITS.md, then feeds the table reader a
 * damaged file. The first test builds its expected set from the markdown table and looks for each
 * entry among the screen's rows, so a work credited in one place and missing from the screen
 * fails. The second checks which lines are kept, which are counted as skipped, and what the screen
 * says when the table does not exist.
 */
using Stonewalk.Game.UI.Screens;
namespace Stonewalk.Game.Tests.UI;

/// <summary>The credits screen: the shipped table of every work with its author and licence, and a damaged table read safely.</summary>
public sealed class CreditsScreenTests : UiTest
{
    private static string Root => GameTest.RepoRoot;

    /// <summary>
    /// Builds on the test canvas, shows the screen and lets one tick pass before a test reads its
    /// rows and lines.
    /// </summary>
    private CreditsUI Open(string? path)
    {
        CreditsUI credits = CreditsUI.Build(Canvas, path);
        credits.Show();
        Tick();
        return credits;
    }

    [Fact]
    public void The_shipped_credits_list_every_works_author_and_licence_under_chinese_headings_without_the_bakers_notes()
    {
        CreditsUI credits = Open(CreditsUI.PathUnder(Root));

        // What CREDITS.md credits, each work once: its Game Icons and Fluent Emoji rows.
        var expected = new HashSet<(string, string, string)>();
        foreach (string line in File.ReadAllLines(Path.Combine(Root, "CREDITS.md")).Where(l => l.StartsWith("| `assets/", StringComparison.Ordinal)))
        {
            // The leading pipe makes cell 0 empty, so the path is cell 1, the source cell 3, the
            // author cell 4 and the licence cell 5.
            string[] cells = line.Split('|').Select(c => c.Trim()).ToArray();
            if (cells[3].StartsWith("Game Icons `", StringComparison.Ordinal) || cells[3].StartsWith("Fluent Emoji Flat `", StringComparison.Ordinal))
            {
                // Takes the name between the backticks: "Game Icons `hearts`" gives "hearts". The
                // set merges a work that several asset rows use.
                expected.Add((cells[3].Split('`')[1], cells[4], cells[5]));
            }
        }

        // Guards the next check, which would pass on an empty set if the markdown layout changed
        // and no row matched.
        Assert.True(expected.Count > 100, "CREDITS.md's table was read");
        var shown = credits.Rows.Select(r => (r.Asset, r.Author, r.Licence)).ToHashSet();
        // Checked one way only, because the screen also lists works outside this set, such as
        // those the next two checks look for.
        Assert.DoesNotContain(expected, e => !shown.Contains(e));
        Assert.Contains(credits.Rows, r => r.Licence == "SIL OFL 1.1");
        Assert.Contains(credits.Rows, r => r.Author == "灵石远征制作组");
        Assert.Equal(credits.Rows.Count, credits.Rows.Distinct().Count());

        // Headings in Chinese; none of the maintainers' notes, paths or code.
        foreach (string heading in new[] { "素材", "作者", "授权" })
        {
            Assert.Contains(heading, credits.Lines);
        }

        foreach (string note in new[] { "baker", "This file", "tools/", "assets/", ".cs", "mirrored", "```", "|", "`" })
        {
            Assert.DoesNotContain(credits.Lines, l => l.Contains(note, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_damaged_table_keeps_its_good_rows_and_a_missing_one_says_so()
    {
        string dir = Directory.CreateTempSubdirectory("stonewalk-credits-").FullName;
        try
        {
            string path = Path.Combine(dir, "credits.tsv");
            // Two rows are good. Three count as skipped: one with too few cells, one with an empty
            // name and one with a 5000-character name. The note and the blank line are passed over
            // uncounted, and the Windows line ending must not stick to the font's licence.
            File.WriteAllText(path, "\uFEFF# notes\n图标\thearts\tSkoll\tCC BY 3.0\n图标\tonly two\n\n图标\t\tnobody\tMIT\n图标\t" + new string('x', 5000) + "\ta\tb\r\n字体\tNoto\tAdobe\tSIL OFL 1.1\r\n");
            List<CreditsUI.Row> rows = CreditsUI.ReadTable(File.ReadAllText(path), out int skipped);
            Assert.Equal(new[] { ("hearts", "Skoll", "CC BY 3.0"), ("Noto", "Adobe", "SIL OFL 1.1") }, rows.Select(r => (r.Asset, r.Author, r.Licence)));
            Assert.Equal(new[] { "图标", "字体" }, rows.Select(r => r.Group));
            Assert.Equal(3, skipped);

            // The folder exists but the file does not, and the screen must still open and say so.
            Assert.Contains(CreditsUI.MissingText, Open(Path.Combine(dir, "none.tsv")).Lines);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
