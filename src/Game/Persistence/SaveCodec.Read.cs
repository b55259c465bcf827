using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Stonewalk.Game.Persistence;

// Reading: any valid JSON object, compact or indented, members in any order, each read by the rule
// its record's table gives it (SaveRecords). A missing member keeps the newly made value, null where
// a list or record belongs reads as a newly made one. A member of the wrong kind or out of range is
// repaired, an unknown one skipped and an entry that cannot stand dropped, each with a warning that
// names it and a line in the read's repairs, so one bad value never costs the player the whole save
// and the caller knows to keep the original.
public static partial class SaveCodec
{
    /// <summary>
    /// Looser than the JSON standard on purpose: a comma before a closing bracket and comments in
    /// the text are accepted, on both the first and the repaired parse.
    /// </summary>
    private static readonly JsonDocumentOptions s_readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static bool TryParseJsonUtf8(ReadOnlyMemory<byte> utf8, out SaveData? record, out IReadOnlyList<string> repairs, out string error)
    {
        var read = new SaveReader();
        repairs = read.Repairs;
        return ParseJsonUtf8(utf8, read, out record, out error);
    }

    private static bool ParseJsonUtf8(ReadOnlyMemory<byte> utf8, SaveReader read, out SaveData? record, out string error)
    {
        record = null;
        if (utf8.Span.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        if (utf8.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            error = "the JSON text is empty";
            return false;
        }

        try
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(utf8, s_readOptions);
            }
            catch (JsonException first)
            {
                // Some writers put bare NaN / Infinity into the text; take the rest of the record.
                var notes = new List<(string At, string Note)>();
                byte[]? repaired = ReplaceBareNonFiniteLiterals(utf8.Span, notes);
                if (repaired is null)
                {
                    error = "not JSON: " + first.Message;
                    return false;
                }

                try
                {
                    doc = JsonDocument.Parse(repaired, s_readOptions);
                }
                catch (JsonException second)
                {
                    error = "not JSON: " + second.Message;
                    return false;
                }

                foreach ((string at, string note) in notes)
                {
                    read.Repair(at, note);
                }
            }

            using (doc)
            {
                JsonElement root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    error = $"the JSON root is {SaveReader.Kind(root)}, not an object";
                    return false;
                }

                record = SaveRecords.Save.Read(read, root, "", new SaveData());
            }
        }
        catch (Exception e)
        {
            error = "the record could not be read: " + e.Message;
            record = null;
            return false;
        }

        error = "";
        return true;
    }

    // ---- bare NaN / Infinity

    private static readonly (byte[] Literal, string Replacement)[] s_nonFinite =
    [
        ("-Infinity"u8.ToArray(), "-3.4028235E+38"),
        ("+Infinity"u8.ToArray(), "3.4028235E+38"),
        ("Infinity"u8.ToArray(), "3.4028235E+38"),
        ("-NaN"u8.ToArray(), "0"),
        ("NaN"u8.ToArray(), "0"),
    ];

    /// <summary>
    /// Replaces bare NaN and Infinity tokens outside strings (not JSON, but written by some serialisers)
    /// with what the writer stores for them. Null when there is none. Each replacement adds a note
    /// naming the member path.
    /// </summary>
    private static byte[]? ReplaceBareNonFiniteLiterals(ReadOnlySpan<byte> json, List<(string At, string Note)> notes)
    {
        ArrayBufferWriter<byte>? output = null;
        var owners = new List<string>();
        string key = "";
        int copied = 0, strStart = 0, strEnd = 0;
        bool inString = false, escaped = false;
        for (int i = 0; i < json.Length; i++)
        {
            byte b = json[i];
            if (inString)
            {
                if (escaped)
                {
                    escaped = false;
                }
                else if (b == (byte)'\\')
                {
                    escaped = true;
                }
                else if (b == (byte)'"')
                {
                    inString = false;
                    strEnd = i;
                }

                continue;
            }

            switch (b)
            {
                case (byte)'"':
                    inString = true;
                    strStart = i + 1;
                    strEnd = strStart;
                    break;
                case (byte)':':
                    key = Encoding.UTF8.GetString(json[strStart..strEnd]);
                    break;
                case (byte)'{' or (byte)'[':
                    owners.Add(key);
                    key = "";
                    break;
                case (byte)'}' or (byte)']':
                    if (owners.Count > 0)
                    {
                        owners.RemoveAt(owners.Count - 1);
                    }

                    key = "";
                    break;
                case (byte)',':
                    key = "";
                    break;
                case (byte)'N' or (byte)'I' or (byte)'-' or (byte)'+':
                    foreach ((byte[] literal, string replacement) in s_nonFinite)
                    {
                        ReadOnlySpan<byte> rest = json[i..];
                        if (!rest.StartsWith(literal) || (rest.Length > literal.Length && char.IsAsciiLetterOrDigit((char)rest[literal.Length])))
                        {
                            continue;
                        }

                        output ??= new ArrayBufferWriter<byte>(json.Length + 64);
                        output.Write(json[copied..i]);
                        output.Write(Encoding.ASCII.GetBytes(replacement));
                        string path = string.Join('.', owners.Append(key).Where(x => x.Length > 0));
                        notes.Add((path, $"Save field {path}: the bare literal {Encoding.ASCII.GetString(literal)} is not JSON; reads as {replacement}"));
                        i += literal.Length - 1;
                        copied = i + 1;
                        break;
                    }

                    break;
            }
        }

        if (output is null)
        {
            return null;
        }

        output.Write(json[copied..]);
        return output.WrittenSpan.ToArray();
    }
}
