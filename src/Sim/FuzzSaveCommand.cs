/*
 * Starts the game on damaged copies of the files it reads from its data folder and counts what
 * goes wrong. The command hands its options to a fuzzer, which first prepares sound source files,
 * then lets worker threads take case numbers from a shared counter until none are left. Each
 * number and the seed settle one mutated file, which is written to a folder of its own, loaded by
 * a real game start and, where a run is saved, played on for some frames. The state in play is
 * then held against the content's limits, and the file's JSON against what its decoding writes
 * back. Workers share the tally, so its counts are raised atomically, and they report through a
 * callback that must do its own locking.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Codex;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Options;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Pets;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Startup;
using Stonewalk.Hosting;

namespace Stonewalk.Sim;

/// <summary>
/// <c>fuzz-save</c>: hostile save files fed through the load a player's start-up takes (a guest's start
/// on the data folder, then the continue of the saved run, so the hero loads his slice), each in a data
/// folder of its own. Ends with <c>cases=N exceptions=E hangs=H originals_lost=L out_of_range=R</c>:
/// an exception escaped or was logged by a component; a load took over a second; a file not loaded
/// exactly was neither kept in place nor moved aside byte for byte; a value in play after the load lies
/// outside what the content allows. The seed makes a run repeatable; every case that finds a fault is
/// kept in <c>--keep DIR</c> when given, to become a fixture.
/// </summary>
public sealed class FuzzSaveCommand
{
    public readonly Command Command = new("fuzz-save", "Feed mutated save files through the start-up's load; count exceptions, hangs, lost originals and values out of range.");

    private readonly Option<int> _cases = CliValues.Int("--cases", "N", "mutated files to load", 1, 10_000_000, 1000);
    private readonly Option<int> _seed = CliValues.Int("--seed", "S", "seed of the mutations", int.MinValue, int.MaxValue, 1);
    private readonly Option<int> _jobs = CliValues.Int("--jobs", "N", "loads side by side (default: the machine's cores)", 1, 1024, Environment.ProcessorCount);
    private readonly Option<string?> _keep = CliValues.Text("--keep", "DIR", "copy every file that found a fault into DIR");
    /// <summary>
    /// Reaches further than the report: the frame loop in Load stops at four times this limit, so a
    /// small value also shortens how long a continued run is played.
    /// </summary>
    private readonly Option<double> _hang = CliValues.Number("--hang-seconds", "S", "a load slower than this is a hang (default 1)", 0, 3600, 1);

    public FuzzSaveCommand()
    {
        Command.Options.Add(_cases);
        Command.Options.Add(_seed);
        Command.Options.Add(_jobs);
        Command.Options.Add(_keep);
        Command.Options.Add(_hang);
    }

    public int Invoke(ParseResult r, string root, TextWriter stdout, TextWriter stderr)
    {
        int cases = r.GetValue(_cases);
        int seed = r.GetValue(_seed);
        string? keep = r.GetValue(_keep) is { } k ? Path.GetFullPath(k) : null;
        // The constructor plays two automatic runs to get its source files, so this must come
        // before the stopwatch below starts; wall_s then covers the cases alone.
        var fuzz = new SaveFuzzer(root, GameContent.Load(root)) { HangLimit = TimeSpan.FromSeconds(r.GetValue(_hang)) };
        var progress = new Progress(stderr);
        object gate = new();
        int done = 0;
        var wall = Stopwatch.StartNew();
        FuzzTally tally = fuzz.Run(cases, seed, r.GetValue(_jobs), (c, found) =>
        {
            // The callback runs on the fuzzer's worker threads, in whatever order cases finish.
            // The lock keeps the count, the two-part progress check and the error lines of
            // different cases from mixing.
            lock (gate)
            {
                done++;
                if (found.Count > 0)
                {
                    stderr.WriteLine($"{SimCommandLine.Program}: {SaveMutator.Describe(c.Index, c.Kind)}: {string.Join("; ", found)}");
                    if (keep is not null)
                    {
                        Directory.CreateDirectory(keep);
                        // The kind starts with the file's name for all but the save, so the copy
                        // tells which file it stood for, as in case-3-history followed by the
                        // mutation. A later run that yields the same index and kind writes over
                        // it.
                        File.WriteAllBytes(Path.Combine(keep, string.Create(CultureInfo.InvariantCulture, $"case-{c.Index}-{c.Kind}.dat")), c.Bytes);
                    }
                }

                if (progress.Due())
                {
                    progress.Write(done, cases, string.Create(CultureInfo.InvariantCulture, $"fuzz-save: {done}/{cases} cases"));
                }
            }
        });
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{tally} wall_s={wall.Elapsed.TotalSeconds:F1}"));
        // One fault of whatever sort makes the exit code 1, so a script can rely on it without
        // reading the summary line.
        return tally.Faults == 0 ? 0 : 1;
    }
}

/// <summary>The files a start reads from the data folder, each fuzzed in its turn.</summary>
public enum FuzzFile
{
    /// <summary>player_save.dat.</summary>
    Save,

    /// <summary>run_history.json (beside a new game's save).</summary>
    History,

    /// <summary>run_stats.json (beside the save of a run in progress, which the continue reads it for).</summary>
    RunStats,

    /// <summary>codex.json (beside a new game's save).</summary>
    Codex,

    /// <summary>options.json (beside a new game's save).</summary>
    Options,
}

/// <summary>One mutated file: its index, the mutation, the bytes and which file they stand for.</summary>
public sealed record FuzzCase(int Index, string Kind, byte[] Bytes, FuzzFile File = FuzzFile.Save);

/// <summary>The fault counts of a fuzz run.</summary>
public sealed class FuzzTally
{
    /// <summary>
    /// These are fields and not properties because Interlocked.Increment needs a reference to the
    /// variable itself. This one is different: Run sets it once, after the workers have been
    /// joined, and Load leaves it alone.
    /// </summary>
    public int Cases;
    /// <summary>
    /// Counts events and not cases: one case can add an escaped exception, one at teardown and one
    /// from the log, three in all.
    /// </summary>
    public int Exceptions;
    public int Hangs;
    public int OriginalsLost;
    /// <summary>
    /// Raised once per case, however many values of that case were outside their limits.
    /// </summary>
    public int OutOfRange;

    /// <summary>
    /// A sum over the four sorts, so it can exceed the number of faulty cases: a load that throws
    /// once and also leaves no copy of its file adds 2.
    /// </summary>
    public int Faults => Exceptions + Hangs + OriginalsLost + OutOfRange;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"cases={Cases} exceptions={Exceptions} hangs={Hangs} originals_lost={OriginalsLost} out_of_range={OutOfRange}");
}

/// <summary>
/// Loads hostile files as a player's start-up would and says what went wrong. One world and one data
/// folder per case; cases run on worker threads, each world in its own.
/// </summary>
public sealed class SaveFuzzer
{
    /// <summary>A load slower than this counts as a hang.</summary>
    public TimeSpan HangLimit { get; init; } = TimeSpan.FromSeconds(1);

    // Frames (at 1/30 s) the continued run gets to build its hero and lay his slice.
    private const int ContinueFrames = 45;

    private readonly string _root;
    /// <summary>
    /// JSON text, not the encoded form, since the mutator is handed plain text for each kind of
    /// file. CaseOf chooses among them by the index modulo their number.
    /// </summary>
    private readonly string[] _bases;
    /// <summary>
    /// Already encoded as the game stores it, because Load writes it unmutated next to a damaged
    /// history, codex or options file.
    /// </summary>
    private readonly byte[] _freshSave;
    private readonly string _history;
    private readonly string _stats;
    private readonly string _codex;
    /// <summary>
    /// Comes from the same stopped run as the counters in _stats. The two belong together: the
    /// continue reads the counters only when the save beside them holds a run in progress.
    /// </summary>
    private readonly byte[] _runningSave;

    // Read-only definitions: every case's world plays with the one load, so a case times its files alone.
    private readonly GameContent _content;

    public SaveFuzzer(string root, GameContent content)
    {
        _root = root;
        _content = content;
        List<SaveData> bases = Bases(content);
        _bases = bases.Select(b => SaveCodec.ToJson(b)).ToArray();
        // Takes the last base, so Bases must keep the new game at the end of its list. With a run
        // in progress here, the history, codex and options cases would also play a continue.
        _freshSave = Encoding.ASCII.GetBytes(SaveCodec.Encode(bases[^1]));
        (_history, _stats, _codex, _runningSave) = RunFiles(root);
    }

    /// <summary>The case of an index: the save, the run history or the run's counters in turn, mutated from a sound one.</summary>
    public FuzzCase CaseOf(int index, int seed)
    {
        // Remainders 0, 1 and 2 all fall to the save, which thus gets three cases in seven, and
        // the other four files one each. Index 10 gives 10 % 7 = 3, the history.
        FuzzFile file = (index % 7) switch
        {
            3 => FuzzFile.History,
            4 => FuzzFile.RunStats,
            5 => FuzzFile.Codex,
            6 => FuzzFile.Options,
            _ => FuzzFile.Save,
        };
        // The generator's seed is mixed from the run's seed and the index alone. A case therefore
        // comes out the same whichever thread makes it and however many jobs run, and can be made
        // again by itself.
        var mutator = new SaveMutator(SeedMix.Of(seed, index), base64: file == FuzzFile.Save);
        // For the save, the base follows from index % 3 while the file follows from index % 7. As
        // 3 and 7 share no factor, the pairs go through all combinations in 21 indices: index 7 is
        // a save made from the random run, index 8 one made from the new game.
        byte[] bytes = mutator.Mutate(file switch
        {
            FuzzFile.History => _history,
            FuzzFile.RunStats => _stats,
            FuzzFile.Codex => _codex,
            FuzzFile.Options => Encoding.UTF8.GetString(new GameOptions { damageNumbers = false, uiScale = 0.9f, speed = 2.5f }.ToJson()),
            _ => _bases[index % _bases.Length],
        });
        string what = file switch
        {
            FuzzFile.History => "history ",
            FuzzFile.RunStats => "run stats ",
            FuzzFile.Codex => "codex ",
            FuzzFile.Options => "options ",
            _ => "",
        };
        // Read only after Mutate has run, so that the kind describes the mutation that made these
        // bytes.
        return new FuzzCase(index, what + mutator.Kind, bytes, file);
    }

    public FuzzTally Run(int cases, int seed, int jobs, Action<FuzzCase, IReadOnlyList<string>> done)
    {
        var tally = new FuzzTally();
        string work = Directory.CreateTempSubdirectory("stonewalk-fuzz-").FullName;
        // Starts at -1 because Interlocked.Increment returns the raised value: the first worker to
        // ask gets 0. Each index is handed out once, and a worker ends when it draws one at or
        // past the number of cases.
        int next = -1;
        // No more threads than cases. The clamp needs at least one case, since Math.Clamp throws
        // when the upper bound lies below the lower; the command's option keeps to that.
        var workers = new Thread[Math.Clamp(jobs, 1, cases)];
        for (int w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                for (int i = Interlocked.Increment(ref next); i < cases; i = Interlocked.Increment(ref next))
                {
                    FuzzCase c = CaseOf(i, seed);
                    // The folder is named by the index, so no two cases share one, and
                    // KeptSomewhere can search it without meeting another case's files. The
                    // folders stay until the whole run is over.
                    List<string> found = Load(c, Path.Combine(work, i.ToString(CultureInfo.InvariantCulture)), tally);
                    done(c, found);
                }
            }, maxStackSize: 16 * 1024 * 1024)
            { IsBackground = true, Name = "fuzz " + w.ToString(CultureInfo.InvariantCulture) };
            workers[w].Start();
        }

        foreach (Thread t in workers)
        {
            // The tally may be read, and the work folder deleted, only once the last worker is
            // through.
            t.Join();
        }

        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
            // Left in the temporary folder; the tally stands.
        }

        tally.Cases = cases;
        return tally;
    }

    /// <summary>One case: the file as the save, the guest's start, the continue; the faults it found.</summary>
    public List<string> Load(FuzzCase c, string dir, FuzzTally tally)
    {
        var found = new List<string>();
        Directory.CreateDirectory(dir);
        // The start needs a save whichever file is under test. A damaged save is written as it is;
        // damaged counters get the running save, so that the continue reads them; the rest get the
        // new game's save.
        File.WriteAllBytes(Path.Combine(dir, SaveFile.SAVE_FILE), c.File switch
        {
            FuzzFile.Save => c.Bytes,
            FuzzFile.RunStats => _runningSave,
            _ => _freshSave,
        });
        if (c.File != FuzzFile.Save)
        {
            File.WriteAllBytes(Path.Combine(dir, c.File switch
            {
                FuzzFile.History => RunHistory.FileName,
                FuzzFile.Codex => CodexBook.FileName,
                FuzzFile.Options => GameOptions.FileName,
                _ => RunStatsFile.FileName,
            }), c.Bytes);
        }

        using LogCapture log = Log.Capture();
        // Runs until after the teardown, so the time held against the limit includes the boot, the
        // continued frames, the checks and the destroying of the world.
        var clock = Stopwatch.StartNew();
        // The world gets the same seed in each case, as does the boot below, which leaves the
        // files as the thing that differs between cases.
        World world = GameIdentity.NewWorld(1);
        // Stays false if the boot throws. The case then counts as not loaded exactly, and the
        // file's bytes must be found in the folder.
        bool exactly = false;
        try
        {
            GameSession session = GameBoot.Create(world, new GameBootOptions { RootDir = _root, DataDir = dir, Seed = 1, Content = _content });
            // Asks this of the save even when another file is under test; the check after the
            // continue then adds that file's own verdict. It can only turn true into false.
            exactly = session.LoadedSave && session.Saves.Repairs.Count == 0;

            // The home screen's 记录 reads the history; the continue below reads the run's counters.
            int entries = session.Record.History.Entries.Count;
            MapManager maps = session.Maps;
            // A new game has neither record and skips the continue. When both are present, the map
            // run is the one continued.
            if (maps.HaveRecord() || maps.HaveRandomRecord())
            {
                if (maps.HaveRecord())
                {
                    maps.ContinueGame();
                }
                else
                {
                    maps.ContinueRandom();
                }

                // At most 45 frames of 1/30 s, 1.5 s of game time. The second condition gives up
                // after four times the limit, 4 s by default; by then the case is certain to be
                // counted as a hang, so more frames would tell nothing new.
                for (int i = 0; i < ContinueFrames && clock.Elapsed < HangLimit * 4; i++)
                {
                    world.Tick(1f / 30);
                }
            }

            // Loaded exactly: nothing repaired by the game's own account, and, judged apart from it, every
            // member the file holds read back as it stands (members the file lacks are an older layout's).
            exactly &= c.File switch
            {
                FuzzFile.History => session.Record.History.Repairs.Count == 0 && JsonReadsBack(c.Bytes, HistoryBack),
                FuzzFile.RunStats => session.Record.StatsFile.Repairs.Count == 0 && JsonReadsBack(c.Bytes, StatsBack),
                FuzzFile.Codex => JsonReadsBack(c.Bytes, CodexBack),
                FuzzFile.Options => JsonReadsBack(c.Bytes, OptionsBack),
                _ => session.Saves.Repairs.Count == 0 && ReadsBackAsStored(c.Bytes),
            };
            // Runs after the continue, because the hero's values exist only once his slice has
            // been laid.
            OutOfRange(session, found);
            // Uses the count taken before the continue, so it judges what the load let in and not
            // what play may have added since.
            if (entries > RunHistory.Capacity)
            {
                found.Add($"out of range: {entries} runs in the history");
            }

            foreach (RunHistoryEntry e in session.Record.History.Entries)
            {
                StatsInRange(e.stats, "a history entry's", found);
            }

            if (session.Record.Stats is { } live)
            {
                StatsInRange(live, "the run's", found);
            }

            // Two limits per kind: how many ids it holds and how long a single id is. Breaking
            // either gives one entry for that kind.
            if (CodexKeeper.Instance?.Book is { } codex)
            {
                foreach (CodexKind kind in Enum.GetValues<CodexKind>())
                {
                    if (codex.Count(kind) > CodexBook.MaxPerKind || codex.Found(kind).Any(id => id.Length > CodexBook.MaxIdLength))
                    {
                        found.Add($"out of range: the codex's {kind} ({codex.Count(kind)} ids)");
                    }
                }
            }
        }
        catch (Exception e)
        {
            // Whatever escapes from the boot, the continue or the checks becomes a finding here.
            // The case goes on to the teardown and the later checks, and the worker to its next
            // case.
            found.Add("exception: " + e.GetType().Name + ": " + e.Message);
            Interlocked.Increment(ref tally.Exceptions);
        }
        finally
        {
            // Has a try of its own, since an exception leaving the finally block would end the
            // worker and skip the hang, log and lost-file checks below.
            try
            {
                world.DestroyAll();
            }
            catch (Exception e)
            {
                found.Add("exception at teardown: " + e.GetType().Name + ": " + e.Message);
                Interlocked.Increment(ref tally.Exceptions);
            }

            // The thread goes on to other cases, so the reference to the destroyed world is
            // dropped before the next one is made.
            World.Current = null;
        }

        clock.Stop();
        if (clock.Elapsed > HangLimit)
        {
            found.Add(string.Create(CultureInfo.InvariantCulture, $"hang: the load took {clock.Elapsed.TotalSeconds:F2} s"));
            Interlocked.Increment(ref tally.Hangs);
        }

        // A component that failed is logged with its exception; the loop goes on, but it is a fault.
        foreach ((LogLevel level, string message) in log.Lines)
        {
            // An error counts only if its text holds the word Exception; other logged errors pass.
            // The loop stops at the first match, so a component that fails again on each frame
            // adds one fault and not up to 45.
            if (level == LogLevel.Error && message.Contains("Exception", StringComparison.Ordinal))
            {
                found.Add("logged exception: " + message.Split('\n')[0]);
                Interlocked.Increment(ref tally.Exceptions);
                break;
            }
        }

        // Being repaired or refused is no fault by itself: a damaged file may be turned down as
        // long as its exact bytes are still somewhere in the case's folder.
        if (!exactly && !KeptSomewhere(dir, c.Bytes))
        {
            found.Add("original lost: the file was not loaded exactly and no copy of its bytes is left");
            Interlocked.Increment(ref tally.OriginalsLost);
        }

        // Recognises range findings by how their text begins. A new range check must start its
        // message with the same words, or it will be listed without being counted in the tally.
        int before = found.Count(f => f.StartsWith("out of range", StringComparison.Ordinal));
        if (before > 0)
        {
            Interlocked.Increment(ref tally.OutOfRange);
        }

        return found;
    }

    /// <summary>Whether the file's own JSON is, member for member, what the decoded record writes back.</summary>
    public static bool ReadsBackAsStored(byte[] file)
    {
        // A file that the game's own decoder turns down has no record to compare, so it is not
        // read back.
        if (!SaveCodec.TryDecodeFile(file, out SaveData? record, out _, out _) || record is null)
        {
            return false;
        }

        // Latin-1 gives one character per byte and so accepts whatever the file holds. Bytes that
        // are not base64 come to light in the decoding below, which answers false.
        string text = Encoding.Latin1.GetString(file).Trim().TrimStart('\uFEFF');
        byte[] json;
        try
        {
            json = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return false;
        }

        try
        {
            using JsonDocument stored = JsonDocument.Parse(json);
            using JsonDocument back = JsonDocument.Parse(SaveCodec.ToJson(record));
            // The comparison goes one way, from the file to the record. A member that only the
            // record writes back is no difference; one that only the file has is.
            return Within(stored.RootElement, back.RootElement);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Whether the stored JSON, member for member, is what its decoding writes back.</summary>
    private static bool JsonReadsBack(byte[] stored, Func<byte[], byte[]?> back)
    {
        try
        {
            byte[]? again = back(stored);
            // Null means that the file could not be decoded or had to be mended, and either way it
            // was not taken over as it stood.
            if (again is null)
            {
                return false;
            }

            using JsonDocument a = JsonDocument.Parse(stored);
            using JsonDocument b = JsonDocument.Parse(again);
            // Reading a string can throw InvalidOperationException when its escapes form no valid
            // text, which is why the filter below names more than JsonException. Exceptions of
            // types not named there go on to Load and count as faults.
            return Within(a.RootElement, b.RootElement);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static byte[]? HistoryBack(byte[] bytes)
    {
        var repairs = new List<string>();
        // Decode reports each mend in the list instead of failing, so a non-null result is not
        // enough: the list must be empty too.
        return RunHistory.Decode(bytes, repairs) is { } entries && repairs.Count == 0 ? RunHistory.Encode(entries) : null;
    }

    private static byte[]? StatsBack(byte[] bytes)
    {
        var repairs = new List<string>();
        // The file holds the counters of both a map run and a random run. Both are written back,
        // or the comparison would miss the member of the one left out.
        return RunStatsFile.Decode(bytes, repairs, out RunStats? normal, out RunStats? random) && repairs.Count == 0 ? RunStatsFile.Encode(normal, random) : null;
    }

    private static byte[]? OptionsBack(byte[] bytes) => GameOptions.Parse(bytes, out bool mended) is { } o && !mended ? o.ToJson() : null;

    private static byte[]? CodexBack(byte[] bytes) => CodexBook.Parse(bytes, out bool mended) is { } book && !mended ? book.ToJson() : null;

    private static void StatsInRange(RunStats s, string whose, List<string> found)
    {
        // IsFinite is asked besides the comparison with 0 because positive infinity is also >= 0.
        // There is no upper limit here, and a set of counters gives one finding however many of
        // them fail.
        bool ok = s.kills.All(k => k >= 0) && s.bossKills >= 0 && s.level >= 0 && s.part >= 0 && s.shops >= 0 && s.cardParts >= 0 && s.revives >= 0
            && double.IsFinite(s.gameSeconds) && s.gameSeconds >= 0 && double.IsFinite(s.damageTaken) && s.damageTaken >= 0
            && s.stonesEarned >= 0 && s.stonesSpent >= 0 && s.damage.All(d => double.IsFinite(d.amount) && d.amount >= 0);
        if (!ok)
        {
            found.Add($"out of range: {whose} counters (kills {string.Join(",", s.kills)}, level {s.level}, seconds {s.gameSeconds.ToString(CultureInfo.InvariantCulture)})");
        }
    }

    /// <summary>A sound run history (one whole run) and run counters with the save of their run in progress, played for the purpose.</summary>
    private static (string History, string Stats, string Codex, byte[] RunningSave) RunFiles(string root)
    {
        string dir = Directory.CreateTempSubdirectory("stonewalk-fuzz-base-").FullName;
        try
        {
            var s = new RunSettings { Root = root, DataDir = Path.Combine(dir, "ended"), Talent = TalentType.Magic, Seed = 3, TimeScale = 4, Step = 1f / 15 };
            AutoPlayer.Play(s);
            // The same settings again, but stopped after 45 s of game time, so that this folder is
            // left with the save and counters of an unfinished run. The first call plays to its
            // end and supplies the history and the codex.
            AutoPlayer.Play(s with { DataDir = Path.Combine(dir, "running"), StopAtGameSeconds = 45 });
            // The worlds of both runs are over; clearing the reference keeps the constructing
            // thread from holding on to the last one.
            World.Current = null;
            // All four are read into memory here, before the finally block deletes the folder they
            // lie in.
            return (File.ReadAllText(Path.Combine(s.DataDir, RunHistory.FileName)),
                File.ReadAllText(Path.Combine(dir, "running", RunStatsFile.FileName)),
                File.ReadAllText(Path.Combine(s.DataDir, CodexBook.FileName)),
                File.ReadAllBytes(Path.Combine(dir, "running", SaveFile.SAVE_FILE)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool Within(JsonElement stored, JsonElement back)
    {
        // True and False are separate kinds in System.Text.Json, so this also tells booleans
        // apart. Nothing is left to compare for them or for null, and the default case below can
        // answer true.
        if (stored.ValueKind != back.ValueKind)
        {
            return false;
        }

        switch (stored.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (JsonProperty p in stored.EnumerateObject())
                {
                    // A name that occurs twice in one object fails at once: a decoded record has a
                    // single value for it, so one of the two could not have been read back. Order
                    // does not matter, as members are looked up by name.
                    if (!seen.Add(p.Name) || !back.TryGetProperty(p.Name, out JsonElement b) || !Within(p.Value, b))
                    {
                        return false;
                    }
                }

                return true;
            case JsonValueKind.Array:
                // Arrays must match in length and position. An entry dropped by the load shows
                // here, and equal lengths let the two enumerators below move in step.
                if (stored.GetArrayLength() != back.GetArrayLength())
                {
                    return false;
                }

                using (JsonElement.ArrayEnumerator x = stored.EnumerateArray(), y = back.EnumerateArray())
                {
                    while (x.MoveNext() && y.MoveNext())
                    {
                        if (!Within(x.Current, y.Current))
                        {
                            return false;
                        }
                    }
                }

                return true;
            case JsonValueKind.Number:
                // Compares values and not their spelling, so 1 and 1.0 agree. The float comparison
                // allows for members held in single precision: 0.1 may come back as
                // 0.10000000149011612, which differs as a double but is the same float.
                return stored.TryGetDouble(out double a) && back.TryGetDouble(out double c) && (a == c || (float)a == (float)c);
            case JsonValueKind.String:
                return stored.GetString() == back.GetString();
            default:
                return true;
        }
    }

    private static bool KeptSomewhere(string dir, byte[] original)
    {
        foreach (string f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(f);
            // The length is compared first, which spares reading most files that cannot match.
            // Names are not looked at, so the untouched file and a copy under another name both
            // count as kept.
            if (info.Length == original.Length && File.ReadAllBytes(f).AsSpan().SequenceEqual(original))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What the content's limits forbid, found in play after the load.</summary>
    private static void OutOfRange(GameSession session, List<string> found)
    {
        void Check(bool ok, string what)
        {
            if (!ok)
            {
                // Load counts the case by this prefix.
                found.Add("out of range: " + what);
            }
        }

        static bool Counter(long v) => v >= 0 && v <= Counters.Max;

        Check(Counter(session.Talents.TalentStones), "talent stones " + session.Talents.TalentStones);
        Check(Counter(session.Game.GameCurrency), "game currency " + session.Game.GameCurrency);
        foreach (TalentType t in Enum.GetValues<TalentType>())
        {
            TalentRank rank = session.Talents.GetCurrentRank(t);
            // A rank read from a number in the file can hold a value the enum does not name;
            // IsDefined finds it.
            Check(Enum.IsDefined(rank), $"rank {(int)rank} of {t}");
        }

        Check(Enum.IsDefined(session.Talents.CurTalentType), "chosen line " + (int)session.Talents.CurTalentType);
        PetManager pets = session.Pets;
        Check(pets.ownedPetIDs.Distinct(StringComparer.Ordinal).Count() == pets.ownedPetIDs.Count, "a pet owned twice");
        foreach (string id in pets.ownedPetIDs)
        {
            Check(session.Content.Pets.GetAllPets().Any(p => p.petID == id), "unknown pet " + id);
        }

        // Null stands for no pet chosen and is allowed; otherwise the id must be among the owned
        // ones.
        Check(pets.currentPetID is null || pets.ownedPetIDs.Contains(pets.currentPetID), "current pet not owned");
        MapManager maps = session.Maps;
        foreach (int d in maps.unlockedDifficulties)
        {
            Check(d >= 0 && d <= MapManager.MaxDifficulty, "unlocked difficulty " + d);
        }

        // A run in progress that can be played lies within its map's levels and parts. (One on a map or
        // difficulty the catalogue lacks is kept as it was: it cannot be continued, so nothing of it plays.)
        if (maps.HaveRecord() && maps.GetMap(maps.currentMapId)?.difficulties.FirstOrDefault(x => x.difficulty == maps.currentDifficulty) is { } played)
        {
            // An index equal to the count is allowed. With 5 levels, 0 to 5 pass; at 5 there is no
            // level whose parts could be counted, so the part check below is left out.
            Check(maps.currentLevelIndex >= 0 && maps.currentLevelIndex <= played.levels.Count, $"level index {maps.currentLevelIndex} of {played.levels.Count}");
            if (maps.currentLevelIndex < played.levels.Count)
            {
                Check(maps.currentPartIndex >= 0 && maps.currentPartIndex <= played.levels[maps.currentLevelIndex].parts.Count, $"part index {maps.currentPartIndex}");
            }
        }

        if (maps.HaveRandomRecord())
        {
            // Only the lower bound is checked for a random run, as no map's list of levels is at
            // hand to give an upper one.
            Check(maps.randomLevelIndex >= 0 && maps.randomPartIndex >= 0, $"random run at {maps.randomLevelIndex}-{maps.randomPartIndex}");
        }

        // With no run continued there may be no hero, and the remaining checks are all about him.
        if (PlayerController.Instance is not { } hero)
        {
            return;
        }

        // The 0.01 leaves room for rounding: 100.005 of 100 passes, 100.02 does not. Should the
        // maximum be NaN, the comparison is false and the value is reported.
        Check(float.IsFinite(hero.CurrentHP) && hero.CurrentHP <= hero.MaxHP + 0.01f, string.Create(CultureInfo.InvariantCulture, $"hero health {hero.CurrentHP}/{hero.MaxHP}"));
        Check(float.IsFinite(hero.CurrentMP) && hero.CurrentMP >= 0 && hero.CurrentMP <= hero.MaxMP + 0.01f, string.Create(CultureInfo.InvariantCulture, $"hero mana {hero.CurrentMP}/{hero.MaxMP}"));
        foreach (AttributeType a in Enum.GetValues<AttributeType>())
        {
            Check(float.IsFinite(hero.GetAttribute(a)), "hero attribute " + a + " " + hero.GetAttribute(a).ToString(CultureInfo.InvariantCulture));
        }

        Check(Counter(hero.PowerStones), "power stones " + hero.PowerStones);
        Check(hero.reviveTimes >= 0 && hero.reviveTimes <= PlayerController.RevivesPerRun, "revives " + hero.reviveTimes);
        if (hero.skillManager is { } skills)
        {
            foreach ((SkillData s, int level) in skills.allLearnedSkills)
            {
                Check(level >= 1 && level <= s.maxLevel, $"skill {s.skillID} at level {level} of {s.maxLevel}");
            }

            foreach ((SkillData s, float left) in skills.skillCooldowns)
            {
                // The time left may not exceed the skill's full cooldown, with a negative cooldown
                // taken as 0. For a cooldown of 8 s, up to 8.01 passes.
                Check(float.IsFinite(left) && left <= Math.Max(s.cooldown, 0) + 0.01f, string.Create(CultureInfo.InvariantCulture, $"cooldown {left} of {s.skillID} ({s.cooldown})"));
            }

            Check(skills.equippedSkills.Count <= SkillManager.MaxSlots, "equipped skills " + skills.equippedSkills.Count);
            foreach ((SkillData s, int n) in skills.killCounts)
            {
                Check(Counter(n), $"kill count {n} of {s.skillID}");
            }
        }

        if (hero.GetComponent<BuffManager>() is { } buffs)
        {
            foreach (BuffInstance b in buffs.activeBuffs)
            {
                // Only the Multiple rule lets stacks add up, and then at least one is allowed even
                // if the data says 0. With maxStacks 5 the limit is 5 under that rule and 1 under
                // the others.
                int limit = b.data.stackRule == BuffStackRule.Multiple ? Math.Max(1, b.data.maxStacks) : 1;
                Check(b.stacks >= 1 && b.stacks <= limit, $"buff {b.data.buffID} at {b.stacks} stacks of {limit}");
                // NaN is wrong for each buff, but only a timed one is held to its duration; the
                // others may carry a huge value, such as the float.MaxValue that Bases gives them.
                Check(!float.IsNaN(b.remainingTime) && (b.data.durationType != BuffDurationType.Timed || b.remainingTime <= b.data.duration + 0.01f),
                    string.Create(CultureInfo.InvariantCulture, $"buff {b.data.buffID} with {b.remainingTime} s left of {b.data.duration}"));
            }
        }
    }

    /// <summary>The sound records the mutations start from: a long run's record in the content's own ids, a random run, a new game.</summary>
    private static List<SaveData> Bases(GameContent content)
    {
        SaveData run = SaveBench.FullRecord();
        // The record's own ids are replaced by ids from the loaded content, so that an unmutated
        // base refers to things the game knows and a finding points to the mutation.
        var skills = content.Skills.allSkills.Where(s => s is { availableInCardSystem: true }).Select(s => s!).ToList();
        var buffs = content.Buffs.allBuffs.Where(b => b is not null).ToList();
        var items = content.Equipment.allEquipments.Where(e => e is not null).ToList();
        var pets = content.Pets.GetAllPets();
        SerializedPlayer p = run.mapPlayer!;
        for (int i = 0; i < p.learnedSkills.Count; i++)
        {
            // Goes round the list when the record has more entries than there are skills. The same
            // index is used in the cooldown, kill and cast lists, so each must be at least as long
            // as the learned skills.
            SkillData s = skills[i % skills.Count];
            p.learnedSkills[i].skillID = s.skillID;
            // Spreads the levels over the allowed range: with maxLevel 5, entries 0 to 4 get
            // levels 1 to 5 and entry 5 starts again at 1. Max keeps the remainder from dividing
            // by zero.
            p.learnedSkills[i].level = 1 + (i % Math.Max(1, s.maxLevel));
            p.skillCooldowns[i].skillID = s.skillID;
            // Capped at the new skill's cooldown, since the old time belonged to another skill and
            // could break the limit that OutOfRange checks.
            p.skillCooldowns[i].remainingTime = Math.Min(p.skillCooldowns[i].remainingTime, s.cooldown);
            p.skillKillCounts[i].skillID = s.skillID;
            p.skillCastCounts[i].skillID = s.skillID;
        }

        p.equippedSkillIDs = p.learnedSkills.Take(4).Select(x => x.skillID).ToList();
        for (int i = 0; i < p.activeBuffs.Count; i++)
        {
            BuffData b = buffs[i % buffs.Count];
            p.activeBuffs[i].buffID = b.buffID;
            // One stack is within the limit under each stacking rule.
            p.activeBuffs[i].stacks = 1;
            p.activeBuffs[i].remainingTime = b.durationType == BuffDurationType.Timed ? Math.Min(b.duration, p.activeBuffs[i].remainingTime) : float.MaxValue;
        }

        p.ownedEquipmentIDs = items.Take(24).Select(e => e.equipmentID).ToList();
        p.equippedEquipmentIDs = new List<string>();
        foreach (EquipmentSlot slot in Enum.GetValues<EquipmentSlot>())
        {
            // One item for each slot and two for Other; a slot for which the content has no item
            // stays empty.
            p.equippedEquipmentIDs.AddRange(items.Where(e => e.slot == slot).Take(slot == EquipmentSlot.Other ? 2 : 1).Select(e => e.equipmentID));
        }

        foreach (SerializedGem g in p.gems)
        {
            g.socketedEquipmentID = "";
        }

        run.ownedPetIDs = pets.Take(2).Select(x => x.petID).ToList();
        run.currentPetID = run.ownedPetIDs.FirstOrDefault() ?? "";
        run.mapProgress!.mapId = 1;
        run.mapProgress.currentDifficulty = 1;
        run.mapProgress.currentLevelIndex = 1;
        run.mapProgress.currentPartIndex = 2;
        run.mapProgress.isRandomStarted = false;

        // Copied by way of JSON, so that the changes below do not reach into the first base, whose
        // nested objects would otherwise be shared.
        SaveData random = SaveCodec.TryParseJson(SaveCodec.ToJson(run), out SaveData? copy, out _) ? copy! : new SaveData();
        random.mapProgress!.mapId = 0;
        random.mapProgress.isRandomStarted = true;
        // Moves the player over to the random run and leaves a blank one for the map run, so this
        // base leads Load to ContinueRandom and not to ContinueGame.
        random.randomPlayer = random.mapPlayer ?? new SerializedPlayer();
        random.mapPlayer = new SerializedPlayer();

        var fresh = new SaveData { bgmVolume = 1, sfxVolume = 1, fpsSwitch = true, mapProgress = new SerializedMapProgress { unlockedDifficulties = { 1, 1, 1 } } };
        foreach (TalentType t in Enum.GetValues<TalentType>())
        {
            // Unlocks the lines up to and including Magic by their order in the enum, so
            // reordering TalentType would change which ones a new game starts with.
            fresh.talents.Add(new SerializedPlayerTalent { type = t, isUnlocked = t <= TalentType.Magic });
        }

        // The order is relied on: the constructor takes the last as the new game, and CaseOf picks
        // by position. Adding or moving a base changes which file a known seed and index produce.
        return new List<SaveData> { run, random, fresh };
    }

    /// <summary>The bytes as text, for messages.</summary>
    public static string Preview(byte[] bytes) => Encoding.UTF8.GetString(bytes.AsSpan(0, Math.Min(bytes.Length, 80)));
}
