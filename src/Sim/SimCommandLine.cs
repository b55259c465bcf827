/*
 * Parses the headless host's command line and runs the chosen command. The constructor wires the
 * option and command fields into one tree, and the same field objects later serve as keys for
 * reading the parsed values. Run works through gates in order: parse errors, help and version,
 * then save and crash-save, which need no root folder, then lint, then a check that the content
 * folder exists and loads without problems, and only then the commands that play the game. Battle
 * and bench are carried out here on top of SimBattle, while the others hand over to their own
 * command objects. The gates' order decides what each command can run without.
 */
using System.CommandLine;
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Hosting;

namespace Stonewalk.Sim;

/// <summary>
/// The headless host's commands: battle, run, replay, sweep, balance, crash-save, fuzz-save, soak, startup, save, lint, bench, help. Results go to stdout, progress and errors to
/// stderr. Exit codes: 0 fine, 1 the run could not be done (content problems, no content folder),
/// 2 a bad command line.
/// </summary>
public sealed class SimCommandLine
{
    public const string Program = "stonewalk-sim";

    private readonly RootCommand _root = new("Stonewalk headless: the game's code on a fixed step, no window.");
    private readonly Option<string?> _rootDir = CliValues.Text("--root", "DIR", "folder that holds content/ and assets/ (default: found above the binary, or STONEWALK_ROOT)");
    private readonly Option<bool> _verbose = CliValues.Flag("--verbose", "print the game's info and debug log lines to stderr");

    private readonly Command _battle = new("battle", "Run one sandbox battle and print its summary line.");
    /// <summary>
    /// Nullable so that an absent option can be told apart; Battle then falls back to Magic.
    /// </summary>
    private readonly Option<TalentType?> _talent = CliValues.Choice<TalentType>("--talent", "hero talent line (default: Magic)");
    private readonly Option<int> _monsters = CliValues.Int("--monsters", "N", "monsters to spawn in all", 1, 100_000, 40);
    private readonly Option<double> _seconds = CliValues.Number("--seconds", "S", "game seconds to run", 0, 1_000_000, 120);
    private readonly Option<int> _seed = CliValues.Int("--seed", "N", "random seed", int.MinValue, int.MaxValue, 7);
    private readonly Option<double> _timeScale = CliValues.Number("--time-scale", "X", "game speed, as the window's speed button sets it", 0, 100, 1);
    /// <summary>
    /// Kept as a double for the summary line, and narrowed to float only when it goes into
    /// BattleSettings.
    /// </summary>
    private readonly Option<double> _step = CliValues.Number("--step", "S", "real seconds per frame, e.g. 1/60, 1/30, 1/15 or 0.04 (default: 1/30)", 0, 0.25, 1.0 / 30);

    private readonly Command _bench = new("bench", "Time the 500-monster, 200-projectile update and a long battle; print the figures.");
    /// <summary>
    /// Applies to each of the three crowd sizes that Bench measures, not to their total.
    /// </summary>
    private readonly Option<int> _frames = CliValues.Int("--frames", "N", "measured frames of the stress scene", 1, 10_000_000, 3000);
    private readonly Option<double> _minutes = CliValues.Number("--minutes", "M", "game minutes of the long battle", 0, 100_000, 10);
    private readonly Option<bool> _phases = CliValues.Flag("--phases", "also print the average milliseconds of each frame phase");

    private readonly RunCommand _run = new();
    private readonly ReplayCommand _replay = new();
    private readonly StartupCommand _startup = new();
    private readonly SaveCommand _save = new();
    private readonly SweepCommand _sweep = new();
    private readonly BalanceCommand _balance = new();
    /// <summary>
    /// Brings two commands, Command and Child; both have to be registered on the root.
    /// </summary>
    private readonly CrashSaveCommand _crashSave = new();
    private readonly FuzzSaveCommand _fuzzSave = new();
    private readonly LintCommand _lint = new();
    private readonly SoakCommand _soak = new();

    private readonly Command _help = new("help", "Show the commands, or one command's options.");
    private readonly Argument<string?> _helpTopic = new("command") { Arity = ArgumentArity.ZeroOrOne, Description = "battle, run, replay, sweep, balance, crash-save, fuzz-save, soak, startup, save, lint or bench" };

    /// <summary>
    /// Results and errors go through these two writers, so a caller can capture them instead of the
    /// real console.
    /// </summary>
    private readonly TextWriter _out;
    private readonly TextWriter _err;

    public SimCommandLine(TextWriter stdout, TextWriter stderr)
    {
        _out = stdout;
        _err = stderr;
        // Recursive options are accepted after a subcommand too, as in "battle --root DIR", and
        // are read the same way for every command.
        _rootDir.Recursive = true;
        _verbose.Recursive = true;
        _root.Options.Add(_rootDir);
        _root.Options.Add(_verbose);

        _battle.Options.Add(_talent);
        _battle.Options.Add(_monsters);
        _battle.Options.Add(_seconds);
        _battle.Options.Add(_seed);
        _battle.Options.Add(_timeScale);
        _battle.Options.Add(_step);
        _root.Subcommands.Add(_battle);

        _root.Subcommands.Add(_run.Command);
        _root.Subcommands.Add(_replay.Command);
        _root.Subcommands.Add(_startup.Command);
        _root.Subcommands.Add(_save.Command);
        _root.Subcommands.Add(_sweep.Command);
        _root.Subcommands.Add(_balance.Command);
        _root.Subcommands.Add(_crashSave.Command);
        _root.Subcommands.Add(_crashSave.Child);
        _root.Subcommands.Add(_fuzzSave.Command);
        _root.Subcommands.Add(_lint.Command);
        _root.Subcommands.Add(_soak.Command);

        _bench.Options.Add(_frames);
        _bench.Options.Add(_minutes);
        _bench.Options.Add(_phases);
        _root.Subcommands.Add(_bench);

        // A topic outside this list is a parse error, so "help" with an unknown name prints usage
        // and returns 2. A new command has to be added here to get a help topic; the crash-save
        // child is not one.
        _helpTopic.AcceptOnlyFromAmong(_battle.Name, _run.Command.Name, _replay.Command.Name, _sweep.Command.Name, _balance.Command.Name, _crashSave.Command.Name, _fuzzSave.Command.Name, _startup.Command.Name, _save.Command.Name, _lint.Command.Name, _soak.Command.Name, _bench.Name);
        _help.Arguments.Add(_helpTopic);
        _root.Subcommands.Add(_help);
    }

    /// <summary>Wall seconds between progress lines of long runs.</summary>
    public double ProgressInterval { get; init; } = 2.0;

    /// <summary>
    /// Returns the exit code. It also sets the process-wide log levels, which stay set after the
    /// call.
    /// </summary>
    public int Run(IReadOnlyList<string> args)
    {
        ParseResult r = _root.Parse(args);
        if (r.Errors.Count > 0)
        {
            return Usage(r, $"{Program}: {CliValues.FirstError(r)}");
        }

        // Caught before anything is invoked so that --help prints the same CliValues.Help text as
        // the help command and the usage message.
        if (r.Action is System.CommandLine.Help.HelpAction)
        {
            _out.Write(CliValues.Help(r));
            return 0;
        }

        if (r.CommandResult.Command == _root)
        {
            // --version: the root itself has no action, so a bare command line is a parse error above.
            return r.Invoke(new InvocationConfiguration { Output = _out, Error = _err });
        }

        Command command = r.CommandResult.Command;
        if (command == _help)
        {
            string? topic = r.GetValue(_helpTopic);
            // The topic is parsed as if it were the whole command line, so "help battle" renders
            // the help of battle itself; without a topic the empty line gives the root's help.
            _out.Write(CliValues.Help(_root.Parse(topic is null ? Array.Empty<string>() : new[] { topic })));
            return 0;
        }

        // stdout is for results only.
        Log.StdErrFrom = LogLevel.Debug;
        // Without --verbose the threshold is Error, which keeps the game's info and debug lines
        // out of stderr.
        Log.ConsoleLevel = r.GetValue(_verbose) ? LogLevel.Debug : LogLevel.Error;
        // Handled before a root folder is looked for, so this command and crash-save also work
        // where there is no content.
        if (_save.Handles(command))
        {
            return _save.Invoke(r, _out, _err);
        }

        if (_crashSave.Handles(command))
        {
            return _crashSave.Invoke(r, _out, _err);
        }

        // An explicit --root wins over the environment variable and the search that FindRoot
        // makes.
        string root = r.GetValue(_rootDir) ?? FindRoot();
        if (command == _lint.Command)
        {
            // Lint reports the problems that the other commands refuse to run on.
            return _lint.Invoke(r, root, _out, _err);
        }

        // Checked before loading so that a wrong folder gives one clear message with its full
        // path, instead of a failure from the loader.
        if (!Directory.Exists(Path.Combine(root, "content")))
        {
            _err.WriteLine($"{Program}: no content/ folder in {Path.GetFullPath(root)} (give --root DIR or set STONEWALK_ROOT)");
            return 1;
        }

        // Broken content would leave a silent, empty battle: refuse to run on it.
        GameContent content = GameContent.Load(root);
        ContentProblems problems = content.Problems;
        if (problems.Any)
        {
            // Every problem is listed before the command gives up, so they can all be mended in
            // one pass.
            foreach (ContentProblem p in problems.All)
            {
                _err.WriteLine($"{Program}: content problem: {p}");
            }

            _err.WriteLine($"{Program}: {problems.All.Count} content problem{(problems.All.Count == 1 ? "" : "s")} in {Path.Combine(Path.GetFullPath(root), "content")}; nothing run");
            return 1;
        }

        if (command == _run.Command)
        {
            return _run.Invoke(r, root, _out, _err);
        }

        if (command == _replay.Command)
        {
            return _replay.Invoke(r, root, _out, _err);
        }

        if (command == _sweep.Command)
        {
            // Sweep, soak and balance are also given the number of maps in the content just
            // loaded, which saves them loading it again for that count.
            return _sweep.Invoke(r, root, content.Maps.maps.Count, _out, _err);
        }

        if (command == _soak.Command)
        {
            return _soak.Invoke(r, root, content.Maps.maps.Count, _out, _err);
        }

        if (command == _fuzzSave.Command)
        {
            return _fuzzSave.Invoke(r, root, _out, _err);
        }

        if (command == _balance.Command)
        {
            return _balance.Invoke(r, root, content.Maps.maps.Count, _out, _err);
        }

        if (command == _startup.Command)
        {
            return _startup.Invoke(r, root, _out, _err);
        }

        // Whatever gets this far and is not battle runs Bench. A new subcommand therefore needs
        // its own branch above, or it would start the benchmark.
        return command == _battle ? Battle(r, root) : Bench(r, root);
    }

    /// <summary>
    /// Prints the error, a blank line and the help for the command that was parsed, all to stderr,
    /// so stdout stays empty on a bad command line.
    /// </summary>
    private int Usage(ParseResult r, string error)
    {
        _err.WriteLine(error);
        _err.WriteLine();
        _err.Write(CliValues.Help(r));
        return 2;
    }

    /// <summary>
    /// Runs one battle and prints a single key=value line. AutoRestart is left at its default of
    /// false.
    /// </summary>
    private int Battle(ParseResult r, string root)
    {
        var s = new BattleSettings
        {
            Root = root,
            Talent = r.GetValue(_talent) ?? TalentType.Magic,
            Monsters = r.GetValue(_monsters),
            Seconds = r.GetValue(_seconds),
            Seed = r.GetValue(_seed),
            TimeScale = (float)r.GetValue(_timeScale),
            Step = (float)r.GetValue(_step),
        };
        var progress = new Progress(_err, ProgressInterval);
        BattleResult b = SimBattle.Run(s, (done, sandbox) =>
        {
            // SimBattle calls back after each batch of up to 64 frames, about 2.1 game seconds at
            // the default step and speed, so Due holds the output down to the chosen interval.
            if (progress.Due())
            {
                progress.Write(done, s.Seconds, string.Create(CultureInfo.InvariantCulture, $"battle: {done:F0}/{s.Seconds:F0} game seconds, {sandbox.kills + sandbox.previousKills} kills"));
            }
        });
        // Invariant formatting keeps the decimal point whatever the machine's language, so scripts
        // can read the line. The step is shown from the parsed double because s.Step has already
        // been rounded to float.
        _out.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "battle talent={0} monsters={1} seed={2} time_scale={3} step={4} kills={5} hero_hp={6:F1}/{7:F0} power_stones={8} game_seconds={9:F1} wall_seconds={10:F3} speed_ratio={11:F0}",
            s.Talent, s.Monsters, s.Seed, CliValues.Show(s.TimeScale), CliValues.Show(r.GetValue(_step)), b.Kills, b.HeroHp, b.HeroMaxHp, b.PowerStones, b.GameSeconds, b.WallSeconds, b.SpeedRatio));
        return 0;
    }

    /// <summary>
    /// Measures in a fixed sequence: three stress scenes, the card draw, a long battle after a
    /// short warm-up, and the save. Each figure is printed as soon as it is ready.
    /// </summary>
    private int Bench(ParseResult r, string root)
    {
        int frames = r.GetValue(_frames);
        double minutes = r.GetValue(_minutes);
        bool phases = r.GetValue(_phases);
        var progress = new Progress(_err, ProgressInterval);

        // A larger crowd stands on proportionally more ground: the same density, more of it.
        SkillBench.StressResult Stress(int monsters, int projectiles)
        {
            // The one Progress object is shared with the long battle below, so the interval runs
            // on across all the measurements.
            SkillBench.StressResult result = SkillBench.Stress(root, monsters, projectiles, frames, phases, done =>
            {
                if (progress.Due())
                {
                    progress.Write(done, frames, string.Create(CultureInfo.InvariantCulture, $"bench: stress {monsters}x{projectiles} frame {done}/{frames}"));
                }
            });
            if (phases)
            {
                // Phase names and times are paired by index, so World.PhaseNames and PhaseMs must
                // keep the same order. This line comes out before the summary line of its scene.
                _out.WriteLine(string.Join(" ", World.PhaseNames.Select((n, p) => string.Format(CultureInfo.InvariantCulture, "{0}={1:F3}", n, result.PhaseMs[p]))));
            }

            return result;
        }

        // Has to run first: its time is the base for the ratios of the larger scenes.
        SkillBench.StressResult small = Stress(500, 200);
        _out.WriteLine(string.Format(CultureInfo.InvariantCulture, "update_ms_500x200 {0:F3} (monsters={1} projectiles={2} straight={3} frames={4} alloc_bytes_per_frame={5:F0} debuffed={6} {7})", small.UpdateMs, small.Monsters, small.Projectiles, small.Straight, frames, small.AllocBytesPerFrame, small.Debuffed, small.Build));
        foreach ((int monsters, int projectiles) in new[] { (1000, 400), (2000, 800) })
        {
            SkillBench.StressResult large = Stress(monsters, projectiles);
            // The ratio is the time relative to the 500x200 scene. If that took 0.5 ms and
            // 1000x400 took 1.1 ms, it shows 2.20; purely linear growth would give 2 here and 4
            // for 2000x800.
            _out.WriteLine(string.Format(CultureInfo.InvariantCulture, "update_ms_{0}x{1} {2:F3} (monsters={3} projectiles={4} straight={5} frames={6} ratio={7:F2} alloc_bytes_per_frame={8:F0})", monsters, projectiles, large.UpdateMs, large.Monsters, large.Projectiles, large.Straight, frames, large.UpdateMs / small.UpdateMs, large.AllocBytesPerFrame));
        }

        _out.WriteLine(string.Format(CultureInfo.InvariantCulture, "cards_ms {0:F4} (GenerateCards(3, All) with the full content)", SkillBench.CardsMs(root, 20000)));

        // Warm the code paths once, then time the long battle.
        SimBattle.Run(new BattleSettings { Root = root, Monsters = null, Seconds = 20, AutoRestart = true });
        // The option is in minutes and the battle in seconds: the default 10 becomes 600.
        double seconds = minutes * 60;
        // Monsters = null means endless spawning. Talent, seed, step and time scale stay at the
        // BattleSettings defaults, so runs of the benchmark on the same content time the same
        // setup.
        BattleResult b = SimBattle.Run(
            new BattleSettings { Root = root, Monsters = null, Seconds = seconds, AutoRestart = true },
            (done, _) =>
            {
                if (progress.Due())
                {
                    progress.Write(done, seconds, string.Create(CultureInfo.InvariantCulture, $"bench: long battle {done:F0}/{seconds:F0} game seconds"));
                }
            });
        // The ratio is game seconds per wall second: 600 game seconds done in 1.5 wall seconds
        // print as 400.
        _out.WriteLine(string.Format(CultureInfo.InvariantCulture, "sim_speed_ratio {0:F0} (game_seconds={1:F0} wall_seconds={2:F3} kills={3})", b.SpeedRatio, b.GameSeconds, b.WallSeconds, b.Kills));

        // The save: a full mid-run record to its stored text, and one whole durable local save.
        Log.ConsoleLevel = LogLevel.Error;
        // The budgets here and below are only printed for comparison. A figure above its budget
        // does not change the exit code, which is 0 once all the measurements are done.
        _out.WriteLine(string.Format(CultureInfo.InvariantCulture, "save_encode_ms {0:F4} (budget 0.2)", SaveBench.EncodeMs()));
        (double writeMs, int bytes) = SaveBench.WriteMs(root);
        _out.WriteLine(string.Format(CultureInfo.InvariantCulture, "save_write_ms {0:F3} (budget 10, file_bytes={1})", writeMs, bytes));
        return 0;
    }

    /// <summary>
    /// Tries the environment variable, then the folders upward from the binary, then the current
    /// directory. It only proposes a folder; Run checks for content/ afterwards.
    /// </summary>
    private static string FindRoot()
    {
        string? env = Environment.GetEnvironmentVariable("STONEWALK_ROOT");
        // An empty variable counts as unset. A set one is returned as it stands, so a wrong path
        // is reported by Run and is not replaced by the search.
        if (!string.IsNullOrEmpty(env))
        {
            return env;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // Both folders must be there, so a parent that merely happens to hold a content folder
            // does not end the search. The nearest match going upward wins.
            if (Directory.Exists(Path.Combine(dir.FullName, "content")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
