/*
 * Runs GameContent against two sources: the content in the repository, and a throwaway folder
 * built for one test. LoadWith lays out that folder from fixture copies and small stubs, loads it
 * and deletes it, so a test supplies only the skills file and, if needed, a cards file. Skills
 * wraps the entries under test in a complete skills file and appends the Good skill, whose
 * survival shows that a bad entry does not stop the rest. The problems found are compared with
 * exact texts, so a reworded loader message has to be changed here too.
 */
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Tests.Skills;

/// <summary>The skill and card loader: shipped content, and broken entries reported by file, entry and field, all at once.</summary>
public sealed class SkillContentTests : WorldTest
{
    /// <summary>
    /// Builds a complete content folder around skillsJson. The surrounding files must cause no
    /// problems of their own, because callers count the problems exactly.
    /// </summary>
    private static GameContent LoadWith(string skillsJson, string? cardsJson = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "stonewalk-skills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (string f in new[] { GameContent.TalentsFile, GameContent.BuffsFile, SkillContent.CardsFile, GameContent.DialoguesFile, GameContent.PetsFile })
        {
            File.Copy(Path.Combine(FixturesDir, "content", f), Path.Combine(dir, f));
        }

        // Replaces the buffs file copied above, leaving 'chill' as the sole buff: the faction
        // tiers below refer to it, and a skill that names 'frozen' finds nothing.
        File.WriteAllText(Path.Combine(dir, GameContent.BuffsFile), """{ "allBuffs": [ { "buffID": "chill", "buffName": "寒冷", "description": "慢" } ] }""");
        File.WriteAllText(Path.Combine(dir, SkillContent.SkillsFile), skillsJson);
        File.WriteAllText(Path.Combine(dir, GameContent.MapsFile), """{ "maps": [] }""");

        // The fixture monsters name fixture skills that these files replace.
        File.WriteAllText(Path.Combine(dir, GameContent.MonstersFile), """{ "monsters": [] }""");
        File.WriteAllText(Path.Combine(dir, GameContent.EquipmentFile), """{ "allEquipments": [] }""");
        File.Copy(Path.Combine(FixturesDir, "content", GameContent.GemsFile), Path.Combine(dir, GameContent.GemsFile));
        // Writes one entry for each id in SkillContent.FactionIds, so the stub follows that list
        // when it changes. In this $$ string {{id}} is filled in and single braces are plain JSON.
        string factions = string.Join(", ", SkillContent.FactionIds.Select(id => $$"""{ "factionId": "{{id}}", "displayName": "{{id}}", "tiers": [ { "requiredCount": 2, "buff": "chill" } ] }"""));
        File.WriteAllText(Path.Combine(dir, GameContent.FactionsFile), "{ \"factions\": [" + factions + "] }");
        if (cardsJson is not null)
        {
            File.WriteAllText(Path.Combine(dir, SkillContent.CardsFile), cardsJson);
        }

        // The folder is removed even when loading throws. It is also gone before the caller sees
        // the content, so nothing a test reads from the result may depend on the files.
        try
        {
            return GameContent.LoadFrom(dir, null);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Its {2} is the first index that reaches an effect text, since 0 is the cost and 1 the
    /// cooldown.
    /// </summary>
    private const string Good = """{ "skillID": "ok", "skillName": "好", "description": "{2}", "icon": "i", "effects": [ { "type": "SimpleDamageEffectSO", "baseDamage": 5 } ] }""";

    /// <summary>
    /// Puts shared effects and skills into one file, with Good last. The visual 'fx' has the kind
    /// Effect, so a projectile that asks for a Straight visual fails on it.
    /// </summary>
    private static string Skills(string effects, params string[] skills) => $$"""
        { "visuals": [ { "id": "fx", "kind": "Effect", "particles": [ { "shape": "Burst" } ] } ],
          "effects": [ {{effects}} ],
          "skills": [ {{string.Join(",", skills.Append(Good))}} ] }
        """;

    [Fact]
    public void Shipped_skills_cover_every_line_quality_kind_and_effect_class()
    {
        GameContent content = GameContent.Load(RepoRoot);
        Assert.False(content.Problems.Any, content.Problems.ToString());
        List<SkillData> all = content.Skills.allSkills.Select(s => s!).ToList();
        Assert.True(all.Count >= 48, $"{all.Count} skills");
        foreach (TalentType t in Enum.GetValues<TalentType>())
        {
            Assert.True(content.Skills.GetSkillsForTalent(t, true).Count >= 12, $"{t} is offered too few skills");
        }

        Assert.Equal(Enum.GetValues<TalentRank>(), all.Select(s => s.quality).Distinct().Order());
        Assert.Equal(new[] { SkillType.Active, SkillType.Passive }, all.Select(s => s.skillType).Distinct().Order());

        var used = new HashSet<Type>();
        // Records the exact runtime class of an effect and descends into the on-hit effects of
        // projectiles. Without that descent, a class used only on impact would look unused below.
        void Walk(IEnumerable<SkillEffectSO> effects)
        {
            foreach (SkillEffectSO e in effects)
            {
                used.Add(e.GetType());
                if (e is SpawnProjectileEffectSO p)
                {
                    Walk(p.onHitEffects);
                }
            }
        }

        // SkillsFor depends on the rarity, so all rarities are asked; a skill that one rarity
        // alone has must still count as a monster's.
        var monsterSkills = content.Monsters.Values
            .SelectMany(m => Enum.GetValues<MonsterRarity>().SelectMany(r => m.definition.SkillsFor(r)))
            .ToHashSet();
        foreach (SkillData s in all)
        {
            Walk(s.effects);

            // Factions count the hero's skills (cards and equipment grants); a monster's own skills count for none.
            Assert.True(monsterSkills.Contains(s) ? s.factionIds.Count == 0 : s.factionIds.Count > 0 || !s.availableInCardSystem, $"{s.skillID}: factions {s.factionIds.Count}");
            // The check above passes a monster's skill that has no faction even if cards offer it;
            // this one catches that case.
            Assert.False(s.availableInCardSystem && s.factionIds.Count == 0, $"{s.skillID} is offered without a faction");
            Assert.False(string.IsNullOrWhiteSpace(s.skillName) || string.IsNullOrWhiteSpace(s.description), s.skillID);
        }

        // Subtracts the classes found by Walk from those the loader knows, so a newly registered
        // effect class also needs a shipped skill that uses it. The names make the failure
        // readable.
        Assert.Empty(SkillContent.EffectTypes.Values.Except(used).Select(t => t.Name));
        foreach (TalentRank rank in Enum.GetValues<TalentRank>())
        {
            Assert.NotEmpty(content.Cards.GetSkillProbabilities(rank));
        }

        // Rarer qualities weigh more as the rank rises.
        int Weight(TalentRank rank, TalentRank q) => content.Cards.GetSkillProbabilities(rank).Where(c => c.quality == q).Sum(c => c.chance);
        Assert.True(Weight(TalentRank.S, TalentRank.S) > Weight(TalentRank.D, TalentRank.S));
        Assert.True(Weight(TalentRank.S, TalentRank.D) < Weight(TalentRank.D, TalentRank.D));
    }

    /// <summary>
    /// Each row holds the skills file, then the expected entry, field and message. A row may
    /// contain only one mistake, as the theory accepts a single problem. A field of an inline
    /// effect carries its position, as in effects[0].type, while a shared effect is reported under
    /// its own id, as 'slow' is.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken() => new()
    {
        { Skills("", """{ "skillID": "t", "skillName": "名", "description": "d", "icon": "i", "effects": [ { "type": "FireEffectSO" } ] }"""), "t", "effects[0].type", "unknown effect type 'FireEffectSO'" },
        { Skills("", """{ "skillID": "t", "skillName": "名", "description": "d", "icon": "i", "effects": [ { "baseDamage": 3 } ] }"""), "t", "effects[0].type", "type is missing (the effect's class, such as SimpleDamageEffectSO)" },
        { Skills("", """{ "skillID": "t", "skillName": "名", "description": "d", "icon": "i" }"""), "t", "effects", "effects is missing (the skill's effects, in order)" },
        { Skills("", """{ "skillID": "t", "skillName": "名", "description": "d", "effects": [ { "type": "HealEffectSO" } ] }"""), "t", "icon", "icon is missing" },
        { Skills("", """{ "skillID": "t", "skillName": "名", "description": "d", "icon": "i", "effects": [ "nowhere" ] }"""), "t", "effects[0]", "no effect with id 'nowhere' in effects" },
        { Skills("""{ "id": "slow", "type": "ApplyMonsterBuffEffectSO", "buffToApply": "frozen" }"""), "slow", "buffToApply", "no buff with buffID 'frozen' in buffs.json" },
        { Skills("""{ "id": "slow", "type": "ApplyMonsterBuffEffectSO" }"""), "slow", "buffToApply", "buffToApply is missing (the id of a buff)" },
        { Skills("", """{ "skillID": "t", "skillName": "名", "description": "d", "icon": "i", "effects": [ { "type": "SpawnStraightProjectileEffectSO", "projectileTemplate": "fx" } ] }"""), "t", "effects[0].projectileTemplate", "visual 'fx' is not a Straight visual" },
        { Skills("", """{ "skillID": "t", "skillName": "名", "description": "{5}", "icon": "i", "effects": [ { "type": "ShieldEffectSO", "shieldType": "Flat" } ] }"""), "t", "description", "description uses {5} but has only 3 values (0 cost, 1 cooldown, then 1 texts of ShieldEffectSO)" },
        { Skills("", """{ "skillID": "t", "skillName": "名", "description": "d", "icon": "i", "factionIds": [ "lava" ], "effects": [ { "type": "HealEffectSO" } ] }"""), "t", "factionIds[0]", "unknown faction 'lava' (known: fire, frost, storm, steel, shadow, nature, arcane; factions are in factions.json)" },
        { Skills("", """{ "skillID": "t", "skillName": "名", "description": "d", "icon": "i", "effects": [ { "type": "HealEffectSO", "baseHeal": "many" } ] }"""), "t", "effects[0].baseHeal", "baseHeal must be a number" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_skill_or_effect_is_named_by_file_entry_and_field_and_the_rest_loads(string json, string entry, string field, string message)
    {
        GameContent c = LoadWith(json);
        // Fails on a second report as well, so one mistake must not cause follow-up problems
        // elsewhere.
        ContentProblem p = Assert.Single(c.Problems.All);
        Assert.Equal((SkillContent.SkillsFile, entry, field, message), (p.File, p.Entry, p.Field, p.Message));
        Assert.NotNull(c.Skills.GetSkillByID("ok"));
    }

    [Fact]
    public void Every_problem_of_the_file_is_reported_together()
    {
        // Skill 'a' is well formed but uses the broken shared effect, so it falls with it. Skill
        // 'b' lacks its description, and the one rank in the cards file has chances that sum to 0.
        GameContent c = LoadWith(
            Skills("""{ "id": "bad", "type": "Nope" }""",
                """{ "skillID": "a", "skillName": "名", "description": "d", "icon": "i", "effects": [ "bad" ] }""",
                """{ "skillID": "b", "skillName": "名", "icon": "i", "effects": [ { "type": "HealEffectSO" } ] }"""),
            """{ "skillProbabilitiesByTalentRank": [ { "talentRank": "D", "probabilities": [ { "quality": "D", "chance": 0 } ] } ] }""");
        string[] expected =
        {
            "skills.json: entry 'bad', field 'type': unknown effect type 'Nope'",
            "skills.json: entry 'a', field 'effects[0]': effect 'bad' has content problems and was left out",
            "skills.json: entry 'b', field 'description': description is missing",
            "cards.json: entry 'rank D', field 'probabilities': the chances add up to nothing",
        };
        foreach (string e in expected)
        {
            Assert.Contains(e, c.Problems.All.Select(p => p.ToString()));
        }

        // The four texts above plus four further problems that are only counted. Contains ignores
        // extras, so this total is what catches a repeated or additional report.
        Assert.Equal(4 + 4, c.Problems.All.Count);
        Assert.Equal(new[] { "ok" }, c.Skills.allSkills.Select(s => s!.skillID));
    }
}
