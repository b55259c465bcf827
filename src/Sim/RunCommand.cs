/*
 * Turns the command line into a RunSettings, lets AutoPlayer.Play carry out the whole run, and
 * reports the result. The outcome line goes to stdout and any reason to stderr, while the outcome
 * alone decides the exit code. Policy and Rank build a new option on each call, so several
 * commands can offer the same switch, and Line turns a RunReport into the text that RunLine.Format
 * lays out.
 */
using System.CommandLine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Run;
using Stonewalk.Hosting;

namespace Stonewalk.Sim;

/// <summary>`run`: one whole map run as a guest would play it, ending in one summary line.</summary>
internal sealed class RunCommand
{
    public readonly Command Command = new("run", "Play one whole map run as the game does (a guest, or --login NAME with its saves mirrored to the cloud folder) from the save in --data-dir, or a new game, and print its outcome.");

    private readonly Option<int> _map = CliValues.Int("--map", "N", "map id (the chooser's order, from 1)", 1, 1000, 1);
    private readonly Option<int> _difficulty = CliValues.Int("--difficulty", "D", "difficulty 1 to 3 (it must be unlocked in the save)", 1, 3, 1);
    /// <summary>
    /// Nullable, so an absent switch reads as null; Invoke then puts Physical in its place.
    /// </summary>
    private readonly Option<TalentType?> _talent = CliValues.Choice<TalentType>("--talent", "talent line of a new run (default: Physical; a locked line is unlocked by watching the rewarded video)");
    private readonly Option<int> _seed = CliValues.Int("--seed", "N", "random seed", int.MinValue, int.MaxValue, 1);
    private readonly Option<string?> _dataDir = CliValues.Text("--data-dir", "DIR", "folder of the save, settings and events (made when missing)");
    private readonly Option<bool> _random = CliValues.Flag("--random", "run the random mode instead (--map and --difficulty are not used)");
    private readonly Option<double> _timeScale = CliValues.Number("--time-scale", "X", "game speed (default 1.5, the HUD's first speed)", 0, 100, 1.5);
    /// <summary>
    /// The default is written 1.0 / 30 because the integer division 1 / 30 would give 0.
    /// </summary>
    private readonly Option<double> _step = CliValues.Number("--step", "S", "real seconds per frame (default 1/30)", 0, 0.25, 1.0 / 30);
    private readonly Option<string?> _login = StartupCommand.Login();
    private readonly Option<string?> _cloudDir = StartupCommand.CloudDir();
    private readonly Option<PlayPolicy?> _policy = Policy();
    private readonly Option<TalentRank?> _rank = Rank();
    /// <summary>
    /// Given in game minutes but handed on in seconds: the default of 240 becomes 14400 in Invoke.
    /// </summary>
    private readonly Option<double> _maxMinutes = CliValues.Number("--max-minutes", "M", "game minutes after which a run that has not ended counts as stalled", 0, 100_000, 240);

    public RunCommand()
    {
        // Lets Invoke pass the folder to Path.GetFullPath without a null check.
        _dataDir.Required = true;
        Command.Options.Add(_map);
        Command.Options.Add(_difficulty);
        Command.Options.Add(_talent);
        Command.Options.Add(_seed);
        Command.Options.Add(_dataDir);
        Command.Options.Add(_random);
        Command.Options.Add(_timeScale);
        Command.Options.Add(_step);
        Command.Options.Add(_maxMinutes);
        Command.Options.Add(_policy);
        Command.Options.Add(_rank);
        Command.Options.Add(_login);
        Command.Options.Add(_cloudDir);
    }

    /// <summary>Exit 0 when the run was played to its end (victory or defeat), 1 when it was refused or stalled.</summary>
    public int Invoke(ParseResult r, string root, TextWriter stdout, TextWriter stderr)
    {
        // Absent switches are settled here: talent falls back to Physical and policy to Normal,
        // while login, cloud folder and rank stay null for AutoPlayer to see. Path.GetFullPath
        // resolves both folders against the current directory, and it is skipped for a missing
        // cloud folder because it throws on null.
        var s = new RunSettings
        {
            Root = root,
            DataDir = Path.GetFullPath(r.GetValue(_dataDir)!),
            MapId = r.GetValue(_map),
            Difficulty = r.GetValue(_difficulty),
            Talent = r.GetValue(_talent) ?? TalentType.Physical,
            Random = r.GetValue(_random),
            Seed = r.GetValue(_seed),
            TimeScale = (float)r.GetValue(_timeScale),
            Step = (float)r.GetValue(_step),
            MaxGameSeconds = r.GetValue(_maxMinutes) * 60,
            Login = r.GetValue(_login),
            CloudDir = r.GetValue(_cloudDir) is { } c ? Path.GetFullPath(c) : null,
            Policy = r.GetValue(_policy) ?? PlayPolicy.Normal,
            Rank = r.GetValue(_rank),
        };
        RunReport report = AutoPlayer.Play(s);
        // Printed for every report that Play returns, including a refused or stalled run, so a
        // caller reading stdout gets a line whatever the exit code is.
        stdout.WriteLine(Line(report, s.Seed));
        if (report.Reason is not null)
        {
            stderr.WriteLine($"{SimCommandLine.Program}: {report.Reason}");
        }

        // Giving up counts as an end of the run too and returns 0 like victory and defeat; any
        // other outcome returns 1.
        return report.Outcome is RunOutcome.Victory or RunOutcome.Defeat or RunOutcome.GaveUp ? 0 : 1;
    }

    /// <summary>--policy normal|none, shared by the commands that play runs.</summary>
    public static Option<PlayPolicy?> Policy() => CliValues.Choice<PlayPolicy>("--policy", "how cards and shops are met: normal (the card and shop policies) or none (every card skipped, nothing bought or socketed)");

    /// <summary>--rank D..S, shared by the commands that play runs.</summary>
    public static Option<TalentRank?> Rank() => CliValues.Choice<TalentRank>("--rank", "the played line's talent rank before the run (kept in the save)");

    /// <summary>
    /// Builds the outcome line from a report. GaveUp takes its word from RunLine, since lowercasing
    /// the enum name would give "gaveup"; other outcomes are the lowercased name, so Victory
    /// becomes "victory". The seed parameter is only a fallback for a report that carries no seed
    /// of its own. ReplayCommand compares lines of this kind as text, so a changed word or fact
    /// here can make runs already recorded stop matching.
    /// </summary>
    public static string Line(RunReport r, int seed) => RunLine.Format(new RunLineFacts
    {
        Outcome = r.Outcome == RunOutcome.GaveUp ? RunLine.OutcomeWord(RunEndKind.GaveUp) : r.Outcome.ToString().ToLowerInvariant(),
        Random = r.Mode == "random",
        MapId = r.MapId,
        Difficulty = r.Difficulty,
        Talent = r.Talent,
        Seed = r.Seed ?? seed,
        Continued = r.Continued,
        Level = r.Level,
        Part = r.Part,
        TalentStones = r.TalentStones,
        GameCurrency = r.GameCurrency,
        Unlocked = r.Unlocked,
        Revives = r.Revives,
        GameSeconds = r.GameSeconds,
        WallSeconds = r.WallSeconds,
        SpeedRatio = r.SpeedRatio,
        Skills = r.Skills,
        Shops = r.Shops,
        ShopSpent = r.ShopSpent,
        Build = r.Build,
        CardParts = r.CardParts,
        CloudUploads = r.CloudUploads,
    });
}
