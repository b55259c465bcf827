using System.Globalization;
using System.Text;
using System.Text.Json;
using Stonewalk.Engine;

namespace Stonewalk.Game.Platform;

/// <summary>
/// The analytics events, one JSON object per line in <c>events.jsonl</c> of the data directory:
/// the local time, the event name and its parameters. Failing to write loses the event and is logged
/// once; it never reaches the caller.
/// </summary>
public sealed class EventLog
{
    public const string FileName = "events.jsonl";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private bool _warned;

    public EventLog(string directory)
    {
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
    }

    public string FilePath { get; }

    public void Write(string eventName, IReadOnlyList<(string Key, object? Value)> pairs) => WriteJson(eventName, ParamsJson(pairs));

    /// <summary>One event whose parameters are already a JSON object's text (as the store platform takes them).</summary>
    public void WriteJson(string eventName, string paramsJson)
    {
        try
        {
            File.AppendAllText(FilePath, LineFromJson(eventName, paramsJson, DateTimeOffset.Now) + "\n", s_utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning("Analytics events cannot be written to " + FilePath + ": " + e.Message);
            }
        }
    }

    /// <summary>One event as its line: keys in the order given, a later duplicate replacing the earlier value in place.</summary>
    public static string Line(string eventName, IReadOnlyList<(string Key, object? Value)> pairs, DateTimeOffset time) =>
        LineFromJson(eventName, ParamsJson(pairs), time);

    /// <summary>The line of an event whose parameters are a JSON object's text; text that is not one is kept as a string.</summary>
    public static string LineFromJson(string eventName, string paramsJson, DateTimeOffset time)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WritePropertyName("params");
            try
            {
                using JsonDocument doc = JsonDocument.Parse(paramsJson);
                doc.RootElement.WriteTo(w);
            }
            catch (JsonException)
            {
                w.WriteStringValue(paramsJson);
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The pairs as one JSON object: keys in the order given, a later duplicate replacing the earlier value in place.</summary>
    public static string ParamsJson(IReadOnlyList<(string Key, object? Value)> pairs)
    {
        var keys = new List<string>();
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach ((string key, object? value) in pairs)
        {
            if (!values.ContainsKey(key))
            {
                keys.Add(key);
            }

            values[key] = value;
        }

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (string key in keys)
            {
                WriteValue(w, key, values[key]);
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNull(key);
                break;
            case bool b:
                w.WriteBoolean(key, b);
                break;
            case int or long or short or byte:
                w.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float f when float.IsFinite(f):
                w.WriteNumber(key, f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumber(key, d);
                break;
            default:
                w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
