/*
 * Builds and runs the start-up panel that lists content-loading problems. Build is the entry
 * point: it returns null when there are none, otherwise it measures each listed problem, sizes the
 * panel from the sum and lays the texts out downwards along a running y. The component sits on the
 * canvas root while the panel is a child, so hiding the panel leaves Update running on the root.
 * The button and the Enter and Escape keys all end in Close.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.UI;

/// <summary>
/// Shown at start-up when loading the content found problems: what went wrong, file by file and
/// entry by entry, so a broken file never leaves a silently empty world. The problems stay as the
/// loader words them; the first <see cref="MaxListed"/> are listed, the log holds them all.
/// </summary>
public sealed class ContentProblemsPanel : Component
{
    public const int MaxListed = 8;
    public const string Title = "内容加载出错";
    public const string CloseLabel = "知道了";

    private const float PanelWidth = 960;
    private const float TextWidth = 880;
    private const float ItemFont = 32;

    public GameObject? panel;
    public UIText? summary;
    public List<UIText> items = new();
    public UIText? more;
    public UIButton? close;

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    public static string Summary(int count) =>
        string.Format(CultureInfo.InvariantCulture, "发现 {0} 个问题，有问题的条目没有载入，游戏缺少这些内容：", count);

    public static string More(int count) =>
        string.Format(CultureInfo.InvariantCulture, "还有 {0} 个问题，全部问题见日志。", count);

    /// <summary>
    /// Deactivates the panel alone, after which IsOpen is false and Update ignores the keys. With
    /// no panel set it does nothing.
    /// </summary>
    public void Close() => panel?.SetActive(false);

    protected override void Update()
    {
        if (IsOpen && (World.Input.WasPressed(Key.Enter) || World.Input.WasPressed(Key.Escape)))
        {
            Close();
        }
    }

    /// <summary>A screen-space canvas above the HUD with the panel, or null when there is nothing to show.</summary>
    public static ContentProblemsPanel? Build(World world, ContentProblems problems)
    {
        if (!problems.Any)
        {
            return null;
        }

        ContentProblemsPanel view = null!;
        var root = new GameObject("Content Problems", world);
        // The tree is filled in while its root is inactive and switched on at the end, so it is
        // not shown half built.
        root.SetActive(false);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 50;
        root.AddComponent<RectTransform>();
        view = root.AddComponent<ContentProblemsPanel>();

        // Heights come from the measured texts: each problem may wrap over a few lines.
        IReadOnlyList<ContentProblem> all = problems.All;
        int listed = Math.Min(all.Count, MaxListed);
        var texts = new List<(string Text, float Height)>();
        for (int i = 0; i < listed; i++)
        {
            string line = "· " + all[i];
            float width = world.Ui.MeasureText(line, ItemFont, false).X;
            // Line estimate with a tenth added, since wrapped lines seldom fill the whole width:
            // 1000 units gives 1000 / 880 * 1.1 = 1.25, so 2 lines and a height of 83.2. The clamp
            // reserves at least one line and at most four, the latter from just above 2400 units.
            int lines = Math.Clamp((int)MathF.Ceiling(width / TextWidth * 1.1f), 1, 4);
            texts.Add((line, lines * ItemFont * 1.3f));
        }

        float listHeight = texts.Sum(t => t.Height + 12);
        float moreHeight = all.Count > listed ? 56 : 0;
        // The list starts 202 below the top, within the 210; the 170 holds the close button, whose
        // top edge is 136 above the bottom. One single-line problem gives 210 + 41.6 + 12 + 170 =
        // 433.6.
        float height = 210 + listHeight + moreHeight + 170;

        GameObject panel = Child(root, "Panel");
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, height));
        UIImage bg = panel.AddComponent<UIImage>();
        bg.Color = TemplateFactory.PanelColor;
        bg.CornerRadius = 24;
        bg.BorderWidth = 2;
        bg.BorderColor = TemplateFactory.BorderColor;
        view.panel = panel;

        float y = -40;
        Text(panel, "Title", y, 72, 64, TemplateFactory.GoldColor, bold: true).Text = Title;
        y -= 92;
        view.summary = Text(panel, "Summary", y, 56, 32, TemplateFactory.TextColor, bold: false);
        view.summary.Text = Summary(all.Count);
        view.summary.WordWrap = true;
        y -= 70;
        for (int i = 0; i < texts.Count; i++)
        {
            UIText item = Text(panel, "Problem " + (i + 1), y, texts[i].Height, ItemFont, TemplateFactory.SecondaryText, bold: false);
            item.Text = texts[i].Text;
            item.WordWrap = true;
            item.Align = TextAlign.Left;
            item.VAlign = TextVAlign.Top;
            view.items.Add(item);
            // Must step by the same height plus 12 that listHeight summed, or the list would no
            // longer fit the panel.
            y -= texts[i].Height + 12;
        }

        if (all.Count > listed)
        {
            view.more = Text(panel, "More", y, 44, ItemFont, TemplateFactory.TextColor, bold: false);
            // With 11 problems, 8 are listed and this reports 3.
            view.more.Text = More(all.Count - listed);
        }

        GameObject button = Child(panel, "Close");
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(320, 96));
        UIImage face = button.AddComponent<UIImage>();
        face.Color = TemplateFactory.GoldColor;
        face.CornerRadius = 20;
        view.close = button.AddComponent<UIButton>();
        view.close.OnClick += view.Close;
        UIText label = Text(button, "Label", 0, 96, 40, Color.Hex("#141826"), bold: true);
        // Replaces the placement made by Text, whose 880-wide box suits the panel, with one that
        // fills the button.
        label.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 96));
        label.Text = CloseLabel;

        root.SetActive(true);
        return view;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    // A text across the panel, its top edge y units below the panel's top.
    private static UIText Text(GameObject parent, string name, float y, float height, float size, Color color, bool bold)
    {
        GameObject go = Child(parent, name);
        RectTransform rt = go.AddComponent<RectTransform>();
        // Anchor and pivot are both top centre, so y is passed as zero or negative: -40 puts the
        // top edge 40 below the parent's.
        rt.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(TextWidth, height));
        UIText t = go.AddComponent<UIText>();
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        return t;
    }
}
