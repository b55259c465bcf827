/*
 * Checks the codex at three levels: the catalog listed from the content, the parser of its file,
 * and the live book that a run fills. Marks go into the live book as things are met, but reach the
 * file only at certain moments, so the run test compares the book in memory with a fresh parse of
 * the file. The start-up tests write a bad file before booting, because the codex is read while
 * the game is composed.
 */
using System.Text;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Codex;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Tests.Run;

namespace Stonewalk.Game.Tests.Codex;

/// <summary>The codex: what it lists, what a run fills in as it plays, and what a damaged file keeps.</summary>
public sealed class CodexTests : RunTest
{
    private string CodexPath => Path.Combine(DataDir, CodexBook.FileName);

    private static CodexBook Book => CodexKeeper.Instance!.Book;

    /// <summary>
    /// Reads the file anew on each call, so it shows what has been flushed rather than what the
    /// live book holds.
    /// </summary>
    private CodexBook Written() => CodexBook.Parse(File.ReadAllBytes(CodexPath), out _)!;

    [Theory]
    [InlineData(CodexKind.Skill, 8)] // the hero's skills; the monsters' own are on the monsters' pages
    [InlineData(CodexKind.Buff, 5)]
    [InlineData(CodexKind.Equipment, 4)]
    [InlineData(CodexKind.Gem, 12)] // three gem types at four rarities
    [InlineData(CodexKind.Faction, 1)]
    [InlineData(CodexKind.Monster, 12)]
    [InlineData(CodexKind.Boss, 1)]
    public void Every_entry_of_the_content_is_listed_once_with_its_text_at_each_level(CodexKind kind, int count)
    {
        List<CodexEntry> entries = CodexCatalog.Entries(kind, Session.Content.Monsters);

        Assert.Equal(count, entries.Count);
        // An id that appears twice would make the distinct count fall short of the total.
        Assert.Equal(count, entries.Select(e => e.Id).Distinct().Count());
        Assert.All(entries, e => Assert.True(e.Name.Length > 0 && e.Levels.Count > 0 && e.Levels.All(l => l.Length > 0), e.Id));
        Assert.All(entries, e => Assert.Equal(kind, e.Kind));
        if (kind == CodexKind.Skill)
        {
            Assert.DoesNotContain(entries, e => e.Id.StartsWith("m_", StringComparison.Ordinal));
            CodexEntry strike = entries.Single(e => e.Id == "strike");
            Assert.Equal(3, strike.Levels.Count); // one text per level up to its maximum
            Assert.StartsWith("<color=#E8C15A>Lv.1</color>", strike.Levels[0], StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("""{"version":1,"skills":["strike","strike"],"bosses":["chief"]}""", false, 1)]
    [InlineData("""{"skills":["strike",7,null,{"id":"x"}]}""", true, 1)] // what is no id is left out
    [InlineData("""{"skills":"strike","pets":["cat"]}""", true, 0)] // a member of the wrong shape, an unknown one
    public void A_read_keeps_every_id_it_can_and_says_when_it_left_something_out(string json, bool mended, int skills)
    {
        CodexBook? book = CodexBook.Parse(Encoding.UTF8.GetBytes(json), out bool wasMended);

        Assert.NotNull(book);
        Assert.Equal(mended, wasMended);
        // In the first row "strike" is given twice but counts once, and such a repeat is not
        // reported as mended.
        Assert.Equal(skills, book!.Count(CodexKind.Skill));
    }

    [Fact]
    public void Ids_past_the_cap_or_too_long_are_refused()
    {
        var book = new CodexBook();
        Assert.False(book.Mark(CodexKind.Skill, new string('a', CodexBook.MaxIdLength + 1)));
        // The ids are all new, and each Mark returns true for a new one. The limit holds per kind,
        // so filling the monsters says nothing about the skills.
        for (int i = 0; i < CodexBook.MaxPerKind; i++)
        {
            Assert.True(book.Mark(CodexKind.Monster, "m" + i));
        }

        Assert.False(book.Mark(CodexKind.Monster, "one more"));
        Assert.Equal(CodexBook.MaxPerKind, book.Count(CodexKind.Monster));
    }

    [Fact]
    public void A_run_fills_the_codex_as_it_plays_and_writes_it_at_the_next_part_and_at_its_end()
    {
        // Two parts are needed: the battle supplies the marks and the event part after it gives
        // the run somewhere to move on to, which triggers the write.
        UseMap(1, Level(Battle(("grunt", 1), ("chief", 1)), Part(PartType.Event)));
        PlayerController hero = StartRun();
        TickUntil(() => Book.Has(CodexKind.Boss, "chief"), 10, what: "the boss joining the battle");
        Assert.True(Book.Has(CodexKind.Monster, "grunt"));
        Assert.False(Book.Has(CodexKind.Monster, "chief")); // a boss is on the bosses' tab only

        // Offered on a card, learned, obtained, rolled.
        List<CardOption> offered = CardManager.Instance!.GenerateCards(3, CardTypeFlags.Skill, null);
        // Being offered is enough to be marked. Options that carry no skill are passed over.
        Assert.All(offered.Where(c => c.skill is not null), c => Assert.True(Book.Has(CodexKind.Skill, c.skill!.skillID)));
        hero.skillManager!.LearnSkill(Skill("wave"));
        hero.equipmentManager!.ObtainEquipment(EquipmentDatabase.Instance!.GetEquipmentByID("ring"));
        hero.gemManager!.AddGem(new GemData("g1", GemType.Armor, Rarity.Gold, new List<AttributeModifier>()));
        Assert.True(Book.Has(CodexKind.Skill, "wave"));
        Assert.True(Book.Has(CodexKind.Equipment, "ring"));
        // A gem is recorded by type and rarity, not by its own id "g1", which matches the
        // catalog's twelve entries for three types at four rarities.
        Assert.True(Book.Has(CodexKind.Gem, "Armor/Gold"));
        Assert.False(File.Exists(CodexPath) && Written().Has(CodexKind.Skill, "wave")); // not written yet

        KillAllMonsters();
        TickUntilPart(0, 1);
        CodexBook written = Written();
        Assert.True(written.Has(CodexKind.Boss, "chief") && written.Has(CodexKind.Skill, "wave") && written.Has(CodexKind.Gem, "Armor/Gold"));

        // An item bought into the bag unworn is found at the next part too; the end of the run writes.
        hero.equipmentManager.ownedEquipments.Add(EquipmentDatabase.Instance.GetEquipmentByID("vest")!);
        Maps.GameOver();
        Assert.False(Written().Has(CodexKind.Equipment, "vest"));
        Maps.OnProgressChanged();
        Assert.True(Written().Has(CodexKind.Equipment, "vest"));
    }

    private SkillData Skill(string id) => Session.Content.Skills.GetSkillByID(id)!;
}

/// <summary>The codex file at start-up.</summary>
public sealed class CodexFileTests : BootTest
{
    [Fact]
    public void A_damaged_codex_is_mended_its_original_kept_aside_and_the_save_untouched()
    {
        const string damaged = """{"skills":["strike",3],"monsters":["grunt"],"cats":[]}""";
        // The file has to be in place before Boot, which reads it.
        string path = Path.Combine(DataDir, CodexBook.FileName);
        File.WriteAllText(path, damaged);

        Boot();

        CodexBook book = Session.Codex.Book;
        Assert.True(book.Has(CodexKind.Skill, "strike") && book.Has(CodexKind.Monster, "grunt"));
        // The copy set aside must equal the damaged text byte for byte in content, and there must
        // be exactly one.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(DataDir, CodexBook.FileName + ".corrupt-*"))));
        // The file under the usual name has been rewritten: it parses, and parsing it again finds
        // nothing to mend.
        Assert.False(CodexBook.Parse(File.ReadAllBytes(path), out bool mended) is null || mended);
        Assert.NotNull(Saves.GetCurrentSave());
    }

    [Fact]
    public void A_codex_that_is_no_json_is_moved_aside_and_starts_empty()
    {
        File.WriteAllText(Path.Combine(DataDir, CodexBook.FileName), "\u0000\u0001garbage");

        Boot();

        Assert.Equal(0, Session.Codex.Book.Count(CodexKind.Skill));
        // Unreadable text is kept as well, so starting empty does not lose the player's file.
        Assert.Single(Directory.GetFiles(DataDir, CodexBook.FileName + ".corrupt-*"));
    }
}
