/*
 * Turns the command's options into a list of cells, plays them through a SweepRunner and reports
 * the results. Invoke first has TryCells parse the talent, map, difficulty and seed texts; a bad
 * one ends the command with exit code 2 before a run starts. PlayWithProgress then blocks until
 * the runner returns, keeping its own victory count for the display, and Report derives the
 * printed lines, the summary and the exit code from the returned results alone. The outcome lines
 * and the summary go to stdout or a file, while progress, reasons and errors go to stderr, so
 * stdout can be piped.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;
using Stonewalk.Game.Core;
using Stonewalk.Hosting;

namespace Stonewalk.Sim;

/// <summary>
/// <c>sweep</c>: many whole runs in one process over all cores, each in its own world and data folder,
/// one outcome line per run in the cells' order (as <c>run</c> prints it), then the summary line
/// <c>runs=R victories=V wall_s=W speed_ratio=X</c>.
/// </summary>
public sealed class SweepCommand
{
    public readonly Command Command = new("sweep", "Play many whole runs in one process over all cores; one outcome line each, then a summary.");

    /// <summary>
    /// The four selections are plain text to the command-line parser; their syntax is checked
    /// later, in TryCells, because the upper bound for maps is known only when Invoke receives
    /// mapCount.
    /// </summary>
    private readonly Option<string> _talents = List("--talents", "all|T,T", "talent lines: all, or names such as Physical,Magic", "all");
    private readonly Option<string> _maps = List("--maps", "all|N,N|A-B", "maps: all, a list such as 1,3 or a range such as 1-3", "all");
    private readonly Option<string> _difficulties = List("--difficulties", "all|N,N|A-B", "difficulties: all, a list or a range", "all");
    private readonly Option<string> _seeds = List("--seeds", "N,N|A-B", "seeds: a list or a range", "1-10");
    private readonly Option<bool> _random = CliValues.Flag("--random", "also play the random mode (each talent line × seed)");
    private readonly Option<string?> _outFile = CliValues.Text("--out", "FILE", "write the outcome lines to FILE instead of stdout (the summary still goes to stdout)");
    private readonly Option<int> _jobs = CliValues.Int("--jobs", "N", "runs played at once (default: the machine's cores)", 1, 1024, Environment.ProcessorCount);
    private readonly Option<double> _timeScale = CliValues.Number("--time-scale", "X", "game speed, as the HUD's speed button sets it", 0, 100, 1.5);
    private readonly Option<double> _step = CliValues.Number("--step", "S", "real seconds per frame (default 1/30)", 0, 0.25, 1.0 / 30);
    /// <summary>
    /// Policy and rank come from RunCommand's factories, so both commands share one definition of
    /// these options. They are nullable: an absent policy becomes PlayPolicy.Normal in Invoke, and
    /// an absent rank leaves the runner's Rank null.
    /// </summary>
    private readonly Option<PlayPolicy?> _policy = RunCommand.Policy();
    private readonly Option<TalentRank?> _rank = RunCommand.Rank();

    /// <summary>
    /// Each option is registered as the same instance that Invoke or TryCells later passes to
    /// GetValue; a new option needs both its field and a line here, or the parser will not
    /// recognise it.
    /// </summary>
    public SweepCommand()
    {
        Command.Options.Add(_talents);
        Command.Options.Add(_maps);
        Command.Options.Add(_difficulties);
        Command.Options.Add(_seeds);
        Command.Options.Add(_random);
        Command.Options.Add(_outFile);
        Command.Options.Add(_jobs);
        Command.Options.Add(_timeScale);
        Command.Options.Add(_step);
        Command.Options.Add(_policy);
        Command.Options.Add(_rank);
    }

    /// <summary>Exit 0 when every run was played to its end, 1 when one was refused or stalled (or the output cannot be written).</summary>
    public int Invoke(ParseResult r, string root, int mapCount, TextWriter stdout, TextWriter stderr)
    {
        if (!TryCells(r, mapCount, out List<SweepCell> cells, out string error))
        {
            // Exit code 2 sets a selection that could not be parsed apart from code 1, which
            // stands for runs or output that failed.
            stderr.WriteLine($"{SimCommandLine.Program}: {error}");
            return 2;
        }

        var runner = new SweepRunner
        {
            Root = root,
            Jobs = r.GetValue(_jobs),
            TimeScale = (float)r.GetValue(_timeScale),
            Step = (float)r.GetValue(_step),
            Policy = r.GetValue(_policy) ?? PlayPolicy.Normal,
            Rank = r.GetValue(_rank) is { } rank ? _ => rank : null,
        };
        // The clock covers only the playing, not the parsing before it or the writing after it, so
        // the summary's speed ratio does not depend on how long the output takes.
        var wall = Stopwatch.StartNew();
        IReadOnlyList<SweepResult> results = PlayWithProgress(runner, cells, stderr);
        wall.Stop();
        return Report(results, wall.Elapsed.TotalSeconds, r.GetValue(_outFile), stdout, stderr);
    }

    /// <summary>Plays the cells with a progress display on stderr: a live bar on a terminal, lines otherwise.</summary>
    internal static IReadOnlyList<SweepResult> PlayWithProgress(SweepRunner runner, IReadOnlyList<SweepCell> cells, TextWriter stderr)
    {
        // The soak command plays its cells through here too, so nothing in this method may depend
        // on the sweep's own options. Both counters serve the display only.
        int finished = 0, victories = 0;
        IAnsiConsole console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(stderr) });
        // The live bar needs an interactive console and the process's real error stream; a caller
        // that passes its own writer gets plain lines even when a terminal is attached.
        if (console.Profile.Capabilities.Interactive && ReferenceEquals(stderr, Console.Error))
        {
            // Assigned inside the lambda and returned once the progress display has closed; the
            // empty array only satisfies definite assignment.
            IReadOnlyList<SweepResult> results = Array.Empty<SweepResult>();
            console.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    ProgressTask task = ctx.AddTask("runs", maxValue: cells.Count);
                    results = runner.Play(cells, res =>
                    {
                        // The runner plays several cells at once, so the count is changed
                        // atomically. A victory shows the value its own increment returned, and
                        // any other outcome just reads the current one.
                        int won = res.Report.Outcome == RunOutcome.Victory ? Interlocked.Increment(ref victories) : Volatile.Read(ref victories);
                        Interlocked.Increment(ref finished);
                        task.Description = string.Create(CultureInfo.InvariantCulture, $"runs ({won} won)");
                        task.Increment(1);
                    });
                });
            return results;
        }

        var progress = new Stonewalk.Hosting.Progress(stderr);
        object gate = new();
        return runner.Play(cells, res =>
        {
            // One lock covers the counters, the Due check and the write, so two runs ending
            // together cannot print lines out of order or with counts that do not belong together.
            lock (gate)
            {
                finished++;
                victories += res.Report.Outcome == RunOutcome.Victory ? 1 : 0;
                if (progress.Due())
                {
                    progress.Write(finished, cells.Count, string.Create(CultureInfo.InvariantCulture, $"sweep: {finished}/{cells.Count} runs, {victories} won"));
                }
            }
        });
    }

    /// <summary>The game seconds of all runs per wall second of the whole sweep.</summary>
    public static string Summary(IReadOnlyList<SweepResult> results, double wallSeconds) => string.Create(
        CultureInfo.InvariantCulture,
        $"runs={results.Count} victories={results.Count(x => x.Report.Outcome == RunOutcome.Victory)} wall_s={wallSeconds:F2} speed_ratio={(wallSeconds > 0 ? results.Sum(x => x.Report.GameSeconds) / wallSeconds : 0):F0}");

    private static int Report(IReadOnlyList<SweepResult> results, double wallSeconds, string? outFile, TextWriter stdout, TextWriter stderr)
    {
        // A lazy query, enumerated once by whichever branch below writes it; the lines follow the
        // order of the results, not the order in which runs finished.
        IEnumerable<string> lines = results.Select(x => RunCommand.Line(x.Report, x.Cell.Seed));
        if (outFile is null)
        {
            foreach (string line in lines)
            {
                stdout.WriteLine(line);
            }
        }
        else
        {
            try
            {
                File.WriteAllLines(outFile, lines);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The runs are already played at this point, but the summary is skipped and the
                // exit code is 1, so a script does not take a missing file for success.
                stderr.WriteLine($"{SimCommandLine.Program}: {outFile} cannot be written: {e.Message}");
                return 1;
            }
        }

        stdout.WriteLine(Summary(results, wallSeconds));
        foreach (SweepResult x in results.Where(x => x.Report.Reason is not null))
        {
            stderr.WriteLine($"{SimCommandLine.Program}: run {x.Index} ({x.Cell}): {x.Report.Reason}");
        }

        // A defeat counts as a run played to its end, so losing does not fail the sweep; one run
        // with any other outcome makes the exit code 1.
        return results.All(x => x.Report.Outcome is RunOutcome.Victory or RunOutcome.Defeat) ? 0 : 1;
    }

    private bool TryCells(ParseResult r, int mapCount, out List<SweepCell> cells, out string error)
    {
        cells = new List<SweepCell>();
        // The chain stops at the first bad option, so error describes that one and cells stays
        // empty.
        if (!TryTalents(r.GetValue(_talents)!, out List<TalentType> talents, out error)
            || !TryNumbers("--maps", r.GetValue(_maps)!, 1, mapCount, out List<int> maps, out error)
            || !TryNumbers("--difficulties", r.GetValue(_difficulties)!, 1, 3, out List<int> difficulties, out error)
            || !TryNumbers("--seeds", r.GetValue(_seeds)!, int.MinValue, int.MaxValue, out List<int> seeds, out error))
        {
            return false;
        }

        cells = SweepRunner.Cells(maps, difficulties, talents, seeds, r.GetValue(_random));
        return true;
    }

    internal static bool TryTalents(string text, out List<TalentType> talents, out string error)
    {
        talents = new List<TalentType>();
        error = "";
        if (text.Equals("all", StringComparison.OrdinalIgnoreCase))
        {
            talents.AddRange(Enum.GetValues<TalentType>());
            return true;
        }

        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // Enum.TryParse also accepts numbers, even ones no member has, so a part such as "1"
            // is refused by the int check and only names pass.
            if (!Enum.TryParse(part, ignoreCase: true, out TalentType t) || int.TryParse(part, out _))
            {
                error = $"--talents must be all or names among {string.Join(", ", Enum.GetNames<TalentType>())}, not '{part}'";
                return false;
            }

            if (!talents.Contains(t))
            {
                talents.Add(t);
            }
        }

        return true;
    }

    /// <summary>"all" (min..max), a list "1,3", a range "1-3", or a mix "1,4-6"; each number within [min, max].</summary>
    internal static bool TryNumbers(string name, string text, int min, int max, out List<int> numbers, out string error)
    {
        // Local functions cannot capture an out parameter, so Add fills this second reference to
        // the same list. The set drops repeats while the list keeps first-seen order: "3,1-4"
        // gives 3, 1, 2, 4.
        var numbers2 = new List<int>();
        var seen = new HashSet<int>();
        numbers = numbers2;
        error = "";
        // "all" is honoured only for spans under 1000 values. Seeds span the whole int range, so
        // there "all" falls through and is refused as a number; the subtraction is done in long
        // because it would overflow int.
        if (text.Equals("all", StringComparison.OrdinalIgnoreCase) && max - (long)min < 1000)
        {
            for (int i = min; i <= max; i++)
            {
                numbers.Add(i);
            }

            return true;
        }

        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // The search starts at the second character so that a leading minus stays a sign:
            // "-3--1" splits at index 2 into -3 and -1.
            int dash = part.IndexOf('-', 1);
            // Both ends are checked against min and max before Add runs. A reversed range such as
            // "6-4" fails, and one range may hold at most 100,000 numbers: "1-100000" passes for
            // seeds, "1-100001" does not.
            bool ok = dash < 0
                ? TryOne(part, out int a) && Add(a, a)
                : TryOne(part[..dash], out int lo) && TryOne(part[(dash + 1)..], out int hi) && lo <= hi && hi - (long)lo < 100_000 && Add(lo, hi);
            if (!ok)
            {
                error = $"{name} must be {(max - (long)min < 1000 ? "all, " : "")}a list such as 1,3 or a range such as 1-3 of whole numbers from {min} to {max}, not '{part}'";
                return false;
            }
        }

        return numbers.Count > 0;

        bool TryOne(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

        bool Add(int lo, int hi)
        {
            // The counter is long so that a range ending at int.MaxValue terminates instead of
            // wrapping round.
            for (long i = lo; i <= hi; i++)
            {
                if (seen.Add((int)i))
                {
                    numbers2.Add((int)i);
                }
            }

            return true;
        }
    }

    /// <summary>
    /// The default factory supplies a text when the option is absent, which is why TryCells can
    /// treat these values as non-null.
    /// </summary>
    private static Option<string> List(string name, string helpName, string description, string fallback) =>
        new(name) { HelpName = helpName, Description = description, DefaultValueFactory = _ => fallback };
}
