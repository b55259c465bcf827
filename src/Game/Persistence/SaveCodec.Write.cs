using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stonewalk.Game.Persistence;

// Writing: members in record order, as the tables of SaveRecords give them (no reflection). Absent
// strings, lists and nested records are written as "", [] and a newly made record's defaults;
// non-finite floats as 0 and ±3.4028235e38, so every stored text reads back.
public static partial class SaveCodec
{
    /// <summary>
    /// SkipValidation turns off the writer's structural checks, so a missing end call or a value
    /// without its name yields malformed JSON instead of an exception; the start and end calls
    /// below have to be paired by hand. The relaxed encoder leaves non-ASCII letters and characters
    /// such as &amp; or &lt; unescaped, which keeps the text shorter but makes it unfit for pasting
    /// into HTML as it is.
    /// </summary>
    private static readonly JsonWriterOptions s_compact = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>
    /// Same escaping and the same lack of structural checks as the compact options. The fixed
    /// newline keeps the bytes identical across platforms, where the default would follow the
    /// operating system.
    /// </summary>
    private static readonly JsonWriterOptions s_indented = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
        Indented = true,
        NewLine = "\n",
    };

    // Saves happen on the main thread many times a run; one buffer and writer per thread are reused.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? t_json;

    [ThreadStatic]
    private static SaveWriter? t_writer;

    private static ArrayBufferWriter<byte> WriteJson(SaveData? record, bool indented)
    {
        if (indented)
        {
            var pretty = new ArrayBufferWriter<byte>(8192);
            using var prettyWriter = new Utf8JsonWriter(pretty, s_indented);
            SaveRecords.Save.Write(new SaveWriter(prettyWriter), record ?? new SaveData());
            prettyWriter.Flush();
            return pretty;
        }

        ArrayBufferWriter<byte> buffer = t_buffer ??= new ArrayBufferWriter<byte>(8192);
        buffer.ResetWrittenCount();
        Utf8JsonWriter json = t_json ??= new Utf8JsonWriter(buffer, s_compact);
        json.Reset(buffer);
        SaveWriter writer = t_writer ??= new SaveWriter(json);
        SaveRecords.Save.Write(writer, record ?? new SaveData());
        json.Flush();
        return buffer;
    }
}
