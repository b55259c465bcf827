/*
 * Runs `lint` on the shipped content and on a copy broken on purpose, then hands that copy to
 * `run`, which has to refuse it with the same problems. BrokenRoot builds the copy under the
 * test's temp folder and applies one edit per JSON file; Entry finds the node that an edit
 * changes. The edits run while BrokenRoot does, so names they capture are ready only once it has
 * returned. Cli starts the command line in process and returns its exit code and both output
 * streams.
 */
using System.Text.Json.Nodes;

namespace Stonewalk.Sim.Tests;

/// <summary>`lint` gathers every content check in one run; the commands that play refuse what it finds.</summary>
public sealed class LintCommandTests : SimTest
{
    public LintCommandTests()
        : base("stonewalk-lint-")
    {
    }

    /// <summary>
    /// Each call gets new writers and a new SimCommandLine, so the output of `lint` cannot mix with
    /// that of the `run` that follows it in the same test.
    /// </summary>
    private static (int Code, string Out, string Err) Cli(params string[] args)
    {
        using var o = new StringWriter();
        using var e = new StringWriter();
        int code = new SimCommandLine(o, e).Run(args);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void The_shipped_content_lints_clean()
    {
        var lint = Sim("lint");

        // Assert.True with the whole result as its message shows the exit code and the problems
        // found when this fails; Assert.Equal would show two numbers.
        Assert.True(lint.Code == 0, lint.ToString());
        // Problems go to stdout and the closing summary to stderr, so clean content leaves stdout
        // empty.
        Assert.Equal("", lint.Out);
        Assert.Contains("lint: no content problems in ", lint.Err, StringComparison.Ordinal);
    }

    /// <summary>The shipped content under root/content with the assets beside it, each file changed by its edit.</summary>
    private string BrokenRoot(Dictionary<string, Action<JsonNode>> edits)
    {
        string root = Directory.CreateDirectory(Path.Combine(TempDir, "root")).FullName;
        string content = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
        // GetFiles does not descend into subfolders, so this copies the files that lie directly in
        // content.
        foreach (string f in Directory.GetFiles(Path.Combine(RepoRoot, "content")))
        {
            File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        }

        // Linked, not copied: icon paths are looked up under the root's assets, and without the
        // link icons that do exist would be reported as missing too.
        Directory.CreateSymbolicLink(Path.Combine(root, "assets"), Path.Combine(RepoRoot, "assets"));
        foreach ((string file, Action<JsonNode> edit) in edits)
        {
            // The file has to be among those copied: a mistyped name makes ReadAllText throw, so
            // an edit cannot be dropped unnoticed.
            string path = Path.Combine(content, file);
            JsonNode doc = JsonNode.Parse(File.ReadAllText(path))!;
            edit(doc);
            File.WriteAllText(path, doc.ToJsonString());
        }

        return root;
    }

    /// <summary>
    /// First throws when no entry has the id, so content that has lost one of the edited entries
    /// stops the test in its setup.
    /// </summary>
    private static JsonNode Entry(JsonNode doc, string list, string key, string id) =>
        doc[list]!.AsArray().First(e => (string?)e![key] == id)!;

    [Fact]
    public void Lint_reports_every_problem_of_several_broken_files_at_once_and_run_refuses_the_folder()
    {
        // Filled by the maps.json edit while BrokenRoot runs, hence read only after it.
        string mapName = "", otherMap = "";
        string root = BrokenRoot(new()
        {
            ["monsters.json"] = d => Entry(d, "monsters", "monsterID", "1")["moveSpeed"] = 1e38,
            ["talents.json"] = d => Entry(d, "talents", "type", "Physical")["baseAttribute"]!["attackSpeed"] = 0,
            ["skills.json"] = d =>
            {
                // Four problems in four different skills, so each is reported under an entry of
                // its own. Setting 'cooldwon' adds a new field beside the existing ones, which is
                // what makes it an unknown field.
                Entry(d, "skills", "skillID", "cleave")["mpCost"] = -5;
                Entry(d, "skills", "skillID", "fireball")["cooldwon"] = 3;
                Entry(d, "skills", "skillID", "meteor")["description"] = "陨石{9}";
                Entry(d, "skills", "skillID", "blade_dash")["icon"] = "icons/skills/nope";
            },
            ["equipment.json"] = d => Entry(d, "allEquipments", "equipmentID", "w_iron_sword")["attributeModifiers"]![0]!["value"] = 1e30,
            ["maps.json"] = d =>
            {
                // In two maps: an entry with a value of the wrong range is left out before its levels are looked at.
                JsonNode map = d["maps"]![0]!;
                mapName = (string)map["mapName"]!;
                // The first Battle part is picked by its type, so its index is not known here; the
                // expected line for this map therefore stops at "parts[".
                map["difficulties"]![0]!["levels"]![0]!["parts"]!.AsArray().First(p => (string?)p!["partType"] == "Battle")!["monsters"]![0]!["count"] = 1_000_000_000;
                JsonNode other = d["maps"]![1]!;
                otherMap = (string)other["mapName"]!;
                other["difficulties"]![0]!["levels"]![1]!["parts"] = new JsonArray();
            },
            ["factions.json"] = d => Entry(d, "factions", "factionId", "fire")["tiers"]![1]!["requiredCount"] = 5,
            ["pets.json"] = d => d["allPets"]![0]!["petName"] = "小黄鸡😀",
        });
        // Read back from the broken copy; the edit changed petName and left petID as it was.
        string petId = (string)JsonNode.Parse(File.ReadAllText(Path.Combine(root, "content", "pets.json")))!["allPets"]![0]!["petID"]!;

        var lint = Cli("lint", "--root", root);

        Assert.True(lint.Code == 1, lint.ToString());
        string[] lines = lint.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Beginnings of lines, in no required order. The name in a line need not be the key the
        // edit searched by: the talent found by type 'Physical' is reported as '剑士'.
        string[] expected =
        {
            "monsters.json: entry '1', field 'moveSpeed': moveSpeed must be at most 50",
            "talents.json: entry '剑士', field 'baseAttribute.attackSpeed': attackSpeed must be above 0",
            "skills.json: entry 'cleave', field 'mpCost': mpCost must not be negative",
            "skills.json: entry 'fireball', field 'cooldwon': unknown field 'cooldwon'",
            "skills.json: entry 'meteor', field 'description': description uses {9}",
            "skills.json: entry 'blade_dash', field 'icon': no image assets/icons/skills/nope.png",
            "equipment.json: entry 'w_iron_sword', field 'attributeModifiers[0].value': value must lie within ±100000",
            $"maps.json: entry '{otherMap}', field 'difficulties[0].levels[1].parts': the level has no parts",
            $"maps.json: entry '{mapName}', field 'difficulties[0].levels[0].parts[",
            "factions.json: entry 'fire', field 'tiers[1].requiredCount': a tier of 5 is out of reach",
            $"pets.json: entry '{petId}', field 'petName': the bundled font has no glyph for U+1F600",
        };
        foreach (string e in expected)
        {
            Assert.True(lines.Any(l => l.StartsWith(e, StringComparison.Ordinal)), $"no line starting '{e}' in\n{lint.Out}");
        }

        // The count of 1_000_000_000 set above is printed as 1E+9. Its line was matched just up to
        // the part index, so the message is checked here.
        Assert.Contains(lines, l => l.Contains("count must be at most 500, not 1E+9", StringComparison.Ordinal));
        // The summary has to count the lines actually printed: with just the eleven expected ones
        // it would begin "lint: 11 content problems in ".
        Assert.Contains($"lint: {lines.Length} content problems in ", lint.Err, StringComparison.Ordinal);

        // The same folder, to play: refused before anything runs, every problem listed.
        var run = Cli("run", "--root", root, "--data-dir", Path.Combine(TempDir, "data"));
        Assert.True(run.Code == 1, run.ToString());
        Assert.Equal("", run.Out);
        // Compares against what `lint` printed, not against the expected list, so the two commands
        // cannot drift apart in what they report.
        Assert.All(lines, l => Assert.Contains("stonewalk-sim: content problem: " + l, run.Err, StringComparison.Ordinal));
        Assert.Contains("nothing run", run.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void Lint_of_a_folder_that_is_not_there_says_so()
    {
        // The folder is never created; the error must repeat the path as it was given.
        var lint = Sim("lint", "--content", Path.Combine(TempDir, "nowhere"));

        Assert.Equal(1, lint.Code);
        Assert.Contains("no content folder " + Path.Combine(TempDir, "nowhere"), lint.Err, StringComparison.Ordinal);
    }
}
