/*
 * Holds string pairs in memory, loaded once by the constructor and written back as a JSON object
 * only when Save is called. DurableFile does the reading and writing and uses Parse as its
 * readability test, so a main file that does not parse is moved aside and the backup tried. If
 * neither copy can be read, the store starts empty.
 */
using System.Globalization;
using System.Text.Json;

namespace Stonewalk.Engine;

/// <summary>Small persistent key-value store (one JSON file), for flags such as consent and login.</summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly DurableFile _file;

    public KeyValueStore(string path)
    {
        _file = new DurableFile(path, bytes => Parse(bytes) is not null);
        Load();
    }

    public string FilePath => _file.Path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out string? v) ? v : fallback;

    /// <summary>
    /// Numbers are stored as text, so a value that does not parse as an int gives the fallback,
    /// just as a missing key does.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out string? v) && int.TryParse(v, out int i) ? i : fallback;

    public void SetString(string key, string value) => _values[key] = value;

    public void SetInt(string key, int value) => _values[key] = value.ToString(CultureInfo.InvariantCulture);

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save() => _file.Write(JsonSerializer.SerializeToUtf8Bytes(_values));

    private void Load()
    {
        if (_file.TryRead(out byte[] data) && Parse(data) is { } values)
        {
            foreach (KeyValuePair<string, string> kv in values)
            {
                _values[kv.Key] = kv.Value;
            }
        }
    }

    private static Dictionary<string, string>? Parse(byte[] bytes)
    {
        try
        {
            // The JSON literal null also deserializes to null, and so counts as unreadable like
            // malformed text.
            return JsonSerializer.Deserialize<Dictionary<string, string>>(bytes);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
