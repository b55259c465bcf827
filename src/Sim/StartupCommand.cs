using System.CommandLine;
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Startup;
using Stonewalk.Hosting;

namespace Stonewalk.Sim;

/// <summary>
/// `startup`: the start-up decision as the game makes it, headless: the named local account logged in
/// through the store stand-in (no window; absent = a guest), the databases, the choice between the
/// local file and the cloud copy, and any upload that choice started, waited for. One line at the end.
/// </summary>
internal sealed class StartupCommand
{
    /// <summary>Real seconds of simulated time start-up and its uploads may take before the command gives up.</summary>
    public const double LimitSeconds = 300;

    public readonly Command Command = new("startup", "Run the start-up decision headless (login, databases, local or cloud save, the upload it starts) and print its outcome.");

    private readonly Option<string?> _dataDir = CliValues.Text("--data-dir", "DIR", "folder of the save, settings and key-value store (made when missing)");
    private readonly Option<string?> _login = Login();
    private readonly Option<string?> _cloudDir = CloudDir();
    private readonly Option<int> _seed = CliValues.Int("--seed", "N", "random seed", int.MinValue, int.MaxValue, 1);

    public StartupCommand()
    {
        _dataDir.Required = true;
        Command.Options.Add(_dataDir);
        Command.Options.Add(_login);
        Command.Options.Add(_cloudDir);
        Command.Options.Add(_seed);
    }

    /// <summary>--login NAME: a local account of the store stand-in, logged in without the window.</summary>
    public static Option<string?> Login() => CliValues.Text("--login", "NAME", "log in as this local account of the store stand-in (made when new); absent: play as a guest");

    /// <summary>--cloud-dir DIR: the store stand-in's cloud folder.</summary>
    public static Option<string?> CloudDir() => CliValues.Text("--cloud-dir", "DIR", "the store stand-in's cloud folder (default: the setting, or cloud/ in the data folder)");

    /// <summary>Exit 0 when start-up reached home (and its uploads ended), 1 when the login failed or it did not finish.</summary>
    public int Invoke(ParseResult r, string root, TextWriter stdout, TextWriter stderr)
    {
        string dataDir = Path.GetFullPath(r.GetValue(_dataDir)!);
        string? login = r.GetValue(_login);
        string? cloudDir = r.GetValue(_cloudDir) is { } c ? Path.GetFullPath(c) : null;
        World world = GameIdentity.NewWorld(r.GetValue(_seed));
        try
        {
            GameSession session = GameBoot.Create(world, new GameBootOptions
            {
                RootDir = root,
                DataDir = dataDir,
                Seed = r.GetValue(_seed),
                Startup = StartupMode.Headless,
                Login = login,
                CloudDir = cloudDir,
            });
            bool ready = TickUntil(world, () => session.IsReady) && TickUntil(world, () => session.Cloud.IsIdle);
            stdout.WriteLine(Line(session, login));
            if (!ready)
            {
                stderr.WriteLine($"{SimCommandLine.Program}: start-up did not finish within {LimitSeconds:F0} seconds");
                return 1;
            }

            if (session.Startup!.LoginFailed)
            {
                stderr.WriteLine($"{SimCommandLine.Program}: the login as '{login}' failed (see the log with --verbose); start-up went on as a guest");
                return 1;
            }

            return 0;
        }
        finally
        {
            world.DestroyAll();
        }
    }

    /// <summary>Ticks the world by 1/30 s until the condition holds; false after <see cref="LimitSeconds"/>.</summary>
    public static bool TickUntil(World world, Func<bool> condition)
    {
        double end = world.Time.UnscaledTimePrecise + LimitSeconds;
        while (!condition())
        {
            if (world.Time.UnscaledTimePrecise >= end)
            {
                return false;
            }

            world.Tick(1f / 30);
        }

        return true;
    }

    public static string Line(GameSession session, string? login)
    {
        GameStartup? s = session.Startup;
        string applied = s?.Applied switch
        {
            StartupSave.Local => "local",
            StartupSave.Cloud => "cloud",
            StartupSave.New => "new",
            _ => "none",
        };
        string cloud = s?.CloudOutcome switch
        {
            CloudFetchOutcome.Found => "found",
            CloudFetchOutcome.None => "none",
            CloudFetchOutcome.Invalid => "invalid",
            CloudFetchOutcome.Failed => "failed",
            _ => "skipped",
        };
        string account = string.IsNullOrWhiteSpace(login) ? "guest" : s is { LoginFailed: true } ? "failed" : "yes";
        return string.Format(
            CultureInfo.InvariantCulture,
            "startup applied={0} uploaded={1} cloud={2} login={3} user={4} uploads_held={5} save_timestamp={6}",
            applied,
            session.Cloud.UploadsSucceeded > 0 ? "yes" : "no",
            cloud,
            account,
            session.Cloud.currentUserId ?? "-",
            session.Cloud.UploadsHeld ? "yes" : "no",
            session.Saves.GetCurrentSave()?.saveTimestamp ?? 0);
    }
}
