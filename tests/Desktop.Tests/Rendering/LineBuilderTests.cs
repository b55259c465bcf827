using Stonewalk.Desktop.Rendering;

namespace Stonewalk.Desktop.Tests.Rendering;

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
        b.AddRun("灵石奖励加倍", true, gold, s => s.Length); // wider than a line: no name, it breaks
        b.Finish();

        Assert.Equal(new[] { ("获得", 0, false), ("灵石", 0, true), ("奖励加倍", 1, true) }, layout.Pieces.Select(p => (p.Text, p.Line, p.Bold)));
        Assert.Equal(2f, layout.Pieces[1].X);
        Assert.Equal(gold, layout.Pieces[2].Color);
    }

    [Theory]
    [InlineData("先去「天赋」选路线", 5f, new[] { "先去", "「天赋」选", "路线" })] // the bracketed name moves down whole
    [InlineData("通关「普通」，解锁", 7f, new[] { "通关「普通」，", "解锁" })] // its closing punctuation with it
    [InlineData("「一个远远超过十二个字的很长很长的名字」", 8f, new[] { "「一个远远超过十", "二个字的很长很长", "的名字」" })] // too long to be a name: breaks
    public void Bracketed_names_stay_on_one_line(string text, float wrap, string[] expected)
    {
        Assert.Equal(expected, Lines(text, wrap));
    }

    [Fact]
    public void A_name_in_its_own_colour_moves_to_the_next_line_whole_and_a_plain_run_still_breaks()
    {
        var gold = new Engine.Color(1, 0.8f, 0.2f);
        var layout = new TextLayout();
        var b = new LineBuilder(layout, 6f);
        b.AddRun("击败了", false, null, s => s.Length);
        b.AddRun("霸王龙之牙", true, gold, s => s.Length);
        b.AddRun("的主人", false, null, s => s.Length);
        b.Finish();
        Assert.Equal(new[] { ("击败了", 0), ("霸王龙之牙", 1), ("的", 1), ("主人", 2) }, layout.Pieces.Select(p => (p.Text, p.Line)));

        // A coloured run wider than a line, or a sentence, is text: it breaks as text does.
        layout = new TextLayout();
        b = new LineBuilder(layout, 4f);
        b.AddRun("这是一句很长的话", false, gold, s => s.Length);
        b.Finish();
        Assert.Equal(2, layout.LineWidths.Count);
    }
}
