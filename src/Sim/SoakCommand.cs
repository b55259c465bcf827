using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Hosting;

namespace Stonewalk.Sim;

/// <summary>
/// <c>soak</c>: every map × difficulty × line × seeds 1..N and the random mode, each at the speeds a player
/// uses (1× on 1/60 s frames, 1.5× on 1/30, 4× on 1/15), played by the auto-player through the sweep's
/// runner; one run in three is stopped mid-part as a killed process would be and continued from its save;
/// the save is read back after every run. Ends with
/// <c>runs=R exceptions=E stuck_parts=S nan_attributes=A negative_currency=C reload_failures=F</c>.
/// </summary>
public sealed class SoakCommand
{
    /// <summary>Game seconds without a part ending that make a run stuck.</summary>
    public const double StuckAfter = 600;

    public readonly Command Command = new("soak", "Play every cell and the random mode, stopping and continuing some runs mid-part; count exceptions, stuck parts, non-finite attributes, negative currencies and saves that do not read back.");

    private readonly Option<int> _seeds = CliValues.Int("--seeds", "N", "seeds 1..N of every cell", 1, 10_000, 5);
    private readonly Option<int> _jobs = CliValues.Int("--jobs", "N", "runs played at once (default: the machine's cores)", 1, 1024, Environment.ProcessorCount);

    /// <summary>The speeds each cell is played at: game speed and real seconds per frame.</summary>
    public static readonly (float TimeScale, float Step)[] Speeds = { (1f, 1f / 60), (1.5f, 1f / 30), (4f, 1f / 15) };

    public SoakCommand()
    {
        Command.Options.Add(_seeds);
        Command.Options.Add(_jobs);
    }

    public int Invoke(ParseResult r, string root, int mapCount, TextWriter stdout, TextWriter stderr)
    {
        int seeds = r.GetValue(_seeds);
        List<SweepCell> cells = SweepRunner.Cells(
                Enumerable.Range(1, mapCount).ToList(), new[] { 1, 2, 3 }, Enum.GetValues<TalentType>(), Enumerable.Range(1, seeds).ToList(), random: true)
            .SelectMany(c => Enumerable.Range(0, Speeds.Length).Select(v => c with { Variant = v }))
            .ToList();
        var tally = new SoakTally();
        var runner = new SweepRunner
        {
            Root = root,
            Jobs = r.GetValue(_jobs),
            Adjust = (c, s) => s with { TimeScale = Speeds[c.Variant].TimeScale, Step = Speeds[c.Variant].Step },
            Player = (cell, s) => PlayWatched(cell, s, tally, stderr),
        };
        var wall = Stopwatch.StartNew();
        IReadOnlyList<SweepResult> results = SweepCommand.PlayWithProgress(runner, cells, stderr);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"runs={results.Count} {tally} wall_s={wall.Elapsed.TotalSeconds:F1}"));
        return tally.Faults == 0 ? 0 : 1;
    }

    /// <summary>Whether a cell is stopped mid-part and continued: one in three, spread over the cells.</summary>
    public static bool Restarts(SweepCell cell) => (cell.Seed + cell.MapId + cell.Difficulty + (int)cell.Talent) % 3 == 0;

    /// <summary>One cell watched: the checks on every frame, the stop and the continue, the save read back.</summary>
    public static RunReport PlayWatched(SweepCell cell, RunSettings s, SoakTally tally, TextWriter stderr)
    {
        var faults = new List<string>();
        int frame = 0;
        void Watch(World world)
        {
            if (++frame % 30 == 0)
            {
                Check(world, faults);
            }
        }

        using LogCapture log = Log.Capture();
        RunReport report;
        try
        {
            var watched = s with { OnFrame = Watch, MaxSecondsWithoutProgress = StuckAfter };

            // Somewhere inside a part: the save holds the part's start, the process dies there; the next start continues.
            RunReport? first = Restarts(cell) ? AutoPlayer.Play(watched with { StopAtGameSeconds = 25 + (cell.Seed * 37 % 90) }) : null;
            report = first is { Outcome: not RunOutcome.Stopped } ? first : AutoPlayer.Play(watched);
            if (first is { Outcome: RunOutcome.Stopped })
            {
                Interlocked.Increment(ref tally.Restarted);
                if (!report.Continued)
                {
                    faults.Add("the run stopped mid-part did not continue from its save");
                    Interlocked.Increment(ref tally.ReloadFailures);
                }
            }
        }
        catch (Exception e)
        {
            faults.Add("exception: " + e.GetType().Name + ": " + e.Message);
            Interlocked.Increment(ref tally.Exceptions);
            report = new RunReport(RunOutcome.Stalled, cell.Random ? "random" : "normal", s.MapId, s.Difficulty, s.Talent, false, 0, 0, 0, 0, false, 0, 0, 0, 0, "an exception ended the run: " + e.Message);
        }

        if (report.Outcome == RunOutcome.Stalled && report.Reason?.StartsWith("no part ended", StringComparison.Ordinal) == true)
        {
            faults.Add("stuck: " + report.Reason);
            Interlocked.Increment(ref tally.StuckParts);
        }

        if (log.Lines.FirstOrDefault(l => l.Level == LogLevel.Error && l.Message.Contains("Exception", StringComparison.Ordinal)) is { Message: { } logged })
        {
            faults.Add("logged exception: " + logged.Split('\n')[0]);
            Interlocked.Increment(ref tally.Exceptions);
        }

        int nan = faults.Count(f => f.StartsWith("not finite", StringComparison.Ordinal));
        int negative = faults.Count(f => f.StartsWith("negative", StringComparison.Ordinal));
        if (nan > 0)
        {
            Interlocked.Increment(ref tally.NanAttributes);
        }

        if (negative > 0)
        {
            Interlocked.Increment(ref tally.NegativeCurrency);
        }

        // The save left behind reads back, as the next start would read it.
        SaveReadResult read = new SaveFile(s.DataDir).Read();
        if (read.Record is null || read.Status is not (SaveReadStatus.Loaded or SaveReadStatus.FromBackup))
        {
            faults.Add($"the save did not read back ({read.Status})");
            Interlocked.Increment(ref tally.ReloadFailures);
        }

        if (faults.Count > 0)
        {
            lock (tally)
            {
                stderr.WriteLine($"{SimCommandLine.Program}: {cell}: {string.Join("; ", faults.Distinct().Take(5))}");
            }
        }

        return report;
    }

    private static void Check(World world, List<string> faults)
    {
        if (PlayerController.Instance is { } hero)
        {
            foreach (AttributeType a in Enum.GetValues<AttributeType>())
            {
                if (!float.IsFinite(hero.GetAttribute(a)))
                {
                    faults.Add($"not finite: the hero's {a}");
                }
            }

            if (!float.IsFinite(hero.CurrentHP) || !float.IsFinite(hero.CurrentMP) || !float.IsFinite(hero.CurrentShield))
            {
                faults.Add("not finite: the hero's health, mana or shield");
            }

            if (hero.PowerStones < 0)
            {
                faults.Add("negative power stones " + hero.PowerStones.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (MonsterManager.Instance is { } monsters)
        {
            foreach (MonsterController m in monsters.ActiveMonsters)
            {
                if (!float.IsFinite(m.CurrentHP) || !float.IsFinite(m.MaxHP) || !float.IsFinite(m.GetAttribute(AttributeType.AttackDamage)))
                {
                    faults.Add("not finite: a monster's health or damage");
                    break;
                }
            }
        }

        if (TalentManager.Instance is { TalentStones: < 0 } t)
        {
            faults.Add("negative talent stones " + t.TalentStones.ToString(CultureInfo.InvariantCulture));
        }

        if (GameManager.Instance is { GameCurrency: < 0 } g)
        {
            faults.Add("negative game currency " + g.GameCurrency.ToString(CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>The soak's fault counts.</summary>
public sealed class SoakTally
{
    public int Exceptions;
    public int StuckParts;
    public int NanAttributes;
    public int NegativeCurrency;
    public int ReloadFailures;

    /// <summary>Runs stopped mid-part and continued (not a fault: what the soak did).</summary>
    public int Restarted;

    public int Faults => Exceptions + StuckParts + NanAttributes + NegativeCurrency + ReloadFailures;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"exceptions={Exceptions} stuck_parts={StuckParts} nan_attributes={NanAttributes} negative_currency={NegativeCurrency} reload_failures={ReloadFailures} restarted={Restarted}");
}
