/*
 * Wires the lab together: it reads the options, plays the runs through the sweep runner, groups
 * them into cells with BalanceReport, and writes the run lines, charts and Markdown. The
 * constructor registers the options on Command, and Invoke then reads them from the parse result.
 * Files come first, then the failed runs and summaries, so a folder that cannot be written ends
 * the command before any summary is printed.
 */
using System.CommandLine;
using System.Diagnostics;
using Stonewalk.Game.Core;
using Stonewalk.Hosting;

namespace Stonewalk.Sim;

/// <summary>
/// <c>balance</c>: the lab. Plays every map × difficulty × talent line at seeds 1..N through the sweep's
/// runner, each line at the rank its difficulty is judged at (D, B, S; <c>--rank</c> sets one for all),
/// writes balance.md and its charts into <c>--out DIR</c>, and ends with <c>cells=C in_band=K</c>.
/// </summary>
public sealed class BalanceCommand
{
    public readonly Command Command = new("balance", "Play every map, difficulty and talent line at seeds 1..N; write balance.md and charts; end with the cells in their bands.");

    private readonly Option<int> _seeds = CliValues.Int("--seeds", "N", "seeds 1..N of every cell", 1, 10_000, 10);
    private readonly Option<string?> _outDir = CliValues.Text("--out", "DIR", "folder for balance.md and the charts (default: balance/ in the working folder)");
    private readonly Option<PlayPolicy?> _policy = RunCommand.Policy();
    private readonly Option<TalentRank?> _rank = RunCommand.Rank();
    private readonly Option<int> _jobs = CliValues.Int("--jobs", "N", "runs played at once (default: the machine's cores)", 1, 1024, Environment.ProcessorCount);
    private readonly Option<double> _timeScale = CliValues.Number("--time-scale", "X", "game speed, as the HUD's speed button sets it", 0, 100, 1.5);
    private readonly Option<double> _step = CliValues.Number("--step", "S", "real seconds per frame (default 1/30)", 0, 0.25, 1.0 / 30);

    public BalanceCommand()
    {
        Command.Options.Add(_seeds);
        Command.Options.Add(_outDir);
        Command.Options.Add(_policy);
        Command.Options.Add(_rank);
        Command.Options.Add(_jobs);
        Command.Options.Add(_timeScale);
        Command.Options.Add(_step);
    }

    /// <summary>Exit 0 when the report was written (whatever the bands say), 1 when a run was refused or stalled or the folder cannot be written.</summary>
    public int Invoke(ParseResult r, string root, int mapCount, TextWriter stdout, TextWriter stderr)
    {
        int seeds = r.GetValue(_seeds);
        PlayPolicy policy = r.GetValue(_policy) ?? PlayPolicy.Normal;
        TalentRank? fixedRank = r.GetValue(_rank);
        // Handed to both the runner and the report, so the rank printed for a cell is the rank it
        // was played at. It depends on the difficulty only, never on the seed.
        TalentRank Rank(SweepCell c) => fixedRank ?? BalanceReport.DefaultRank(c.Difficulty);
        // The full product of the four lists: 2 maps, 3 difficulties and 10 seeds make 60 runs for
        // each talent line.
        List<SweepCell> cells = SweepRunner.Cells(
            Enumerable.Range(1, mapCount).ToList(), new[] { 1, 2, 3 }, Enum.GetValues<TalentType>(), Enumerable.Range(1, seeds).ToList(), random: false);
        var runner = new SweepRunner
        {
            Root = root,
            Jobs = r.GetValue(_jobs),
            TimeScale = (float)r.GetValue(_timeScale),
            Step = (float)r.GetValue(_step),
            Policy = policy,
            Rank = Rank,
        };

        var wall = Stopwatch.StartNew();
        IReadOnlyList<SweepResult> results = SweepCommand.PlayWithProgress(runner, cells, stderr);
        // Stopped before the files are written, so the reported time covers playing and not
        // drawing.
        wall.Stop();
        List<BalanceCell> table = BalanceReport.Cells(results, policy, Rank);

        // A relative folder is resolved against the working folder, and messages then show the
        // full path.
        string dir = Path.GetFullPath(r.GetValue(_outDir) ?? "balance");
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllLines(Path.Combine(dir, "runs.txt"), results.Select(x => RunCommand.Line(x.Report, x.Cell.Seed)));
            // Drawn before balance.md because the Markdown needs the list of chart files. Both go
            // into the same folder, since the links hold bare file names.
            List<string> charts = BalanceCharts.Draw(table, dir, root);
            File.WriteAllText(Path.Combine(dir, "balance.md"), BalanceReport.Markdown(table, policy, seeds == 1 ? "1" : $"1-{seeds}", wall.Elapsed.TotalSeconds, charts));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{SimCommandLine.Program}: {dir} cannot be written: {e.Message}");
            return 1;
        }

        stdout.WriteLine($"wrote {Path.Combine(dir, "balance.md")}");
        // These runs are already part of the report; here they are named one by one with the
        // reason they gave.
        foreach (SweepResult x in results.Where(x => x.Report.Reason is not null))
        {
            stderr.WriteLine($"{SimCommandLine.Program}: run {x.Index} ({x.Cell}): {x.Report.Reason}");
        }

        stdout.WriteLine(SweepCommand.Summary(results, wall.Elapsed.TotalSeconds));
        // Must stay the last line on stdout, which is where the command promises the tally.
        stdout.WriteLine(BalanceReport.Tally(table));
        // Bands play no part here: one run that ended in neither victory nor defeat is enough for
        // 1, even though the files were written.
        return results.All(x => x.Report.Outcome is RunOutcome.Victory or RunOutcome.Defeat) ? 0 : 1;
    }
}
