/*
 * Turns the command line into one run of the game and an exit code. Main first settles the runs
 * that need no game window of their own (bad options, help, version) and the bare bench, then
 * loads the input script, starts the preload, fixes the data folder and log levels, and opens the
 * log. Run then builds the game, checks the video driver, plays it and maps failures to exit
 * codes. The data folder has to be set before the log opens, because the log path is read from
 * DataPaths.
 */
using Stonewalk.Desktop.Input;
using Stonewalk.Engine;
using Stonewalk.Game.Startup;

namespace Stonewalk.Desktop;

internal static class Program
{
    /// <summary>Exit codes: 0 fine, 1 failed while running, 2 bad command line, 3 no window could be opened.</summary>
    private static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out DesktopOptions options, out string? error))
        {
            Console.Error.WriteLine($"{DesktopOptions.Program}: {error}");
            Console.Error.WriteLine();
            Console.Error.Write(DesktopOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.Out.Write(DesktopOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.Out.WriteLine(StartLine.Version(typeof(Program).Assembly));
            return 0;
        }

        // Branches off before the data folder is set and the log file opened, so a bare run does
        // neither.
        if (options.BenchBare is { } bareKeys)
        {
            return RunBare(bareKeys, options.BenchFrames);
        }

        // A script that cannot be read stops the run before a window opens.
        InputScript? script = null;
        if (options.InputScriptPath is not null)
        {
            script = InputScript.Load(options.InputScriptPath, out string? scriptError);
            if (script is null)
            {
                Console.Error.WriteLine($"{DesktopOptions.Program}: {scriptError}");
                return 2;
            }
        }

        // Worker threads read images and content while the log opens and the window comes up.
        string? root = AssetRoot.Find();
        // A missing asset folder is not reported here: the null root travels on to Run, which
        // returns 1 once the log has been opened.
        StartupPreload? preload = root is null ? null : StartupPreload.Begin(options, root);

        // First, so that the log file and everything after it land in the chosen folder.
        DataPaths.AppFolder = GameIdentity.DataFolder;
        if (options.DataDir is not null)
        {
            DataPaths.Override(options.DataDir);
        }

        if (options.Verbose)
        {
            Log.ConsoleLevel = LogLevel.Debug;
            Log.FileLevel = LogLevel.Debug;
        }

        // Comes after the verbose step on purpose of order: with both options set, the console
        // ends at Warning while the file stays at Debug.
        if (options.Bench)
        {
            // stdout carries only the bench figures.
            Log.ConsoleLevel = LogLevel.Warning;
        }

        // Stays "?" in the start line when no folder was given and reading the path below fails.
        string dataFolder = options.DataDir ?? "?";
        try
        {
            // Inside the try because finding the folder can fail like opening the file. Only I/O
            // and access errors are tolerated; anything else ends Main.
            dataFolder = DataPaths.PersistentDataPath;
            Log.OpenFile(DataPaths.LogsPath, "stonewalk");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Stonewalk: no log file ({e.Message}); logging to the console only.");
        }

        Log.Info(StartLine.For(typeof(Program).Assembly, args, options.Seed, dataFolder));
        try
        {
            if (script is not null)
            {
                Log.Info($"Input script {script.Source}: {script.Steps.Count} steps up to frame {script.LastFrame}; screenshots to {options.ShotsFolder}.");
            }

            int code = Run(options, script, root, preload);
            Log.Info($"Stopped with exit code {code}.");
            return code;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int Run(DesktopOptions options, InputScript? script, string? root, StartupPreload? preload)
    {
        if (root is null)
        {
            Console.Error.WriteLine($"Stonewalk: cannot find the game's assets/ folder (looked above {AppContext.BaseDirectory}; set {AssetRoot.EnvironmentVariable} to the folder that holds it).");
            return 1;
        }

        // The bench times a start of the game on its own before its window opens.
        (double First, double Home)? startupMs = options.Bench ? StartupProbe.Measure() : null;
        StonewalkGame? game = null;
        try
        {
            // Built inside the try, so an exception from the constructor leaves game null and is
            // reported as a window that could not be opened.
            game = new StonewalkGame(options, root, script, preload) { StartupMs = startupMs };

            // SDL has picked its video driver by now.
            string? driver = SdlVideo.CurrentDriver();
            // Needs the game built, since that is when SDL picks a driver, and must precede
            // game.Run. The early return still passes through the finally, which disposes the
            // game.
            if (SdlVideo.IsHeadlessFallback(driver, Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            {
                Console.Error.WriteLine($"Stonewalk: cannot open a window (no display?): SDL found no display and fell back to its '{driver}' driver (set SDL_VIDEODRIVER={driver} to run like this on purpose)");
                return 3;
            }

            Log.Info($"Video driver: {driver ?? "unknown"}.");
            game.Run();
            if (options.Bench && game.ExitCode == 0)
            {
                // The bare process runs after the window has gone, so neither disturbs the other.
                double bare = BareTextureLoop.Measure(game.LargeTextureKeys, options.BenchFrames);
                Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"bare_rss_mb {bare:0}"));
                Console.Out.Flush();
                // NaN means no figure was obtained: the line above still prints, but the run
                // counts as failed.
                return double.IsNaN(bare) ? 1 : 0;
            }

            return game.ExitCode;
        }
        catch (Exception e) when (game is null || !game.FirstFrameDrawn)
        {
            // The whole trace goes to the log file; the console gets one line.
            bool console = Log.ToConsole;
            // Silences the console just for the next log call, then puts back the earlier setting,
            // so a console that was already off stays off.
            Log.ToConsole = false;
            Log.Error($"Start-up failed: {e}");
            Log.ToConsole = console;
            string reason = Reason(e);
            Console.Error.WriteLine(game is null || !game.DeviceReady
                ? $"Stonewalk: cannot open a window (no display?): {reason}"
                : $"Stonewalk: could not start: {reason}");
            return 3;
        }
        catch (Exception e)
        {
            // Reached only after the first frame was drawn, since the filter above takes every
            // earlier failure; hence 1 here and 3 there.
            Log.Error($"Stonewalk stopped on an error: {e}");
            Console.Error.WriteLine($"Stonewalk: stopped on an error: {Reason(e)}{(Log.FilePath is null ? "" : $" (details in {Log.FilePath})")}");
            return 1;
        }
        finally
        {
            game?.Dispose();
        }
    }

    /// <summary>The bench's bare process: its own window, the named textures, nothing of the game.</summary>
    private static int RunBare(string keys, int frames)
    {
        string? root = AssetRoot.Find();
        if (root is null)
        {
            Console.Error.WriteLine("Stonewalk: cannot find the game's assets/ folder.");
            return 1;
        }

        Log.ConsoleLevel = LogLevel.Warning;
        // A lone "-" means no textures, giving an empty list. Empty items are dropped, so "a,,b"
        // gives two keys.
        string[] large = keys == "-" ? Array.Empty<string>() : keys.Split(',', StringSplitOptions.RemoveEmptyEntries);
        using var bare = new BareTextureLoop(root, large, frames);
        bare.Run();
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"bare_rss_mb {bare.PeakRssMb:0}"));
        return double.IsNaN(bare.PeakRssMb) ? 1 : 0;
    }

    private static string Reason(Exception e)
    {
        // Unwraps the two wrapper exceptions, whose own messages hide the cause. A
        // TypeInitializationException around a DllNotFoundException yields the latter's message; a
        // wrapper with nothing inside is kept, so e is never null.
        while (e is TypeInitializationException or System.Reflection.TargetInvocationException && e.InnerException is not null)
        {
            e = e.InnerException!;
        }

        // Line breaks become spaces because the callers print the reason within a single console
        // line.
        return e.Message.ReplaceLineEndings(" ").Trim();
    }
}
