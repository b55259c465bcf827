using System.Globalization;
using System.Text;
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Run;

/// <summary>One finished run as the history keeps it.</summary>
public sealed class RunHistoryEntry
{
    public string runId = "";

    /// <summary>When the run ended, local time ("yyyy-MM-dd HH:mm").</summary>
    public string endedAt = "";
    public RunEndKind outcome;
    public bool random;
    public int mapId;
    public string mapName = "";
    public int difficulty;
    public TalentType talent;
    public TalentRank rank;
    public int seed;
    public int talentStones;
    public int gameCurrency;
    public bool unlocked;
    public RunStats stats = new();
    public RunBuild build = new();

    /// <summary>The outcome line the run printed.</summary>
    public string line = "";

    /// <summary>What replays the run's last stretch; null when it cannot be replayed.</summary>
    public RunJournal? replay;

    /// <summary>An entry's members in stored order; its outcome is read first, as an entry without one is none.</summary>
    private static readonly JsonTable<RunHistoryEntry> s_table = new JsonTable<RunHistoryEntry>()
        .Text("runId", static e => ref e.runId)
        .Text("endedAt", static e => ref e.endedAt)
        .Member(static (w, e) => w.WriteString("outcome", RunLine.OutcomeWord(e.outcome)), static (_, _) => { })
        .Bool("random", static e => ref e.random)
        .Int("mapId", static e => ref e.mapId, 0)
        .Text("mapName", static e => ref e.mapName)
        .Int("difficulty", static e => ref e.difficulty, 0, MapManager.MaxDifficulty)
        .Enum("talent", static e => ref e.talent, TalentType.Summoner)
        .Enum("rank", static e => ref e.rank, TalentRank.S)
        .Int("seed", static e => ref e.seed, int.MinValue)
        .Int("talentStones", static e => ref e.talentStones, 0)
        .Int("gameCurrency", static e => ref e.gameCurrency, 0)
        .Bool("unlocked", static e => ref e.unlocked)
        .Text("line", static e => ref e.line)
        .Member(
            static (w, e) =>
            {
                w.WritePropertyName("stats");
                e.stats.Write(w);
            },
            static (r, e) =>
            {
                if (r.Object.TryGetProperty("stats", out JsonElement stats))
                {
                    e.stats = RunStats.Read(stats, r.Repairs, r.At + ".stats");
                }
            })
        .Member(
            static (w, e) =>
            {
                w.WritePropertyName("build");
                e.build.Write(w);
            },
            static (r, e) =>
            {
                if (r.Object.TryGetProperty("build", out JsonElement build))
                {
                    e.build = RunBuild.Read(build, r.Repairs, r.At + ".build");
                }
            })
        .Member(
            static (w, e) =>
            {
                if (e.replay is not null)
                {
                    w.WritePropertyName("replay");
                    e.replay.Write(w);
                }
            },
            static (r, e) =>
            {
                if (r.Object.TryGetProperty("replay", out JsonElement replay) && replay.ValueKind != JsonValueKind.Null)
                {
                    e.replay = RunJournal.Read(replay, r.Repairs, r.At + ".replay");
                }
            });

    public void Write(Utf8JsonWriter w) => s_table.Write(w, this);

    /// <summary>An entry of a JSON object; null when it is not an entry (no outcome it could have had).</summary>
    public static RunHistoryEntry? Read(JsonElement o, List<string> repairs, string at)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            repairs.Add(at + " is not an object; dropped");
            return null;
        }

        RunEndKind? outcome = o.TryGetProperty("outcome", out JsonElement oc) && oc.ValueKind == JsonValueKind.String
            ? oc.GetString() switch
            {
                "victory" => RunEndKind.Victory,
                "defeat" => RunEndKind.Defeat,
                "gave_up" => RunEndKind.GaveUp,
                _ => null,
            }
            : null;
        if (outcome is null)
        {
            repairs.Add(at + " has no outcome; dropped");
            return null;
        }

        var e = new RunHistoryEntry { outcome = outcome.Value };
        s_table.Read(o, e, repairs, at);
        return e;
    }
}

/// <summary>
/// The last <see cref="Capacity"/> runs, newest first, in <c>run_history.json</c> beside the save,
/// written the way the save is (temporary file, flush, swap; the previous good copy kept as .bak). A
/// file that does not read is moved aside and its backup read; entries that are not entries are
/// dropped, values out of range repaired, and the original bytes kept aside whenever that happened.
/// Nothing here throws.
/// </summary>
public sealed class RunHistory
{
    public const string FileName = "run_history.json";
    public const int Capacity = 50;

    /// <summary>The largest file read as a history; a larger one is set aside as unreadable.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    private const int Version = 1;

    private readonly DurableFile _file;
    private List<RunHistoryEntry>? _entries;

    public RunHistory(string directory)
    {
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        _file = new DurableFile(FilePath, Parses);
    }

    public string FilePath { get; }

    /// <summary>What the last read repaired or dropped (empty when the file read clean).</summary>
    public List<string> Repairs { get; } = new();

    /// <summary>Newest first.</summary>
    public IReadOnlyList<RunHistoryEntry> Entries => _entries ??= Load();

    /// <summary>Puts a finished run at the top, forgets the oldest past the capacity and writes the file.</summary>
    public bool Add(RunHistoryEntry entry)
    {
        List<RunHistoryEntry> list = _entries ??= Load();
        list.Insert(0, entry);
        if (list.Count > Capacity)
        {
            list.RemoveRange(Capacity, list.Count - Capacity);
        }

        return Save();
    }

    /// <summary>Reads the file again (another process may have written it).</summary>
    public void Reload() => _entries = null;

    public bool Save()
    {
        try
        {
            _file.Write(Encode(_entries ??= Load()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("运行记录写入失败: " + e.Message);
            return false;
        }
    }

    public static byte[] Encode(IEnumerable<RunHistoryEntry> entries)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartArray("runs");
            foreach (RunHistoryEntry e in entries)
            {
                e.Write(w);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    /// <summary>The entries of the file's bytes, with what had to be repaired; null when it is no history at all.</summary>
    public static List<RunHistoryEntry>? Decode(byte[] bytes, List<string> repairs)
    {
        // Fifty runs fill well under a megabyte; a file far past that is no history the game wrote,
        // and parsing it all would stall the start.
        if (bytes.Length > MaxFileBytes)
        {
            return null;
        }

        // Text that is not UTF-8 would fail later, in the middle of an entry: it is no history.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException)
        {
            return null;
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("runs", out JsonElement runs) || runs.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            // Newest first: past the capacity the rest is not even read (a huge list must not stall the start).
            var list = new List<RunHistoryEntry>();
            int i = 0;
            foreach (JsonElement e in runs.EnumerateArray())
            {
                if (list.Count == Capacity)
                {
                    repairs.Add(string.Create(CultureInfo.InvariantCulture, $"{runs.GetArrayLength()} runs; the oldest past {Capacity} dropped"));
                    break;
                }

                if (RunHistoryEntry.Read(e, repairs, string.Create(CultureInfo.InvariantCulture, $"runs[{i}]")) is { } entry)
                {
                    list.Add(entry);
                }

                i++;
            }

            return list;
        }
    }

    private static bool Parses(byte[] bytes) => Decode(bytes, new List<string>()) is not null;

    private List<RunHistoryEntry> Load()
    {
        Repairs.Clear();
        if (!_file.TryRead(out byte[] bytes, out _))
        {
            return new List<RunHistoryEntry>();
        }

        List<RunHistoryEntry> list = Decode(bytes, Repairs) ?? new List<RunHistoryEntry>();
        if (Repairs.Count > 0)
        {
            string? aside = KeepAside(FilePath, bytes);
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{FileName}: {Repairs.Count} repairs ({string.Join("; ", Repairs.Take(5))}); the file as it was is kept as {aside ?? "(could not be kept)"}."));
        }

        return list;
    }

    /// <summary>Copies the bytes of a file that was repaired on reading to name.corrupt-TIME beside it.</summary>
    public static string? KeepAside(string path, byte[] bytes)
    {
        try
        {
            string stem = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
            string target = stem;
            for (int n = 2; File.Exists(target); n++)
            {
                target = $"{stem}-{n}";
            }

            AtomicFile.WriteAllBytes(target, bytes);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a copy of {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The history file's entries, read once without writing anything (the replay's reader).</summary>
    public static List<RunHistoryEntry>? ReadFile(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }

        List<RunHistoryEntry>? list = Decode(bytes, new List<string>());
        if (list is null)
        {
            problem = "it is not a run history (" + Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 40)).ReplaceLineEndings(" ") + "…)";
        }

        return list;
    }
}
