/*
 * Lays out a run's result once and then refills the same widgets for whichever run is shown. The
 * static Build must come first: it creates a fixed pool of cells, bars and tiles, stores them on
 * the component and records the offsets and width that later layout needs. Show then writes the
 * figures and the kills line, ShowChart fills the bars and moves the build group up or down to sit
 * under them, and ShowBuild fills the tiles and the lines beside and below them. Pool entries
 * without data are hidden, not destroyed, so Show can be called again with another run.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The summary of one run, as the result screen and the history show it: a grid of figures (where
/// it got to, time, kills, damage taken, power stones earned and spent, revives, seed), the kills by
/// rarity, a bar chart of the damage dealt by source drawn with the kit's bars, and the build (skill
/// tiles with their levels, the worn items with their gems, the faction tiers).
/// </summary>
public sealed class RunSummaryView : Component
{
    private const float CellHeight = 70;
    /// <summary>
    /// Two cells to a row, so five rows hold the ten entries of Labels; another pair of labels
    /// needs another row here, or the grid runs into the kills line.
    /// </summary>
    private const int GridRows = 5;
    private const float BarRow = 52;

    /// <summary>The build's height: its title, the skill and item rows, the faction line.</summary>
    private const float BuildHeight = 10 + 60 + 112 + 18 + 112 + 14 + 48;

    /// <summary>The height with every bar of the chart.</summary>
    public const float MaxHeight = GridRows * (CellHeight + 12) + 4 + 58 + 58 + RunSummary.ChartRows * BarRow + BuildHeight;
    /// <summary>
    /// Size of the tile pool, not a limit on the data: ShowBuild writes the count of skills beyond
    /// it as "+n".
    /// </summary>
    private const int SkillTiles = 6;
    private const int ItemTiles = 4;

    /// <summary>
    /// Filled by Build in the order of Labels, and by Show in the order of its own array; the index
    /// is the only link between a label and its figure.
    /// </summary>
    public readonly List<UIText> cellValues = new();
    public readonly List<UIText> cellLabels = new();
    public UIText? killsText;
    public UIText? noDamage;
    /// <summary>
    /// bars, barNames and barValues run in parallel: index i in all three is one chart row, so an
    /// entry must be added to all of them together.
    /// </summary>
    public readonly List<KitBar> bars = new();
    public readonly List<UIText> barNames = new();
    public readonly List<UIText> barValues = new();
    public readonly List<KitTile> skillTiles = new();
    public UIText? skillsMore;
    public UIText? noSkills;
    public readonly List<KitTile> itemTiles = new();
    public UIText? gemsText;
    public UIText? factionsText;
    /// <summary>
    /// Parent of everything below the chart, so one new anchor moves the whole build.
    /// </summary>
    public RectTransform? buildGroup;
    /// <summary>
    /// Distance from the view's top to the first bar: 5 * 82 + 4 + 58 + 58 = 530, set by Build.
    /// </summary>
    private float _chartTop;
    private float _itemsTop;
    private float _width;

    /// <summary>The height of what is shown now (the chart takes the room of its bars).</summary>
    public float Height { get; private set; } = MaxHeight;

    /// <summary>The figures of the grid, in order, as last shown.</summary>
    public IReadOnlyList<string> Figures => cellValues.Select(v => v.Text).ToList();

    /// <summary>The chart's bars as last shown: name and value text.</summary>
    public IReadOnlyList<(string Name, string Value, float Fill)> Chart =>
        bars.Select((b, i) => (barNames[i].Text, barValues[i].Text, b.FillAmount)).Where((_, i) => bars[i].GameObject.ActiveSelf).ToList();

    /// <summary>
    /// The order must match the values array in Show. Even indexes go to the left column and odd
    /// ones to the right, so neighbours in the array share a row.
    /// </summary>
    public static readonly string[] Labels = { "到达", "用时", "击杀", "复活", "造成伤害", "承受伤害", "获得灵石", "花费灵石", "游戏内时间", "种子" };

    public void Show(RunSummary s)
    {
        // Earned stones carry a plus even at zero, while spent stones get their minus only above
        // zero, so that nothing spent reads as a plain number and not as "-0".
        RunStats st = s.Stats;
        string[] values =
        {
            s.Reached,
            RunStats.Clock(st.playSeconds),
            RunSummary.Number(st.TotalKills),
            RunSummary.Number(st.revives),
            RunSummary.Number(st.TotalDamage),
            RunSummary.Number(st.damageTaken),
            "+" + RunSummary.Number(st.stonesEarned),
            (st.stonesSpent > 0 ? "-" : "") + RunSummary.Number(st.stonesSpent),
            RunStats.Clock(st.gameSeconds),
            st.seed.ToString(CultureInfo.InvariantCulture),
        };
        // Stops at the shorter of the two lists, so a label without a value, or a value without a
        // cell, is passed over instead of throwing.
        for (int i = 0; i < cellValues.Count && i < values.Length; i++)
        {
            cellValues[i].Text = values[i];
        }

        if (killsText is not null)
        {
            // For a partial run the line opens with a note that the data from before the run was
            // continued is missing.
            killsText.Text = (st.partial ? "（继续前的数据缺失）" : "") + s.KillsLine();
        }

        ShowChart(s);
        ShowBuild(s.Build);
    }

    private void ShowChart(RunSummary s)
    {
        IReadOnlyList<DamageRow> rows = s.DamageChart();
        // Max throws on an empty sequence of plain numbers, hence the zero for a run without
        // damage.
        double top = rows.Count > 0 ? rows.Max(r => r.Amount) : 0;

        noDamage?.GameObject.SetActive(rows.Count == 0);
        // An empty chart still takes one row, which the no-damage text fills.
        float chart = Math.Max(rows.Count, 1) * BarRow;
        buildGroup?.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -(_chartTop + chart)), new Vector2(_width, BuildHeight));
        // With three rows this is 530 + 156 + 374 = 1060; with none, 530 + 52 + 374 = 956. It
        // changes with each Show, so a container has to read it afterwards.
        Height = _chartTop + chart + BuildHeight;
        for (int i = 0; i < bars.Count; i++)
        {
            bool shown = i < rows.Count;
            bars[i].GameObject.SetActive(shown);
            barNames[i].GameObject.SetActive(shown);
            barValues[i].GameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            DamageRow r = rows[i];
            HomeWidgets.FitLine(barNames[i], r.Name, UiStyle.SmallSize, 22, 230);
            // The percentage comes from the row's Share, rounded to a whole number: 0.256 gives
            // "26%".
            barValues[i].Text = RunSummary.Number(r.Amount) + " · " + (r.Share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
            // Bar length is relative to the largest row, not to the total: amounts of 200 and 50
            // fill 1 and 0.25. The check on top avoids dividing zero by zero, which would give
            // NaN.
            bars[i].Set((float)(top > 0 ? r.Amount / top : 0), "");
            // The two special sources are tested first, so the row's rarity decides the colour
            // only for the remaining ones.
            bars[i].SetColor(r.Source == RunStats.BasicAttack ? UiStyle.Health : r.Source == RunSummary.OtherSources ? UiStyle.TextSecondary : UiStyle.RarityColor(r.Rarity));
        }
    }

    private void ShowBuild(RunBuild b)
    {
        // True sorts above false, so equipped skills come first, then higher rarity, then higher
        // level; ties keep their order in the list. The cut at six tiles therefore drops the
        // lowest ranked. Sorting makes a new list and leaves the run's own untouched.
        List<BuildSkill> skills = b.skills.OrderByDescending(x => x.Equipped).ThenByDescending(x => x.Rarity).ThenByDescending(x => x.Level).ToList();
        for (int i = 0; i < skillTiles.Count; i++)
        {
            KitTile tile = skillTiles[i];
            bool shown = i < skills.Count;
            tile.GameObject.SetActive(shown);
            if (shown)
            {
                tile.SetRarity(skills[i].Rarity);
                // An icon held by the entry wins; otherwise it is looked up by ID, and a missing
                // database or entry passes null to the tile.
                tile.SetIcon(skills[i].Icon ?? SkillDatabase.Instance?.GetSkillByID(skills[i].Id)?.icon);
                tile.Corner = "Lv." + skills[i].Level.ToString(CultureInfo.InvariantCulture);
                tile.Selected = skills[i].Equipped;
            }
        }

        noSkills?.GameObject.SetActive(skills.Count == 0);
        if (skillsMore is not null)
        {
            // Nine skills fill the six tiles and leave "+3"; six or fewer clear the text left by
            // an earlier run.
            skillsMore.Text = skills.Count > SkillTiles ? "+" + (skills.Count - SkillTiles).ToString(CultureInfo.InvariantCulture) : "";
        }

        for (int i = 0; i < itemTiles.Count; i++)
        {
            KitTile tile = itemTiles[i];
            // Items keep the order of the list, and those past the fourth get no tile.
            bool shown = i < b.equipment.Count;
            tile.GameObject.SetActive(shown);
            if (shown)
            {
                tile.SetRarity(b.equipment[i].Rarity);
                tile.SetIcon(b.equipment[i].Icon ?? EquipmentDatabase.Instance?.GetEquipmentByID(b.equipment[i].Id)?.icon);
                tile.Corner = b.equipment[i].Gems > 0 ? "◆" + b.equipment[i].Gems.ToString(CultureInfo.InvariantCulture) : "";
            }
        }

        if (gemsText is not null)
        {
            // These repeat the tile size and gap used in Build; the two places must change
            // together or the gem text no longer lines up with the item tiles.
            const float tile = 112, gap = 18;
            // The text starts right after the tiles shown and takes the remaining width: two items
            // give x = 2 * 130 + 12 = 272, and none gives 0, the full width.
            float x = Math.Min(b.equipment.Count, ItemTiles) * (tile + gap) + (b.equipment.Count > 0 ? 12 : 0);
            // The only place where this text is positioned; Build creates it without an anchor
            // because its place depends on the item count.
            gemsText.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -_itemsTop), new Vector2(_width - x, tile));
            gemsText.Text = b.equipment.Count == 0 ? "没有穿戴装备 · 宝石 " + Count(b) : "宝石 " + Count(b);
        }

        if (factionsText is not null)
        {
            string tiers = b.factions.Count == 0 ? "无" : string.Join(" · ", b.factions.Select(f => f.Name + " " + f.Tier.ToString(CultureInfo.InvariantCulture)));
            HomeWidgets.FitLine(factionsText, "派系：" + tiers, UiStyle.SmallSize, 22, 904);
        }
    }

    private static string Count(RunBuild b) => string.Format(CultureInfo.InvariantCulture, "{0}/{1} 已镶嵌", b.gemsSocketed, b.gemsOwned);

    /// <summary>The view under a parent, its top at the parent's top; <paramref name="width"/> wide.</summary>
    public static RunSummaryView Build(GameObject parent, string name, float width)
    {
        // Assigned inside the callback and returned after UiKit.Build, so the callback has to have
        // run by the time that call returns.
        RunSummaryView view = null!;
        UiKit.Build(parent, name, go =>
        {
            var top = new Vector2(0.5f, 1);
            go.GetComponent<RectTransform>()!.Anchor(top, top, Vector2.Zero, new Vector2(width, MaxHeight));
            view = go.AddComponent<RunSummaryView>();
            float cellWidth = (width - UiStyle.Gap) / 2;
            for (int i = 0; i < Labels.Length; i++)
            {
                // Index 5 lands in column 1 of row 2.
                int col = i % 2, row = i / 2;
                UIImage cell = UiKit.Image(go, "Cell" + i, UiStyle.PanelRaised, UiStyle.ControlRadius);
                cell.RaycastTarget = false;
                cell.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(col * (cellWidth + UiStyle.Gap), -row * (CellHeight + 12)), new Vector2(cellWidth, CellHeight));
                UIText label = UiKit.Small(cell.GameObject, "Label", Labels[i], UiStyle.TextSecondary, TextAlign.Left);
                label.FontSize = 26;
                label.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(cellWidth * 0.6f, CellHeight));
                UIText value = UiKit.Body(cell.GameObject, "Value", "", UiStyle.Text, TextAlign.Right);
                value.Bold = true;
                value.FontSize = 36;
                value.Rect!.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(cellWidth * 0.5f, CellHeight));
                view.cellLabels.Add(label);
                view.cellValues.Add(value);
            }

            // From here y runs downward as a positive number and is negated when anchoring. Its
            // steps are the terms of MaxHeight, so a changed step must be changed there too.
            float y = GridRows * (CellHeight + 12) + 4;
            view.killsText = UiKit.Small(go, "Kills", "", UiStyle.TextSecondary, TextAlign.Center);
            view.killsText.FontSize = 28;
            view.killsText.Rect!.Anchor(top, top, new Vector2(0, -y), new Vector2(width, 44));
            y += 58;

            HomeWidgets.Section(go, "DamageTitle", "伤害来源", y, width);
            y += 58;
            view._chartTop = y;
            // Lies where the first bar goes; ShowChart shows it only when there are no rows, and
            // then hides the bars.
            view.noDamage = UiKit.Small(go, "NoDamage", "没有造成伤害", UiStyle.TextSecondary);
            view.noDamage.Rect!.Anchor(top, top, new Vector2(0, -y), new Vector2(width, BarRow - 8));
            const float nameWidth = 240, valueWidth = 210;
            // What the name and value columns and two gaps of 12 leave over: a width of 904 gives
            // 904 - 240 - 210 - 24 = 430.
            float barWidth = width - nameWidth - valueWidth - 2 * 12;
            for (int i = 0; i < RunSummary.ChartRows; i++)
            {
                float rowY = -y - i * BarRow;
                UIText n = UiKit.Small(go, "BarName" + i, "", UiStyle.Text, TextAlign.Left);
                n.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, rowY), new Vector2(nameWidth, BarRow - 8));
                KitBar bar = UiKit.Bar(go, "Bar" + i, UiStyle.Accent, new Vector2(barWidth, 30));
                bar.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(nameWidth + 12, rowY - 8), new Vector2(barWidth, 30));
                UIText v = UiKit.Small(go, "BarValue" + i, "", UiStyle.TextSecondary, TextAlign.Right);
                v.FontSize = 26;
                v.Rect!.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, rowY), new Vector2(valueWidth, BarRow - 8));
                view.barNames.Add(n);
                view.bars.Add(bar);
                view.barValues.Add(v);
            }

            // The build comes under the bars shown: it moves up when the chart has fewer.
            GameObject build = UiKit.Node(go, "Build");
            // A provisional place at the top; the group gets its real offset from ShowChart, which
            // needs a first Show.
            build.GetComponent<RectTransform>()!.Anchor(top, top, Vector2.Zero, new Vector2(width, BuildHeight));
            view.buildGroup = build.GetComponent<RectTransform>();
            // Offsets inside the group, whose steps add up to BuildHeight: skills at 70, items at
            // 200, factions at 326, ending at 374.
            float by = 10;
            HomeWidgets.Section(build, "BuildTitle", "构筑", by, width);
            by += 60;
            const float tile = 112, gap = 18;
            for (int i = 0; i < SkillTiles; i++)
            {
                KitTile t = UiKit.Tile(build, "Skill" + i, null, Rarity.Common, tile, showName: false);
                t.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(i * (tile + gap), -by), new Vector2(tile, tile));
                view.skillTiles.Add(t);
            }

            view.skillsMore = UiKit.Body(build, "SkillsMore", "", UiStyle.TextSecondary, TextAlign.Left);
            view.skillsMore.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(SkillTiles * (tile + gap), -by), new Vector2(100, tile));
            // Shares the skill tiles' row, as it is visible only when all of them are hidden.
            view.noSkills = UiKit.Small(build, "NoSkills", "没有学会技能", UiStyle.TextSecondary, TextAlign.Left);
            view.noSkills.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -by), new Vector2(width, tile));
            by += tile + 18;
            for (int i = 0; i < ItemTiles; i++)
            {
                KitTile t = UiKit.Tile(build, "Item" + i, null, Rarity.Common, tile, showName: false);
                t.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(i * (tile + gap), -by), new Vector2(tile, tile));
                view.itemTiles.Add(t);
            }

            view._itemsTop = by;
            view.gemsText = UiKit.Small(build, "Gems", "", UiStyle.Text, TextAlign.Left);
            view.gemsText.WordWrap = true;
            view.gemsText.VAlign = TextVAlign.Middle;
            by += tile + 14;
            view.factionsText = UiKit.Small(build, "Factions", "", UiStyle.Text, TextAlign.Left);
            view.factionsText.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -by), new Vector2(width, 48));
            // Must be set before the first Show, which sizes the build group and the gem text from
            // it.
            view._width = width;
        });
        return view;
    }
}
