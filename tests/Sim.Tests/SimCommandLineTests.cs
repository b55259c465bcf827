/*
 * Drives the command line in process and checks the exit code and which stream each text goes to:
 * results and help on stdout with 0, refused content on stderr with 1, and a bad command line on
 * stderr with 2. Cli wraps a call and returns a Run record that splits the output for the
 * assertions. The battle tests play a few game seconds on the repository's content; one of them
 * calls SimBattle directly because it needs the number of frames. Two tests build a root of their
 * own in the temp folder.
 */
using System.Text.RegularExpressions;

namespace Stonewalk.Sim.Tests;

public sealed class SimCommandLineTests : SimTest
{
    public SimCommandLineTests()
        : base("stonewalk-sim-")
    {
    }

    /// <summary>
    /// The outcome of one call. ToString is overridden so that a failed assertion shows both
    /// streams under headings.
    /// </summary>
    private sealed record Run(int ExitCode, string Out, string Err)
    {
        /// <summary>
        /// Blank entries are dropped and ends trimmed, so a summary followed by a line break counts
        /// as one line on either style of line ending.
        /// </summary>
        public string[] OutLines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        /// <summary>
        /// Split returns at least one element, so this is an empty string, not an exception, when
        /// stderr is empty.
        /// </summary>
        public string FirstErrLine => Err.Split('\n')[0].TrimEnd();
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Out}\n--- stderr\n{Err}";
    }

    private static Run Cli(params string[] args) => Cli(2.0, args);

    /// <summary>
    /// The interval is set before Run starts. A call such as Cli(0, "battle") picks this overload,
    /// because 0 converts to double and not to string.
    /// </summary>
    private static Run Cli(double progressInterval, params string[] args)
    {
        using var o = new StringWriter();
        using var e = new StringWriter();
        int code = new SimCommandLine(o, e) { ProgressInterval = progressInterval }.Run(args);
        return new Run(code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Each row gives a part of the expected first error line, then the arguments. Some rows look
    /// valid at a glance: `--talent 1` is refused because only names count, 'NaN' is not above 0,
    /// and `--step 1` exceeds 0.25. `--root=` counts as a missing argument, while a blank value
    /// gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("--talent must be one of Physical, Magic, Mechanical, Summoner, not 'Wizard'", "battle", "--talent", "Wizard")]
    [InlineData("--talent must be one of", "battle", "--talent", "1")]
    [InlineData("--monsters must be a whole number from 1 to 100000, not '-5'", "battle", "--monsters", "-5")]
    [InlineData("--monsters must be a whole number", "battle", "--monsters", "4.5")]
    [InlineData("--seconds must be a number above 0", "battle", "--seconds", "0")]
    [InlineData("--seconds must be a number above 0", "battle", "--seconds", "NaN")]
    [InlineData("--time-scale must be a number above 0", "battle", "--time-scale", "-1")]
    [InlineData("--step must be a number above 0 and at most 0.25, not '1/0'", "battle", "--step", "1/0")]
    [InlineData("--step must be a number above 0 and at most 0.25", "battle", "--step", "1")]
    [InlineData("--seed must be a whole number, not 'x'", "battle", "--seed", "x")]
    [InlineData("Unrecognized command or argument '--foo'", "battle", "--foo", "1")]
    [InlineData("Required argument missing for option: '--monsters'", "battle", "--monsters")]
    [InlineData("Required argument missing for option: '--root'", "battle", "--root=")]
    [InlineData("--root needs a value", "battle", "--root", " ")]
    [InlineData("Unrecognized command or argument 'fight'", "fight")]
    [InlineData("Required command was not provided", new string[0])]
    [InlineData("--frames must be a whole number from 1", "bench", "--frames", "0")]
    [InlineData("Unrecognized command or argument '--seconds'", "bench", "--seconds", "5")]
    [InlineData("Argument 'nosuch' not recognized", "help", "nosuch")]
    public void A_bad_command_line_is_one_error_line_then_the_usage_and_exit_code_2(string error, params string[] args)
    {
        Run run = Cli(args);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.StartsWith("stonewalk-sim: ", run.FirstErrLine, StringComparison.Ordinal);
        Assert.Contains(error, run.FirstErrLine, StringComparison.Ordinal);
        Assert.Contains("Usage:", run.Err, StringComparison.Ordinal);
        // Nothing may reach stdout, so a script that reads the summary from there never takes an
        // error for a result.
        Assert.Equal("", run.Out);
    }

    /// <summary>
    /// Each row lists words the help must mention, then the arguments. `help battle` and `battle
    /// --help` have to mention the same ones.
    /// </summary>
    [Theory]
    [InlineData(new[] { "battle", "bench", "help", "--root", "--verbose" }, "help")]
    [InlineData(new[] { "battle", "--time-scale", "--step" }, "help", "battle")]
    [InlineData(new[] { "battle", "--time-scale", "--step" }, "battle", "--help")]
    [InlineData(new[] { "--frames", "--minutes", "--phases" }, "bench", "-h")]
    [InlineData(new[] { "battle", "bench", "help" }, "--help")]
    public void Help_is_a_command_and_an_option_and_goes_to_stdout(string[] mentions, params string[] args)
    {
        Run run = Cli(args);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Usage:", run.Out, StringComparison.Ordinal);
        foreach (string m in mentions)
        {
            Assert.Contains(m, run.Out, StringComparison.Ordinal);
        }

        Assert.Equal("", run.Err);
    }

    /// <summary>
    /// Each row gives the scale and step as typed, then as shown. 0.0166666666667 is shown as 1/60,
    /// while 0.04 stays as it is. The row of nulls checks the defaults, 1 and 1/30.
    /// </summary>
    [Theory]
    [InlineData("1", "1/30", "1", "1/30")]
    [InlineData("2.5", "1/15", "2.5", "1/15")]
    [InlineData("4", "0.04", "4", "0.04")]
    [InlineData("1.5", "0.0166666666667", "1.5", "1/60")]
    [InlineData(null, null, "1", "1/30")]
    public void Battle_summary_names_its_time_scale_and_step(string? scale, string? step, string shownScale, string shownStep)
    {
        var args = new List<string> { "battle", "--root", RepoRoot, "--seconds", "3", "--monsters", "2", "--talent", "physical" };
        // With nulls both options are left off the command line altogether.
        if (scale is not null && step is not null)
        {
            args.AddRange(new[] { "--time-scale", scale, "--step", step });
        }

        Run run = Cli(args.ToArray());

        Assert.True(run.ExitCode == 0, run.ToString());
        string line = Assert.Single(run.OutLines);
        // The arguments say 'physical' and give no seed; the line shows 'Physical' and the default
        // seed 7. Escape keeps the dot in "2.5" from matching any character. The tenths are left
        // open because the last frame may carry the battle past 3 seconds.
        Assert.Matches(new Regex($@"^battle talent=Physical monsters=2 seed=7 time_scale={Regex.Escape(shownScale)} step={Regex.Escape(shownStep)} kills=\d+ .*game_seconds=3\.\d "), line);
    }

    /// <summary>
    /// The frame count is seconds / (scale × step): 3 / (1 × 1/30) = 90, 3 / (2.5 × 1/15) = 18 and
    /// 3 / (4 × 1/60) = 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 30f, 90)]
    [InlineData(2.5f, 1f / 15f, 18)]
    [InlineData(4f, 1f / 60f, 45)]
    public void The_time_scale_multiplies_every_frame_step(float scale, float step, long frames)
    {
        BattleResult r = SimBattle.Run(new BattleSettings { Root = RepoRoot, Seconds = 3, Monsters = 2, TimeScale = scale, Step = step });

        // One extra frame is allowed, since rounding can leave the sum of the steps just short of
        // 3. The time may then overshoot by one scaled step, for example 4 × 1/60, about 0.067
        // seconds.
        Assert.InRange(r.Frames, frames, frames + 1);
        Assert.InRange(r.GameSeconds, 3, 3 + scale * step + 1e-4);
    }

    [Fact]
    public void A_long_battle_reports_progress_on_stderr_and_keeps_stdout_for_the_summary()
    {
        // An interval of 0 makes even this short battle report its progress; with the usual 2.0 it
        // might end before a report was due.
        Run run = Cli(0, "battle", "--root", RepoRoot, "--seconds", "2", "--monsters", "1");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.OutLines);
        string[] progress = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(progress);
        Assert.All(progress, l => Assert.Matches(new Regex(@"^\d{1,3}% battle: \d+/2 game seconds, \d+ kills$"), l.TrimEnd()));
        // The last report must show the finished battle, not a stage shortly before the end.
        Assert.StartsWith("100% battle: 2/2 game seconds, ", progress[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Content_problems_at_start_up_are_listed_and_exit_non_zero()
    {
        string root = Directory.CreateDirectory(Path.Combine(TempDir, "content-root")).FullName;
        string content = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
        foreach (string f in Directory.GetFiles(Path.Combine(RepoRoot, "content")))
        {
            File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        }

        string monsters = Path.Combine(content, "monsters.json");
        string text = File.ReadAllText(monsters);
        // Half of a JSON document lacks its closing brackets and cannot be parsed. The cut is made
        // in the copy, so the repository's content stays intact.
        File.WriteAllText(monsters, text[..(text.Length / 2)]);

        Run run = Cli("battle", "--root", root, "--seconds", "5");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Equal("", run.Out);
        Assert.Contains("stonewalk-sim: content problem: monsters.json", run.Err, StringComparison.Ordinal);
        Assert.Contains("nothing run", run.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_root_without_content_is_refused_in_one_line()
    {
        // The folder itself exists, so what is refused is the missing content inside it.
        string root = Directory.CreateDirectory(Path.Combine(TempDir, "empty-root")).FullName;

        Run run = Cli("bench", "--root", root);

        Assert.Equal(1, run.ExitCode);
        // Equal on the whole of stderr proves that this one line is all that is printed, with no
        // usage text after it as there is for a bad command line.
        Assert.Equal($"stonewalk-sim: no content/ folder in {root} (give --root DIR or set STONEWALK_ROOT)", run.Err.TrimEnd());
    }
}
