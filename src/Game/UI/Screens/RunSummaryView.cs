/*
 * Lays out a fixed set of widgets for one run's summary and refills them on demand. Build creates
 * the figure cells, chart bars, tiles and texts once, stacked from top to bottom, and stores them
 * in lists. Show then writes a RunSummary into them, with ShowChart and ShowBuild handling the
 * lower sections, and hides what has no data instead of creating or removing anything. The lists
 * are matched by index, so the order in which Build adds widgets is the order in which Show fills
 * them.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.UI;

namespace Stonewalk.Game;

/// <summary>
/// The summary of one run, as the result screen and the history show it: a grid of figures (where
/// it got to, time, kills, damage taken, power stones earned and spent, revives, seed), the kills by
/// rarity, a bar chart of the damage dealt by source drawn with the kit's bars, and the build (skill
/// tiles with their levels, the worn items with their gems, the faction tiers).
/// </summary>
public sealed class RunSummaryView : Component
{
    public const float Height = 1080;
    private const float CellHeight = 78;
    /// <summary>
    /// Sets how many tiles Build makes and also the count from which ShowBuild writes the "+n"
    /// remainder.
    /// </summary>
    private const int SkillTiles = 6;
    private const int ItemTiles = 4;

    /// <summary>
    /// Filled in pairs with cellLabels, in the order of Labels.
    /// </summary>
    public readonly List<UIText> cellValues = new();
    public readonly List<UIText> cellLabels = new();
    public UIText? killsText;
    public UIText? damageTotal;
    public UIText? noDamage;
    /// <summary>
    /// Shares its index with barNames and barValues: one chart row is the same position in all
    /// three, and Build must add to them together.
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

    /// <summary>The figures of the grid, in order, as last shown.</summary>
    public IReadOnlyList<string> Figures => cellValues.Select(v => v.Text).ToList();

    /// <summary>The chart's bars as last shown: name and value text.</summary>
    public IReadOnlyList<(string Name, string Value, float Fill)> Chart =>
        bars.Select((b, i) => (barNames[i].Text, barValues[i].Text, b.FillAmount)).Where((_, i) => bars[i].GameObject.ActiveSelf).ToList();

    /// <summary>
    /// The order must match the values array in Show. The second entry is only a starting text,
    /// since Show rewrites it with the in-game time.
    /// </summary>
    public static readonly string[] Labels = { "到达", "用时", "击杀", "承受伤害", "获得灵石", "花费灵石", "复活", "种子" };

    public void Show(RunSummary s)
    {
        RunStats st = s.Stats;
        // One value per entry of Labels, in the same order; a new figure needs both, and room in
        // the four rows that Build allows for.
        string[] values =
        {
            s.Reached,
            RunStats.Clock(st.playSeconds),
            RunSummary.Number(st.TotalKills),
            RunSummary.Number(st.damageTaken),
            "+" + RunSummary.Number(st.stonesEarned),
            "-" + RunSummary.Number(st.stonesSpent),
            RunSummary.Number(st.revives),
            st.seed.ToString(CultureInfo.InvariantCulture),
        };
        for (int i = 0; i < cellValues.Count && i < values.Length; i++)
        {
            cellValues[i].Text = values[i];
        }

        // Cell 1 carries two times: the played time as its value and the in-game time inside its
        // label.
        if (cellLabels.Count > 1)
        {
            cellLabels[1].Text = "用时（游戏内 " + RunStats.Clock(st.gameSeconds) + "）";
        }

        if (killsText is not null)
        {
            // A partial record gets a note in front, telling the player that figures from before
            // the run was continued are missing.
            killsText.Text = (st.partial ? "（继续前的数据缺失）" : "") + s.KillsLine();
        }

        ShowChart(s);
        ShowBuild(s.Build);
    }

    private void ShowChart(RunSummary s)
    {
        IReadOnlyList<DamageRow> rows = s.DamageChart();
        // The largest amount is the scale of the chart. The empty case is handled apart because
        // Max throws on an empty sequence of numbers.
        double top = rows.Count > 0 ? rows.Max(r => r.Amount) : 0;
        if (damageTotal is not null)
        {
            damageTotal.Text = "共 " + RunSummary.Number(s.Stats.TotalDamage);
        }

        noDamage?.GameObject.SetActive(rows.Count == 0);
        // Goes over the widgets, not the data: bars beyond the last row are hidden, and rows
        // beyond the last bar are not drawn.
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
            // The percentage comes from the row's Share, while the bar's length is relative to the
            // largest row. With amounts of 300 and 150 the bars fill to 1 and 0.5, whatever the
            // shares are.
            barValues[i].Text = RunSummary.Number(r.Amount) + " · " + (r.Share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
            // Rows that all have amount 0 give empty bars instead of a division by zero.
            bars[i].Set((float)(top > 0 ? r.Amount / top : 0), "");
            // Basic attacks and the collected other sources have fixed colours; any other source
            // takes the colour of its rarity.
            bars[i].SetColor(r.Source == RunStats.BasicAttack ? UiStyle.Health : r.Source == RunSummary.OtherSources ? UiStyle.TextSecondary : UiStyle.RarityColor(r.Rarity));
        }
    }

    private void ShowBuild(RunBuild b)
    {
        // Equipped skills come first, then higher rarity, then higher level, so the tiles that run
        // out cut off the least important ones. An equipped skill at level 1 stands before an
        // unequipped one at level 5. The sort is stable: full ties keep the build's order.
        List<BuildSkill> skills = b.skills.OrderByDescending(x => x.Equipped).ThenByDescending(x => x.Rarity).ThenByDescending(x => x.Level).ToList();
        for (int i = 0; i < skillTiles.Count; i++)
        {
            KitTile tile = skillTiles[i];
            bool shown = i < skills.Count;
            tile.GameObject.SetActive(shown);
            if (shown)
            {
                tile.SetRarity(skills[i].Rarity);
                // The icon recorded with the run wins; the database is asked only when there is
                // none, and an unknown id then gives null.
                tile.SetIcon(skills[i].Icon ?? SkillDatabase.Instance?.GetSkillByID(skills[i].Id)?.icon);
                tile.Corner = "Lv." + skills[i].Level.ToString(CultureInfo.InvariantCulture);
                tile.Selected = skills[i].Equipped;
            }
        }

        noSkills?.GameObject.SetActive(skills.Count == 0);
        if (skillsMore is not null)
        {
            // Nine skills show six tiles and "+3"; six or fewer leave the text empty.
            skillsMore.Text = skills.Count > SkillTiles ? "+" + (skills.Count - SkillTiles).ToString(CultureInfo.InvariantCulture) : "";
        }

        for (int i = 0; i < itemTiles.Count; i++)
        {
            KitTile tile = itemTiles[i];
            // Items past the last tile are not drawn, and unlike skills they get no remainder
            // count.
            bool shown = i < b.equipment.Count;
            tile.GameObject.SetActive(shown);
            if (shown)
            {
                tile.SetRarity(b.equipment[i].Rarity);
                tile.SetIcon(b.equipment[i].Icon ?? EquipmentDatabase.Instance?.GetEquipmentByID(b.equipment[i].Id)?.icon);
                // The corner is written even without gems, so a tile reused for another run does
                // not keep an old number.
                tile.Corner = b.equipment[i].Gems > 0 ? "◆" + b.equipment[i].Gems.ToString(CultureInfo.InvariantCulture) : "";
            }
        }

        if (gemsText is not null)
        {
            // The gem count appears in both cases, because owned gems exist apart from worn items.
            gemsText.Text = b.equipment.Count == 0 ? "没有穿戴装备\n宝石 " + Count(b) : "宝石\n" + Count(b);
        }

        if (factionsText is not null)
        {
            string tiers = b.factions.Count == 0 ? "无" : string.Join(" · ", b.factions.Select(f => f.Name + " " + f.Tier.ToString(CultureInfo.InvariantCulture)));
            HomeWidgets.FitLine(factionsText, "派系：" + tiers, UiStyle.SmallSize, 22, 904);
        }
    }

    /// <summary>
    /// Three socketed out of five owned reads "3/5 已镶嵌".
    /// </summary>
    private static string Count(RunBuild b) => string.Format(CultureInfo.InvariantCulture, "{0}/{1} 已镶嵌", b.gemsSocketed, b.gemsOwned);

    /// <summary>The view under a parent, its top at the parent's top; <paramref name="width"/> wide.</summary>
    public static RunSummaryView Build(GameObject parent, string name, float width)
    {
        // Assigned inside the callback, so this relies on UiKit.Build having run it by the time it
        // returns.
        RunSummaryView view = null!;
        UiKit.Build(parent, name, go =>
        {
            var top = new Vector2(0.5f, 1);
            go.GetComponent<RectTransform>()!.Anchor(top, top, Vector2.Zero, new Vector2(width, Height));
            view = go.AddComponent<RunSummaryView>();
            float cellWidth = (width - UiStyle.Gap) / 2;
            for (int i = 0; i < Labels.Length; i++)
            {
                // Fills row by row in two columns: index 5 lands in column 1, row 2, which is 2 *
                // (78 + 12) = 180 below the top.
                int col = i % 2, row = i / 2;
                UIImage cell = UiKit.Image(go, "Cell" + i, UiStyle.PanelRaised, UiStyle.ControlRadius);
                cell.RaycastTarget = false;
                cell.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(col * (cellWidth + UiStyle.Gap), -row * (CellHeight + 12)), new Vector2(cellWidth, CellHeight));
                UIText label = UiKit.Small(cell.GameObject, "Label", Labels[i], UiStyle.TextSecondary, TextAlign.Left);
                label.FontSize = 26;
                label.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(cellWidth * 0.58f, CellHeight));
                UIText value = UiKit.Body(cell.GameObject, "Value", "", UiStyle.Text, TextAlign.Right);
                value.Bold = true;
                value.FontSize = 36;
                value.Rect!.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(cellWidth * 0.5f, CellHeight));
                view.cellLabels.Add(label);
                view.cellValues.Add(value);
            }

            // From here y is the running distance from the view's top, negated when used as a
            // position. Eight labels in two columns make four rows, so it starts at 4 * 90 + 4 =
            // 364; adding labels means changing the 4.
            float y = 4 * (CellHeight + 12) + 4;
            view.killsText = UiKit.Small(go, "Kills", "", UiStyle.TextSecondary, TextAlign.Center);
            view.killsText.FontSize = 28;
            view.killsText.Rect!.Anchor(top, top, new Vector2(0, -y), new Vector2(width, 44));
            y += 58;

            HomeWidgets.Section(go, "DamageTitle", "伤害来源", y, width);
            view.damageTotal = UiKit.Small(go, "DamageTotal", "", UiStyle.TextSecondary, TextAlign.Right);
            view.damageTotal.FontSize = 26;
            // Same y as the section title, aligned to the right edge, so the total stands on the
            // title's line.
            view.damageTotal.Rect!.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, -y), new Vector2(220, 48));
            y += 58;
            // Lies where the first chart row goes; ShowChart shows it only when there are no rows.
            view.noDamage = UiKit.Small(go, "NoDamage", "没有造成伤害", UiStyle.TextSecondary);
            view.noDamage.Rect!.Anchor(top, top, new Vector2(0, -y), new Vector2(width, 50));
            const float barRow = 52, nameWidth = 240, valueWidth = 210;
            // The bar takes what the name, the value and two gaps of 12 leave: a width of 904
            // gives 430.
            float barWidth = width - nameWidth - valueWidth - 2 * 12;
            for (int i = 0; i < RunSummary.ChartRows; i++)
            {
                float rowY = -y - i * barRow;
                UIText n = UiKit.Small(go, "BarName" + i, "", UiStyle.Text, TextAlign.Left);
                n.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, rowY), new Vector2(nameWidth, barRow - 8));
                KitBar bar = UiKit.Bar(go, "Bar" + i, UiStyle.Accent, new Vector2(barWidth, 30));
                bar.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(nameWidth + 12, rowY - 8), new Vector2(barWidth, 30));
                UIText v = UiKit.Small(go, "BarValue" + i, "", UiStyle.TextSecondary, TextAlign.Right);
                v.FontSize = 26;
                v.Rect!.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, rowY), new Vector2(valueWidth, barRow - 8));
                view.barNames.Add(n);
                view.bars.Add(bar);
                view.barValues.Add(v);
            }

            // Room is kept for the full number of chart rows, so the sections below stay in place
            // when fewer are shown.
            y += RunSummary.ChartRows * barRow + 10;
            HomeWidgets.Section(go, "BuildTitle", "构筑", y, width);
            y += 60;
            const float tile = 112, gap = 18;
            for (int i = 0; i < SkillTiles; i++)
            {
                KitTile t = UiKit.Tile(go, "Skill" + i, null, Rarity.Common, tile, showName: false);
                t.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(i * (tile + gap), -y), new Vector2(tile, tile));
                view.skillTiles.Add(t);
            }

            view.skillsMore = UiKit.Body(go, "SkillsMore", "", UiStyle.TextSecondary, TextAlign.Left);
            // Starts where a seventh tile would: 6 * (112 + 18) = 780.
            view.skillsMore.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(SkillTiles * (tile + gap), -y), new Vector2(100, tile));
            // Shares the place of the skill tiles, which are all hidden when this text is shown.
            view.noSkills = UiKit.Small(go, "NoSkills", "没有学会技能", UiStyle.TextSecondary, TextAlign.Left);
            view.noSkills.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -y), new Vector2(width, tile));
            y += tile + 18;
            for (int i = 0; i < ItemTiles; i++)
            {
                KitTile t = UiKit.Tile(go, "Item" + i, null, Rarity.Common, tile, showName: false);
                t.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(i * (tile + gap), -y), new Vector2(tile, tile));
                view.itemTiles.Add(t);
            }

            // The gem text takes the rest of the item row: it starts at 4 * 130 + 12 = 532, which
            // leaves 372 of a width of 904.
            float gemsX = ItemTiles * (tile + gap) + 12;
            view.gemsText = UiKit.Small(go, "Gems", "", UiStyle.Text, TextAlign.Left);
            view.gemsText.WordWrap = true;
            view.gemsText.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(gemsX, -y), new Vector2(width - gemsX, tile));
            y += tile + 16;
            view.factionsText = UiKit.Small(go, "Factions", "", UiStyle.Text, TextAlign.Left);
            view.factionsText.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -y), new Vector2(width, 48));
        });
        return view;
    }
}
