using System.CommandLine;
using Stonewalk.Game.Core;
using Stonewalk.Hosting;

namespace Stonewalk.Desktop;

/// <summary>Command line of the desktop host (System.CommandLine underneath).</summary>
public sealed class DesktopOptions
{
    public const string Program = "Stonewalk";
    public const int DefaultScreenshotFrames = 120;
    public const int DefaultBenchFrames = 600;

    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames given with --frames, or null when not given.</summary>
    public int? Frames { get; private set; }

    public string? DataDir { get; private set; }
    public int Seed { get; private set; }

    /// <summary>--seed was given: the first run has that seed (and the runs after it follow from it).</summary>
    public bool SeedGiven { get; private set; }
    public bool Bench { get; private set; }
    public TalentType? Talent { get; private set; }

    /// <summary>Skills the sandbox hero starts with ("demo" or skill ids), to look at skills without a card screen.</summary>
    public string? Skills { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }

    /// <summary>--gallery: the UI kit's gallery instead of the game.</summary>
    public bool Gallery { get; private set; }

    /// <summary>--sandbox: the endless combat sandbox instead of the game.</summary>
    public bool Sandbox { get; private set; }

    /// <summary>--start-map N: start a run of map N straight after start-up (a developer's shortcut).</summary>
    public int? StartMap { get; private set; }

    /// <summary>--start-random: start a run of the random mode straight after start-up.</summary>
    public bool StartRandom { get; private set; }

    /// <summary>--difficulty D: the difficulty of --start-map (1 when not given).</summary>
    public int StartDifficulty { get; private set; } = 1;

    /// <summary>--open SCREEN: open the mall or the warehouse straight after start-up (a developer's shortcut).</summary>
    public string? OpenScreen { get; private set; }

    /// <summary>--input-script FILE: timed pointer and key events, and screenshots, replayed in the window.</summary>
    public string? InputScriptPath { get; private set; }

    /// <summary>--shots DIR: where an input script's screenshots go (default: beside the script).</summary>
    public string? ShotsDir { get; private set; }

    /// <summary>The folder an input script's screenshots are saved in.</summary>
    public string? ShotsFolder => ShotsDir ?? (InputScriptPath is null ? null : Path.GetDirectoryName(Path.GetFullPath(InputScriptPath)));

    /// <summary>--measure-startup: start the game, print startup_ms at the first interactive home frame, exit.</summary>
    public bool MeasureStartup { get; private set; }

    /// <summary>--bench-bare KEYS: the bench's bare process (its large textures by key, "-" for none); not for people.</summary>
    public string? BenchBare { get; private set; }

    /// <summary>--version: print the build and exit.</summary>
    public bool Version { get; private set; }

    public int ScreenshotFrames => Frames ?? DefaultScreenshotFrames;
    public int BenchFrames => Frames ?? DefaultBenchFrames;

    /// <summary>True when the run has a fixed length and exits by itself.</summary>
    public bool RunsUnattended => ScreenshotPath is not null || Bench || Frames is not null || InputScriptPath is not null || MeasureStartup;

    /// <summary>Frames an unattended run lasts (the bench adds its warm-up and its bare loop), or null.</summary>
    public int? UnattendedFrames => Bench ? BenchRun.TotalFrames(BenchFrames) : ScreenshotPath is not null ? ScreenshotFrames : Frames;

    /// <summary>The help text, as System.CommandLine writes it.</summary>
    public static string Usage => CliValues.Help(new Cli().Root.Parse(Array.Empty<string>()));

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says why in one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? error)
    {
        options = new DesktopOptions();
        error = null;
        var cli = new Cli();
        ParseResult r = cli.Root.Parse(args);
        if (r.Errors.Count > 0)
        {
            error = CliValues.FirstError(r);
            return false;
        }

        if (r.Action is System.CommandLine.Help.HelpAction || r.CommandResult.Command == cli.Help)
        {
            options.Help = true;
            return true;
        }

        if (cli.Root.Options.OfType<VersionOption>().Any(v => r.GetResult(v) is not null))
        {
            options.Version = true;
            return true;
        }

        options.ScreenshotPath = r.GetValue(cli.Screenshot);
        options.Frames = r.GetValue(cli.Frames);
        options.DataDir = r.GetValue(cli.DataDir);
        options.Seed = r.GetValue(cli.Seed);
        options.SeedGiven = r.GetResult(cli.Seed) is { Implicit: false };
        options.Talent = r.GetValue(cli.Talent);
        options.Skills = r.GetValue(cli.Skills);
        options.Bench = r.GetValue(cli.Bench);
        options.Verbose = r.GetValue(cli.Verbose);
        options.Gallery = r.GetValue(cli.Gallery);
        options.Sandbox = r.GetValue(cli.Sandbox);
        options.StartMap = r.GetValue(cli.StartMap);
        options.StartDifficulty = r.GetValue(cli.Difficulty);
        options.StartRandom = r.GetValue(cli.StartRandom);
        options.InputScriptPath = r.GetValue(cli.InputScript);
        options.ShotsDir = r.GetValue(cli.Shots);
        options.MeasureStartup = r.GetValue(cli.MeasureStartup);
        options.BenchBare = r.GetValue(cli.BenchBare);
        return true;
    }

    /// <summary>The command tree, built per parse.</summary>
    private sealed class Cli
    {
        public readonly Option<string?> Screenshot = CliValues.Text("--screenshot", "FILE", "run --frames frames at a fixed 1/60 s step, save the last one as PNG, exit");
        public readonly Option<int?> Frames = CliValues.OptionalInt("--frames", "N", $"frames to run (screenshot: default {DefaultScreenshotFrames}; bench: measured frames, default {DefaultBenchFrames}; alone: run N frames and exit)", 1, 10_000_000);
        public readonly Option<string?> DataDir = CliValues.Text("--data-dir", "DIR", "keep saves, logs and cache under DIR");
        public readonly Option<int> Seed = CliValues.Int("--seed", "N", "seed of the first run (later runs follow from it; default: a new seed for every run, 0 for unattended runs)", int.MinValue, int.MaxValue, 0);
        public readonly Option<TalentType?> Talent = CliValues.Choice<TalentType>("--talent", "hero talent line");
        public readonly Option<string?> Skills = CliValues.Text("--skills", "LIST", "sandbox hero starts with these skills: demo (four, one per element) or skill ids separated by commas");
        public readonly Option<bool> Bench = CliValues.Flag("--bench", "stress scene timing against a bare sprite loop; prints frame_ms_* lines and startup_ms (a start of the game to its first interactive home frame)");
        public readonly Option<bool> Verbose = CliValues.Flag("--verbose", "debug lines too, on the console and in the log file");
        public readonly Option<bool> Gallery = CliValues.Flag("--gallery", "the UI kit's gallery: every widget on two pages");
        public readonly Option<bool> Sandbox = CliValues.Flag("--sandbox", "the endless combat sandbox instead of the game");
        public readonly Option<int?> StartMap = CliValues.OptionalInt("--start-map", "N", "start a run of map N right after start-up (with --talent and --difficulty)", 1, 1000);
        public readonly Option<bool> StartRandom = CliValues.Flag("--start-random", "start a run of the random mode right after start-up (with --talent)");
        public readonly Option<int> Difficulty = CliValues.Int("--difficulty", "D", "difficulty of --start-map", 1, 3, 1);
        public readonly Option<string?> Open = CliValues.Text("--open", "SCREEN", "open mall or warehouse right after start-up (starts as a guest, past the loading screen)");
        public readonly Option<string?> InputScript = CliValues.Text("--input-script", "FILE", "replay timed clicks, drags and keys from FILE (\"120 click 540 1700\"), take its screenshots, exit at its end");
        public readonly Option<string?> Shots = CliValues.Text("--shots", "DIR", "folder for the input script's screenshots (default: beside the script)");
        public readonly Option<bool> MeasureStartup = CliValues.Flag("--measure-startup", "start the game and exit at the first frame that takes a press, printing startup_ms, and home_ms when the home screen is reached without one (milliseconds since the process started)");
        public readonly Option<string?> BenchBare = CliValues.Text("--bench-bare", "KEYS", "the bench's bare texture loop (started by --bench)");
        public readonly Command Help = new("help", "Show this text.");
        public readonly RootCommand Root = new("灵石远征 Stonewalk: the game in a window.");

        public Cli()
        {
            foreach (Option o in new Option[] { Screenshot, Frames, DataDir, Seed, Talent, Skills, Bench, Verbose, Gallery, Sandbox, StartMap, StartRandom, Difficulty, Open, InputScript, Shots, MeasureStartup })
            {
                Root.Options.Add(o);
            }

            BenchBare.Hidden = true;
            Root.Options.Add(BenchBare);

            Root.Validators.Add(r =>
            {
                if (r.GetResult(Bench) is not null && r.GetResult(Screenshot) is not null)
                {
                    r.AddError("--bench and --screenshot cannot be combined");
                }

                if (r.GetResult(InputScript) is not null && (r.GetResult(Bench) is not null || r.GetResult(Screenshot) is not null))
                {
                    r.AddError("--input-script takes its own screenshots: it cannot be combined with --bench or --screenshot");
                }

                if (r.GetValue(Open) is { } screen && screen is not ("mall" or "warehouse"))
                {
                    r.AddError($"--open takes mall or warehouse, not '{screen}'");
                }

                if (r.GetResult(MeasureStartup) is not null && (r.GetResult(Bench) is not null || r.GetResult(Screenshot) is not null || r.GetResult(InputScript) is not null || r.GetResult(Gallery) is not null || r.GetResult(Sandbox) is not null || r.GetResult(StartMap) is not null))
                {
                    r.AddError("--measure-startup times the game's own start: it cannot be combined with --bench, --screenshot, --input-script, --gallery, --sandbox or --start-map");
                }

                if (r.GetResult(Shots) is not null && r.GetResult(InputScript) is null)
                {
                    r.AddError("--shots is the folder of an --input-script's screenshots: give the script too");
                }
            });
            Root.SetAction(_ => 0);
            Root.Subcommands.Add(Help);
        }
    }
}
