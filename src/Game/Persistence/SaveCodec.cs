using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Stonewalk.Game.Persistence;

/// <summary>
/// The stored form of <see cref="SaveData"/>: JSON with the members in record order, as UTF-8 without a
/// byte-order mark, as Base64. Writing always produces text that reads back; reading never throws and
/// takes whatever it can from a damaged record, logging one line per member it had to repair.
/// </summary>
public static partial class SaveCodec
{
    /// <summary>The largest finite float; infinities are stored as this (with its sign).</summary>
    public const float FloatLimit = float.MaxValue;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The record as the text of the save file and the cloud archive.</summary>
    public static string Encode(SaveData record)
    {
        ArrayBufferWriter<byte> json = WriteJson(record, indented: false);
        return Convert.ToBase64String(json.WrittenSpan);
    }

    /// <summary>
    /// Reads a stored text. False with a reason when it is not Base64, not UTF-8, not JSON or not a JSON
    /// object; a readable object always gives a record, whatever its members hold.
    /// </summary>
    public static bool TryDecode(string? stored, out SaveData? record, out string error) =>
        TryDecode(stored, out record, out _, out error);

    /// <summary>
    /// As <see cref="TryDecode(string?, out SaveData?, out string)"/>, with one line for every member the
    /// read had to drop, skip or repair (each also logged as a warning); empty for a sound record.
    /// </summary>
    public static bool TryDecode(string? stored, out SaveData? record, out IReadOnlyList<string> repairs, out string error)
    {
        record = null;
        repairs = [];
        if (!TryDecodeBase64(stored, out byte[] bytes, out int length, out error))
        {
            return false;
        }

        return TryParseJsonUtf8(bytes.AsMemory(0, length), out record, out repairs, out error);
    }

    /// <summary>
    /// Reads the bytes of a stored file: a leading byte-order mark (UTF-8, or UTF-16 as some editors
    /// write text) and whitespace around the Base64 are skipped; the rest is as <see cref="TryDecode(string?, out SaveData?, out IReadOnlyList{string}, out string)"/>.
    /// </summary>
    public static bool TryDecodeFile(ReadOnlySpan<byte> file, out SaveData? record, out IReadOnlyList<string> repairs, out string error) =>
        TryDecode(StoredText(file), out record, out repairs, out error);

    // Base64 is ASCII; Latin-1 maps every other byte to one character, so stray bytes fail as not Base64.
    private static string StoredText(ReadOnlySpan<byte> file)
    {
        ReadOnlySpan<byte> t = file.TrimStart(" \t\r\n"u8);
        if (t.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
        {
            return Encoding.Unicode.GetString(t[2..]);
        }

        if (t.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            return Encoding.BigEndianUnicode.GetString(t[2..]);
        }

        return Encoding.Latin1.GetString(t.StartsWith("\uFEFF"u8) ? t[3..] : t);
    }

    /// <summary>The record's JSON text (compact as stored, or indented for people).</summary>
    public static string ToJson(SaveData record, bool indented = false) =>
        s_utf8.GetString(WriteJson(record, indented).WrittenSpan);

    /// <summary>Reads a record from JSON text, with the same leniency as <see cref="TryDecode"/>.</summary>
    public static bool TryParseJson(string? json, out SaveData? record, out string error)
    {
        record = null;
        if (string.IsNullOrEmpty(json))
        {
            error = "the JSON text is empty";
            return false;
        }

        return TryParseJsonUtf8(s_utf8.GetBytes(json), out record, out _, out error);
    }

    /// <summary>Base64 of the text's UTF-8 bytes (no byte-order mark, no line breaks).</summary>
    public static string SimpleEncrypt(string text) => Convert.ToBase64String(s_utf8.GetBytes(text ?? ""));

    /// <summary>The text whose UTF-8 bytes the Base64 holds; absent when it is not Base64 or not UTF-8.</summary>
    public static string? SimpleDecrypt(string text)
    {
        if (!TryDecodeBase64(text, out byte[] bytes, out int length, out _))
        {
            return null;
        }

        return s_utf8.GetString(bytes, 0, length);
    }

    private static bool TryDecodeBase64(string? text, out byte[] bytes, out int length, out string error)
    {
        bytes = [];
        length = 0;

        // A byte-order mark some editors put in front is no part of the Base64.
        ReadOnlySpan<char> chars = text.AsSpan().Trim();
        if (chars.StartsWith('\uFEFF'))
        {
            chars = chars[1..].TrimStart();
        }

        if (chars.IsEmpty)
        {
            error = "the text is empty";
            return false;
        }

        bytes = new byte[(chars.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64Chars(chars, bytes, out length))
        {
            error = "the text is not Base64";
            return false;
        }

        if (!Utf8.IsValid(bytes.AsSpan(0, length)))
        {
            error = "the Base64 bytes are not UTF-8 text";
            return false;
        }

        error = "";
        return true;
    }
}
