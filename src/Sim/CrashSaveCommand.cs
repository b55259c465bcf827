using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Persistence;
using Stonewalk.Hosting;

namespace Stonewalk.Sim;

/// <summary>
/// <c>crash-save</c>: a child process saves changing records in a tight loop through the game's durable
/// save file and is killed at random moments; after each kill the save is read back the way start-up reads
/// it. It must load, and load as the last record the child finished or the one it was writing. Ends with
/// <c>kills=N failed_loads=F older_than_previous=O</c>. Lanes of their own subfolder of the data folder
/// run side by side.
/// </summary>
public sealed class CrashSaveCommand
{
    public readonly Command Command = new("crash-save", "Kill a process that saves in a tight loop at random moments; check that the save loads as the last record written or the one before.");

    /// <summary>The saving child (not listed: the parent starts it).</summary>
    public readonly Command Child = new("crash-save-child", "The saving child of crash-save.") { Hidden = true };

    private readonly Option<int> _kills = CliValues.Int("--kills", "N", "kills in all", 1, 1_000_000, 100);
    private readonly Option<string?> _dataDir = CliValues.Text("--data-dir", "DIR", "folder of the saves (a subfolder per lane; made when missing)");
    private readonly Option<int> _seed = CliValues.Int("--seed", "N", "seed of the kill moments", int.MinValue, int.MaxValue, 1);
    private readonly Option<int> _jobs = CliValues.Int("--jobs", "N", "lanes killed side by side (default: half the machine's cores)", 1, 256, Math.Max(1, Environment.ProcessorCount / 2));
    private readonly Option<int> _from = CliValues.Int("--from", "N", "the first record's number", 0, int.MaxValue, 0);

    public CrashSaveCommand()
    {
        _dataDir.Required = true;
        Command.Options.Add(_kills);
        Command.Options.Add(_dataDir);
        Command.Options.Add(_seed);
        Command.Options.Add(_jobs);
        var childDir = CliValues.Text("--data-dir", "DIR", "folder of the save");
        childDir.Required = true;
        Child.Options.Add(childDir);
        Child.Options.Add(_from);
        _childDir = childDir;
    }

    private readonly Option<string?> _childDir;

    public bool Handles(Command c) => c == Command || c == Child;

    public int Invoke(ParseResult r, TextWriter stdout, TextWriter stderr)
    {
        if (r.CommandResult.Command == Child)
        {
            return RunChild(Path.GetFullPath(r.GetValue(_childDir)!), r.GetValue(_from), stdout);
        }

        string dir = Path.GetFullPath(r.GetValue(_dataDir)!);
        int kills = r.GetValue(_kills);
        int jobs = Math.Min(r.GetValue(_jobs), kills);
        int seed = r.GetValue(_seed);
        int failed = 0, older = 0, done = 0;
        var wall = Stopwatch.StartNew();
        var progress = new Progress(stderr);
        object gate = new();
        var lanes = new Thread[jobs];
        Exception? failure = null;
        for (int lane = 0; lane < jobs; lane++)
        {
            int laneKills = kills / jobs + (lane < kills % jobs ? 1 : 0);
            string laneDir = Path.Combine(dir, lane.ToString(CultureInfo.InvariantCulture));
            var random = new Random(SeedMix.Of(seed, lane));
            lanes[lane] = new Thread(() =>
            {
                try
                {
                    Directory.CreateDirectory(laneDir);
                    for (int k = 0; k < laneKills; k++)
                    {
                        KillResult res = KillOnce(laneDir, random);
                        lock (gate)
                        {
                            done++;
                            failed += res.Loaded ? 0 : 1;
                            older += res.Older ? 1 : 0;
                            if (!res.Loaded || res.Older)
                            {
                                stderr.WriteLine($"{SimCommandLine.Program}: kill {done} in {laneDir}: {res.Detail}");
                            }

                            if (progress.Due())
                            {
                                progress.Write(done, kills, string.Create(CultureInfo.InvariantCulture, $"crash-save: {done}/{kills} kills"));
                            }
                        }
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
            })
            { IsBackground = true, Name = "crash-save lane " + lane.ToString(CultureInfo.InvariantCulture) };
            lanes[lane].Start();
        }

        foreach (Thread t in lanes)
        {
            t.Join();
        }

        if (failure is not null)
        {
            stderr.WriteLine($"{SimCommandLine.Program}: crash-save could not go on: {failure.Message}");
            return 1;
        }

        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kills={done} failed_loads={failed} older_than_previous={older} wall_s={wall.Elapsed.TotalSeconds:F1}"));
        return failed == 0 && older == 0 ? 0 : 1;
    }

    private readonly record struct KillResult(bool Loaded, bool Older, string Detail);

    /// <summary>One life of the child: it continues from the save, is killed after a random moment, and the save is read back.</summary>
    private static KillResult KillOnce(string dir, Random random)
    {
        var file = new SaveFile(dir);
        int from = file.Read().Record is { } before ? before.gameCurrency + 1 : 0;
        using var child = new Process { StartInfo = ChildStart(dir, from) };
        child.Start();
        int last = -1;
        string? line = child.StandardOutput.ReadLine();
        if (line is null)
        {
            child.WaitForExit();
            throw new InvalidOperationException("the saving child ended before its first save: " + child.StandardError.ReadToEnd());
        }

        last = int.Parse(line, CultureInfo.InvariantCulture);

        // Somewhere inside the next few dozen saves, at a moment no save can see coming.
        Thread.Sleep(random.Next(0, 25));
        SpinWait.SpinUntil(() => false, random.Next(0, 2));
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone: it cannot have ended on its own, but a kill that finds nothing loses nothing.
        }

        child.WaitForExit();
        while (child.StandardOutput.ReadLine() is { } more)
        {
            last = int.Parse(more, CultureInfo.InvariantCulture);
        }

        SaveReadResult read = new SaveFile(dir).Read();
        if (read.Record is not { } record)
        {
            return new KillResult(false, false, $"the save did not load ({read.Status}) after record {last}");
        }

        int loaded = record.gameCurrency;
        bool older = loaded < last || loaded > last + 1;
        return new KillResult(true, older, $"record {loaded} loaded after record {last} was written ({read.Status})");
    }

    private static ProcessStartInfo ChildStart(string dir, int from)
    {
        string dll = typeof(CrashSaveCommand).Assembly.Location;
        string host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("crash-save-child");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dir);
        start.ArgumentList.Add("--from");
        start.ArgumentList.Add(from.ToString(CultureInfo.InvariantCulture));
        return start;
    }

    /// <summary>Saves record after record (a long run's whole record, its number in the game currency) until killed; prints each number once written.</summary>
    private static int RunChild(string dir, int from, TextWriter stdout)
    {
        Log.ConsoleLevel = LogLevel.Error;
        var file = new SaveFile(dir);
        SaveData record = SaveBench.FullRecord();
        for (int i = from; ; i++)
        {
            record.gameCurrency = i;
            record.saveTimestamp = 638_900_000_000_000_000 + i;
            record.mapPlayer!.powerStones = i % 5000;
            if (!file.Write(record))
            {
                return 1;
            }

            stdout.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }
}
