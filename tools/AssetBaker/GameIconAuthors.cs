using System.Text.RegularExpressions;

namespace AssetBaker;

/// <summary>A Game Icons contributor as the collection's licence names them.</summary>
public sealed record Contributor(string Name, string Url, bool Cc0)
{
    public string License => Cc0 ? "CC0 1.0" : "CC BY 3.0";
}

/// <summary>
/// Who drew each Game Icons icon. The iconify package credits the whole collection to "GameIcons";
/// CC BY 3.0 asks for each icon's author, so the baker reads the collection's own records:
/// <c>data/game-icons-authors.tsv</c> (icon name → the contributor's folder in the icons repository)
/// and <c>data/game-icons-license.txt</c> (the contributors, their sites, the CC0 ones).
/// A few names exist under two contributors while the iconify package holds one drawing per name
/// and does not say whose: such an icon must name its author in <see cref="Catalog"/>, checked by
/// eye against the drawings on game-icons.net, and the baker refuses to guess.
/// </summary>
public sealed partial class GameIconAuthors
{
    // Folders whose name is not the contributor's name written in lower case with dashes.
    static readonly Dictionary<string, string> s_folderAliases = new(StringComparer.Ordinal)
    {
        ["lucasms"] = "Lucas",
    };

    readonly Dictionary<string, List<string>> _folders = new(StringComparer.Ordinal);
    readonly List<Contributor> _contributors = new();

    GameIconAuthors(string tsv, string license)
    {
        foreach (var raw in tsv.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cols = line.Split('\t');
            if (cols.Length != 2) throw new InvalidDataException($"game-icons-authors.tsv: cannot read '{line}'");
            if (!_folders.TryGetValue(cols[0], out var list)) _folders[cols[0]] = list = new List<string>();
            list.Add(cols[1]);
        }

        foreach (Match m in ContributorLine().Matches(license))
        {
            var url = m.Groups["url"].Success ? m.Groups["url"].Value.Trim() : "";
            _contributors.Add(new Contributor(m.Groups["name"].Value.Trim(), url, m.Groups["cc0"].Success));
        }

        if (_contributors.Count == 0) throw new InvalidDataException("game-icons-license.txt names no contributor");
    }

    public static GameIconAuthors Load(string dataDir) => new(
        File.ReadAllText(Path.Combine(dataDir, "game-icons-authors.tsv")),
        File.ReadAllText(Path.Combine(dataDir, "game-icons-license.txt")));

    public IReadOnlyList<string> FoldersOf(string icon) => _folders.TryGetValue(icon, out var f) ? f : Array.Empty<string>();

    /// <summary>The author of an icon; <paramref name="pinned"/> is the folder a catalog entry names.</summary>
    public Contributor AuthorOf(string icon, string? pinned = null)
    {
        var folders = FoldersOf(icon);
        if (folders.Count == 0) throw new KeyNotFoundException($"game-icons:{icon} is not in game-icons-authors.tsv");
        string folder;
        if (pinned is not null)
        {
            if (!folders.Contains(pinned))
                throw new InvalidDataException($"game-icons:{icon} is drawn by {string.Join(" and ", folders)}, not {pinned}");
            folder = pinned;
        }
        else if (folders.Count > 1)
        {
            throw new InvalidDataException(
                $"game-icons:{icon} exists under {string.Join(" and ", folders)}: name the author whose drawing the package holds in Catalog.cs");
        }
        else
        {
            folder = folders[0];
        }

        return ContributorOf(folder) ?? throw new InvalidDataException(
            $"game-icons:{icon} is in the folder '{folder}', which game-icons-license.txt does not name");
    }

    Contributor? ContributorOf(string folder)
    {
        if (s_folderAliases.TryGetValue(folder, out var alias))
            return _contributors.FirstOrDefault(c => c.Name == alias);
        var key = Squash(folder);
        return _contributors.FirstOrDefault(c => Squash(c.Name) == key);
    }

    static string Squash(string s) => new(s.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant).ToArray());

    // "- Lorc, http://lorcblog.blogspot.com", "- PriorBlue", "- Zeromancer - CC0"
    [GeneratedRegex(@"^- (?<name>[^,\r\n]+?)(?:, (?<url>\S+))?(?<cc0> - CC0)?\s*$", RegexOptions.Multiline)]
    private static partial Regex ContributorLine();
}
