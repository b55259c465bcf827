/*
 * Checks the text side of the command-line tools: CliValues turns typed numbers into doubles and
 * doubles back into short text, and Progress limits how often a status line is due. The progress
 * clock is passed in, so no test waits.
 */
using Stonewalk.Hosting;

namespace Stonewalk.Sim.Tests;

public class HostValuesTests
{
    [Theory]
    [InlineData("1/15", 1.0 / 15)]
    [InlineData("0.04", 0.04)]
    [InlineData("1e-2", 0.01)]
    [InlineData("-2.5", -2.5)]
    [InlineData("2/4", 0.5)]
    public void Numbers_are_decimals_or_fractions(string text, double expected)
    {
        Assert.True(CliValues.TryNumber(text, out double v));
        Assert.Equal(expected, v, 12);
    }

    /// <summary>
    /// Division by zero is refused instead of giving infinity, and a comma is accepted neither as
    /// decimal point nor as separator.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1/0")]
    [InlineData("/3")]
    [InlineData("3/")]
    [InlineData("1/2/3")]
    [InlineData("Infinity")]
    [InlineData("1,5")]
    public void Anything_else_is_not_a_number(string text) => Assert.False(CliValues.TryNumber(text, out _));

    /// <summary>
    /// 1f / 30f widened to double is about 1e-9 off 1/30 and must still match the fraction. 0.04
    /// stays a decimal although it equals 1/25; other values round to six places.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 30, "1/30")]
    [InlineData(1.0 / 15, "1/15")]
    [InlineData(0.04, "0.04")]
    [InlineData(1, "1")]
    [InlineData(2.5, "2.5")]
    [InlineData(1f / 30f, "1/30")] // through a float
    [InlineData(0.04f, "0.04")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.0712346, "0.071235")]
    public void Steps_and_scales_read_as_they_were_meant(double value, string shown) => Assert.Equal(shown, CliValues.Show(value));

    [Fact]
    public void Progress_writes_a_line_only_once_each_interval_has_passed()
    {
        double now = 0;
        using var to = new StringWriter();
        var p = new Progress(to, intervalSeconds: 2, wallSeconds: () => now);

        var due = new List<bool>();
        // Due says yes at 2.0, so 2.5 and 3.9 fall inside the next interval and 4.1 is past it.
        foreach (double t in new[] { 0.5, 1.99, 2.0, 2.5, 3.9, 4.1, 10 })
        {
            now = t;
            due.Add(p.Due());
        }

        Assert.Equal(new[] { false, false, true, false, false, true, true }, due);
        p.Write(25, 100, "battle: 25/100");
        // Write does not consult Due, and 3 of 2 is capped at 100% instead of showing 150%.
        p.Write(3, 2, "past the end");
        Assert.Equal("25% battle: 25/100\n100% past the end\n", to.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(2, p.LinesWritten);
    }
}
