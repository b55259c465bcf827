/*
 * Converts between a stored save file and readable JSON, in either direction. The constructor
 * hangs decode and encode under save, and Invoke branches on which of them the parser matched.
 * Both directions pass through a SaveData record built by SaveCodec, so input that is not a save
 * is refused rather than copied through. The two read helpers report their own failures, which
 * leaves Invoke only to return 1.
 */
using System.CommandLine;
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Sim;

/// <summary>`save decode FILE` prints a save's JSON; `save encode FILE.json OUT` writes the stored form.</summary>
internal sealed class SaveCommand
{
    /// <summary>
    /// Command, Decode and Encode are kept as fields because Handles and Invoke recognise a parsed
    /// command by comparing it with these very objects.
    /// </summary>
    public readonly Command Command = new("save", "Look into save files and make them: decode to JSON, encode from JSON.");
    public readonly Command Decode = new("decode", "Print the JSON (indented) of a stored save file.");
    public readonly Command Encode = new("encode", "Write the stored form (Base64 of the JSON) of a save given as JSON.");

    private readonly Argument<string> _file = new("FILE") { Description = "a save file, as player_save.dat" };
    private readonly Argument<string> _json = new("FILE.json") { Description = "the save's JSON (any member order; missing members take their new values)" };
    private readonly Argument<string> _out = new("OUT") { Description = "the stored file to write" };

    public SaveCommand()
    {
        Decode.Arguments.Add(_file);
        // Arguments are positional, so the order of adding is the order on the command line:
        // FILE.json first, then OUT.
        Encode.Arguments.Add(_json);
        Encode.Arguments.Add(_out);
        Command.Subcommands.Add(Decode);
        Command.Subcommands.Add(Encode);
    }

    /// <summary>
    /// Also true for save without a subcommand, which Invoke answers with exit code 2.
    /// </summary>
    public bool Handles(Command c) => c == Command || c == Decode || c == Encode;

    /// <summary>Exit 0 done, 1 the input cannot be read.</summary>
    public int Invoke(ParseResult r, TextWriter stdout, TextWriter stderr)
    {
        if (r.CommandResult.Command == Decode)
        {
            string path = r.GetValue(_file)!;
            if (!TryReadBytes(path, stderr, out byte[] stored))
            {
                return 1;
            }

            // The game's own rule for the file's bytes (a leading byte-order mark, whitespace).
            if (!SaveCodec.TryDecodeFile(stored, out SaveData? record, out _, out string error))
            {
                stderr.WriteLine($"{SimCommandLine.Program}: {path} is not a save: {error}");
                return 1;
            }

            // The record is non-null here because TryDecodeFile returned true; the failing branch
            // has already left.
            stdout.WriteLine(SaveCodec.ToJson(record!, indented: true));
            return 0;
        }

        if (r.CommandResult.Command == Encode)
        {
            string path = r.GetValue(_json)!;
            string output = r.GetValue(_out)!;
            if (!TryReadText(path, stderr, out string json))
            {
                return 1;
            }

            // Parsing comes before any writing, so JSON that is refused leaves an existing OUT
            // file as it was.
            if (!SaveCodec.TryParseJson(json, out SaveData? record, out string error))
            {
                stderr.WriteLine($"{SimCommandLine.Program}: {path} is not a save's JSON: {error}");
                return 1;
            }

            try
            {
                // The encoded save is Base64, whose characters are all ASCII, so each becomes one
                // byte. ASCII encoding would turn anything outside that range into a question
                // mark, so a change of stored form must change this too.
                AtomicFile.WriteAllBytes(output, Encoding.ASCII.GetBytes(SaveCodec.Encode(record!)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"{SimCommandLine.Program}: {output} cannot be written: {e.Message}");
                return 1;
            }

            // Shows the full path, since a relative OUT is resolved against the current directory.
            stdout.WriteLine($"wrote {Path.GetFullPath(output)}");
            return 0;
        }

        // Reached when neither subcommand was matched. The 2 sets a wrong call apart from the 1
        // used for input or output that failed.
        stderr.WriteLine($"{SimCommandLine.Program}: save needs decode or encode");
        return 2;
    }

    /// <summary>
    /// On failure it writes the message itself and sets an empty array, because an out parameter
    /// must be assigned on every return. A missing file is covered, as FileNotFoundException is an
    /// IOException; exceptions of other kinds pass through to the caller.
    /// </summary>
    private static bool TryReadBytes(string path, TextWriter stderr, out byte[] bytes)
    {
        try
        {
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{SimCommandLine.Program}: {path} cannot be read: {e.Message}");
            bytes = [];
            return false;
        }
    }

    /// <summary>
    /// Same contract as TryReadBytes, but for text: File.ReadAllText detects a byte-order mark and
    /// otherwise reads UTF-8. Decoding a stored save takes raw bytes instead, because SaveCodec
    /// applies its own rule to them.
    /// </summary>
    private static bool TryReadText(string path, TextWriter stderr, out string text)
    {
        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{SimCommandLine.Program}: {path} cannot be read: {e.Message}");
            text = "";
            return false;
        }
    }
}
