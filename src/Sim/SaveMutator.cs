/*
 * Turns a JSON save into damaged file bytes, one variant per call. Mutate draws a kind by name,
 * then either damages bytes directly (Flip, Cut, BadUtf8, Junk) or goes through Tree, which parses
 * the text, picks a random node, changes it and writes the tree back with a hand-made writer.
 * Store converts JSON bytes to the file's form, so damage done before it sits inside the JSON and
 * damage done after it sits in the stored text. Every draw comes from one seeded Random, so the
 * number and order of draws are part of what a seed means.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stonewalk.Sim;

/// <summary>
/// Hostile variants of a stored file, each from one seed: bit flips, truncation, duplicated and reordered
/// members, wrong types, huge lists, deep nesting, NaN and infinities, out-of-range enumerations, invalid
/// UTF-8, and (for the Base64 save) junk in the Base64. Works on the JSON form; <see cref="Base64"/> says
/// whether the file stores it as Base64 text.
/// </summary>
public sealed class SaveMutator
{
    /// <summary>
    /// Mutate picks from here by index, so adding, removing or moving a name changes which variant
    /// an existing seed gives.
    /// </summary>
    private static readonly string[] s_kinds =
    {
        "bitflip-stored", "bitflip-json", "truncate-stored", "truncate-json", "duplicate-member", "reorder-members",
        "wrong-type", "huge-list", "deep-nesting", "nan-infinity", "enum-out-of-range", "invalid-utf8",
        "base64-junk", "null-value", "drop-member", "big-number", "long-string", "several",
    };

    // The changes made on the JSON tree, in the order Tree takes them.
    private static readonly string[] s_treeKinds =
    {
        "duplicate-member", "reorder-members", "wrong-type", "huge-list", "deep-nesting", "nan-infinity",
        "enum-out-of-range", "null-value", "drop-member", "big-number", "long-string",
    };

    /// <summary>
    /// Carries its state from one Mutate call to the next: a variant is repeatable only from the
    /// same seed, the same inputs and the same number of earlier calls.
    /// </summary>
    private readonly Random _random;

    public SaveMutator(int seed, bool base64)
    {
        _random = new Random(seed);
        Base64 = base64;
    }

    public bool Base64 { get; }

    /// <summary>The mutation's name, for the report.</summary>
    public string Kind { get; private set; } = "";

    /// <summary>A mutated stored file of the given JSON.</summary>
    public byte[] Mutate(string json)
    {
        // Set anew on each call, so read Kind after the Mutate call it should describe.
        Kind = s_kinds[_random.Next(s_kinds.Length)];
        // Without Base64 the stored bytes are the JSON bytes, so the "stored" kinds take their
        // JSON names ("truncate-stored" becomes "truncate-json"), and Base64 junk, which has
        // nothing to act on, becomes "invalid-utf8". Kind then reports what was really done.
        if (!Base64 && Kind is "bitflip-stored" or "truncate-stored" or "base64-junk")
        {
            Kind = Kind == "base64-junk" ? "invalid-utf8" : Kind.Replace("stored", "json", StringComparison.Ordinal);
        }

        if (Kind == "several")
        {
            string text = json;
            // Two to five changes, each made on the text the last one left.
            int times = 2 + _random.Next(4);
            for (int i = 0; i < times; i++)
            {
                // A change that can't be made returns null and the text stays as it was. Once a
                // round has written a bare NaN or a repeated member, later rounds can no longer
                // load the text, so they leave that damage in place.
                text = Tree(text, _random.Next(s_treeKinds.Length)) ?? text;
            }

            return Store(Encoding.UTF8.GetBytes(text));
        }

        // The tree kinds fall to the last arm, where the name's index in s_treeKinds selects the
        // case in TreeOf; the two must stay in the same order.
        return Kind switch
        {
            "bitflip-stored" => Flip(Store(Encoding.UTF8.GetBytes(json))),
            "bitflip-json" => Store(Flip(Encoding.UTF8.GetBytes(json))),
            "truncate-stored" => Cut(Store(Encoding.UTF8.GetBytes(json))),
            "truncate-json" => Store(Cut(Encoding.UTF8.GetBytes(json))),
            "invalid-utf8" => Store(BadUtf8(json)),
            "base64-junk" => Junk(Store(Encoding.UTF8.GetBytes(json))),
            _ => Store(Encoding.UTF8.GetBytes(Tree(json, Array.IndexOf(s_treeKinds, Kind)) ?? json)),
        };
    }

    private byte[] Store(byte[] jsonBytes) => Base64 ? Encoding.ASCII.GetBytes(Convert.ToBase64String(jsonBytes)) : jsonBytes;

    /// <summary>
    /// Flips one to eight random bits in a copy, leaving the caller's array alone. The same bit can
    /// be drawn twice, which restores it. An empty array skips the loop, as there is no byte to
    /// index.
    /// </summary>
    private byte[] Flip(byte[] bytes)
    {
        byte[] b = (byte[])bytes.Clone();
        int flips = 1 + _random.Next(8);
        for (int i = 0; i < flips && b.Length > 0; i++)
        {
            b[_random.Next(b.Length)] ^= (byte)(1 << _random.Next(8));
        }

        return b;
    }

    /// <summary>
    /// Next excludes its upper bound, so a non-empty input always loses at least its last byte and
    /// may be cut to nothing: 10 bytes become 0 to 9.
    /// </summary>
    private byte[] Cut(byte[] bytes) => bytes.Length == 0 ? bytes : bytes[.._random.Next(bytes.Length)];

    private byte[] BadUtf8(string json)
    {
        byte[] b = Encoding.UTF8.GetBytes(json);
        var list = new List<byte>(b);
        int at = _random.Next(list.Count);
        byte[][] bad = { new byte[] { 0xC3 }, new byte[] { 0xFF, 0xFE }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF8, 0x88, 0x80, 0x80, 0x80 }, new byte[] { 0xC0, 0xAF } };
        // The sequence goes in front of an existing byte, which may be in the middle of a
        // multi-byte character and so break that one too.
        list.InsertRange(at, bad[_random.Next(bad.Length)]);
        return list.ToArray();
    }

    private byte[] Junk(byte[] stored)
    {
        var text = new StringBuilder(Encoding.ASCII.GetString(stored));
        string[] junk = { " ", "\n", "\r\n", "=", "==", "*", "-_", "\0", "ü", "AAAA", "%%" };
        int n = 1 + _random.Next(4);
        for (int i = 0; i < n; i++)
        {
            // The + 1 lets junk land after the last character as well. "AAAA" stays within the
            // Base64 alphabet and keeps the length a multiple of four, so such a text can still
            // decode, only to other bytes.
            text.Insert(_random.Next(text.Length + 1), junk[_random.Next(junk.Length)]);
        }

        // UTF-8 rather than ASCII, because ASCII would turn the "ü" into a question mark.
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>One structural change of the JSON tree (by kind index); null when the text is not JSON the tree can hold (a repeated member).</summary>
    private string? Tree(string json, int kind)
    {
        try
        {
            return TreeOf(json, kind);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    private string? TreeOf(string json, int kind)
    {
        JsonNode? root;
        try
        {
            // Malformed text fails here, but a repeated member name can get past Parse and throw
            // ArgumentException only when All walks the object; Tree catches that.
            root = JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return null;
        }

        // The JSON text "null" parses to a null node, which leaves nothing to change.
        if (root is null)
        {
            return null;
        }

        List<JsonNode> nodes = All(root);
        // The root is in the list too. It has no parent, so the cases that use Replace or remove a
        // member leave the document's content unchanged when it is drawn.
        JsonNode target = nodes[_random.Next(nodes.Count)];
        switch (kind)
        {
            case 0: // a member twice
                // A target that is not a non-empty object gives way to a random one that is; if
                // the tree has none, nothing is repeated.
                return Write(root, duplicate: target as JsonObject is { Count: > 0 } o ? o : Parent(nodes, _random), reorder: null);
            case 1: // members in another order
                return Write(root, duplicate: null, reorder: target as JsonObject ?? Parent(nodes, _random));
            case 2:
                Replace(target, WrongType(target));
                break;
            case 3:
                Replace(target, Huge(target));
                break;
            case 4:
                Replace(target, Deep());
                break;
            case 5:
                // Written as raw text because NaN and the infinities have no JSON number form that
                // the tree could write. Raw text is matched by node, so it can also replace the
                // whole document when the root is drawn.
                return Write(root, duplicate: null, reorder: null, raw: (target, _random.Next(6) switch
                {
                    0 => "NaN",
                    1 => "Infinity",
                    2 => "-Infinity",
                    3 => "1e999",
                    4 => "-1e999",
                    _ => "\"NaN\"",
                }));
            case 6:
                Replace(target, JsonValue.Create(_random.Next(6) switch
                {
                    0 => -1,
                    1 => 99,
                    2 => int.MaxValue,
                    3 => int.MinValue,
                    4 => 5,
                    _ => -2_000_000_000,
                }));
                break;
            case 7:
                Replace(target, null);
                break;
            case 8:
                // Only object members are dropped; an array element or the root stays.
                if (target.Parent is JsonObject parent && target.GetPropertyName() is { } name)
                {
                    parent.Remove(name);
                }

                break;
            case 9:
                // The edges of common number types: 1e38 still fits a float, 3.4028236e38 is just
                // above its maximum, the third is beyond ulong, and the last is one below
                // long.MinValue.
                return Write(root, duplicate: null, reorder: null, raw: (target, _random.Next(4) switch
                {
                    0 => "1e38",
                    1 => "3.4028236e38",
                    2 => "99999999999999999999",
                    _ => "-9223372036854775809",
                }));
            default:
                // ToJsonString escapes this character as six ASCII characters, so the longest
                // string, 100,000 of them, adds about 600,000 to the text.
                Replace(target, JsonValue.Create(new string('灵', 1 + _random.Next(100_000))));
                break;
        }

        return Write(root, duplicate: null, reorder: null);
    }

    /// <summary>
    /// Lists the root and every non-null node below it. The explicit stack avoids recursion, and
    /// the visiting order is fixed, so the same draw finds the same node. JSON nulls have no node
    /// and can't be targets.
    /// </summary>
    private static List<JsonNode> All(JsonNode root)
    {
        var list = new List<JsonNode>();
        var stack = new Stack<JsonNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            JsonNode n = stack.Pop();
            list.Add(n);
            if (n is JsonObject o)
            {
                foreach (KeyValuePair<string, JsonNode?> p in o)
                {
                    if (p.Value is not null)
                    {
                        stack.Push(p.Value);
                    }
                }
            }
            else if (n is JsonArray a)
            {
                foreach (JsonNode? x in a)
                {
                    if (x is not null)
                    {
                        stack.Push(x);
                    }
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Picks a random non-empty object from the whole tree, not the parent of the target; null when
    /// there is none.
    /// </summary>
    private static JsonObject? Parent(List<JsonNode> nodes, Random random)
    {
        List<JsonObject> objects = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
        return objects.Count == 0 ? null : objects[random.Next(objects.Count)];
    }

    /// <summary>
    /// The new node must not already belong to a tree, since JsonNode refuses a second parent;
    /// callers build a fresh one each time.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? with)
    {
        if (target.Parent is JsonObject o && target.GetPropertyName() is { } name)
        {
            o[name] = with;
        }
        else if (target.Parent is JsonArray a)
        {
            a[target.GetElementIndex()] = with;
        }
    }

    /// <summary>
    /// Booleans reach the last arm and become an empty object. A number such as 7 becomes "12" or
    /// true, so even text that looks like a number is covered.
    /// </summary>
    private JsonNode? WrongType(JsonNode target) => target switch
    {
        JsonObject => new JsonArray(1, 2, 3),
        JsonArray => JsonValue.Create("list"),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => _random.Next(2) == 0 ? JsonValue.Create(12) : new JsonObject { ["x"] = 1 },
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => _random.Next(2) == 0 ? JsonValue.Create("12") : JsonValue.Create(true),
        _ => new JsonObject(),
    };

    private JsonArray Huge(JsonNode target)
    {
        int n = 1000 + _random.Next(60_000);
        var a = new JsonArray();
        JsonNode? sample = target is JsonArray { Count: > 0 } list ? list[0] : null;
        for (int i = 0; i < n; i++)
        {
            // Each element needs its own clone because a node can have only one parent. Without a
            // usable first element the list is filled with 0, 1, 2 and so on.
            a.Add(sample?.DeepClone() ?? JsonValue.Create(i));
        }

        return a;
    }

    private JsonNode Deep()
    {
        // 64 to 863 levels, added around whatever encloses the target. That is past the parser's
        // default limit of 64, so under "several" later rounds can't parse the text and leave it
        // alone.
        int depth = 64 + _random.Next(800);
        JsonNode node = JsonValue.Create(1);
        for (int i = 0; i < depth; i++)
        {
            // Wraps from the inside out, arrays and objects in turn: depth 3 gives [{"d":[1]}].
            node = i % 2 == 0 ? new JsonArray(node) : new JsonObject { ["d"] = node };
        }

        return node;
    }

    /// <summary>Writes the tree as JSON text, optionally with one object's first member twice, one object's members shuffled, or one node written as raw text.</summary>
    private string Write(JsonNode root, JsonObject? duplicate, JsonObject? reorder, (JsonNode Node, string Text)? raw = null)
    {
        var sb = new StringBuilder();
        WriteNode(sb, root, duplicate, reorder, raw, 0);
        return sb.ToString();
    }

    /// <summary>
    /// Writes objects and arrays itself because a JsonObject can't hold one name twice. The special
    /// nodes are found by reference, so an equal value elsewhere in the tree is not affected.
    /// </summary>
    private void WriteNode(StringBuilder sb, JsonNode? node, JsonObject? duplicate, JsonObject? reorder, (JsonNode Node, string Text)? raw, int depth)
    {
        if (raw is { } r && ReferenceEquals(node, r.Node))
        {
            sb.Append(r.Text);
            return;
        }

        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject o:
                var members = o.ToList();
                if (ReferenceEquals(o, reorder))
                {
                    members = members.OrderBy(_ => _random.Next()).ToList();
                }

                if (ReferenceEquals(o, duplicate) && members.Count > 0)
                {
                    // Any member can be the one repeated, and its copy may land before or after
                    // it, with the same value.
                    KeyValuePair<string, JsonNode?> twice = members[_random.Next(members.Count)];
                    members.Insert(_random.Next(members.Count + 1), new KeyValuePair<string, JsonNode?>(twice.Key, twice.Value));
                }

                sb.Append('{');
                for (int i = 0; i < members.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }

                    sb.Append(JsonSerializer.Serialize(members[i].Key)).Append(':');
                    WriteNode(sb, members[i].Value, duplicate, reorder, raw, depth + 1);
                }

                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }

                    WriteNode(sb, a[i], duplicate, reorder, raw, depth + 1);
                }

                sb.Append(']');
                break;
            default:
                sb.Append(node.ToJsonString());
                break;
        }
    }

    /// <summary>A short description of a case, for the report.</summary>
    public static string Describe(int index, string kind) => string.Create(CultureInfo.InvariantCulture, $"case {index} ({kind})");
}
