using System.Text.Json;
using Stonewalk.Engine;

namespace Stonewalk.Game.Run;

/// <summary>
/// <c>run_stats.json</c> beside the save: the counters of the normal run and of the random run in
/// progress, written whenever the save writes the hero of that run, so a restart mid-run finds the
/// counters that match the saved hero. Written the save's safe way; a file that does not read is
/// moved aside (its backup is read), and one whose values had to be repaired is kept aside as it was.
/// </summary>
public sealed class RunStatsFile
{
    public const string FileName = "run_stats.json";

    private readonly DurableFile _file;
    private RunStats? _normal;
    private RunStats? _random;
    private bool _loaded;

    public RunStatsFile(string directory)
    {
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        _file = new DurableFile(FilePath, Parses);
    }

    public string FilePath { get; }

    public List<string> Repairs { get; } = new();

    /// <summary>The counters kept for the run of the mode, or null.</summary>
    public RunStats? Get(bool random)
    {
        Load();
        return (random ? _random : _normal)?.Clone();
    }

    /// <summary>Keeps the counters of the mode's run (null: that run is over) and writes the file.</summary>
    public void Set(bool random, RunStats? stats)
    {
        Load();
        if (random)
        {
            _random = stats?.Clone();
        }
        else
        {
            _normal = stats?.Clone();
        }

        try
        {
            _file.Write(Encode(_normal, _random));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("运行统计写入失败: " + e.Message);
        }
    }

    public static byte[] Encode(RunStats? normal, RunStats? random)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            Slot(w, "normal", normal);
            Slot(w, "random", random);
            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    private static void Slot(Utf8JsonWriter w, string name, RunStats? s)
    {
        w.WritePropertyName(name);
        if (s is null)
        {
            w.WriteNullValue();
        }
        else
        {
            s.Write(w);
        }
    }

    public static bool Decode(byte[] bytes, List<string> repairs, out RunStats? normal, out RunStats? random)
    {
        normal = random = null;
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return false;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            normal = ReadSlot(doc.RootElement, "normal", repairs);
            random = ReadSlot(doc.RootElement, "random", repairs);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static RunStats? ReadSlot(JsonElement root, string name, List<string> repairs) =>
        root.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.Object ? RunStats.Read(e, repairs, name) : null;

    private static bool Parses(byte[] bytes) => Decode(bytes, new List<string>(), out _, out _);

    private void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        if (!_file.TryRead(out byte[] bytes, out _))
        {
            return;
        }

        Decode(bytes, Repairs, out _normal, out _random);
        if (Repairs.Count > 0)
        {
            string? aside = RunHistory.KeepAside(FilePath, bytes);
            Log.Warning($"{FileName}: {string.Join("; ", Repairs.Take(5))}; the file as it was is kept as {aside ?? "(could not be kept)"}.");
        }
    }
}
