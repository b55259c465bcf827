/*
 * Checks how RichText.Parse cuts marked-up text into runs that carry text, an optional colour and
 * a bold flag, and how RichText.Strip drops the same markup. The tests pass in literal strings and
 * compare the resulting runs by value and in order. A null colour on a run means that no colour
 * tag was open there.
 */
namespace Stonewalk.Engine.Tests;

public sealed class RichTextTests
{
    private static readonly Color Red = Color.Hex("#FF0000");
    private static readonly Color Green = Color.Hex("#00FF00");

    [Fact]
    public void Nested_colours_restore_the_outer_colour()
    {
        List<RichText.Run> runs = RichText.Parse("a<color=#FF0000>b<color=#00FF00>c</color>d</color>e");

        Assert.Equal(
            new[]
            {
                new RichText.Run("a", null, false),
                new RichText.Run("b", Red, false),
                new RichText.Run("c", Green, false),
                new RichText.Run("d", Red, false),
                new RichText.Run("e", null, false),
            },
            runs);
    }

    [Fact]
    public void Colour_values_may_be_quoted_named_or_carry_alpha()
    {
        List<RichText.Run> runs = RichText.Parse("<color=\"#00FF00\">x</color><color=red>y</color><color=#FF000080>z</color>");

        Assert.Equal(new[] { "x", "y", "z" }, runs.Select(r => r.Text));
        Assert.Equal(Green, runs[0].Color);
        Assert.Equal(Color.Red, runs[1].Color);
        // The last two of the eight hex digits are alpha: 0x80 is 128, so 128 / 255 or about 0.502
        // is expected, with a tolerance for float rounding.
        Assert.Equal(128 / 255f, runs[2].Color!.Value.A, 1e-6f);
    }

    [Fact]
    public void Bold_nests_with_colour()
    {
        List<RichText.Run> runs = RichText.Parse("<b>攻击 <color=#FF0000>+5</color></b> ok");

        Assert.Equal(
            new[] { new RichText.Run("攻击 ", null, true), new RichText.Run("+5", Red, true), new RichText.Run(" ok", null, false) },
            runs);
    }

    /// <summary>
    /// A tag that is not understood must neither vanish nor split the text, hence the single run
    /// equal to the input. That covers closing tags with nothing open and colours with bad digits
    /// or only four of them.
    /// </summary>
    [Theory]
    [InlineData("<i>tilted</i>")]
    [InlineData("<size=20>big</size>")]
    [InlineData("a < b and c > d")]
    [InlineData("5 <3")]
    [InlineData("</color> stray close")]
    [InlineData("</b> stray bold")]
    [InlineData("<color=#GG0000>bad colour</color>")]
    [InlineData("<color=#FF00>short colour")]
    [InlineData("<>")]
    public void Unknown_or_broken_tags_are_kept_as_text(string text)
    {
        List<RichText.Run> runs = RichText.Parse(text);

        RichText.Run run = Assert.Single(runs);
        Assert.Equal(text, run.Text);
        Assert.Null(run.Color);
        Assert.False(run.Bold);
    }

    [Fact]
    public void Unknown_tags_inside_a_colour_keep_the_colour()
    {
        List<RichText.Run> runs = RichText.Parse("<color=#FF0000><i>x</i></color>");

        Assert.Equal(new[] { new RichText.Run("<i>x</i>", Red, false) }, runs);
    }

    [Fact]
    public void Unclosed_colour_runs_to_the_end_and_strip_removes_markup()
    {
        Assert.Equal(new[] { new RichText.Run("open", null, false), new RichText.Run(" end", Red, false) }, RichText.Parse("open<color=#FF0000> end"));
        Assert.Equal("hp 5 <i>x</i>", RichText.Strip("<b>hp</b> <color=#FF0000>5</color> <i>x</i>"));
        Assert.Empty(RichText.Parse(""));
        // A colour opened and closed around nothing yields no run at all, not a run with empty
        // text.
        Assert.Empty(RichText.Parse("<color=#FF0000></color>"));
    }
}
