using System.Diagnostics;
using System.Globalization;
using Stonewalk.Engine;

namespace Stonewalk.Desktop;

/// <summary>
/// --bench's start-up figure: the game started as a new process (<c>--measure-startup</c>) a few
/// times in a data folder of its own, first as a new player, then with the save that start left; each
/// run reports the milliseconds from its process start to its first interactive home frame, and the
/// median is the figure.
/// </summary>
internal static class StartupProbe
{
    public const int Runs = 3;
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    /// <summary>The median start-up in milliseconds, or null (with the reason logged) when a start failed.</summary>
    public static double? Measure()
    {
        string dll = typeof(StartupProbe).Assembly.Location;
        string dataDir = Directory.CreateTempSubdirectory("stonewalk-startup-").FullName;
        var times = new List<double>();
        try
        {
            for (int i = 0; i < Runs; i++)
            {
                double? ms = RunOnce(dll, dataDir);
                if (ms is null)
                {
                    return null;
                }

                times.Add(ms.Value);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        Log.Info("Start-up runs (ms): " + string.Join(", ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture))));
        times.Sort();
        return times[times.Count / 2];
    }

    private static double? RunOnce(string dll, string dataDir)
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
            if (words.Length == 2 && words[0] == "startup_ms" && double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
            {
                return ms;
            }
        }

        Log.Warning($"The start-up probe exited with {p.ExitCode} without its figure: {stderr.Result.Trim()}");
        return null;
    }
}
