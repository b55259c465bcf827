using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Stonewalk.Game;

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
    public static bool TryDecode(string? stored, out SaveData? record, out string error)
    {
        record = null;
        if (!TryDecodeBase64(stored, out byte[] bytes, out int length, out error))
        {
            return false;
        }

        return TryParseJsonUtf8(bytes.AsMemory(0, length), out record, out error);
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

        return TryParseJsonUtf8(s_utf8.GetBytes(json), out record, out error);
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
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the text is empty";
            return false;
        }

        bytes = new byte[(text.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64String(text, bytes, out length))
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
