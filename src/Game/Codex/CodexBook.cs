using System.Text.Json;
using System.Text.Json.Nodes;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Codex;

/// <summary>The codex's tabs: what a player can meet.</summary>
public enum CodexKind
{
    Skill,
    Buff,
    Equipment,
    Gem,
    Faction,
    Monster,
    Boss,
}

/// <summary>
/// The ids a player has met, per kind: skills learned or offered, buffs gained, items obtained or
/// offered, gem kinds rolled (type and rarity, "Weapon/Gold"), factions counted, monsters and bosses
/// fought. Kept in codex.json beside the save. A read takes each member on its own: a wrong one is
/// dropped, ids too long or past the cap are left out, and the read says it mended something.
/// </summary>
public sealed class CodexBook
{
    public const string FileName = "codex.json";

    /// <summary>More ids of a kind than any content holds: a file past it is damaged, not played.</summary>
    public const int MaxPerKind = 4096;

    public const int MaxIdLength = 128;

    private static readonly string[] s_names = { "skills", "buffs", "equipment", "gems", "factions", "monsters", "bosses" };
    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    private readonly HashSet<string>[] _found = Enumerable.Range(0, s_names.Length).Select(_ => new HashSet<string>(StringComparer.Ordinal)).ToArray();

    /// <summary>The member of codex.json that holds a kind's ids.</summary>
    public static string MemberName(CodexKind kind) => s_names[(int)kind];

    /// <summary>The id of a gem kind: its type and rarity.</summary>
    public static string GemId(GemType type, Rarity rarity) => type + "/" + rarity;

    public bool Has(CodexKind kind, string id) => _found[(int)kind].Contains(id);

    public int Count(CodexKind kind) => _found[(int)kind].Count;

    public IReadOnlyCollection<string> Found(CodexKind kind) => _found[(int)kind];

    /// <summary>Records an id; true when it is new.</summary>
    public bool Mark(CodexKind kind, string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength)
        {
            return false;
        }

        HashSet<string> set = _found[(int)kind];
        return set.Count < MaxPerKind && set.Add(id);
    }

    public byte[] ToJson()
    {
        var root = new JsonObject { ["version"] = 1 };
        for (int i = 0; i < s_names.Length; i++)
        {
            var ids = new JsonArray();
            foreach (string id in _found[i].Order(StringComparer.Ordinal))
            {
                ids.Add(id);
            }

            root[s_names[i]] = ids;
        }

        return JsonSerializer.SerializeToUtf8Bytes(root, s_indented);
    }

    /// <summary>The codex in the bytes, or null when they are no JSON object; <paramref name="mended"/> when anything was left out.</summary>
    public static CodexBook? Parse(byte[] bytes, out bool mended)
    {
        mended = false;

        // Text that is not UTF-8 is no codex (it would fail in the middle of an id).
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, MaxDepth = 16 });
        }
        catch (JsonException)
        {
            return null;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var book = new CodexBook();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty member in doc.RootElement.EnumerateObject())
            {
                // A member written twice keeps the ids of both: nothing found is lost, but the file was damaged.
                mended |= !seen.Add(member.Name);
                if (member.Name == "version")
                {
                    continue;
                }

                int kind = Array.IndexOf(s_names, member.Name);
                if (kind < 0 || member.Value.ValueKind != JsonValueKind.Array)
                {
                    mended = true;
                    continue;
                }

                foreach (JsonElement node in member.Value.EnumerateArray())
                {
                    string? id = node.ValueKind == JsonValueKind.String ? node.GetString() : null;
                    if (id is null || (!book.Mark((CodexKind)kind, id) && !book.Has((CodexKind)kind, id)))
                    {
                        mended = true;
                    }
                }
            }

            return book;
        }
    }
}
