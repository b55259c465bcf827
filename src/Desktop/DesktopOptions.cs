using System.CommandLine;
using Stonewalk.Game;
using Stonewalk.Hosting;

namespace Stonewalk.Desktop;

/// <summary>Command line of the desktop host (System.CommandLine underneath).</summary>
public sealed class DesktopOptions
{
    public const string Program = "Stonewalk";
    public const int DefaultScreenshotFrames = 120;
    public const int DefaultBenchFrames = 600;

    private static readonly Option<string?> s_screenshot = CliValues.Text("--screenshot", "FILE", "run --frames frames at a fixed 1/60 s step, save the last one as PNG, exit");
    private static readonly Option<int?> s_frames = CliValues.OptionalInt("--frames", "N", $"frames to run (screenshot: default {DefaultScreenshotFrames}; bench: measured frames, default {DefaultBenchFrames}; alone: run N frames and exit)", 1, 10_000_000);
    private static readonly Option<string?> s_dataDir = CliValues.Text("--data-dir", "DIR", "keep saves, logs and cache under DIR");
    private static readonly Option<int> s_seed = CliValues.Int("--seed", "N", "random seed of the run", int.MinValue, int.MaxValue, 0);
    private static readonly Option<TalentType?> s_talent = CliValues.Choice<TalentType>("--talent", "hero talent line");
    private static readonly Option<bool> s_bench = CliValues.Flag("--bench", "stress scene timing against a bare sprite loop; prints frame_ms_* lines");
    private static readonly Option<bool> s_verbose = CliValues.Flag("--verbose", "debug lines too, on the console and in the log file");
    private static readonly Command s_help = new("help", "Show this text.");
    private static readonly RootCommand s_root = Build();

    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames given with --frames, or null when not given.</summary>
    public int? Frames { get; private set; }

    public string? DataDir { get; private set; }
    public int Seed { get; private set; }
    public bool Bench { get; private set; }
    public TalentType? Talent { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }

    /// <summary>--version: print the build and exit.</summary>
    public bool Version { get; private set; }

    public int ScreenshotFrames => Frames ?? DefaultScreenshotFrames;
    public int BenchFrames => Frames ?? DefaultBenchFrames;

    /// <summary>True when the run has a fixed length and exits by itself.</summary>
    public bool RunsUnattended => ScreenshotPath is not null || Bench || Frames is not null;

    /// <summary>Frames an unattended run lasts (the bench adds its warm-up and its bare loop), or null.</summary>
    public int? UnattendedFrames => Bench ? BenchRun.WarmupFrames + 2 * BenchFrames : ScreenshotPath is not null ? ScreenshotFrames : Frames;

    /// <summary>The help text, as System.CommandLine writes it.</summary>
    public static string Usage => CliValues.Help(s_root.Parse(Array.Empty<string>()));

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says why in one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? error)
    {
        options = new DesktopOptions();
        error = null;
        ParseResult r = s_root.Parse(args);
        if (r.Errors.Count > 0)
        {
            error = CliValues.FirstError(r);
            return false;
        }

        if (r.Action is System.CommandLine.Help.HelpAction || r.CommandResult.Command == s_help)
        {
            options.Help = true;
            return true;
        }

        if (s_root.Options.OfType<VersionOption>().Any(v => r.GetResult(v) is not null))
        {
            options.Version = true;
            return true;
        }

        options.ScreenshotPath = r.GetValue(s_screenshot);
        options.Frames = r.GetValue(s_frames);
        options.DataDir = r.GetValue(s_dataDir);
        options.Seed = r.GetValue(s_seed);
        options.Talent = r.GetValue(s_talent);
        options.Bench = r.GetValue(s_bench);
        options.Verbose = r.GetValue(s_verbose);
        return true;
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("灵石远征 Stonewalk: the combat sandbox in a window.");
        foreach (Option o in new Option[] { s_screenshot, s_frames, s_dataDir, s_seed, s_talent, s_bench, s_verbose })
        {
            root.Options.Add(o);
        }

        root.Validators.Add(r =>
        {
            if (r.GetResult(s_bench) is not null && r.GetResult(s_screenshot) is not null)
            {
                r.AddError("--bench and --screenshot cannot be combined");
            }
        });
        root.SetAction(_ => 0);
        root.Subcommands.Add(s_help);
        return root;
    }
}
