using System.Text;
using System.Text.Json;

namespace Stonewalk.Engine;

/// <summary>Where persistent data and the temporary cache live (XDG on Linux, overridable).</summary>
public static class DataPaths
{
    private static string? s_persistent;
    private static string? s_cache;

    public const string AppFolder = "stonewalk";

    public static string PersistentDataPath
    {
        get
        {
            s_persistent ??= Path.Combine(XdgOr("XDG_DATA_HOME", Path.Combine(Home, ".local", "share")), AppFolder);
            Directory.CreateDirectory(s_persistent);
            return s_persistent;
        }
    }

    public static string TemporaryCachePath
    {
        get
        {
            s_cache ??= Path.Combine(XdgOr("XDG_CACHE_HOME", Path.Combine(Home, ".cache")), AppFolder);
            Directory.CreateDirectory(s_cache);
            return s_cache;
        }
    }

    public static string LogsPath => Path.Combine(PersistentDataPath, "logs");

    /// <summary>Puts all persistent data (and the cache, in a subfolder) under one directory.</summary>
    public static void Override(string dataDir)
    {
        s_persistent = Path.GetFullPath(dataDir);
        s_cache = Path.Combine(s_persistent, "cache");
    }

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } h ? h : Path.GetTempPath();

    private static string XdgOr(string variable, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrWhiteSpace(v) && Path.IsPathRooted(v) ? v : fallback;
    }
}

/// <summary>
/// Crash-safe file writes: write a temporary file beside the target, flush it to disk, then swap it in
/// (keeping the previous version as .bak). A reader that finds a file it cannot parse copies it aside
/// first, so a later write never destroys the only evidence.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, byte[] data)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string tmp = full + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data, 0, data.Length);
            fs.Flush(true);
        }

        if (File.Exists(full))
        {
            File.Replace(tmp, full, full + ".bak", ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(tmp, full, overwrite: true);
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Copies an unreadable file aside (name.corrupt-TIMESTAMP) and returns the copy's path.</summary>
    public static string? Quarantine(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        string target = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        File.Copy(path, target, overwrite: true);
        Log.Warning($"Unreadable file kept as {target}");
        return target;
    }
}

/// <summary>Small persistent key-value store (one JSON file), for flags such as consent and login.</summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public KeyValueStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out string? v) ? v : fallback;

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out string? v) && int.TryParse(v, out int i) ? i : fallback;

    public void SetString(string key, string value) => _values[key] = value;

    public void SetInt(string key, int value) => _values[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save() => AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(_values));

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            Dictionary<string, string>? d = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath));
            if (d is not null)
            {
                foreach (KeyValuePair<string, string> kv in d)
                {
                    _values[kv.Key] = kv.Value;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Warning($"Key-value store {FilePath} unreadable: {e.Message}");
            AtomicFile.Quarantine(FilePath);
        }
    }
}
