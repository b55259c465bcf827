/*
 * Builds and fills a grid that shows, for each talent rank, the percentage chance of each
 * skill-card quality. Build creates the frame, headings, rows and empty cells once and stores the
 * parts that change in the component's lists. Refresh then writes the percentages, marks the given
 * rank and the one after it, and sets the line below the grid; it creates no widgets, so it needs
 * a table that came from Build. Both methods walk CardOdds.Ranks, and a rank's integer value
 * serves as its row index, its column index and its place in the layout.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The talent screen's table of what a rank does: per rank (a row) the chance of each skill-card
/// quality (a column, in its rarity's colour), read from the card weights. The chosen line's rank is
/// marked, the next one outlined, and a line under the table says what the next rank changes.
/// </summary>
public sealed class CardOddsTable : Component
{
    public const float Width = 904;
    /// <summary>
    /// Leaves room for the lowest element: the line under the rows starts 296 below the top edge
    /// and is 44 high, so it ends at 340.
    /// </summary>
    public const float Height = 342;
    private const float RowHeight = 38;
    private const float FirstColumn = 204;

    public UIText? caption;
    public UIText? nextLine;
    /// <summary>
    /// Filled in the order of CardOdds.Ranks but read by the rank's integer value, so that order
    /// must run 0, 1, 2 and on without gaps. The same holds for the labels and cells.
    /// </summary>
    public List<UIImage> rowFrames = new();
    public List<UIText> rowLabels = new();

    /// <summary>The percentages by rank, then quality.</summary>
    public List<List<UIText>> cells = new();

    /// <summary>The rank marked as the chosen line's, or null when none is.</summary>
    public TalentRank? Marked { get; private set; }

    /// <summary>Fills the table from the card weights and marks the rank of the line that goes to war next.</summary>
    public void Refresh(CardConfig? config, string lineName, TalentRank? rank)
    {
        Marked = rank;
        foreach (TalentRank r in CardOdds.Ranks)
        {
            int[] percents = CardOdds.Percents(config, r);
            int i = (int)r;
            // Stops at the shorter of the two lengths; a cell without a percentage keeps its
            // earlier text.
            for (int q = 0; q < percents.Length && q < cells[i].Count; q++)
            {
                cells[i][q].Text = percents[q].ToString(CultureInfo.InvariantCulture) + "%";
                cells[i][q].Color = percents[q] == 0 ? UiStyle.DisabledContent : UiStyle.Text;
            }

            // With no rank both flags are false for every row. The check against S keeps the top
            // rank from having a next row; a rank of value 2 marks row 2 and outlines row 3.
            bool now = rank == r, next = rank is { } c && c < TalentRank.S && r == c + 1;
            // Each row gets a colour on every call, clear included, which wipes the marks of an
            // earlier rank.
            rowFrames[i].Color = now ? UiStyle.Accent.WithAlpha(0.2f) : next ? UiStyle.Accent.WithAlpha(0.06f) : Color.Clear;
            rowFrames[i].BorderColor = now ? UiStyle.Accent : next ? UiStyle.Accent.WithAlpha(0.55f) : Color.Clear;
            rowLabels[i].Text = r + " 级" + (now ? " · 当前" : next ? " · 下一级" : "");
            rowLabels[i].Color = now ? UiStyle.Accent : UiStyle.TextSecondary;
        }

        if (nextLine is not null)
        {
            nextLine.Text = rank is { } at ? lineName + " " + CardOdds.NextRankLine(config, at) : "";
        }
    }

    /// <summary>The table, its top edge at the given offset from the top of its parent.</summary>
    public static CardOddsTable Build(GameObject parent, float top)
    {
        // Assigned inside the callback below, so the return at the end relies on UiKit.Build
        // having run it by then.
        CardOddsTable table = null!;
        UiKit.Build(parent, "CardOdds", go =>
        {
            var topLeft = new Vector2(0, 1);
            go.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(Width, Height));
            table = go.AddComponent<CardOddsTable>();
            UIImage card = UiKit.Image(go, "Frame", UiStyle.PanelRaised, UiStyle.ControlRadius * 1.3f);
            card.BorderWidth = UiStyle.BorderWidth;
            card.BorderColor = UiStyle.Border;
            card.RaycastTarget = false;
            card.Rect!.Stretch();

            UIText caption = UiKit.Small(go, "Caption", "技能卡品质概率：出战天赋的等级越高，好卡越多", UiStyle.Text, TextAlign.Left);
            caption.FontSize = 30;
            caption.Rect!.Anchor(topLeft, topLeft, new Vector2(24, -12), new Vector2(Width - 48, 44));
            table.caption = caption;

            // Five equal columns share what the margins and label column leave: (904 - 48 - 204) /
            // 5 = 130.4 each. A different number of ranks needs this divisor and the six-row
            // offset of the bottom line changed too.
            float columns = (Width - 48 - FirstColumn) / 5;
            UIText corner = UiKit.Small(go, "Corner", "天赋等级", UiStyle.TextSecondary, TextAlign.Left);
            corner.FontSize = 26;
            corner.Rect!.Anchor(topLeft, topLeft, new Vector2(36, -60), new Vector2(FirstColumn, RowHeight));
            foreach (TalentRank q in CardOdds.Ranks)
            {
                UIText head = UiKit.Small(go, "Quality" + q, "品质 " + q, UiStyle.RarityColor(SkillData.RarityOf(q)), TextAlign.Center);
                head.Bold = true;
                head.FontSize = 26;
                head.Rect!.Anchor(topLeft, topLeft, new Vector2(24 + FirstColumn + (int)q * columns, -60), new Vector2(columns, RowHeight));
            }

            foreach (TalentRank r in CardOdds.Ranks)
            {
                // The heading takes the first 38 units from -60, hence the + 1: rank value 0 sits
                // at -98 and value 4 at -250.
                float y = -60 - RowHeight * ((int)r + 1);
                UIImage frame = UiKit.Image(go, "Row" + r, Color.Clear, 10);
                frame.BorderWidth = 2;
                frame.BorderColor = Color.Clear;
                frame.RaycastTarget = false;
                frame.Rect!.Anchor(topLeft, topLeft, new Vector2(20, y), new Vector2(Width - 40, RowHeight));
                table.rowFrames.Add(frame);
                UIText label = UiKit.Small(go, "Rank" + r, r + " 级", UiStyle.TextSecondary, TextAlign.Left);
                label.FontSize = 26;
                label.Rect!.Anchor(topLeft, topLeft, new Vector2(36, y), new Vector2(FirstColumn, RowHeight));
                table.rowLabels.Add(label);
                var row = new List<UIText>();
                foreach (TalentRank q in CardOdds.Ranks)
                {
                    UIText cell = UiKit.Small(go, "Cell" + r + q, "", UiStyle.Text, TextAlign.Center);
                    cell.FontSize = 26;
                    cell.Rect!.Anchor(topLeft, topLeft, new Vector2(24 + FirstColumn + (int)q * columns, y), new Vector2(columns, RowHeight));
                    row.Add(cell);
                }

                table.cells.Add(row);
            }

            UIText next = UiKit.Small(go, "Next", "", UiStyle.Accent, TextAlign.Left);
            next.FontSize = 26;
            // Clears the heading and five rows, 6 * 38 = 228, plus a gap of 8, which gives -296.
            next.Rect!.Anchor(topLeft, topLeft, new Vector2(24, -60 - RowHeight * 6 - 8), new Vector2(Width - 48, 44));
            table.nextLine = next;
        });
        return table;
    }
}
