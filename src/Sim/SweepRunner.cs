using System.Diagnostics;
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Sim;

/// <summary>One run of a sweep: what to play. Its seed is also the run's seed; a variant tells apart runs of one cell played in several ways.</summary>
public sealed record SweepCell(bool Random, int MapId, int Difficulty, TalentType Talent, int Seed, int Variant = 0);

/// <summary>A played cell: its index in the sweep's order and the report.</summary>
public sealed record SweepResult(int Index, SweepCell Cell, RunReport Report);

/// <summary>
/// Plays many runs in one process over all cores: each run in a world of its own on a worker thread,
/// with a data folder of its own that starts from a save with every difficulty unlocked (the locked
/// talent lines are unlocked by the auto-player through the rewarded video, as a player would). The
/// results come back in the cells' order, whatever order the workers finish in.
/// </summary>
public sealed class SweepRunner
{
    // Every difficulty of every map open; two lines unlocked, the others left to the video.
    private const string UnlockedSaveJson = """
        { "bgmVolume": 1, "sfxVolume": 1, "fpsSwitch": true,
          "talents": [ { "type": 0, "isUnlocked": true }, { "type": 1, "isUnlocked": true }, { "type": 2 }, { "type": 3 } ],
          "mapProgress": { "unlockedDifficulties": [3, 3, 3] } }
        """;

    public required string Root { get; init; }

    public float TimeScale { get; init; } = 1.5f;

    public float Step { get; init; } = 1f / 30f;

    public double MaxGameSeconds { get; init; } = 4 * 3600;

    /// <summary>Runs played at once; the machine's cores by default.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    public PlayPolicy Policy { get; init; } = PlayPolicy.Normal;

    /// <summary>The talent rank each cell's line is given before its run; null: as the fresh save has it (D).</summary>
    public Func<SweepCell, TalentRank>? Rank { get; init; }

    /// <summary>
    /// The content every run plays with, loaded once: definitions are read-only and per-hero state lives
    /// in each world, so the runs share it. Null loads it once from <see cref="Root"/> when play starts.
    /// </summary>
    public GameContent? Content { get; init; }

    /// <summary>Last say on a run's settings.</summary>
    public Func<SweepCell, RunSettings, RunSettings>? Adjust { get; init; }

    /// <summary>How a cell is played from its settings; one run of the auto-player unless given (the soak plays some in two lives).</summary>
    public Func<SweepCell, RunSettings, RunReport>? Player { get; init; }

    /// <summary>Plays every cell; <paramref name="done"/> hears each result as it finishes, on its worker.</summary>
    public IReadOnlyList<SweepResult> Play(IReadOnlyList<SweepCell> cells, Action<SweepResult>? done = null)
    {
        var results = new SweepResult?[cells.Count];
        string work = Directory.CreateTempSubdirectory("stonewalk-sweep-").FullName;
        byte[] save = Encoding.ASCII.GetBytes(UnlockedSave());
        GameContent content = Content ?? GameContent.Load(Root);
        int next = -1;
        try
        {
            int jobs = Math.Clamp(Jobs, 1, Math.Max(1, cells.Count));
            var workers = new Thread[jobs];
            Exception? failure = null;
            for (int w = 0; w < jobs; w++)
            {
                workers[w] = new Thread(() =>
                {
                    try
                    {
                        for (int i = Interlocked.Increment(ref next); i < cells.Count; i = Interlocked.Increment(ref next))
                        {
                            SweepResult r = PlayOne(i, cells[i], Path.Combine(work, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), save, content);
                            results[i] = r;
                            done?.Invoke(r);
                        }
                    }
                    catch (Exception e)
                    {
                        Interlocked.CompareExchange(ref failure, e, null);
                    }
                }, maxStackSize: 16 * 1024 * 1024) // a run's deepest call chains are well inside this
                {
                    Name = $"sweep {w}",
                    IsBackground = true,
                };
                workers[w].Start();
            }

            foreach (Thread t in workers)
            {
                t.Join();
            }

            if (failure is not null)
            {
                throw new InvalidOperationException("a sweep run failed: " + failure.Message, failure);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
                // A folder left in the temporary directory is no reason to lose the sweep's results.
            }
        }

        return results.Select(r => r!).ToList();
    }

    /// <summary>The cells of every map × difficulty × talent × seed, in that order, then the random mode's.</summary>
    public static List<SweepCell> Cells(IReadOnlyList<int> maps, IReadOnlyList<int> difficulties, IReadOnlyList<TalentType> talents, IReadOnlyList<int> seeds, bool random)
    {
        var cells = new List<SweepCell>();
        foreach (int map in maps)
        {
            foreach (int d in difficulties)
            {
                foreach (TalentType t in talents)
                {
                    foreach (int seed in seeds)
                    {
                        cells.Add(new SweepCell(false, map, d, t, seed));
                    }
                }
            }
        }

        if (random)
        {
            foreach (TalentType t in talents)
            {
                foreach (int seed in seeds)
                {
                    cells.Add(new SweepCell(true, 0, 0, t, seed));
                }
            }
        }

        return cells;
    }

    private SweepResult PlayOne(int index, SweepCell cell, string dataDir, byte[] save, GameContent content)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllBytes(Path.Combine(dataDir, "player_save.dat"), save);
        var s = new RunSettings
        {
            Root = Root,
            DataDir = dataDir,
            MapId = cell.Random ? 1 : cell.MapId,
            Difficulty = cell.Random ? 1 : cell.Difficulty,
            Talent = cell.Talent,
            Random = cell.Random,
            Seed = cell.Seed,
            TimeScale = TimeScale,
            Step = Step,
            MaxGameSeconds = MaxGameSeconds,
            Policy = Policy,
            Rank = Rank?.Invoke(cell),
            Content = content,
        };
        if (Adjust is not null)
        {
            s = Adjust(cell, s);
        }

        RunReport report = Player is null ? AutoPlayer.Play(s) : Player(cell, s);
        World.Current = null;
        return new SweepResult(index, cell, report);
    }

    private static string UnlockedSave()
    {
        if (!SaveCodec.TryParseJson(UnlockedSaveJson, out SaveData? record, out string error))
        {
            throw new UnreachableException("the sweep's own save does not parse: " + error);
        }

        return SaveCodec.Encode(record!);
    }
}
