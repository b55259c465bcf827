/*
 * Builds the credits screen and fills its list from a Markdown file on the first opening. OnShow
 * reads the file, Parse turns it into styled blocks, and AddParagraph wraps each block to the
 * list's width and adds one row per line. Wrap takes its text measurer as a parameter and works on
 * the pieces that Words cuts. The code needs list and creditsPath set before the first opening,
 * which Build does.
 */
using System.Numerics;
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.UI;

namespace Stonewalk.Game;

/// <summary>
/// The credits view of the settings: CREDITS.md as a scrolling list of wrapped lines, headings in
/// gold, each asset as its file, its use, and its source, author and licence. Read and laid out the
/// first time it opens, so start-up never pays for it.
/// </summary>
public sealed class CreditsUI : UIScreen
{
    public const string Heading = "致谢与授权";

    public KitScrollList? list;
    public string? creditsPath;

    private bool _filled;

    /// <summary>The lines shown, in order (after the first opening).</summary>
    public List<string> Lines { get; } = new();

    protected override void OnShow()
    {
        // Without a list the flag stays unset, so a later opening can still fill the screen.
        if (_filled || list is null)
        {
            return;
        }

        // Set before reading, so a missing or unreadable file is not tried again and the rows are
        // never added twice.
        _filled = true;
        string? text = null;
        try
        {
            // A null path, a missing file and a failed read all leave text null, which ends in the
            // one-line notice below.
            if (creditsPath is not null && File.Exists(creditsPath))
            {
                text = File.ReadAllText(creditsPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Credits cannot be read: " + e.Message);
        }

        // 904 is the list width given in Build; less 28 and 16 it comes to 860, the same as the
        // value used without a content node.
        float width = list.content is null ? 860 : 904 - 28 - 16;
        AddParagraph("本游戏使用的全部图片与字体素材、它们的来源和授权如下（原文为英文）。音乐与音效均由游戏代码实时合成。", Style.Intro, width);
        if (text is null)
        {
            AddParagraph("未找到 CREDITS.md。", Style.Body, width);
            return;
        }

        foreach (Block block in Parse(text))
        {
            AddParagraph(block.Text, block.Style, width);
        }
    }

    private enum Style
    {
        Intro,
        Heading,
        Subheading,
        Body,
        AssetFile,
        AssetNote,
        AssetSource,
        Code,
        Gap,
    }

    /// <summary>
    /// Gap blocks carry an empty text, since AddParagraph turns them into blank space before
    /// looking at it.
    /// </summary>
    private readonly record struct Block(string Text, Style Style);

    // Markdown as far as the credits use it: headings, paragraphs, a table, lists and code blocks.
    private static IEnumerable<Block> Parse(string text)
    {
        bool code = false;
        foreach (string raw in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string line = raw.TrimEnd();
            // Tested before the code branch, or the closing fence would be taken as a line of
            // code. Opening and closing fences each leave a gap.
            if (line.StartsWith("```", StringComparison.Ordinal))
            {
                code = !code;
                yield return new Block("", Style.Gap);
                continue;
            }

            if (code)
            {
                yield return new Block(line, Style.Code);
                continue;
            }

            // Blank lines are dropped here, but inside a code block they pass through the branch
            // above and keep a row of their own.
            if (line.Length == 0)
            {
                continue;
            }

            if (line.StartsWith("### ", StringComparison.Ordinal))
            {
                yield return new Block("", Style.Gap);
                yield return new Block(Plain(line[4..]), Style.Subheading);
            }
            else if (line.StartsWith("## ", StringComparison.Ordinal) || line.StartsWith("# ", StringComparison.Ordinal))
            {
                yield return new Block("", Style.Gap);
                yield return new Block(Plain(line.TrimStart('#', ' ')), Style.Heading);
            }
            else if (line.StartsWith('|'))
            {
                // The outer bars are trimmed first, so "| a | b | c | d | e |" gives exactly five
                // cells. The header row ("File"), the dashed rule under it and rows with fewer
                // than five cells are skipped; cells past the fifth are ignored.
                string[] cells = line.Trim('|').Split('|').Select(c => Plain(c.Trim())).ToArray();
                if (cells.Length < 5 || cells[0] == "File" || cells[0].StartsWith("---", StringComparison.Ordinal))
                {
                    continue;
                }

                // "assets/fonts/a.ttf" is shown as "fonts/a.ttf".
                string file = cells[0].StartsWith("assets/", StringComparison.Ordinal) ? cells[0]["assets/".Length..] : cells[0];
                yield return new Block(file, Style.AssetFile);
                yield return new Block(cells[1], Style.AssetNote);
                yield return new Block(cells[2] + " · " + cells[3] + " · " + cells[4], Style.AssetSource);
            }
            else if (line.StartsWith("- ", StringComparison.Ordinal))
            {
                yield return new Block("• " + Plain(line[2..]), Style.Body);
            }
            else
            {
                yield return new Block(Plain(line), Style.Body);
            }
        }
    }

    /// <summary>
    /// Removes backticks and double asterisks wherever they stand, paired or not; code lines do not
    /// pass through here and keep theirs.
    /// </summary>
    private static string Plain(string s) => s.Replace("`", "", StringComparison.Ordinal).Replace("**", "", StringComparison.Ordinal);

    private void AddParagraph(string text, Style style, float width)
    {
        if (list is null)
        {
            return;
        }

        if (style == Style.Gap)
        {
            list.AddRow("Gap", 16);
            return;
        }

        (float size, bool bold, Color color, float indent) = style switch
        {
            Style.Intro => (32f, false, UiStyle.Text, 0f),
            Style.Heading => (44f, true, UiStyle.Accent, 0f),
            Style.Subheading => (36f, true, UiStyle.Accent, 0f),
            Style.AssetFile => (30f, true, UiStyle.Text, 0f),
            Style.AssetNote => (27f, false, UiStyle.TextSecondary, 24f),
            Style.AssetSource => (27f, false, Color.Lerp(UiStyle.TextSecondary, UiStyle.Accent, 0.45f), 24f),
            Style.Code => (26f, false, UiStyle.TextSecondary, 24f),
            _ => (30f, false, UiStyle.Text, 0f),
        };
        Func<string, float, bool, Vector2> measure = World.Ui.MeasureText;
        // The indent is taken off the wrapping width because the text box starts that far in: 860
        // with an indent of 24 wraps at 836.
        foreach (string line in Wrap(text, size, bold, width - indent, measure))
        {
            // Row height follows the font size, rounded up to a whole unit: size 30 gives 42.6, so
            // 43.
            RectTransform row = list.AddRow("Line", MathF.Ceiling(size * 1.42f));
            UIText t = UiKit.Text(row.GameObject, "Text", line, TextStyle.Body, color, TextAlign.Left);
            t.FontSize = size;
            t.Bold = bold;
            t.RaycastTarget = false;
            t.Rect!.Stretch(indent, 0, 0, 0);
            Lines.Add(line);
        }

        // The source line is the last of an asset's three blocks, so the space after it separates
        // one asset from the next.
        if (style is Style.AssetSource)
        {
            list.AddRow("Gap", 12);
        }
    }

    /// <summary>Breaks a text into lines no wider than <paramref name="width"/>: at spaces, or between CJK characters.</summary>
    internal static List<string> Wrap(string text, float size, bool bold, float width, Func<string, float, bool, Vector2> measure)
    {
        // Greedy filling: each word joins the current line if the two together still fit,
        // otherwise the line is closed and the word starts the next one.
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (string word in Words(text))
        {
            // Words carry their leading spaces, which must not indent the start of a line.
            string w = line.Length == 0 ? word.TrimStart() : word;
            if (line.Length > 0 && measure(line + w, size, bold).X > width)
            {
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
                w = w.TrimStart();
            }

            // A word longer than a line is cut where it must be.
            while (line.Length == 0 && w.Length > 1 && measure(w, size, bold).X > width)
            {
                // Looks for the longest prefix that fits, from the end backwards, but takes at
                // least one character, so the loop ends even when a single character is too wide.
                // If four equal characters fit, a word of ten is cut into 4, 4 and 2, and the last
                // piece stays open for the words that follow.
                int n = w.Length - 1;
                while (n > 1 && measure(w[..n], size, bold).X > width)
                {
                    n--;
                }

                lines.Add(w[..n]);
                w = w[n..];
            }

            line.Append(w);
        }

        // Empty text still gives one empty line, which is how a blank line of code keeps its row.
        if (line.Length > 0 || lines.Count == 0)
        {
            lines.Add(line.ToString().TrimEnd());
        }

        return lines;
    }

    // Words keep the spaces before them; each CJK character is a word of its own.
    private static IEnumerable<string> Words(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            // Each pass consumes at least one character, and the pieces joined together give the
            // text back: "a 中文b" becomes "a", " 中", "文" and "b".
            int start = i;
            while (i < text.Length && text[i] == ' ')
            {
                i++;
            }

            if (i < text.Length && text[i] >= 0x2E80)
            {
                i++;
            }
            else
            {
                while (i < text.Length && text[i] != ' ' && text[i] < 0x2E80)
                {
                    i++;
                }
            }

            yield return text[start..i];
        }
    }

    /// <summary>
    /// Creates the screen without reading the file; only the path is stored, for OnShow to use. The
    /// list's height is what the panel's 1700 leaves after 150 at the top, the gap and the margin,
    /// and the key scroller is tied to both the screen and its list.
    /// </summary>
    public static CreditsUI Build(GameObject canvas, string? creditsPath)
    {
        var size = new Vector2(1000, 1700);
        CreditsUI screen = UiKit.Screen<CreditsUI>(canvas, "CreditsUI", new ScreenOptions { Title = Heading, PanelSize = size });
        screen.creditsPath = creditsPath;
        GameObject body = screen.body!.GameObject;
        float height = size.Y - 150 - UiStyle.Gap - UiStyle.Margin;
        screen.list = UiKit.ScrollList(body, "List", new Vector2(904, height), spacing: 0);
        screen.list.Rect.Stretch();
        KeyScroll keys = screen.GameObject.AddComponent<KeyScroll>();
        keys.screen = screen;
        keys.list = screen.list;
        keys.arrows = true;
        return screen;
    }
}
