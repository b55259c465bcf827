/*
 * Turns the cells of a balance run into three PNG files. Draw registers the font once per process,
 * then has WinRates, Lengths and Defeats each build, save and dispose a plot of its own and hand
 * back its path. The first two share Grouped, which places bars by the order Layout gives;
 * WinRates asks Layout again so that its band rectangles land on the same groups. Defeats builds
 * its stacked bars itself from the single runs. The target folder must exist before Draw is
 * called.
 */
using System.Globalization;
using ScottPlot;
using Stonewalk.Game.Core;

namespace Stonewalk.Sim;

/// <summary>
/// The lab's charts, drawn with ScottPlot in the game's own font (the bundled Noto Sans SC, so the
/// Chinese labels have their glyphs): win rates against their bands, run lengths, where defeats happen.
/// </summary>
public static class BalanceCharts
{
    /// <summary>
    /// The font file is registered under this name and each plot asks for it by the same name, so
    /// the two uses must stay equal or the Chinese labels lose their glyphs.
    /// </summary>
    private const string FontName = "Noto Sans SC (Stonewalk)";

    private static readonly Dictionary<TalentType, string> s_lineNames = new()
    {
        [TalentType.Physical] = "剑士",
        [TalentType.Magic] = "法师",
        [TalentType.Mechanical] = "机械师",
        [TalentType.Summoner] = "召唤师",
    };

    /// <summary>
    /// Picked by the talent's enum value modulo the array length, not by its place in the chart, so
    /// a line keeps its colour when other lines are missing from the data.
    /// </summary>
    private static readonly Color[] s_lineColors =
    {
        Color.FromHex("#E8C15A"), Color.FromHex("#4A7BE0"), Color.FromHex("#9AD0FF"), Color.FromHex("#E2574C"),
    };

    private static readonly object s_fontGate = new();
    /// <summary>
    /// Guarded by s_fontGate. It is set only after AddFontFile returns, so a load that throws is
    /// tried again on the next call; after a success, later calls ignore their root.
    /// </summary>
    private static bool s_fontAdded;

    /// <summary>Draws every chart into <paramref name="dir"/> and returns the files written.</summary>
    public static List<string> Draw(IReadOnlyList<BalanceCell> cells, string dir, string root)
    {
        // Must come before the plots are built, because they select the font by its registered
        // name.
        UseFont(root);
        var files = new List<string>
        {
            WinRates(cells, Path.Combine(dir, "win_rates.png")),
            Lengths(cells, Path.Combine(dir, "run_minutes.png")),
            Defeats(cells, Path.Combine(dir, "defeats.png")),
        };
        return files;
    }

    private static void UseFont(string root)
    {
        lock (s_fontGate)
        {
            if (!s_fontAdded)
            {
                Fonts.AddFontFile(FontName, Path.Combine(root, "assets", "fonts", "NotoSansSC-Regular.otf"));
                s_fontAdded = true;
            }
        }
    }

    /// <summary>
    /// Both lists are distinct and sorted, so the result depends only on which cells exist and not
    /// on their order. A group's index in the list is its x position on the chart.
    /// </summary>
    private static (List<(int Map, int Difficulty)> Groups, List<TalentType> Lines) Layout(IReadOnlyList<BalanceCell> cells) =>
        (cells.Select(c => (c.MapId, c.Difficulty)).Distinct().OrderBy(g => g.MapId).ThenBy(g => g.Difficulty).ToList(),
         cells.Select(c => c.Talent).Distinct().Order().ToList());

    /// <summary>Grouped bars, one group per map and difficulty, one bar per line, with the value <paramref name="value"/>.</summary>
    private static Plot Grouped(IReadOnlyList<BalanceCell> cells, Func<BalanceCell, double> value)
    {
        (List<(int Map, int Difficulty)> groups, List<TalentType> lines) = Layout(cells);
#pragma warning disable CA2000 // the caller owns the plot it is handed
        var plot = new Plot();
#pragma warning restore CA2000
        plot.Font.Set(FontName);
        var bars = new List<Bar>();
        // A group's bars share 0.8 of the unit between two ticks, which leaves a gap between
        // neighbouring groups. Max keeps the width finite when there are no lines.
        double width = 0.8 / Math.Max(1, lines.Count);
        var ticks = new List<Tick>();
        for (int g = 0; g < groups.Count; g++)
        {
            for (int l = 0; l < lines.Count; l++)
            {
                // A combination that was not played leaves an empty slot, and the other bars keep
                // their places.
                if (cells.FirstOrDefault(c => c.MapId == groups[g].Map && c.Difficulty == groups[g].Difficulty && c.Talent == lines[l]) is { } cell)
                {
                    // Slots are centred on the tick: with four lines the width is 0.2, so the bars
                    // of group 0 sit at -0.3, -0.1, 0.1 and 0.3, each 0.18 wide.
                    bars.Add(new Bar
                    {
                        Position = g + (l - (lines.Count - 1) / 2.0) * width,
                        Value = value(cell),
                        Size = width * 0.9,
                        FillColor = s_lineColors[(int)lines[l] % s_lineColors.Length],
                        LineWidth = 0,
                    });
                }
            }

            ticks.Add(new Tick(g, string.Create(CultureInfo.InvariantCulture, $"地图{groups[g].Map} 难度{groups[g].Difficulty}"), true));
        }

        plot.Add.Bars(bars);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Bottom.TickLabelStyle.Rotation = 30;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
        // The slanted tick labels need this much height under the axis.
        plot.Axes.Bottom.MinimumSize = 110;
        plot.Axes.Margins(bottom: 0);
        // The legend is filled by hand, one entry per line, since the bars themselves carry no
        // label. A talent without an entry in s_lineNames shows its enum name.
        foreach (TalentType line in lines)
        {
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = s_lineNames.GetValueOrDefault(line, line.ToString()), FillColor = s_lineColors[(int)line % s_lineColors.Length] });
        }

        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperRight;
        return plot;
    }

    private static string WinRates(IReadOnlyList<BalanceCell> cells, string file)
    {
        using Plot plot = Grouped(cells, c => c.WinRate * 100);
        (List<(int Map, int Difficulty)> groups, _) = Layout(cells);
        for (int g = 0; g < groups.Count; g++)
        {
            // BandOf does not look at the talent, so the first cell of a group speaks for the
            // whole group. A group without a band gets no rectangle.
            if (cells.FirstOrDefault(c => c.MapId == groups[g].Map && c.Difficulty == groups[g].Difficulty)?.Band is { } band)
            {
                // The band behind its group of bars.
                var span = plot.Add.Rectangle(g - 0.45, g + 0.45, band.Low * 100, band.High * 100);
                span.FillColor = Colors.Green.WithAlpha(0.15);
                span.LineWidth = 0;
            }
        }

        plot.Title("胜率与目标区间（绿色）");
        plot.YLabel("胜率 %");
        // Replaces the automatic range, so the scale stays the same from run to run and a 100 %
        // bar still has room above it.
        plot.Axes.SetLimitsY(0, 105);
        plot.SavePng(file, 1400, 700);
        return file;
    }

    private static string Lengths(IReadOnlyList<BalanceCell> cells, string file)
    {
        using Plot plot = Grouped(cells, c => c.MeanMinutes);
        plot.Title("每局时长（游戏分钟，1 倍速）");
        plot.YLabel("分钟");
        plot.SavePng(file, 1400, 700);
        return file;
    }

    private static string Defeats(IReadOnlyList<BalanceCell> cells, string file)
    {
        using var plot = new Plot();
        plot.Font.Set(FontName);
        // Only places where at least one defeat happened get a column. Without defeats the lists
        // are empty and the chart is saved without bars.
        List<(int Level, int Part)> places = cells.SelectMany(c => c.Runs).Where(r => r.Outcome == RunOutcome.Defeat)
            .Select(r => (r.Level, r.Part)).Distinct().OrderBy(p => p.Level).ThenBy(p => p.Part).ToList();
        int[] difficulties = cells.Select(c => c.Difficulty).Distinct().Order().ToArray();
        Color[] colors = { Color.FromHex("#8FB4E6"), Color.FromHex("#F0C24B"), Color.FromHex("#E2574C") };
        var bars = new List<Bar>();
        for (int p = 0; p < places.Count; p++)
        {
            double bottom = 0;
            foreach (int d in difficulties)
            {
                // Counts over the maps and talent lines together, so one column mixes the maps.
                int n = cells.Where(c => c.Difficulty == d).SelectMany(c => c.Runs)
                    .Count(r => r.Outcome == RunOutcome.Defeat && r.Level == places[p].Level && r.Part == places[p].Part);
                if (n > 0)
                {
                    // Stacks on the difficulties already drawn: 3 defeats at difficulty 1 and 2 at
                    // difficulty 2 give bars from 0 to 3 and from 3 to 5. Difficulties must start
                    // at 1, because 0 would give the index -1.
                    bars.Add(new Bar { Position = p, ValueBase = bottom, Value = bottom + n, FillColor = colors[(d - 1) % colors.Length], LineWidth = 0 });
                    bottom += n;
                }
            }
        }

        plot.Add.Bars(bars);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            places.Select((x, i) => new Tick(i, string.Create(CultureInfo.InvariantCulture, $"{x.Level}-{x.Part}"), true)).ToArray());
        foreach (int d in difficulties)
        {
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = string.Create(CultureInfo.InvariantCulture, $"难度{d}"), FillColor = colors[(d - 1) % colors.Length] });
        }

        plot.Legend.IsVisible = true;
        plot.Title("失败发生的位置（关卡-部分）");
        plot.YLabel("失败次数");
        plot.XLabel("关卡-部分");
        plot.Axes.Margins(bottom: 0);
        plot.SavePng(file, 1400, 700);
        return file;
    }
}
