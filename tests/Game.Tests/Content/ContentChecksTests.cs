/*
 * Checks that loading content reports values the game cannot play with, naming the file, the entry
 * and the field. A test copies the fixture content into a temporary folder, patches single JSON
 * values there and loads the result, so the shared fixtures stay as they are. Problems wraps these
 * steps and deletes the folder; a test that calls Fixture itself has to delete it. The unpatched
 * fixtures are expected to load without problems, which is why a test can demand an empty list or
 * a single entry.
 */
using System.Text.Json.Nodes;
using Stonewalk.Game.Content;
using Stonewalk.Game.UI;

namespace Stonewalk.Game.Tests.Content;

/// <summary>The checks that take the content as a whole and the ranges numbers need for play: each problem by file, entry and field.</summary>
public sealed class ContentChecksTests : WorldTest
{
    /// <summary>The fixture content with values set at paths such as "skills[0].mpCost" (the value in JSON; "[+]" appends).</summary>
    private static string Fixture(params (string File, string Path, string Json)[] patches)
    {
        // A new folder for each call keeps tests that run at the same time out of each other's
        // files. The caller owns it.
        string dir = Directory.CreateTempSubdirectory("stonewalk-checks-").FullName;
        foreach (string f in Directory.GetFiles(Path.Combine(FixturesDir, "content")))
        {
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        }

        // Patches run in order, and each reads the file again, so several patches to one file
        // build on one another.
        foreach ((string file, string path, string json) in patches)
        {
            string at = Path.Combine(dir, file);
            JsonNode root = JsonNode.Parse(File.ReadAllText(at))!;
            Set(root, path, JsonNode.Parse(json));
            File.WriteAllText(at, root.ToJsonString());
        }

        return dir;
    }

    /// <summary>
    /// Walks from the root to the parent of the last step and writes there. Steps before the last
    /// must exist; a final property name is added if it is missing, while a final index must
    /// already be in the array.
    /// </summary>
    private static void Set(JsonNode root, string path, JsonNode? value)
    {
        // A dot is put before each bracket so that one split separates names and indexes:
        // "skills[0].mpCost" becomes "skills", "[0]" and "mpCost".
        string[] steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        JsonNode node = root;
        for (int i = 0; i < steps.Length; i++)
        {
            string step = steps[i];
            bool last = i == steps.Length - 1;
            if (step == "[+]")
            {
                // Appending leaves the current node at the array, so "[+]" is of use only as the
                // last step.
                node.AsArray().Add(value);
            }
            else if (step.StartsWith('['))
            {
                // Cuts off the brackets, so "[12]" gives 12.
                int index = int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture);
                if (last)
                {
                    node.AsArray()[index] = value;
                }
                else
                {
                    node = node.AsArray()[index]!;
                }
            }
            else if (last)
            {
                node.AsObject()[step] = value;
            }
            else
            {
                node = node[step]!;
            }
        }
    }

    private static List<ContentProblem> Problems(params (string File, string Path, string Json)[] patches)
    {
        string dir = Fixture(patches);
        try
        {
            // The problems are copied to a list before the finally block deletes the folder they
            // were read from.
            return GameContent.LoadFrom(dir, null).Problems.All.ToList();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each row breaks one value and says where it must be reported; "(file)" stands for a table
    /// that belongs to no entry. A modifier value meets two limits: 1e30 fails the general one of
    /// 100000, while 50000 passes that and fails the 10000 set for AttackDamage. For a percent the
    /// limit is 10, as the value is a fraction and 50 would mean 5000%.
    /// </summary>
    [Theory]
    [InlineData("talents.json", "talents[0].baseAttribute.attackSpeed", "0", "Physical", "baseAttribute.attackSpeed", "attackSpeed must be above 0, not 0")]
    [InlineData("skills.json", "skills[0].mpCost", "-5", "strike", "mpCost", "mpCost must not be negative, not -5")]
    [InlineData("equipment.json", "allEquipments[0].attributeModifiers[0].value", "1e30", "sword", "attributeModifiers[0].value", "value must lie within ±100000 (no content number plays beyond that), not 1E+30")]
    [InlineData("equipment.json", "allEquipments[0].attributeModifiers[0].value", "50000", "sword", "attributeModifiers[0].value", "value must be at most 10000, not 50000 for AttackDamage")]
    [InlineData("buffs.json", "allBuffs[0].effects[0].value", "50", "swift", "effects[0].value", "value must be at most 10, not 50 (a percent of AttackSpeed, as a fraction)")]
    [InlineData("monsters.json", "monsters[2].moveSpeed", "1e38", "grunt", "moveSpeed", "moveSpeed must be at most 50, not 1E+38")]
    [InlineData("maps.json", "maps[0].difficulties[0].levels[0].parts", "[]", "试炼草地", "difficulties[0].levels[0].parts", "the level has no parts")]
    [InlineData("maps.json", "maps[0].difficulties[0].levels[0].parts[0].monsters[0].count", "1000000000", "试炼草地", "difficulties[0].levels[0].parts[0].monsters[0].count", "count must be at most 500, not 1E+9")]
    [InlineData("skills.json", "skills[0].cooldown", "1e30", "strike", "cooldown", "cooldown must be at most 3600, not 1E+30")]
    [InlineData("monsters.json", "monsters[2].baseAttribute.attackDamage", "1e30", "grunt", "baseAttribute.attackDamage", "attackDamage must be at most 100000, not 1E+30")]
    [InlineData("pets.json", "allPets[0].price", "-3", "chick", "price", "price must not be negative, not -3")]
    [InlineData("cards.json", "skillProbabilitiesByTalentRank[0].probabilities[0].chance", "2000000000", "(file)", "skillProbabilitiesByTalentRank[0].probabilities[0].chance", "chance must be at most 10000")]
    public void A_value_play_cannot_use_is_a_problem_of_its_file_entry_and_field(string file, string path, string json, string? entry, string field, string message)
    {
        List<ContentProblem> problems = Problems((file, path, json));

        // One bad value may cause further problems, so the expected one need only be among them.
        // If it is missing, the failure text lists what was found.
        Assert.True(problems.Exists(p => p.File == file && (entry is null || p.Entry == entry) && p.Field == field && p.Message.Contains(message, StringComparison.Ordinal)),
            string.Join("\n", problems));
    }

    [Fact]
    public void A_health_cost_over_the_whole_is_a_problem_only_as_a_percent()
    {
        // As a plain amount 150 is accepted. Only together with the percent flag does it exceed
        // the whole, and then the problem is placed on hpCost, not on the flag.
        Assert.Empty(Problems(("skills.json", "skills[1].hpCost", "150")));
        ContentProblem p = Assert.Single(Problems(("skills.json", "skills[1].hpCost", "150"), ("skills.json", "skills[1].hpCostIsPercent", "true")));
        Assert.Equal(("wave", "hpCost"), (p.Entry, p.Field));
    }

    [Fact]
    public void A_content_folder_of_values_that_cannot_play_is_listed_in_the_windows_problems_panel()
    {
        string dir = Fixture(
            ("talents.json", "talents[0].baseAttribute.attackSpeed", "0"),
            ("monsters.json", "monsters[2].moveSpeed", "1e38"),
            ("maps.json", "maps[0].difficulties[0].levels[0].parts[0].monsters[0].count", "1000000000"));
        try
        {
            // This test keeps the folder itself because it needs the problems object for the
            // panel, not just a list of entries.
            ContentProblems problems = GameContent.LoadFrom(dir, null).Problems;
            ContentProblemsPanel view = ContentProblemsPanel.Build(World, problems)!;

            Assert.True(view.IsOpen);
            Assert.Equal(ContentProblemsPanel.Summary(problems.All.Count), view.summary!.Text);
            // Three values in three files were broken, and all of them must show up in the one
            // panel.
            string listed = string.Join("\n", view.items.Select(i => i.Text));
            Assert.Contains("attackSpeed must be above 0", listed, StringComparison.Ordinal);
            Assert.Contains("moveSpeed must be at most 50", listed, StringComparison.Ordinal);
            Assert.Contains("count must be at most 500", listed, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_faction_tier_a_line_cannot_reach_names_the_lines_and_their_skills()
    {
        // One universal fire skill: every line sees fire and reaches 1 of its tier of 2.
        List<ContentProblem> one = Problems(("skills.json", "skills[0].factionIds", """["fire"]"""));
        // The single entry also shows that the shortfall is reported once for the faction, with
        // the lines gathered in its message, not once per line.
        ContentProblem p = Assert.Single(one);
        Assert.Equal(("factions.json", "fire", "tiers[0].requiredCount"), (p.File, p.Entry, p.Field));
        Assert.StartsWith("a tier of 2 is out of reach with at most 3 skill slots: the Physical line reaches 1 (strike); the Magic line reaches 1 (strike); ", p.Message, StringComparison.Ordinal);

        // A second one for every line, or the faction counted twice on one skill, reaches it.
        Assert.Empty(Problems(("skills.json", "skills[0].factionIds", """["fire"]"""), ("skills.json", "skills[1].factionIds", """["fire"]""")));
        Assert.Empty(Problems(("skills.json", "skills[0].factionIds", """["fire", "fire"]""")));

        // A line offered none of the faction's skills is not shown it and asks nothing.
        Assert.Empty(Problems(("skills.json", "skills[6].factionIds", """["fire", "fire"]""")));

        // The slots a run has bound the reach: the fixture maps have at most two levels, so three slots.
        ContentProblem beyond = Assert.Single(Problems(
            ("skills.json", "skills[0].factionIds", """["fire", "fire"]"""),
            ("factions.json", "factions[0].tiers", """[{ "requiredCount": 2, "buff": "swift" }, { "requiredCount": 7, "buff": "steel" }]""")));
        Assert.Equal("tiers[1].requiredCount", beyond.Field);
    }

    [Fact]
    public void A_card_that_doubles_on_hit_effects_is_offered_only_where_one_can_be_had()
    {
        // Both skills are passive and limited to Mechanical, so no other line enters into the
        // check. They differ in their effect: one doubles on-hit damage, the other supplies some.
        const string doubler = """{ "skillID": "matrix", "skillName": "矩阵", "description": "{2}", "icon": "icons/skills/strike", "skillType": "Passive", "isUniversal": false, "allowedTalentTypes": ["Mechanical"], "effects": [{ "type": "DoubleExtraDamageEffectSO" }] }""";
        const string onHit = """{ "skillID": "rend", "skillName": "撕裂", "description": "{2}", "icon": "icons/skills/strike", "skillType": "Passive", "isUniversal": false, "allowedTalentTypes": ["Mechanical"], "effects": [{ "type": "ExtraDamageOnAttackEffectSO", "baseDamage": 5 }] }""";

        // Alone, the doubling skill has nothing to double in its line, and the problem points at
        // the field that decides who is offered it.
        ContentProblem p = Assert.Single(Problems(("skills.json", "skills[+]", doubler)));
        Assert.Equal(("skills.json", "matrix", "allowedTalentTypes"), (p.File, p.Entry, p.Field));
        Assert.Contains("the Mechanical line can be offered no skill or item with one", p.Message, StringComparison.Ordinal);

        // With the second skill offered to the same line the first one has a use, and the problem
        // is gone.
        Assert.Empty(Problems(("skills.json", "skills[+]", doubler), ("skills.json", "skills[+]", onHit)));
    }

    [Fact]
    public void A_card_that_only_raises_a_damage_attribute_is_offered_only_to_lines_whose_hits_use_it()
    {
        // The buff names no talent types, and it is checked as one offered to every line; the
        // problem accordingly falls on isUniversal.
        const string might = """{ "buffID": "might", "buffName": "力量", "description": "{0}", "durationType": "Permanent", "stackRule": "Multiple", "effects": [{ "type": "ModifyAttributeEffectSO", "attribute": "AttackDamage", "isPercent": true, "value": 0.08 }] }""";

        ContentProblem p = Assert.Single(Problems(("buffs.json", "allBuffs[+]", might)));
        Assert.Equal(("buffs.json", "might", "isUniversal"), (p.File, p.Entry, p.Field));
        Assert.Contains("it raises only AttackDamage, which the hits of the Magic, Summoner line do not use", p.Message, StringComparison.Ordinal);

        // Puts two members in front of "effects", a key that occurs once in the text. The buff is
        // then limited to Physical and Mechanical, the two lines the message above did not name.
        string forBlades = might.Replace("\"effects\"", "\"isUniversal\": false, \"allowedTalentTypes\": [\"Physical\", \"Mechanical\"], \"effects\"", StringComparison.Ordinal);
        Assert.Empty(Problems(("buffs.json", "allBuffs[+]", forBlades)));
    }
}
