using Stonewalk.Game;

namespace Stonewalk.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void NoArgumentsIsAnOrdinaryWindowedRun()
    {
        Assert.True(DesktopOptions.TryParse(Array.Empty<string>(), out DesktopOptions o, out string? error), error);
        Assert.False(o.RunsUnattended);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Talent);
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, o.ScreenshotFrames);
        Assert.Equal(DesktopOptions.DefaultBenchFrames, o.BenchFrames);
    }

    [Fact]
    public void EveryOptionIsReadInBothSpellings()
    {
        string[] spaced = { "--screenshot", "out/shot.png", "--frames", "30", "--data-dir", "/tmp/sw", "--seed", "-7", "--talent", "summoner" };
        string[] joined = { "--screenshot=out/shot.png", "--frames=30", "--data-dir=/tmp/sw", "--seed=-7", "--talent=Summoner" };
        foreach (string[] args in new[] { spaced, joined })
        {
            Assert.True(DesktopOptions.TryParse(args, out DesktopOptions o, out string? error), error);
            Assert.Equal("out/shot.png", o.ScreenshotPath);
            Assert.Equal(30, o.ScreenshotFrames);
            Assert.Equal("/tmp/sw", o.DataDir);
            Assert.Equal(-7, o.Seed);
            Assert.Equal(TalentType.Summoner, o.Talent);
            Assert.True(o.RunsUnattended);
        }
    }

    [Fact]
    public void BenchTakesItsFrameCountFromFrames()
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--bench", "--frames", "50" }, out DesktopOptions o, out _));
        Assert.True(o.Bench);
        Assert.Equal(50, o.BenchFrames);
        Assert.True(o.RunsUnattended);
    }

    [Theory]
    [InlineData("unknown option", "--fullscreen")]
    [InlineData("unknown option", "shot.png")]
    [InlineData("needs a value", "--screenshot")]
    [InlineData("needs a value", "--seed")]
    [InlineData("needs a value", "--data-dir=")]
    [InlineData("positive whole number", "--frames", "0")]
    [InlineData("positive whole number", "--frames", "-3")]
    [InlineData("positive whole number", "--frames", "ten")]
    [InlineData("whole number", "--seed", "1.5")]
    [InlineData("--talent must be one of", "--talent", "Healer")]
    [InlineData("--talent must be one of", "--talent", "2")]
    [InlineData("takes no value", "--bench=yes")]
    [InlineData("cannot be combined", "--bench", "--screenshot", "a.png")]
    public void BadCommandLinesAreRefusedWithAReason(string reason, params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string? error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    public void HelpIsRecognised(string flag)
    {
        Assert.True(DesktopOptions.TryParse(new[] { flag }, out DesktopOptions o, out _));
        Assert.True(o.Help);
    }
}
