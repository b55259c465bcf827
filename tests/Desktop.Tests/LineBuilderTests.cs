/*
 * Checks how LineBuilder splits runs of text into lines, without a font: the tests measure a
 * string by its length. Each test builds a TextLayout, hands it to a LineBuilder with a wrap
 * width, calls AddRun for each run and then Finish, and only afterwards reads the layout. The
 * wrapping cases rebuild whole lines from the pieces, while the others read widths, positions and
 * styles.
 */
using Stonewalk.Desktop.Rendering;

namespace Stonewalk.Desktop.Tests;

public class LineBuilderTests
{
    // Every character is one unit wide, so a wrap width counts characters. A space left at the end of a
    // wrapped line is invisible (line widths leave it out), so lines compare without it.
    private static List<string> Lines(string text, float wrap)
    {
        var layout = new TextLayout();
        var b = new LineBuilder(layout, wrap);
        b.AddRun(text, bold: false, colour: null, s => s.Length);
        b.Finish();
        return Enumerable.Range(0, layout.LineWidths.Count)
            .Select(line => string.Concat(layout.Pieces.Where(p => p.Line == line).Select(p => p.Text)).TrimEnd())
            .ToList();
    }

    /// <summary>
    /// With wrap 4, 击败怪物 would fit, but 。 would then open the next line, so 物 moves down with it.
    /// The ten-letter word exceeds its wrap and stays whole.
    /// </summary>
    [Theory]
    [InlineData("英雄会自动攻击", 3f, new[] { "英雄会", "自动攻", "击" })]
    [InlineData("hello big world", 9f, new[] { "hello big", "world" })]
    [InlineData("击败怪物。获得", 4f, new[] { "击败怪", "物。获得" })]
    [InlineData("第一行\n  第二行", 100f, new[] { "第一行", "  第二行" })]
    [InlineData("abcdefghij", 4f, new[] { "abcdefghij" })]
    [InlineData("Lv:12 白银", 100f, new[] { "Lv:12 白银" })]
    public void BreaksWhereChineseAndLatinTextMayBreak(string text, float wrap, string[] expected)
    {
        Assert.Equal(expected, Lines(text, wrap));
    }

    [Fact]
    public void LineWidthsLeaveOutTrailingSpaces()
    {
        var layout = new TextLayout();
        var b = new LineBuilder(layout, 9f);
        b.AddRun("hello big world", false, null, s => s.Length);
        b.Finish();
        Assert.Equal(new[] { 9f, 5f }, layout.LineWidths);
    }

    [Fact]
    public void RunsKeepTheirColourAndBoldAcrossAWrap()
    {
        var layout = new TextLayout();
        var b = new LineBuilder(layout, 4f);
        var gold = new Engine.Color(1, 0.8f, 0.2f);
        b.AddRun("获得", false, null, s => s.Length);
        b.AddRun("灵石奖励", true, gold, s => s.Length);
        b.Finish();

        // The first run takes two of the four units, so the second splits after two characters and
        // both halves stay bold.
        Assert.Equal(new[] { ("获得", 0, false), ("灵石", 0, true), ("奖励", 1, true) }, layout.Pieces.Select(p => (p.Text, p.Line, p.Bold)));
        Assert.Equal(2f, layout.Pieces[1].X);
        Assert.Equal(gold, layout.Pieces[2].Color);
    }
}
