using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stonewalk.Game.Content;

/// <summary>
/// Reads content JSON entry by entry, so one malformed entry is reported with its file, entry and field
/// while the others still load.
/// </summary>
public static class JsonContent
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Parses a file; a syntax error becomes one problem and gives null.</summary>
    public static JsonDocument? ReadDocument(string path, string displayName, ContentProblems problems)
    {
        if (!File.Exists(path))
        {
            problems.Add(displayName, "(file)", "", "file not found");
            return null;
        }

        try
        {
            return JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problems.Add(displayName, "(file)", "", $"not valid JSON at line {e.LineNumber + 1}: {FirstSentence(e.Message)}");
            return null;
        }
    }

    /// <summary>Each element of the array property, deserialised on its own; failures become problems.</summary>
    public static List<(T Value, string Entry)> ReadEntries<T>(JsonElement root, string arrayName, string idField, string file, ContentProblems problems)
        where T : class
    {
        var list = new List<(T, string)>();
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(arrayName, out JsonElement array) || array.ValueKind != JsonValueKind.Array)
        {
            problems.Add(file, "(file)", arrayName, "missing array");
            return list;
        }

        int i = 0;
        foreach (JsonElement el in array.EnumerateArray())
        {
            string entry = el.ValueKind == JsonValueKind.Object && el.TryGetProperty(idField, out JsonElement idEl) && idEl.ValueKind == JsonValueKind.String
                ? idEl.GetString()!
                : $"{arrayName}[{i}]";
            try
            {
                T? value = el.Deserialize<T>(Options);
                if (value is null)
                {
                    problems.Add(file, entry, "", "empty entry");
                }
                else
                {
                    list.Add((value, entry));
                }
            }
            catch (JsonException e)
            {
                problems.Add(file, entry, FieldOf(e), FirstSentence(e.Message));
            }

            i++;
        }

        return list;
    }

    /// <summary>The offending field as a dotted path relative to the entry.</summary>
    private static string FieldOf(JsonException e)
    {
        string path = e.Path ?? "";
        if (path.StartsWith("$.", StringComparison.Ordinal))
        {
            path = path[2..];
        }
        else if (path == "$")
        {
            path = "";
        }

        // An unknown member may be reported on the object that holds it; name the member too (once:
        // the serializer's path usually already ends with it).
        const string marker = "could not be mapped to any .NET member contained in type";
        if (e.Message.Contains(marker, StringComparison.Ordinal))
        {
            int q1 = e.Message.IndexOf('\'', StringComparison.Ordinal);
            int q2 = q1 >= 0 ? e.Message.IndexOf('\'', q1 + 1) : -1;
            string member = q2 > q1 ? e.Message[(q1 + 1)..q2] : "";
            if (member.Length > 0 && path != member && !path.EndsWith("." + member, StringComparison.Ordinal))
            {
                path = path.Length == 0 ? member : path + "." + member;
            }
        }

        return path;
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..(dot + 1)] : message;
    }
}
