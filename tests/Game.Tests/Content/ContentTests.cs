/*
 * Checks two sides of the content loader: that the content under RepoRoot loads without problems
 * and meets the game's minimums, and that faulty content is reported precisely. The shipped tests
 * call GameContent.Load. The faulty ones mostly build a temporary folder with BrokenContent, load
 * it through GameContent.LoadFrom, compare the collected ContentProblem entries and delete the
 * folder in a finally block. Two tests go on to register the loaded content with the test World
 * and ask a MonsterManager for monsters, so that the spawn path's log messages are covered as
 * well. The font test compares the bundled font with content texts, credits and string literals.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Pets;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.Content;

/// <summary>The shipped content, the bundled font against every text the player can see, and the loader's reports.</summary>
public sealed class ContentTests : WorldTest
{
    /// <summary>
    /// Ids the shipped monsters must include. The test looks each one up with the dictionary
    /// indexer, so a missing id fails with an exception before the template is even checked.
    /// </summary>
    private static readonly string[] s_commonIds = { "1", "2", "3", "4", "5", "6", "7", "8" };

    [Fact]
    public void Shipped_content_loads_clean_and_is_complete()
    {
        GameContent content = GameContent.Load(RepoRoot);

        // The problem list doubles as the failure message, so a broken content file shows what is
        // wrong with it straight in the test output.
        Assert.False(content.Problems.Any, content.Problems.ToString());
        Assert.True(content.Monsters.Count >= 10, $"{content.Monsters.Count} monsters");
        foreach (string id in s_commonIds)
        {
            Assert.NotNull(content.Monsters[id].template);
        }

        // The sandbox spawns these two as its bosses (the maps field more).
        Assert.Subset(content.Monsters.Values.Select(m => m.definition).Where(d => d.isBoss).Select(d => d.monsterID).ToHashSet(), new HashSet<string> { "101", "102" });
        // Walking the enum instead of the loaded list means that adding a TalentType value without
        // content for it fails here.
        foreach (TalentType t in Enum.GetValues<TalentType>())
        {
            TalentData talent = content.Talents.GetTalentData(t) ?? throw new Xunit.Sdk.XunitException($"no talent {t}");
            Assert.NotNull(talent.template);
            Assert.False(string.IsNullOrWhiteSpace(talent.definition.talentName));
        }

        // The Magic talent alone is checked for a projectile, which sits on the PlayerController
        // of its template. Losing either the component or the projectile fails the test.
        Assert.NotNull(content.Talents.GetTalentData(TalentType.Magic)!.template!.GetComponent<PlayerController>()!.Projectile);

        // Every pet can be bought, follows the hero in a run and stands at home.
        List<PetData> pets = content.Pets.GetAllPets();
        Assert.True(pets.Count >= 4, $"{pets.Count} pets");
        // Comparing the distinct count with the full count catches two pets that share a petID.
        Assert.Equal(pets.Count, pets.Select(p => p.petID).Distinct().Count());
        // The petID is passed as the message, so a failure names the pet at fault; the condition
        // itself does not say which of its four parts was false.
        Assert.All(pets, p => Assert.True(p.price > 0 && p.template?.GetComponent<PetController>() is not null && p.homeTemplate is not null && p.icon is not null, p.petID));
    }

    /// <summary>
    /// Walks each monster at each rarity and gathers the effect types its skills use, then checks
    /// that the required kinds turned up somewhere. No single monster has to carry them all.
    /// </summary>
    [Fact]
    public void Every_elite_rarity_and_every_boss_casts_and_the_monsters_charge_heal_shield_and_slam()
    {
        GameContent content = GameContent.Load(RepoRoot);
        Assert.False(content.Problems.Any, content.Problems.ToString());
        var kinds = new HashSet<Type>();
        foreach (MonsterDefinition def in content.Monsters.Values.Select(m => m.definition))
        {
            foreach (MonsterRarity rarity in Enum.GetValues<MonsterRarity>())
            {
                IReadOnlyList<SkillData> skills = def.SkillsFor(rarity);
                if (def.isBoss)
                {
                    // Both ends are inclusive, and the rule holds for a boss at each rarity,
                    // Common included. Other monsters need at least one skill from the first
                    // rarity above Common; a Common one is not checked here.
                    Assert.InRange(skills.Count, 2, 3);
                }
                else if (rarity != MonsterRarity.Common)
                {
                    Assert.NotEmpty(skills);
                }

                foreach (SkillData s in skills)
                {
                    // Monster skills come from the same SkillData type as the player's cards, so
                    // this flag is what keeps them out of the card offers.
                    Assert.False(s.availableInCardSystem, $"{s.skillID} of monster {def.monsterID} is offered as a card");
                    // GetType gives the concrete class, so the checks below look for exactly these
                    // effect types; a subclass would not count as its base.
                    kinds.UnionWith(s.effects.Select(e => e.GetType()));
                }
            }
        }

        Assert.Contains(typeof(ChargeEffectSO), kinds);
        Assert.Contains(typeof(MonsterShieldEffectSO), kinds);
        Assert.Contains(typeof(GroundSlamEffectSO), kinds);
        Assert.True(kinds.Contains(typeof(HealEffectSO)) && kinds.Contains(typeof(HealNearbyMonstersEffectSO)));

        // A slam's warning ring is drawn at the radius it hits.
        foreach (GroundSlamEffectSO slam in content.Skills.allSkills.SelectMany(s => s!.effects).OfType<GroundSlamEffectSO>())
        {
            // First throws if the warning effect has no ring-shaped particle effect, so a slam
            // without a ring fails too. The radii are then compared exactly, without tolerance:
            // changing one in the content means changing the other.
            ParticleEffect ring = slam.telegraphVfx!.GetComponents<ParticleEffect>().First(p => p.Shape == ParticleShape.Ring);
            Assert.Equal(slam.radius, ring.Radius);
        }
    }

    /// <summary>
    /// Collects the characters the font lacks from the credits and from the literals in code, and
    /// reports them together at the end. Content texts are covered by requiring a load without
    /// problems.
    /// </summary>
    [Fact]
    public void Bundled_font_covers_every_text_the_player_sees()
    {
        FontCoverage font = FontCoverage.Load(Path.Combine(RepoRoot, "assets", FontCoverage.BodyFont));
        // Positive samples come first: a Chinese character, a Latin letter and the full-width
        // space. Together with the negative sample below they show that Has really tells glyphs
        // apart, since a reader that always gave one answer would make the later checks worthless.
        Assert.True(font.Has('灵') && font.Has('A') && font.Has('　'));
        Assert.False(font.Has(0x1F600), "the cmap reader claims a glyph the subset cannot have");

        // The content's texts are the loader's own check (a missing glyph is a content problem).
        GameContent content = GameContent.Load(RepoRoot);
        Assert.False(content.Problems.Any, content.Problems.ToString());
        var files = content.PlayerTexts().Select(t => t.File).ToHashSet();
        // Superset demands that the second set contains the first. A load without problems proves
        // little if a file's texts never reach PlayerTexts, so these five files must each
        // contribute at least one text.
        Assert.Superset(new HashSet<string> { GameContent.MonstersFile, GameContent.DialoguesFile, GameContent.PetsFile, SkillContent.SkillsFile, GameContent.GemsFile }, files);

        var missing = new List<string>();
        foreach (CreditsUI.Row row in CreditsUI.ReadTable(File.ReadAllText(CreditsUI.PathUnder(RepoRoot)), out _))
        {
            // The four columns are joined so that one call checks the whole row, and the asset
            // name is added to each finding to show which row to correct.
            missing.AddRange(font.Missing(row.Group + row.Asset + row.Author + row.Licence).Select(m => $"{m} in the credits of {row.Asset}"));
        }

        // The rules and the screens each hold texts of their own.
        HashSet<string> literals = StringLiterals.Of(typeof(CharacterBase).Assembly);
        // Adds the literals of the assembly that holds UIManager to those of the one that holds
        // CharacterBase. As a set, it checks a text used in both only once.
        literals.UnionWith(StringLiterals.Of(typeof(UIManager).Assembly));
        // The scan must reach the HUD, the monster bar and the hero's numbers.
        Assert.Contains("英雄倒下了", literals);
        Assert.Contains("白银", literals);
        Assert.Contains("无敌", literals);
        // Each literal the scan returns is checked without asking whether it is ever drawn, so a
        // string meant only for internal use can fail this test as well.
        foreach (string s in literals)
        {
            missing.AddRange(font.Missing(s).Select(m => $"{m} in literal \"{s}\""));
        }

        Assert.True(missing.Count == 0, "not in the font:\n" + string.Join("\n", missing.Distinct()));
    }

    /// <summary>
    /// Builds a content folder in which only the monsters file comes from the broken fixtures, so
    /// that a reported problem can be traced to the snippet. Returns the folder's path; the caller
    /// owns the folder and has to delete it.
    /// </summary>
    private static string BrokenContent(string snippet)
    {
        // The Guid gives each call its own folder, so tests running side by side do not overwrite
        // or delete each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "stonewalk-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.Copy(Path.Combine(FixturesDir, "content", GameContent.TalentsFile), Path.Combine(dir, GameContent.TalentsFile));
        File.Copy(Path.Combine(FixturesDir, "content", GameContent.BuffsFile), Path.Combine(dir, GameContent.BuffsFile));
        File.Copy(Path.Combine(FixturesDir, "content", SkillContent.SkillsFile), Path.Combine(dir, SkillContent.SkillsFile));
        File.Copy(Path.Combine(FixturesDir, "content", SkillContent.CardsFile), Path.Combine(dir, SkillContent.CardsFile));
        // The snippet is stored under the regular monsters file name, because the loader finds
        // files by name and the reports are expected to quote that name.
        File.Copy(Path.Combine(FixturesDir, "broken", snippet), Path.Combine(dir, GameContent.MonstersFile));
        File.Copy(Path.Combine(FixturesDir, "content", GameContent.DialoguesFile), Path.Combine(dir, GameContent.DialoguesFile));
        File.Copy(Path.Combine(FixturesDir, "content", GameContent.PetsFile), Path.Combine(dir, GameContent.PetsFile));
        foreach (string file in new[] { GameContent.EquipmentFile, GameContent.GemsFile, GameContent.FactionsFile })
        {
            File.Copy(Path.Combine(FixturesDir, "content", file), Path.Combine(dir, file));
        }

        // Maps refer to monsters by id. An empty list keeps a map from naming a monster the
        // snippet lacks, which would add a second problem and break the tests that expect exactly
        // one.
        File.WriteAllText(Path.Combine(dir, GameContent.MapsFile), """{ "maps": [] }""");
        return dir;
    }

    /// <summary>
    /// Each row gives the snippet, the entry and field to be blamed, a part of the message, and
    /// whether the intact monster 'ok' still loads. Fields are written as paths: skills.gold[1] is
    /// the second skill in the gold list. The last two rows cannot be parsed at all, so the entry
    /// is '(file)', the field is empty and no monster survives.
    /// </summary>
    [Theory]
    [InlineData("unknown-field.json", "9", "baseAttribute.armour", "unknown field 'armour'", true)]
    [InlineData("unknown-top-field.json", "9", "colour", "unknown field 'colour'", true)]
    [InlineData("wrong-enum.json", "9", "damageType", "damageType must be one of Physical, Magic, True", true)]
    [InlineData("wrong-number.json", "9", "moveSpeed", "moveSpeed must be a number", true)]
    [InlineData("zero-hp.json", "9", "baseAttribute.maxHP", "maxHP must be above 0, not 0", true)]
    [InlineData("standing.json", "9", "moveSpeed", "moveSpeed must be above 0, not -1", true)]
    [InlineData("late-hit.json", "9", "template.attackClip.hitTime", "hitTime must lie within the clip (0 to its length 1), not 1.5", true)]
    [InlineData("dangling-table.json", "9", "rarityTable", "no rarity table named 'elite' in rarityTables", true)]
    [InlineData("dangling-skill.json", "9", "skills.gold[1]", "no skill with skillID 'm_leap' in skills.json", true)]
    [InlineData("dangling-skill-table.json", "9", "skillTable", "no skill table named 'elites' in skillTables", true)]
    [InlineData("common-skills.json", "9", "skills.common", "a common monster never casts: only a boss may list common skills", true)]
    [InlineData("duplicate-id.json", "ok", "monsterID", "monsterID 'ok' is used by monsters[0] and monsters[1]; monsters[1] is left out", true)]
    [InlineData("malformed.json", "(file)", "", "not valid JSON at line 4, column 5: a ',' or ':' is missing before this point", false)]
    [InlineData("truncated.json", "(file)", "", "the file ends before every { and [ is closed", false)]
    public void Broken_monster_file_is_reported_by_file_entry_and_field_in_the_contents_words(string snippet, string entry, string field, string message, bool okLoads)
    {
        string dir = BrokenContent(snippet);
        try
        {
            GameContent content = GameContent.LoadFrom(dir, null);

            // Single also guards against follow-up reports: one mistake in the file must lead to
            // one problem, not a chain of them.
            ContentProblem p = Assert.Single(content.Problems.All);
            Assert.Equal((GameContent.MonstersFile, entry, field), (p.File, p.Entry, p.Field));
            Assert.Contains(message, p.Message, StringComparison.Ordinal);
            // Messages are meant for whoever edits the content, so a .NET type name leaking in
            // from an exception text counts as a failure.
            Assert.DoesNotContain("System.", p.Message, StringComparison.Ordinal);
            // A faulty entry costs only itself: 'ok' stays while '9' is dropped. Only when the
            // JSON cannot be read is 'ok' lost too.
            Assert.Equal(okLoads, content.Monsters.ContainsKey("ok"));
            Assert.False(content.Monsters.ContainsKey("9"), "a broken entry was loaded");
            // The talents come from an intact file, so even an unreadable monsters file must not
            // stop them from loading.
            Assert.Equal(4, content.Talents.allTalents.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Follows one fault through a reference: the table is reported at the exact spot, then each
    /// monster using it is reported as depending on a table that was left out.
    /// </summary>
    [Fact]
    public void A_shared_skill_table_that_names_a_missing_skill_is_left_out_with_the_monsters_that_name_it()
    {
        string dir = BrokenContent("broken-skill-table.json");
        try
        {
            GameContent content = GameContent.LoadFrom(dir, null);

            // The sequences are compared in order, so table problems must come before those of the
            // monsters. Monster '9' uses 'brutes' and '10' uses 'guards', which gives two causes
            // and two consequences.
            Assert.Equal(
                new[]
                {
                    ("skillTables", "brutes.gold[1]", "no skill with skillID 'm_leap' in skills.json"),
                    ("skillTables", "guards.platinum", "unknown field 'platinum'"),
                    ("9", "skillTable", "skill table 'brutes' has content problems and was left out"),
                    ("10", "skillTable", "skill table 'guards' has content problems and was left out"),
                },
                content.Problems.All.Select(p => (p.Entry, p.Field, p.Message)));
            // Monster 'ok' does not depend on the broken tables, so its silver skills must still
            // resolve.
            Assert.Equal(new[] { "m_guard" }, content.Monsters["ok"].definition.SkillsFor(MonsterRarity.Silver).Select(s => s.skillID));
            Assert.False(content.Monsters.ContainsKey("9") || content.Monsters.ContainsKey("10"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Every_problem_of_an_entry_is_reported_at_once()
    {
        // Only the surrounding files matter here; the snippet is overwritten by the next
        // statement.
        string dir = BrokenContent("unknown-field.json");
        File.WriteAllText(Path.Combine(dir, GameContent.MonstersFile), """
            { "monsters": [ { "monsterID": "9", "moveSpeed": "fast", "isBoss": 1, "baseAttribute": { "maxHP": "many", "armour": 2 }, "template": { "size": [1, "wide"] } } ] }
            """);
        try
        {
            GameContent content = GameContent.LoadFrom(dir, null);

            // Five mistakes in one entry give five problems, in the order they stand in the JSON.
            // The number 1 is not accepted as true, and in size the valid first element passes
            // while index 1 is reported. The exact list also means no missing-sprite problem is
            // added, although this template names no sprite.
            Assert.Equal(
                new[]
                {
                    ("moveSpeed", "moveSpeed must be a number"),
                    ("isBoss", "isBoss must be true or false"),
                    ("baseAttribute.maxHP", "maxHP must be a number"),
                    ("baseAttribute.armour", "unknown field 'armour'"),
                    ("template.size[1]", "size[1] must be a number"),
                },
                content.Problems.All.Select(p => (p.Field, p.Message)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Spawning_an_id_without_a_definition_names_the_file_searched()
    {
        string dir = BrokenContent("zero-hp.json");
        try
        {
            GameContent content = GameContent.LoadFrom(dir, null);
            // The manager finds its monsters through the world, so the content is registered
            // before the first request.
            content.Register(World);
            MonsterManager manager = World.CreateObject("Managers").AddComponent<MonsterManager>();
            string file = Path.Combine(dir, GameContent.MonstersFile);

            // The two requests fail for different reasons: 'nope' is nowhere in the file, while
            // '9' is there but was rejected for its zero maxHP. The log must tell these apart, or
            // someone would search for an entry that exists.
            manager.GetMonster("nope", Vector3.Zero, 0, null, _ => { }, 1, MonsterRarity.Common);
            manager.GetMonster("9", Vector3.Zero, 0, null, _ => { }, 1, MonsterRarity.Common);
            Tick();

            Assert.True(Logged.Has(LogLevel.Error, "Failed to load monster config: nope from Monster/Monster nope.asset"));
            Assert.True(Logged.Has(LogLevel.Error, $"no monster with monsterID 'nope' in {file}"));
            Assert.True(Logged.Has(LogLevel.Error, $"monster '9' in {file} has content problems and was left out"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Clip_event_that_no_component_answers_is_a_problem_of_its_entry()
    {
        // Loads the intact fixtures directly, so there is no temporary folder to delete.
        GameContent content = GameContent.LoadFrom(Path.Combine(FixturesDir, "content"), null);
        GameObject template = content.Monsters["grunt"].template!;
        var problems = new ContentProblems();
        GameContent.CheckClipEvents(template, GameContent.MonstersFile, "grunt", problems);
        // The unchanged template must pass first. This also leaves the collector empty, so the
        // single problem found later can only come from the second check.
        Assert.False(problems.Any, problems.ToString());

        // A clip calling a method the monster lacks, as a renamed method would leave it.
        Animator animator = template.GetComponent<Animator>()!;
        AnimatorController shipped = animator.Controller!;
        // Rebuilds the controller with the same states and swaps only the Attack clip for a copy
        // with one more event, whose method no component offers. Everything else is carried over
        // so that nothing else can trigger a report.
        animator.Controller = new AnimatorController
        {
            DefaultState = shipped.DefaultState,
            AnyState = shipped.AnyState,
            States = shipped.States.Select(s => s.Name != "Attack" ? s : new AnimatorState
            {
                Name = s.Name,
                Clip = new AnimationClip(s.Clip.Name, s.Clip.Length, false, s.Clip.Events.Append(new AnimationEvent(0.2f, "OnAttackWindUp")).ToArray()),
                SpeedParameter = s.SpeedParameter,
                Transitions = s.Transitions,
            }).ToList(),
        };

        GameContent.CheckClipEvents(template, GameContent.MonstersFile, "grunt", problems);

        ContentProblem p = Assert.Single(problems.All);
        // The state called Attack is reported as template.attackClip, the field name used in the
        // monsters file, so the problem points to what an editor can change.
        Assert.Equal((GameContent.MonstersFile, "grunt", "template.attackClip"), (p.File, p.Entry, p.Field));
        Assert.Equal("the Attack clip calls OnAttackWindUp, which no component of the template has", p.Message);
    }

    [Fact]
    public void Duplicate_id_keeps_the_first_definition()
    {
        string dir = BrokenContent("duplicate-id.json");
        try
        {
            // Both entries use the id 'ok', so the name is the only way to see which one was kept.
            Assert.Equal("first", GameContent.LoadFrom(dir, null).Monsters["ok"].definition.monsterName);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A missing sprite is milder than the other faults: the monster keeps its entry in Monsters
    /// but has no template, so the failure shows again when it is spawned.
    /// </summary>
    [Fact]
    public void Monster_without_sprite_loads_but_cannot_spawn()
    {
        string dir = BrokenContent("missing-sprite.json");
        GameContent content;
        try
        {
            content = GameContent.LoadFrom(dir, null);
        }
        finally
        {
            // The folder can go before the spawn, as the rest of the test works on the content
            // already in memory.
            Directory.Delete(dir, recursive: true);
        }

        ContentProblem p = Assert.Single(content.Problems.All);
        Assert.Equal(("blank", "template.sprite", "the monster has no sprite"), (p.Entry, p.Field, p.Message));
        Assert.Null(content.Monsters["blank"].template);

        content.Register(World);
        MonsterManager manager = World.CreateObject("Managers").AddComponent<MonsterManager>();
        MonsterController? spawned = null;
        // A null monster alone would not show whether the callback ran, since the variable starts
        // as null. This flag separates an answer of null from no answer, which would leave a
        // caller waiting.
        bool answered = false;
        manager.GetMonster("blank", Vector3.Zero, 0, null, m =>
        {
            spawned = m;
            answered = true;
        }, 1, MonsterRarity.Common);
        Tick();

        Assert.True(answered);
        Assert.Null(spawned);
        Assert.True(Logged.Has(LogLevel.Error, "Prefab missing for monster blank"));
    }

    [Fact]
    public void Sprite_keys_are_checked_against_the_assets_folder()
    {
        string dir = BrokenContent("unknown-field.json");
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "sprites"));
        // An empty file is enough, because the check looks for the file and does not read an image
        // from it.
        File.WriteAllBytes(Path.Combine(assets, "sprites", "ok.png"), Array.Empty<byte>());
        try
        {
            GameContent content = GameContent.LoadFrom(dir, assets);

            Assert.DoesNotContain(content.Problems.All, p => p.Entry == "ok");
            // Only ok.png exists, so other entries may report missing sprites too. The test
            // therefore searches the list for one known case instead of expecting a single
            // problem.
            Assert.Contains(content.Problems.All, p => (p.File, p.Entry, p.Field) == (GameContent.TalentsFile, "Physical", "template.sprite") && p.Message.Contains("assets/sprites/hero.png", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
