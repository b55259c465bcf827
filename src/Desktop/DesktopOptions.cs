using System.Globalization;
using Stonewalk.Game;

namespace Stonewalk.Desktop;

/// <summary>Command line of the desktop host.</summary>
public sealed class DesktopOptions
{
    public const string Usage = """
        usage: Stonewalk [options]
          --screenshot FILE   run --frames frames at a fixed 1/60 s step, save the last one as PNG, exit
          --frames N          frames to run (screenshot: default 120; bench: measured frames, default 600;
                              alone: run N frames and exit)
          --data-dir DIR      keep saves, logs and cache under DIR
          --seed N            random seed of the run
          --talent T          hero talent: Physical, Magic, Mechanical or Summoner
          --bench             stress scene timing against a bare sprite loop; prints frame_ms_* lines
          -h, --help          this text
        """;

    public const int DefaultScreenshotFrames = 120;
    public const int DefaultBenchFrames = 600;

    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames given with --frames, or null when not given.</summary>
    public int? Frames { get; private set; }

    public string? DataDir { get; private set; }
    public int Seed { get; private set; }
    public bool Bench { get; private set; }
    public TalentType? Talent { get; private set; }
    public bool Help { get; private set; }

    public int ScreenshotFrames => Frames ?? DefaultScreenshotFrames;
    public int BenchFrames => Frames ?? DefaultBenchFrames;

    /// <summary>True when the run has a fixed length and exits by itself.</summary>
    public bool RunsUnattended => ScreenshotPath is not null || Bench || Frames is not null;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? error)
    {
        options = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "-h":
                case "--help":
                    options.Help = true;
                    break;
                case "--bench":
                    if (inline is not null)
                    {
                        error = "--bench takes no value";
                        return false;
                    }

                    options.Bench = true;
                    break;
                case "--screenshot":
                case "--frames":
                case "--data-dir":
                case "--seed":
                case "--talent":
                    string? value = inline;
                    if (value is null)
                    {
                        if (i + 1 >= args.Count)
                        {
                            error = $"{name} needs a value";
                            return false;
                        }

                        value = args[++i];
                    }

                    if (!options.Set(name, value, out error))
                    {
                        return false;
                    }

                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }

        if (options.Bench && options.ScreenshotPath is not null)
        {
            error = "--bench and --screenshot cannot be combined";
            return false;
        }

        return true;
    }

    private bool Set(string name, string value, out string? error)
    {
        error = null;
        if (value.Length == 0)
        {
            error = $"{name} needs a value";
            return false;
        }

        switch (name)
        {
            case "--screenshot":
                ScreenshotPath = value;
                return true;
            case "--data-dir":
                DataDir = value;
                return true;
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                {
                    error = $"--frames needs a positive whole number, not '{value}'";
                    return false;
                }

                Frames = frames;
                return true;
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                {
                    error = $"--seed needs a whole number, not '{value}'";
                    return false;
                }

                Seed = seed;
                return true;
            case "--talent":
                // Enum.TryParse also takes numbers; only the names are meant here.
                if (!Enum.TryParse(value, ignoreCase: true, out TalentType talent) || !Enum.IsDefined(talent) || char.IsDigit(value[0]))
                {
                    error = $"--talent must be one of {string.Join(", ", Enum.GetNames<TalentType>())}, not '{value}'";
                    return false;
                }

                Talent = talent;
                return true;
            default:
                error = $"unknown option '{name}'";
                return false;
        }
    }
}
