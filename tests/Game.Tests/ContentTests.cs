/*
 * Checks game content from two sides: the real data under RepoRoot must load without a problem,
 * and deliberately broken monster files must be reported by file, entry and field. The broken
 * cases start with BrokenContent, which builds a temporary folder from intact talents and buffs
 * plus one chosen monster file. The test then loads that folder with GameContent.LoadFrom and
 * deletes it in a finally block. The font test gathers names, descriptions and string literals,
 * then looks up their characters in the bundled font.
 */
using System.Numerics;
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.Tests;

/// <summary>The shipped content, the bundled font against every text the player can see, and the loader's reports.</summary>
public sealed class ContentTests : WorldTest
{
    private static readonly string[] s_commonIds = { "1", "2", "3", "4", "5", "6", "7", "8" };

    [Fact]
    public void Shipped_content_loads_clean_and_is_complete()
    {
        GameContent content = GameContent.Load(RepoRoot);

        // The problem list doubles as the failure message, so a failed run shows what the loader
        // found.
        Assert.False(content.Problems.Any, content.Problems.ToString());
        Assert.True(content.Monsters.Count >= 10, $"{content.Monsters.Count} monsters");
        foreach (string id in s_commonIds)
        {
            Assert.NotNull(content.Monsters[id].template);
        }

        // The sandbox spawns these two as its bosses.
        Assert.Equal(new[] { "101", "102" }, content.Monsters.Values.Select(m => m.definition).Where(d => d.isBoss).Select(d => d.monsterID).Order());
        // Walks the enum instead of the loaded talents, so a TalentType value that has no talent
        // in the content fails here.
        foreach (TalentType t in Enum.GetValues<TalentType>())
        {
            TalentData talent = content.Talents.GetTalentData(t) ?? throw new Xunit.Sdk.XunitException($"no talent {t}");
            Assert.NotNull(talent.template);
            Assert.False(string.IsNullOrWhiteSpace(talent.definition.talentName));
        }

        // The null-forgiving marks do nothing at run time: a missing template or PlayerController
        // throws here, and only a missing Projectile reaches the assertion.
        Assert.NotNull(content.Talents.GetTalentData(TalentType.Magic)!.template!.GetComponent<PlayerController>()!.Projectile);
    }

    [Fact]
    public void Bundled_font_covers_every_text_the_player_sees()
    {
        FontCmap font = FontCmap.Load(Path.Combine(RepoRoot, "assets", "fonts", "NotoSansSC-Regular.otf"));
        // The reader is tested before it is relied on. It must find three known glyphs, and the
        // refusal below rules out a reader that says yes to everything.
        Assert.True(font.Has('灵') && font.Has('A') && font.Has('　'));
        Assert.False(font.Has(0x1F600), "the cmap reader claims a glyph the subset cannot have");

        GameContent content = GameContent.Load(RepoRoot);
        // Each key says where its text comes from and ends up in the failure message, so a missing
        // glyph can be traced to its entry.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (MonsterConfig m in content.Monsters.Values)
        {
            texts[$"monster {m.definition.monsterID} name"] = m.definition.monsterName;
        }

        foreach (TalentData t in content.Talents.allTalents)
        {
            texts[$"talent {t.definition.type} name"] = t.definition.talentName;
            texts[$"talent {t.definition.type} description"] = t.definition.description;
        }

        foreach (BuffData b in content.Buffs.allBuffs)
        {
            texts[$"buff {b.buffID} name"] = b.buffName;
            texts[$"buff {b.buffID} description"] = b.description;
        }

        HashSet<string> literals = StringLiterals.Of(typeof(CharacterBase).Assembly);
        // The scan must reach the HUD, the monster bar and the hero's numbers.
        Assert.Contains("英雄倒下了", literals);
        Assert.Contains("白银", literals);
        Assert.Contains("无敌", literals);
        foreach (string s in literals)
        {
            texts["literal \"" + s + "\""] = s;
        }

        var missing = new List<string>();
        foreach ((string where, string text) in texts)
        {
            // Runes are whole code points, so a character stored as a surrogate pair is looked up
            // once and not as two halves.
            foreach (Rune r in text.EnumerateRunes())
            {
                // Control characters below 0x20, such as line breaks, need no glyph.
                if (r.Value >= 0x20 && !font.Has(r.Value))
                {
                    missing.Add($"U+{r.Value:X4} '{r}' in {where}");
                }
            }
        }

        // A character repeated within one text yields identical lines, which Distinct folds into
        // one.
        Assert.True(missing.Count == 0, "not in the font:\n" + string.Join("\n", missing.Distinct()));
    }

    /// <summary>
    /// Copies the snippet under the monster file's regular name, so the loader picks it up in place
    /// of a good one. The GUID gives each call its own folder, so tests running side by side cannot
    /// collide. The caller owns the folder and must delete it.
    /// </summary>
    private static string BrokenContent(string snippet)
    {
        string dir = Path.Combine(Path.GetTempPath(), "stonewalk-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.Copy(Path.Combine(FixturesDir, "content", GameContent.TalentsFile), Path.Combine(dir, GameContent.TalentsFile));
        File.Copy(Path.Combine(FixturesDir, "content", GameContent.BuffsFile), Path.Combine(dir, GameContent.BuffsFile));
        File.Copy(Path.Combine(FixturesDir, "broken", snippet), Path.Combine(dir, GameContent.MonstersFile));
        return dir;
    }

    /// <summary>
    /// The last argument says whether the entry "ok" is still loaded. A bad field or a duplicate
    /// costs at most its own entry, while malformed JSON loses the whole file and is reported under
    /// "(file)".
    /// </summary>
    [Theory]
    [InlineData("unknown-field.json", "9", "baseAttribute.armour", "armour", true)]
    [InlineData("unknown-top-field.json", "9", "colour", "colour", true)]
    [InlineData("wrong-enum.json", "9", "damageType", "", true)]
    [InlineData("dangling-table.json", "9", "rarityTable", "no rarity table named 'elite'", true)]
    [InlineData("duplicate-id.json", "ok", "monsterID", "duplicate id", true)]
    [InlineData("malformed.json", "(file)", "", "not valid JSON", false)]
    public void Broken_monster_file_is_reported_by_file_entry_and_field(string snippet, string entry, string field, string message, bool okLoads)
    {
        string dir = BrokenContent(snippet);
        try
        {
            // With null for the assets folder, sprite files are not looked up. Otherwise missing
            // images would add problems and break the single-problem check below.
            GameContent content = GameContent.LoadFrom(dir, null);

            ContentProblem p = Assert.Single(content.Problems.All);
            Assert.Equal((GameContent.MonstersFile, entry, field), (p.File, p.Entry, p.Field));
            Assert.Contains(message, p.Message, StringComparison.Ordinal);
            Assert.Equal(okLoads, content.Monsters.ContainsKey("ok"));
            // The talents come from an intact file, so a broken monster file must not affect them.
            Assert.Equal(4, content.Talents.allTalents.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Duplicate_id_keeps_the_first_definition()
    {
        string dir = BrokenContent("duplicate-id.json");
        try
        {
            Assert.Equal("first", GameContent.LoadFrom(dir, null).Monsters["ok"].definition.monsterName);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Monster_without_sprite_loads_but_cannot_spawn()
    {
        // The folder can go as soon as loading is done, because the rest of the test uses only the
        // loaded objects.
        string dir = BrokenContent("missing-sprite.json");
        GameContent content;
        try
        {
            content = GameContent.LoadFrom(dir, null);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        ContentProblem p = Assert.Single(content.Problems.All);
        Assert.Equal(("blank", "template.sprite"), (p.Entry, p.Field));
        Assert.Null(content.Monsters["blank"].template);

        content.Register(World);
        MonsterManager manager = World.CreateObject("Managers").AddComponent<MonsterManager>();
        MonsterController? spawned = null;
        // Tells a callback that delivered null from one that never came, since spawned is null in
        // both cases.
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
        // Lies inside the content folder, so the one delete at the end removes both.
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "sprites"));
        // An empty file will do: the entry "ok" must raise no problem although the image holds no
        // data.
        File.WriteAllBytes(Path.Combine(assets, "sprites", "ok.png"), Array.Empty<byte>());
        try
        {
            GameContent content = GameContent.LoadFrom(dir, assets);

            Assert.DoesNotContain(content.Problems.All, p => p.Entry == "ok");
            // No hero.png was created above, so the Physical talent must be reported, with the
            // path written with forward slashes.
            Assert.Contains(content.Problems.All, p => (p.File, p.Entry, p.Field) == (GameContent.TalentsFile, "Physical", "template.sprite") && p.Message.Contains("assets/sprites/hero.png", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
