/*
 * Shows past runs as a list and, in the same panel, the summary of one of them. Each opening
 * reloads the history, copies its entries into _shown, rebuilds the rows from that copy and starts
 * on the list. A row's tap calls Select with its index into _shown, which fills the detail group
 * and swaps it for the list group. ShowList swaps them back, from the back button or from OnBack.
 * Selected tells which of the two is showing, so it changes together with the groups.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The run history, from the home screen: the last 50 runs, newest first (outcome, map and
/// difficulty, talent line, when, how long, how far, seed); a tap on one shows its whole summary,
/// with its build, and 返回列表 goes back to the list.
/// </summary>
public sealed class RunHistoryUI : UIScreen
{
    public const string Title = "冒险记录";
    public const string Empty = "还没有冒险记录。\n每次远征结束后，这里会记下它的经过。";
    private static readonly Vector2 PanelSize = new(1000, 1800);
    private const float RowHeight = 150;

    public KitScrollList? list;
    public UIText? emptyText;
    public UIText? countText;
    public GameObject? listGroup;
    public GameObject? detailGroup;
    public UIText? detailTitle;
    public UIText? detailLine;
    public RunSummaryView? detail;
    public KitButton? backButton;

    /// <summary>
    /// A copy taken at each opening. The rows hold indexes into it, so it must not change without a
    /// Fill after it; otherwise a tap would open another run than the one it shows.
    /// </summary>
    private readonly List<RunHistoryEntry> _shown = new();

    /// <summary>The entries the list shows, newest first.</summary>
    public IReadOnlyList<RunHistoryEntry> Shown => _shown;

    /// <summary>The entry whose summary is open, or null on the list.</summary>
    public RunHistoryEntry? Selected { get; private set; }

    protected override void OnShow()
    {
        // Without a run record there is no history, and the screen opens with an empty list and
        // the emptyText message.
        RunHistory? history = RunRecord.Instance?.History;
        history?.Reload();
        _shown.Clear();
        if (history is not null)
        {
            _shown.AddRange(history.Entries);
        }

        Fill();
        ShowList();
    }

    protected override void OnBack()
    {
        // Back goes one level at a time: from a summary to the list, and from the list out of the
        // screen.
        if (Selected is not null)
        {
            ShowList();
            return;
        }

        Hide();
    }

    /// <summary>Opens an entry's summary (the row's tap).</summary>
    public void Select(int index)
    {
        // An index outside _shown is ignored and leaves the current view as it is.
        if (index < 0 || index >= _shown.Count)
        {
            return;
        }

        RunHistoryEntry e = _shown[index];
        Selected = e;
        listGroup?.SetActive(false);
        detailGroup?.SetActive(true);
        if (detailTitle is not null)
        {
            // FitLine gets the full inner width of the panel and a smaller size, 28, to fall back
            // on, as map names differ in length.
            HomeWidgets.FitLine(detailTitle, OutcomeName(e) + " · " + Where(e), UiStyle.BodySize, 28, PanelSize.X - 2 * UiStyle.Margin);
            detailTitle.Color = OutcomeColor(e.outcome);
        }

        if (detailLine is not null)
        {
            HomeWidgets.FitLine(detailLine, TalentName(e.talent) + " · " + e.endedAt + " · 种子 " + e.seed.ToString(CultureInfo.InvariantCulture), UiStyle.SmallSize, 22, PanelSize.X - 2 * UiStyle.Margin);
        }

        // The summary is worked out from the stored entry at each tap; nothing of it is kept
        // between taps.
        detail?.Show(RunSummary.Of(e));
    }

    public void ShowList()
    {
        // Just switches the groups. The rows are not rebuilt, so coming back from a summary leaves
        // the list as it was.
        Selected = null;
        listGroup?.SetActive(true);
        detailGroup?.SetActive(false);
    }

    private void Fill()
    {
        if (list is null)
        {
            return;
        }

        // The old rows go first, since an opening may follow an earlier one and would otherwise
        // add its rows below them.
        list.Clear();
        for (int i = 0; i < _shown.Count; i++)
        {
            AddRow(i, _shown[i]);
        }

        // Runs once all rows are in, so that the list is measured with its final content before it
        // is scrolled to the newest run at the top.
        list.Refit();
        list.ScrollTo(0);
        // The message and the count line exclude each other: with no entries the message shows and
        // the count is blank.
        emptyText?.GameObject.SetActive(_shown.Count == 0);
        if (countText is not null)
        {
            countText.Text = _shown.Count == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "最近 {0} 次远征（最多保留 {1} 次）", _shown.Count, RunHistory.Capacity);
        }
    }

    private void AddRow(int index, RunHistoryEntry e)
    {
        RectTransform row = list!.AddRow("Run " + index.ToString(CultureInfo.InvariantCulture), RowHeight);
        (UIImage _, UIButton button) = UiKit.TappableEntry(row.GameObject);
        // Captures the parameter, which is separate for each call, so each row keeps its own
        // index. Capturing the loop variable of Fill instead would leave all rows with its last
        // value.
        button.OnClick += () => Select(index);
        float w = PanelSize.X - 2 * UiStyle.Margin - 28;
        Color color = OutcomeColor(e.outcome);
        // One colour serves the whole badge: at 0.18 opacity as the fill, and in full for the
        // border and the word.
        UIImage badge = UiKit.Image(row.GameObject, "Outcome", color.WithAlpha(0.18f), 20);
        badge.BorderWidth = UiStyle.BorderWidth;
        badge.BorderColor = color;
        badge.RaycastTarget = false;
        badge.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(124, 96));
        UIText word = UiKit.Body(badge.GameObject, "Text", OutcomeName(e), color);
        word.Bold = true;
        word.Rect!.Stretch();

        // The badge ends at 22 + 124 = 146, so the text starts 24 after it.
        const float textX = 170;
        UIText title = UiKit.Body(row.GameObject, "Where", "", UiStyle.Text, TextAlign.Left);
        title.Bold = true;
        title.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(textX, -16), new Vector2(w - textX - 20, 60));
        HomeWidgets.FitLine(title, Where(e) + " · " + TalentName(e.talent), UiStyle.BodySize, 26, w - textX - 20);
        UIText info = UiKit.Small(row.GameObject, "Info", "", UiStyle.TextSecondary, TextAlign.Left);
        info.Rect!.Anchor(new Vector2(0, 0), new Vector2(0, 0), new Vector2(textX, 16), new Vector2(w - textX - 20, 56));
        string line = string.Format(
            CultureInfo.InvariantCulture,
            "{0} · 用时 {1} · 到达 {2} · 种子 {3}",
            e.endedAt,
            RunStats.Clock(e.stats.playSeconds),
            RunSummary.Of(e).Reached,
            e.seed);
        HomeWidgets.FitLine(info, line, 28, 20, w - textX - 20);
    }

    public static string OutcomeName(RunHistoryEntry e) => RunSummary.OutcomeName(e.outcome);

    /// <summary>
    /// Any kind other than victory or defeat, such as a run given up, gets the muted text colour.
    /// </summary>
    public static Color OutcomeColor(RunEndKind kind) => kind switch
    {
        RunEndKind.Victory => UiStyle.Accent,
        RunEndKind.Defeat => UiStyle.Health,
        _ => UiStyle.TextSecondary,
    };

    /// <summary>"翠风草原 · 普通", or "随机模式".</summary>
    public static string Where(RunHistoryEntry e) =>
        e.random ? "随机模式" : (e.mapName.Length > 0 ? e.mapName : "地图 " + e.mapId.ToString(CultureInfo.InvariantCulture)) + " · " + MapUI.DifficultyName(e.difficulty);

    /// <summary>
    /// Falls back to the enum member's own name when there is no talent manager, no data for the
    /// talent, or an empty name, so the line is never left without a talent.
    /// </summary>
    public static string TalentName(TalentType t) => TalentManager.Instance?.GetTalentData(t)?.definition.talentName is { Length: > 0 } name ? name : t.ToString();

    /// <summary>The history screen over a canvas, hidden.</summary>
    public static RunHistoryUI Build(GameObject canvas)
    {
        RunHistoryUI screen = UiKit.Screen<RunHistoryUI>(canvas, "RunHistoryUI", new ScreenOptions { Title = Title, PanelSize = PanelSize });
        GameObject body = screen.body!.GameObject;
        float width = PanelSize.X - 2 * UiStyle.Margin;
        var top = new Vector2(0.5f, 1);

        GameObject listGroup = UiKit.Node(body, "ListGroup");
        screen.listGroup = listGroup;
        screen.countText = UiKit.Small(listGroup, "Count", "", UiStyle.TextSecondary);
        screen.countText.Rect!.Anchor(top, top, Vector2.Zero, new Vector2(width, 48));
        // The last 70 make room for the count line: it is 48 high, and the list starts 64 below
        // the top.
        float listHeight = PanelSize.Y - 150 - UiStyle.Gap - UiStyle.Margin - 70;
        screen.list = UiKit.ScrollList(listGroup, "List", new Vector2(width, listHeight), 16);
        screen.list.Rect.Anchor(top, top, new Vector2(0, -64), new Vector2(width, listHeight));
        screen.emptyText = UiKit.Body(listGroup, "Empty", Empty, UiStyle.TextSecondary);
        screen.emptyText.WordWrap = true;
        screen.emptyText.Rect!.Anchor(top, top, new Vector2(0, -400), new Vector2(width - 80, 200));

        GameObject detailGroup = UiKit.Node(body, "DetailGroup");
        screen.detailGroup = detailGroup;
        screen.detailTitle = UiKit.Body(detailGroup, "Title", "", UiStyle.Text);
        screen.detailTitle.Bold = true;
        screen.detailTitle.Rect!.Anchor(top, top, Vector2.Zero, new Vector2(width, 60));
        screen.detailLine = UiKit.Small(detailGroup, "Line", "", UiStyle.TextSecondary);
        screen.detailLine.Rect!.Anchor(top, top, new Vector2(0, -62), new Vector2(width, 48));
        screen.detail = RunSummaryView.Build(detailGroup, "Summary", width);
        // The title ends at 60 and the line under it at 110, which leaves 20 before the summary.
        screen.detail.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -130);
        var buttonSize = new Vector2(width, UiStyle.ButtonHeight);
        screen.backButton = UiKit.SecondaryButton(detailGroup, "Back", "返回列表", UiIcons.Back, buttonSize);
        screen.backButton.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, buttonSize);
        // Does the same as OnBack does on a summary.
        screen.backButton.OnClick += screen.ShowList;
        // Matches Selected, which starts as null; OnShow sets both again at each opening.
        detailGroup.SetActive(false);
        return screen;
    }
}
