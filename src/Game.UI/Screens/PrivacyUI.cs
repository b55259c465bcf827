/*
 * Turns a local HTML page into rows of a scrolling list. Build makes the screen and stores the
 * page's path without touching the disk. The first OnShow that has a list reads the file, has
 * Blocks cut it into tagged plain text, and passes each piece but the h1 to Add, which makes the
 * row and records the text in Paragraphs. Later openings reuse those rows.
 */
using System.Net;
using System.Numerics;
using System.Text.RegularExpressions;
using Stonewalk.Engine;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The privacy policy read in the game, for when no browser opens: the page shipped as
/// content/privacy.html, its headings, paragraphs and list items as text. Read when it first opens.
/// </summary>
public sealed class PrivacyUI : UIScreen
{
    public const string Heading = "隐私政策";

    // The list's rows: its width less the scroll bar's lane.
    private const float RowWidth = 904 - 28;

    public KitScrollList? list;
    public string? pagePath;

    /// <summary>
    /// Set before the file is read, so a failed read is not tried again: the "not found" line then
    /// stays for the life of this screen.
    /// </summary>
    private bool _filled;

    /// <summary>The paragraphs shown (after the first opening), markup aside.</summary>
    public List<string> Paragraphs { get; } = new();

    protected override void OnShow()
    {
        if (_filled || list is null)
        {
            return;
        }

        _filled = true;
        string? html = null;
        try
        {
            // A null path or a missing file leaves html null without a warning; just a read that
            // fails is logged. Both end in the same message.
            if (pagePath is not null && File.Exists(pagePath))
            {
                html = File.ReadAllText(pagePath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The privacy page cannot be read: " + e.Message);
        }

        if (html is null)
        {
            Add("未找到隐私政策页面。", 32, UiStyle.TextSecondary, false);
            return;
        }

        foreach ((string tag, string text) in Blocks(html))
        {
            switch (tag)
            {
                // Left out because the panel already carries Heading as its title.
                case "h1":
                    break;
                case "h2":
                    Add(text, 40, UiStyle.Accent, true, before: 20);
                    break;
                case "li":
                    Add("• " + text, 32, UiStyle.TextSecondary, false);
                    break;
                // Takes p and also h3, which looks like an ordinary paragraph here.
                default:
                    Add(text, 32, UiStyle.TextSecondary, false);
                    break;
            }
        }
    }

    private void Add(string text, float size, Color color, bool bold, float before = 0)
    {
        // The space before a heading is a row of its own and does not go into Paragraphs.
        if (before > 0)
        {
            list!.AddRow("Gap", before);
        }

        KitTextRows.Add(list!, RowWidth, text, size, color, bold);
        Paragraphs.Add(text);
    }

    /// <summary>The page's headings, paragraphs and list items in order, as plain text.</summary>
    public static List<(string Tag, string Text)> Blocks(string html)
    {
        var blocks = new List<(string, string)>();
        // A page without a body element is searched whole.
        string body = s_body.Match(html) is { Success: true } m ? m.Groups[1].Value : html;
        foreach (Match b in s_block.Matches(body))
        {
            // Tags go first and entities are decoded after, so an escaped &lt;b&gt; in the page
            // survives as visible text instead of being stripped as markup.
            string text = WebUtility.HtmlDecode(s_tag.Replace(b.Groups[2].Value, ""));
            // Line breaks and indentation in the source shrink to single spaces. A no-break space
            // counts as white space too, so a paragraph holding just &nbsp; ends up empty and is
            // dropped.
            text = s_space.Replace(text, " ").Trim();
            if (text.Length > 0)
            {
                // Lower case, since OnShow compares tags exactly: <LI>A &amp; <b>B</b></LI> gives
                // ("li", "A & B").
                blocks.Add((b.Groups[1].Value.ToLowerInvariant(), text));
            }
        }

        return blocks;
    }

    private static readonly Regex s_body = new("<body[^>]*>(.*)</body>", RegexOptions.Singleline | RegexOptions.IgnoreCase);
    /// <summary>
    /// The \b keeps &lt;pre&gt; from passing as p, and \1 asks for the closing tag of the same
    /// name. Matches do not overlap, so a p inside an li belongs to the li's text and is not listed
    /// again.
    /// </summary>
    private static readonly Regex s_block = new("<(h1|h2|h3|p|li)\\b[^>]*>(.*?)</\\1>", RegexOptions.Singleline | RegexOptions.IgnoreCase);
    private static readonly Regex s_tag = new("<[^>]+>");
    private static readonly Regex s_space = new("\\s+");

    public static PrivacyUI Build(GameObject canvas, string? pagePath)
    {
        var size = new Vector2(1000, 1600);
        PrivacyUI screen = UiKit.Screen<PrivacyUI>(canvas, "PrivacyUI", new ScreenOptions { Title = Heading, PanelSize = size });
        screen.pagePath = pagePath;
        GameObject body = screen.body!.GameObject;
        screen.list = UiKit.ScrollList(body, "List", new Vector2(904, size.Y - 150 - UiStyle.Gap - UiStyle.Margin), spacing: 6);
        screen.list.Rect.Stretch();
        // Lets the keyboard scroll the list; it needs both this screen and the list set.
        KeyScroll keys = screen.GameObject.AddComponent<KeyScroll>();
        keys.screen = screen;
        keys.list = screen.list;
        keys.arrows = true;
        return screen;
    }
}
