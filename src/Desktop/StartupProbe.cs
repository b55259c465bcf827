using System.Diagnostics;
using System.Globalization;
using Stonewalk.Engine;

namespace Stonewalk.Desktop;

/// <summary>
/// --bench's start-up figures, each the median of a few starts of the game as a new process
/// (<c>--measure-startup</c>): <c>startup_ms</c>, a new player's start (a data folder of its own) to
/// the first frame that takes a press, the loading screen's consent panel; <c>home_ms</c>, a returning
/// guest's start (consent and the guest choice remembered, a save there) to the first interactive
/// home frame, which comes after the loading bar's second.
/// </summary>
internal static class StartupProbe
{
    public const int Runs = 3;
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    /// <summary>The two medians in milliseconds, or null (with the reason logged) when a start failed.</summary>
    public static (double First, double Home)? Measure()
    {
        string dll = typeof(StartupProbe).Assembly.Location;
        string root = Directory.CreateTempSubdirectory("stonewalk-startup-").FullName;
        var first = new List<double>();
        var home = new List<double>();
        try
        {
            for (int i = 0; i < Runs; i++)
            {
                string fresh = Path.Combine(root, "new-" + i.ToString(CultureInfo.InvariantCulture));
                if (RunOnce(dll, fresh, "startup_ms") is not { } ms)
                {
                    return null;
                }

                first.Add(ms);
            }

            string returning = Path.Combine(root, "returning");
            Directory.CreateDirectory(returning);
            File.WriteAllText(Path.Combine(returning, "prefs.json"), """{ "Privacy": "1", "PyxLogin": "1" }""");
            for (int i = 0; i < Runs; i++)
            {
                if (RunOnce(dll, returning, "home_ms") is not { } ms)
                {
                    return null;
                }

                home.Add(ms);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        Log.Info("Start-up runs (ms): new player " + string.Join(", ", first.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))
            + "; returning guest to home " + string.Join(", ", home.Select(t => t.ToString("0", CultureInfo.InvariantCulture))));
        return (Median(first), Median(home));
    }

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }

    private static double? RunOnce(string dll, string dataDir, string figure)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { dll, "--measure-startup", "--data-dir", dataDir })
        {
            psi.ArgumentList.Add(a);
        }

        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(s_timeout))
        {
            p.Kill(entireProcessTree: true);
            Log.Warning($"The start-up probe did not finish within {s_timeout.TotalSeconds:0} s.");
            return null;
        }

        p.WaitForExit();
        foreach (string line in stdout.Result.Split('\n'))
        {
            string[] words = line.Trim().Split(' ');
            if (words.Length == 2 && words[0] == figure && double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
            {
                return ms;
            }
        }

        Log.Warning($"The start-up probe exited with {p.ExitCode} without {figure}: {stderr.Result.Trim()}");
        return null;
    }
}
