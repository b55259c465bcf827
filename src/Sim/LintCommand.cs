using System.CommandLine;
using Stonewalk.Game.Content;
using Stonewalk.Hosting;

namespace Stonewalk.Sim;

/// <summary>
/// `lint`: loads a content folder with every check the game makes (ids, references, ranges, unknown
/// members, description placeholders, the font's characters, icons, reachable faction tiers, levels)
/// and prints every problem, one line each with its file, entry and field.
/// </summary>
internal sealed class LintCommand
{
    public readonly Command Command = new("lint", "Check a content folder the way the game loads it and print every problem, one line each; exit 1 when there is any.");

    private readonly Option<string?> _content = CliValues.Text("--content", "DIR", "the content folder to check (default: content/ of the root); icons and the font come from the root's assets/");

    public LintCommand() => Command.Options.Add(_content);

    /// <summary>Exit 0 when the folder is clean, 1 when it has problems or is not there.</summary>
    public int Invoke(ParseResult r, string root, TextWriter stdout, TextWriter stderr)
    {
        string dir = Path.GetFullPath(r.GetValue(_content) ?? Path.Combine(root, "content"));
        if (!Directory.Exists(dir))
        {
            stderr.WriteLine($"{SimCommandLine.Program}: no content folder {dir}");
            return 1;
        }

        string assets = Path.Combine(root, "assets");
        ContentProblems problems = GameContent.LoadFrom(dir, Directory.Exists(assets) ? assets : null).Problems;
        foreach (ContentProblem p in problems.All)
        {
            stdout.WriteLine(p.ToString());
        }

        int n = problems.All.Count;
        stderr.WriteLine(n == 0
            ? $"{SimCommandLine.Program}: lint: no content problems in {dir}"
            : $"{SimCommandLine.Program}: lint: {n} content problem{(n == 1 ? "" : "s")} in {dir}");
        return n == 0 ? 0 : 1;
    }
}
