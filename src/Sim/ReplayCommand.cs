/*
 * Plays one recorded run again and checks that it ends in the same outcome line. Invoke narrows
 * its input step by step: the file must exist, parse into entries and hold the chosen index before
 * RunReplay.Play is given that entry. Each refusal writes one message to stderr and returns 1, so
 * stdout carries only the replayed line. The exit code then rests on comparing that line with the
 * recorded one.
 */
using System.CommandLine;
using System.Globalization;
using Stonewalk.Game.Run;
using Stonewalk.Hosting;

namespace Stonewalk.Sim;

/// <summary>`replay`: one run of a run history played again headless, ending in the line the run printed.</summary>
internal sealed class ReplayCommand
{
    public readonly Command Command = new("replay", "Play one run of a run history (run_history.json, as the game or `run` wrote it) again headless, with its seed and its choices, and print its outcome line.");

    private readonly Option<string?> _history = CliValues.Text("--history", "FILE", "the run history file (run_history.json beside the save)");
    /// <summary>
    /// The option can only bound the index by the history's capacity. How many runs the file really
    /// holds is known after reading it, so Invoke checks the index again.
    /// </summary>
    private readonly Option<int> _index = CliValues.Int("--index", "N", "which run: 0 is the newest", 0, RunHistory.Capacity - 1, 0);

    public ReplayCommand()
    {
        // Invoke reads this value with a null-forgiving operator, which holds only because the
        // parser refuses a command line without it.
        _history.Required = true;
        Command.Options.Add(_history);
        Command.Options.Add(_index);
    }

    /// <summary>
    /// Exit 0 when the replay ended with the line the run printed (wall time and speed aside); 1 when
    /// the entry cannot be replayed, the replay did not end, or it ended otherwise (both lines on stderr).
    /// </summary>
    public int Invoke(ParseResult r, string root, TextWriter stdout, TextWriter stderr)
    {
        string path = Path.GetFullPath(r.GetValue(_history)!);
        int index = r.GetValue(_index);
        if (!File.Exists(path))
        {
            stderr.WriteLine($"{SimCommandLine.Program}: no run history at {path}");
            return 1;
        }

        // A null list means the file could not be used, and the reason is in problem. An empty
        // list is not null: it passes here and is refused by the index check below, since even
        // index 0 is not less than a count of 0.
        List<RunHistoryEntry>? entries = RunHistory.ReadFile(path, out string? problem);
        if (entries is null)
        {
            stderr.WriteLine($"{SimCommandLine.Program}: {path}: {problem}");
            return 1;
        }

        // Valid indexes run from 0 to Count - 1: with 3 entries, index 2 passes and index 3 is
        // refused.
        if (index >= entries.Count)
        {
            stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{SimCommandLine.Program}: {path} holds {entries.Count} run{(entries.Count == 1 ? "" : "s")}; there is no index {index}"));
            return 1;
        }

        RunHistoryEntry entry = entries[index];
        ReplayResult result = RunReplay.Play(entry, root);
        // No line means the replay gave no outcome to compare, so Problem is reported and nothing
        // goes to stdout.
        if (result.Line is not { } line)
        {
            stderr.WriteLine($"{SimCommandLine.Program}: run {index} ({entry.endedAt}, seed {entry.seed}) cannot be replayed: {result.Problem}");
            return 1;
        }

        stdout.WriteLine(line);
        // Missed choices are only a warning here. They don't set the exit code: a replay that
        // missed some but still ends in the same line returns 0.
        if (result.Missed > 0)
        {
            stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{SimCommandLine.Program}: {result.Missed} of {result.Choices} choices could not be made as recorded"));
        }

        // Both lines go through the same stripping, because the time a replay takes on the clock
        // differs from run to run even when the game plays out identically.
        if (RunLine.WithoutWallTime(line) != RunLine.WithoutWallTime(entry.line))
        {
            stderr.WriteLine($"{SimCommandLine.Program}: the replay ended otherwise than the run did");
            stderr.WriteLine("  recorded: " + entry.line);
            stderr.WriteLine("  replayed: " + line);
            return 1;
        }

        return 0;
    }
}
