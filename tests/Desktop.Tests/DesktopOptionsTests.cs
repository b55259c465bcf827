/*
 * Pins down how the desktop command line is read: the tests hand argument arrays to the static
 * DesktopOptions.TryParse and check its verdict, then the parsed options or the reason for a
 * refusal. Accepted lines cover defaults, both spellings of an option, help, and the derived
 * RunsUnattended, UnattendedFrames and ShotsFolder. Refused lines form a table of expected
 * messages and arguments, so a change of wording in the parser needs the same change in its row.
 * The tests share no state and can run in any order.
 */
using Stonewalk.Game.Core;

namespace Stonewalk.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void NoArgumentsIsAnOrdinaryWindowedRun()
    {
        // The parser's error doubles as the assertion's message, so a failure prints why the line
        // was refused.
        Assert.True(DesktopOptions.TryParse(Array.Empty<string>(), out DesktopOptions o, out string? error), error);
        Assert.False(o.RunsUnattended);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Talent);
        // Both frame counts hold their defaults even when neither mode was asked for, so a count
        // alone does not mark a run as unattended.
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, o.ScreenshotFrames);
        Assert.Equal(DesktopOptions.DefaultBenchFrames, o.BenchFrames);
    }

    [Fact]
    public void EveryOptionIsReadInBothSpellings()
    {
        // The -7 must be taken as the seed's value although it starts with a dash. The talent is
        // written summoner here and Summoner below, so its case must not matter.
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
        // One --frames option serves both modes: it sets ScreenshotFrames in the test above and
        // BenchFrames here.
        Assert.True(DesktopOptions.TryParse(new[] { "--bench", "--frames", "50" }, out DesktopOptions o, out _));
        Assert.True(o.Bench);
        Assert.Equal(50, o.BenchFrames);
        Assert.True(o.RunsUnattended);
    }

    /// <summary>
    /// A row holds part of the expected message, then the arguments. Near neighbours end
    /// differently: "--data-dir=" counts as having no value, while a lone space is a value and gets
    /// its own message; "--bench=yes" fails because the flag takes no value, which leaves "yes" as
    /// a stray argument. "--talent 2" is refused although .NET's enum parsing accepts numbers, so a
    /// talent has to be named. The later rows are options that exclude each other, and --shots
    /// without the --input-script it depends on.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--fullscreen'", "--fullscreen")]
    [InlineData("Unrecognized command or argument '--foo'", "--foo", "1")]
    [InlineData("Unrecognized command or argument 'shot.png'", "shot.png")]
    [InlineData("Required argument missing for option: '--screenshot'", "--screenshot")]
    [InlineData("Required argument missing for option: '--seed'", "--seed")]
    [InlineData("Required argument missing for option: '--data-dir'", "--data-dir=")]
    [InlineData("--data-dir needs a value", "--data-dir", " ")]
    [InlineData("--frames must be a whole number from 1 to 10000000, not '0'", "--frames", "0")]
    [InlineData("--frames must be a whole number from 1", "--frames", "-3")]
    [InlineData("--frames must be a whole number from 1", "--frames", "ten")]
    [InlineData("--seed must be a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--talent must be one of Physical, Magic, Mechanical, Summoner, not 'Healer'", "--talent", "Healer")]
    [InlineData("--talent must be one of", "--talent", "2")]
    [InlineData("Unrecognized command or argument 'yes'", "--bench=yes")]
    [InlineData("--bench and --screenshot cannot be combined", "--bench", "--screenshot", "a.png")]
    [InlineData("Option '--seed' expects a single argument but 2 were provided", "--seed", "1", "--seed", "2")]
    [InlineData("--input-script takes its own screenshots", "--input-script", "s.txt", "--screenshot", "a.png")]
    [InlineData("--input-script takes its own screenshots", "--input-script", "s.txt", "--bench")]
    [InlineData("--shots is the folder of an --input-script's screenshots", "--shots", "out")]
    [InlineData("--measure-startup times the game's own start", "--measure-startup", "--bench")]
    [InlineData("--measure-startup times the game's own start", "--measure-startup", "--sandbox")]
    [InlineData("--measure-startup times the game's own start", "--measure-startup", "--start-map", "1")]
    public void BadCommandLinesAreRefusedWithAReason(string reason, params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string? error));
        // Matching a part lets a row quote just the start of a long message, as the rows for -3
        // and ten do.
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // The whole reason has to fit on one line, including the text the row does not quote.
        Assert.DoesNotContain("\n", error!, StringComparison.Ordinal);
    }

    /// <summary>
    /// The bare word help is accepted as a request, unlike a bare shot.png, which is refused as
    /// unrecognized.
    /// </summary>
    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    [InlineData("help")]
    public void HelpIsRecognised(string flag)
    {
        Assert.True(DesktopOptions.TryParse(new[] { flag }, out DesktopOptions o, out _));
        Assert.True(o.Help);
        Assert.Contains("--screenshot <FILE>", DesktopOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("--talent <Physical|Magic|Mechanical|Summoner>", DesktopOptions.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected length is the --frames value, the screenshot default, or for a bench a sum: 300
    /// + RecordFrames + 2 * 50, which is 400 plus RecordFrames. The last row passes null for frames
    /// and no arguments: an ordinary run has no known end.
    /// </summary>
    [Theory]
    [InlineData(30, "--frames", "30")]
    [InlineData(130, "--screenshot", "a.png", "--frames", "130")]
    [InlineData(DesktopOptions.DefaultScreenshotFrames, "--screenshot", "a.png")]
    [InlineData(300 + BenchRun.RecordFrames + 2 * 50, "--bench", "--frames", "50")]
    [InlineData(null)]
    public void UnattendedRunsKnowHowLongTheyLastForTheirProgressLines(int? frames, params string[] args)
    {
        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions o, out string? error), error);
        Assert.Equal(frames, o.UnattendedFrames);
    }

    /// <summary>
    /// Without --shots the folder is the script's own directory: /work/flows/first-start.txt gives
    /// /work/flows.
    /// </summary>
    [Theory]
    [InlineData(null, "/work/flows")]
    [InlineData("/tmp/shots", "/tmp/shots")]
    public void AnInputScriptRunsUnattendedAndItsShotsGoBesideItUnlessToldOtherwise(string? shots, string folder)
    {
        var args = new List<string> { "--gallery", "--input-script", "/work/flows/first-start.txt" };
        // The null row leaves the option out altogether, which is the only way to reach the
        // default folder.
        if (shots is not null)
        {
            args.AddRange(new[] { "--shots", shots });
        }

        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions o, out string? error), error);
        Assert.True(o.Gallery);
        Assert.True(o.RunsUnattended);
        Assert.Equal("/work/flows/first-start.txt", o.InputScriptPath);
        Assert.Equal(folder, o.ShotsFolder);
    }

    [Fact]
    public void VerboseIsAFlag()
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--verbose" }, out DesktopOptions o, out _));
        Assert.True(o.Verbose);
        // The flag can be added to an ordinary run without turning it into an unattended one.
        Assert.False(o.RunsUnattended);
    }
}
