using System.Numerics;
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The credits view of the settings: every work the game uses, as its asset, author and licence in
/// three columns under Chinese headings, grouped by where it comes from. The baker writes the table
/// (assets/credits.tsv) beside CREDITS.md, which keeps the maintainers' notes. Read and laid out the
/// first time it opens, so start-up never pays for it; a damaged line is left out.
/// </summary>
public sealed class CreditsUI : UIScreen
{
    public const string Heading = "致谢与授权";
    public const string MissingText = "未找到致谢名单，请重新安装游戏。";

    // Guards for a file that is not what the baker wrote.
    private const long MaxFileBytes = 1 << 20;
    private const int MaxRows = 4000;
    private const int MaxCell = 160;

    private const float ListWidth = 904 - 28 - 16;
    private const float CellSize = 28;
    private const float CellGap = 20;
    private static readonly float[] s_columns = { 300, 340, 180 };

    public KitScrollList? list;
    public string? creditsPath;

    private bool _filled;

    /// <summary>One work: the group it is listed under, the asset, its author and its licence.</summary>
    public readonly record struct Row(string Group, string Asset, string Author, string Licence);

    /// <summary>The texts shown, line by line in order (after the first opening).</summary>
    public List<string> Lines { get; } = new();

    /// <summary>The works listed (after the first opening).</summary>
    public List<Row> Rows { get; } = new();

    /// <summary>Where the game keeps the table, under its root folder.</summary>
    public static string PathUnder(string root) => Path.Combine(root, "assets", "credits.tsv");

    protected override void OnShow()
    {
        if (_filled || list is null)
        {
            return;
        }

        _filled = true;
        AddParagraph("本游戏使用的图片、图标与字体素材及其作者和授权如下。音乐与音效均由游戏代码实时合成。", 32, false, UiStyle.Text);
        string? text = Read(creditsPath);
        if (text is null)
        {
            AddParagraph(MissingText, 30, false, UiStyle.Text);
            return;
        }

        Rows.AddRange(ReadTable(text, out int skipped));
        if (skipped > 0)
        {
            Log.Warning($"Credits: {skipped} line(s) of {creditsPath} left out (not four cells, an empty or overlong cell, or past {MaxRows} rows).");
        }

        list.AddRow("Gap", 16);
        AddCells("Columns", new[] { "素材", "作者", "授权" }, true, UiStyle.TextSecondary);
        string? group = null;
        foreach (Row row in Rows)
        {
            if (row.Group != group)
            {
                group = row.Group;
                list.AddRow("Gap", 20);
                AddParagraph(group, 36, true, UiStyle.Accent);
            }

            AddCells("Work", new[] { row.Asset, row.Author, row.Licence }, false, UiStyle.Text);
        }

        list.AddRow("Gap", 24);
        AddParagraph("各授权的全文随游戏文件一同提供。", 28, false, UiStyle.TextSecondary);
    }

    private static string? Read(string? path)
    {
        try
        {
            if (path is null || !File.Exists(path))
            {
                return null;
            }

            if (new FileInfo(path).Length > MaxFileBytes)
            {
                Log.Warning($"Credits: {path} is larger than {MaxFileBytes} bytes and is not read.");
                return null;
            }

            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Credits cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The rows of the table: one work a line, four cells separated by tabs; '#' lines and empty lines
    /// are notes. A line with another number of cells, an empty or overlong cell, or one past the
    /// row limit is left out and counted in <paramref name="skipped"/>.
    /// </summary>
    public static List<Row> ReadTable(string text, out int skipped)
    {
        var rows = new List<Row>();
        skipped = 0;
        foreach (string raw in text.TrimStart('\uFEFF').Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            string[] cells = line.Split('\t').Select(c => c.Trim()).ToArray();
            if (rows.Count >= MaxRows || cells.Length != 4 || cells.Any(c => c.Length == 0 || c.Length > MaxCell))
            {
                skipped++;
                continue;
            }

            rows.Add(new Row(cells[0], cells[1], cells[2], cells[3]));
        }

        return rows;
    }

    private void AddParagraph(string text, float size, bool bold, Color color)
    {
        if (list is null)
        {
            return;
        }

        foreach (string line in Wrap(text, size, bold, ListWidth, World.Ui.MeasureText))
        {
            RectTransform row = list.AddRow("Line", MathF.Ceiling(size * 1.42f));
            Cell(row.GameObject, "Text", line, size, bold, color, 0, ListWidth, row.SizeDelta.Y);
            Lines.Add(line);
        }
    }

    // One row of the three columns; each cell wraps within its column and the row is as tall as the tallest.
    private void AddCells(string name, string[] cells, bool bold, Color color)
    {
        if (list is null)
        {
            return;
        }

        var wrapped = new List<string>[cells.Length];
        int lines = 1;
        for (int i = 0; i < cells.Length; i++)
        {
            wrapped[i] = Wrap(cells[i], CellSize, bold, s_columns[i], World.Ui.MeasureText);
            lines = Math.Max(lines, wrapped[i].Count);
        }

        float lineHeight = MathF.Ceiling(CellSize * 1.42f);
        RectTransform row = list.AddRow(name, lines * lineHeight + 8);
        float x = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            Cell(row.GameObject, "Cell" + i, string.Join('\n', wrapped[i]), CellSize, bold, i == 0 ? color : color == UiStyle.Text ? UiStyle.TextSecondary : color, x, s_columns[i], lines * lineHeight);
            Lines.AddRange(wrapped[i]);
            x += s_columns[i] + CellGap;
        }
    }

    private static void Cell(GameObject row, string name, string text, float size, bool bold, Color color, float x, float width, float height)
    {
        UIText t = UiKit.Text(row, name, text, TextStyle.Body, color, TextAlign.Left);
        t.FontSize = size;
        t.Bold = bold;
        t.VAlign = TextVAlign.Top;
        t.RaycastTarget = false;
        t.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, 0), new Vector2(width, height));
    }

    /// <summary>Breaks a text into lines no wider than <paramref name="width"/>: at spaces, or between CJK characters.</summary>
    internal static List<string> Wrap(string text, float size, bool bold, float width, Func<string, float, bool, Vector2> measure)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (string word in Words(text))
        {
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
