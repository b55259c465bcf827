using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stonewalk.Game.Content;

/// <summary>
/// Reads content JSON entry by entry, so one malformed entry is reported with its file, entry and field
/// while the others still load. Every value is checked against the shape of its definition before it
/// is read, and what is wrong is said in the content's own terms ("moveSpeed must be a number").
/// </summary>
public static class JsonContent
{
    /// <summary>
    /// Definitions are made of public fields, hence IncludeFields. Unknown members and numbers in
    /// place of enum names are refused, as in CheckShape; loosen or tighten one and the other has
    /// to follow.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    // Not safe to share between threads; content may load on several at once.
    [ThreadStatic]
    private static NullabilityInfoContext? t_nullability;

    /// <summary>Parses a file; a syntax error becomes one problem and gives null.</summary>
    public static JsonDocument? ReadDocument(string path, string displayName, ContentProblems problems)
    {
        if (!File.Exists(path))
        {
            problems.Add(displayName, "(file)", "", "file not found: " + path);
            return null;
        }

        // Kept as text outside the try block because SyntaxReason needs it to see whether the file
        // was cut short.
        string text = File.ReadAllText(path);
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            problems.Add(displayName, "(file)", "", $"not valid JSON at line {line}, column {column}: {SyntaxReason(e, text)}");
            return null;
        }
    }

    /// <summary>
    /// Each element of the array property, checked and read on its own; what is wrong becomes problems
    /// (all of them, not only the first) and the entry is left out.
    /// </summary>
    public static List<(T Value, string Entry, int Index)> ReadEntries<T>(JsonElement root, string arrayName, string idField, string file, ContentProblems problems)
        where T : class
    {
        var list = new List<(T, string, int)>();
        // The list is required, so a missing one is reported and not taken as empty.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(arrayName, out JsonElement array) || array.ValueKind != JsonValueKind.Array)
        {
            problems.Add(file, "(file)", arrayName, $"{arrayName} must be a list");
            return list;
        }

        int i = 0;
        foreach (JsonElement el in array.EnumerateArray())
        {
            // Problems are labelled with the entry's id when it has one as text, otherwise with
            // its position, such as "monsters[3]".
            string entry = el.ValueKind == JsonValueKind.Object && el.TryGetProperty(idField, out JsonElement idEl) && idEl.ValueKind == JsonValueKind.String
                ? idEl.GetString()!
                : $"{arrayName}[{i}]";
            if (Read(el, entry, file, problems, out T? value))
            {
                list.Add((value, entry, i));
            }

            // Advances for rejected entries too, so the index returned is the position in the file
            // and not in the result.
            i++;
        }

        return list;
    }

    /// <summary>One value checked against the shape of T and read; false (with the problems added) when it does not fit.</summary>
    public static bool Read<T>(JsonElement el, string entry, string file, ContentProblems problems, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value)
        where T : class
    {
        value = null;
        var found = new List<(string Field, string Message)>();
        // Starts with an empty path, which makes messages about the value itself speak of "the
        // entry".
        CheckShape(el, typeof(T), "", nullable: false, found);
        foreach ((string field, string message) in found)
        {
            problems.Add(file, entry, field, message);
        }

        if (found.Count > 0)
        {
            return false;
        }

        // A safety net for values the shape check lets through and the serializer refuses. The
        // path loses its root mark, so "$.template.size" is reported as "template.size".
        try
        {
            value = el.Deserialize<T>(Options);
        }
        catch (JsonException e)
        {
            // The shape check should have caught it; say what the reader says rather than nothing.
            problems.Add(file, entry, e.Path?.TrimStart('$', '.') ?? "", FirstSentence(e.Message));
            return false;
        }

        // JSON null has already failed the shape check, so this mainly upholds the promise that
        // true comes with a value.
        if (value is null)
        {
            problems.Add(file, entry, "", "the entry is empty");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Walks a JSON value and the type it is to become, and names every mismatch by its field; every
    /// number must also lie within its field's range (<see cref="ContentRangeAttribute"/>, or the default).
    /// </summary>
    public static void CheckShape(JsonElement el, Type type, string path, bool nullable, List<(string Field, string Message)> found, ContentRangeAttribute? range = null)
    {
        string name = LastSegment(path);
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            type = underlying;
            nullable = true;
        }

        if (el.ValueKind == JsonValueKind.Null)
        {
            if (!nullable)
            {
                found.Add((path, $"{name} must be {Expected(type)}, not null"));
            }

            return;
        }

        if (type == typeof(string))
        {
            Expect(el.ValueKind == JsonValueKind.String, "text");
        }
        else if (type == typeof(bool))
        {
            Expect(el.ValueKind is JsonValueKind.True or JsonValueKind.False, "true or false");
        }
        else if (type == typeof(float) || type == typeof(double))
        {
            if (Expect(el.ValueKind == JsonValueKind.Number && (type == typeof(double) || (el.TryGetSingle(out float f) && float.IsFinite(f))), "a number"))
            {
                InRange(el.GetDouble());
            }
        }
        else if (type == typeof(int))
        {
            if (Expect(el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out _), "a whole number"))
            {
                InRange(el.GetInt32());
            }
        }
        else if (type.IsEnum)
        {
            bool known = el.ValueKind == JsonValueKind.String && Enum.GetNames(type).Contains(el.GetString(), StringComparer.Ordinal);
            Expect(known, Expected(type));
        }
        else if (ElementType(type) is { } item)
        {
            if (!Expect(el.ValueKind == JsonValueKind.Array, "a list"))
            {
                return;
            }

            int i = 0;
            foreach (JsonElement child in el.EnumerateArray())
            {
                CheckShape(child, item, $"{path}[{i}]", nullable: false, found, range);
                i++;
            }
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            if (!Expect(el.ValueKind == JsonValueKind.Object, "an object"))
            {
                return;
            }

            Type valueType = type.GetGenericArguments()[1];
            foreach (JsonProperty p in el.EnumerateObject())
            {
                CheckShape(p.Value, valueType, Join(path, p.Name), nullable: false, found);
            }
        }
        else
        {
            if (!Expect(el.ValueKind == JsonValueKind.Object, "an object"))
            {
                return;
            }

            foreach (JsonProperty p in el.EnumerateObject())
            {
                string fieldPath = Join(path, p.Name);
                if (ContentMember(type, p.Name) is not { } member)
                {
                    found.Add((fieldPath, $"unknown field '{p.Name}'"));
                    continue;
                }

                Type memberType = member is PropertyInfo prop ? prop.PropertyType : ((FieldInfo)member).FieldType;
                NullabilityInfoContext nullability = t_nullability ??= new NullabilityInfoContext();
                NullabilityState state = member is PropertyInfo pi ? nullability.Create(pi).ReadState : nullability.Create((FieldInfo)member).ReadState;
                bool mayBeNull = !memberType.IsValueType && state == NullabilityState.Nullable;
                CheckShape(p.Value, memberType, fieldPath, mayBeNull, found, member.GetCustomAttribute<ContentRangeAttribute>());
            }
        }

        void InRange(double value)
        {
            ContentRangeAttribute r = range ?? ContentRangeAttribute.Default;
            if (!r.Holds(value))
            {
                found.Add((path, range is null
                    ? $"{name} must lie within ±{ContentRangeAttribute.Show(ContentRangeAttribute.DefaultLimit)} (no content number plays beyond that), not {ContentRangeAttribute.Show(value)}"
                    : r.Describe(name, value)));
            }
        }

        bool Expect(bool ok, string expected)
        {
            if (!ok)
            {
                found.Add((path, path.Length == 0 ? $"the entry must be {expected}" : $"{name} must be {expected}"));
            }

            return ok;
        }
    }

    /// <summary>The member content may set by that name: a public field, or a public property with a setter (definitions are init-only); none when it is read only or ignored.</summary>
    public static MemberInfo? ContentMember(Type type, string name)
    {
        MemberInfo? member = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public) is { SetMethod.IsPublic: true } property
            ? property
            : type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        return member is null || member.IsDefined(typeof(JsonIgnoreAttribute)) ? null : member;
    }

    /// <summary>
    /// Words the expected type for null and enum messages. Keep the phrases equal to those passed
    /// to Expect, so one field is described in one way.
    /// </summary>
    private static string Expected(Type type)
    {
        if (type == typeof(string))
        {
            return "text";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return "a number";
        }

        if (type == typeof(int))
        {
            return "a whole number";
        }

        if (type.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(type));
        }

        return ElementType(type) is not null ? "a list" : "an object";
    }

    private static readonly Type[] s_lists = { typeof(List<>), typeof(IReadOnlyList<>), typeof(IList<>), typeof(IReadOnlyCollection<>), typeof(IEnumerable<>) };

    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }

        if (type.IsGenericType && s_lists.Contains(type.GetGenericTypeDefinition()))
        {
            return type.GetGenericArguments()[0];
        }

        return null;
    }

    /// <summary>
    /// Leaves out the dot at the root: "size" under "template" gives "template.size", under the
    /// empty path just "size".
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>The name a message speaks of: the last field of the path ("hitTime" for "template.attackClip.hitTime").</summary>
    private static string LastSegment(string path)
    {
        int dot = path.LastIndexOf('.');
        return dot >= 0 ? path[(dot + 1)..] : path;
    }

    /// <summary>What went wrong in a file that is not JSON, in a writer's words.</summary>
    private static string SyntaxReason(JsonException e, string text)
    {
        // Comes first, because a cut-off file can also raise one of the messages tested below. The
        // tests match the JSON reader's English wording, and a message they do not know ends as
        // "unexpected text".
        if (RestIsBlank(text, e.LineNumber ?? 0, e.BytePositionInLine ?? 0) || e.Message.Contains("Expected depth to be zero", StringComparison.Ordinal))
        {
            return "the file ends before every { and [ is closed (is it cut short?)";
        }

        if (e.Message.Contains("is invalid after a value", StringComparison.Ordinal) || e.Message.Contains("is invalid after a property name", StringComparison.Ordinal))
        {
            return "a ',' or ':' is missing before this point";
        }

        if (e.Message.Contains("invalid JSON literal", StringComparison.Ordinal))
        {
            return "unknown word (JSON knows true, false and null)";
        }

        return "unexpected text";
    }

    /// <summary>Whether nothing but white space follows the character at the given line and byte of the text.</summary>
    private static bool RestIsBlank(string text, long line, long bytePosition)
    {
        // Works on UTF-8 bytes because the exception gives its position in bytes, which differs
        // from characters once the text leaves ASCII.
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        long offset = 0;
        for (long l = 0; l < line && offset < bytes.Length; offset++)
        {
            if (bytes[offset] == '\n')
            {
                l++;
            }
        }

        // The extra 1 skips the reported character itself, so only what comes after it is
        // examined.
        for (offset += bytePosition + 1; offset < bytes.Length; offset++)
        {
            if (!char.IsWhiteSpace((char)bytes[offset]))
            {
                return false;
            }
        }

        return true;
    }

    private static string FirstSentence(string message)
    {
        // Cuts after the first full stop that a space follows and keeps the stop: "Bad value.
        // Path: x" gives "Bad value." Without one the message is returned whole.
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..(dot + 1)] : message;
    }
}
