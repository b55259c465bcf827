/*
 * Checks that the shipped maps are playable and paced as intended, and that faults in the maps
 * file are reported with entry and field. The shipped test loads the content once and passes each
 * level to AssertLevelPaced, which works out what the player can earn before each shop. The fault
 * tests assemble map JSON from OneMap and Good, and LoadMaps loads it beside the intact fixtures
 * and returns the problems found. The random map test prepares its own folder because it also has
 * to change the monsters file.
 */
using Stonewalk.Game.Audio;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Tests.Content;

/// <summary>The shipped maps, talents and dialogues, and the loader's reports on broken map content.</summary>
public sealed class MapContentTests : WorldTest
{
    [Fact]
    public void Shipped_maps_have_three_difficulties_of_levels_that_end_in_a_boss()
    {
        GameContent content = GameContent.Load(RepoRoot);
        Assert.False(content.Problems.Any, content.Problems.ToString());

        IReadOnlyList<MapConfig> maps = content.Maps.maps;
        Assert.True(maps.Count >= 3, $"{maps.Count} maps");
        // Each map needs music of its own, and the next check keeps the home theme and the random
        // map's theme out of the regular maps.
        Assert.Equal(maps.Count, maps.Select(m => m.bgm).Distinct().Count());
        Assert.DoesNotContain(maps, m => m.bgm == SoundBank.HomeMusic || m.bgm == content.Maps.randomMap!.bgm);
        foreach (MapConfig map in maps)
        {
            // Sorting first allows the difficulties to be listed in any order, but there must be
            // exactly one each of 1, 2 and 3.
            Assert.Equal(new[] { 1, 2, 3 }, map.difficulties.Select(d => d.difficulty).Order());
            Assert.NotNull(map.BgmClip);
            foreach (DifficultyConfig d in map.difficulties)
            {
                string where = $"{map.mapName} difficulty {d.difficulty}";
                Assert.True(d.levels.Count >= 3, $"{where}: {d.levels.Count} levels");
                Assert.All(d.levels, l => AssertLevelPaced(content, l, $"{where} level {l.levelIndex + 1}"));
                // One event part anywhere in the difficulty is enough; it is not required in each
                // level.
                Assert.Contains(d.levels.SelectMany(l => l.parts), p => p.partType == PartType.Event);

                // Eight card parts or more, two of them or more once the fourth skill slot has opened (after
                // the second level; one slot more per finished level from two).
                int fourthSlotLevel = SkillManager.MaxSlots - SkillManager.FirstSlots;
                Assert.True(d.levels.Sum(CardParts) >= 8, $"{where}: {d.levels.Sum(CardParts)} card parts");
                // With slots growing from two to four, the difference is 2, so Skip drops the
                // first two levels. In a difficulty of three levels, the last one alone must then
                // hold two card parts.
                Assert.True(d.levels.Skip(fourthSlotLevel).Sum(CardParts) >= 2, $"{where}: the fourth slot opens with too few card parts left");
            }

            // Each harder difficulty asks for something the easier one does not: other monsters or rarer ones.
            HashSet<(string, MonsterRarity)> Asks(int difficulty) => map.GetDifficulty(difficulty)!.levels
                .SelectMany(l => l.parts).SelectMany(p => p.monsters).Select(m => (m.monsterID, m.monsterRarity)).ToHashSet();
            // The sets hold pairs of monster id and rarity, so the same monster at a higher rarity
            // counts as new, while a larger count or a higher level does not. Each difficulty is
            // compared only with the one just below it.
            Assert.NotEmpty(Asks(2).Except(Asks(1)));
            Assert.NotEmpty(Asks(3).Except(Asks(2)));
        }

        MapConfig random = content.Maps.randomMap ?? throw new Xunit.Sdk.XunitException("no random map");
        Assert.Equal(SoundBank.ArenaMusic, random.bgm);
        // The first three maps are compared in list order, so reordering them fails here. A fourth
        // map or later may use any theme, as Take(3) leaves it out.
        Assert.Equal(
            new[] { BackgroundThemes.Grassland, BackgroundThemes.Volcano, BackgroundThemes.Night, BackgroundThemes.Arena },
            maps.Take(3).Select(m => m.theme).Append(random.theme));
        Assert.True(random.difficulties[0].levels.Count >= 3);
        Assert.All(content.Talents.allTalents, t =>
        {
            Assert.False(t.definition.isDevelop, $"{t.definition.type} is marked as in development");
            Assert.NotNull(t.homeTemplate);
        });
        // Counts distinct combinations of damage type, attack range and maxHP. Two talents may
        // share one or two of these values, but the set must still give four different
        // combinations.
        Assert.Equal(4, content.Talents.allTalents.Select(t => (t.definition.damageType, t.definition.baseAttribute.attackRange, t.definition.baseAttribute.maxHP)).Distinct().Count());
        foreach (string id in new[] { "NewGameDialogue1", "NewGameDialogue2" })
        {
            Assert.True(content.Dialogues[id].sentences.Length >= 3, id);
        }
    }

    private static int CardParts(LevelConfig l) => l.parts.Count(p => p.partType == PartType.Card);

    /// <summary>
    /// A level a player can build in: it ends in its boss after a part that asks for the build (an elite
    /// or a lesser boss), has two shops, and its kills before each pay for something there (a common
    /// item at the first, a silver one by the second).
    /// </summary>
    private static void AssertLevelPaced(GameContent content, LevelConfig l, string where)
    {
        Assert.Equal(PartType.Boss, l.parts[^1].partType);
        Assert.Contains(l.parts, p => p.partType == PartType.Card);
        // SkipLast keeps the closing boss from counting as the earlier challenge. The pattern with
        // 'or' is evaluated before &&, so the part must be a Battle or a Boss and also hold a
        // monster that is either above Common rarity or defined as a boss. An id missing from
        // Monsters counts as no boss.
        Assert.Contains(l.parts.SkipLast(1), p => p.partType is PartType.Battle or PartType.Boss && p.monsters.Any(m =>
            m.monsterRarity != MonsterRarity.Common || content.Monsters.TryGetValue(m.monsterID, out MonsterConfig? c) && c.definition.isBoss));
        List<int> shops = l.parts.Select((p, i) => (p, i)).Where(x => x.p.partType == PartType.Shop).Select(x => x.i).ToList();
        // The lines below index shops[0] and shops[1], so this check has to come first.
        Assert.True(shops.Count >= 2, $"{where}: {shops.Count} shops");
        // Adds up the kill rewards of all parts before the given index. With shops at parts 2 and
        // 5, the first sum covers parts 0 and 1, and the second covers parts 0 to 4. Money spent
        // at the first shop is not subtracted, so the second check assumes the player saved it.
        int Earned(int before) => l.parts.Take(before).SelectMany(p => p.monsters).Sum(m => m.count * PlayerController.KillReward(m.level, m.monsterRarity));
        IReadOnlyList<EquipmentData> items = content.Equipment.allEquipments;
        // Compared with the cheapest item of any rarity, so raising item prices or lowering kill
        // rewards can fail this check without a change to any map.
        Assert.True(Earned(shops[0]) >= items.Min(e => e.BuyPrice()), $"{where}: {Earned(shops[0])} stones by the first shop");
        Assert.True(Earned(shops[1]) >= items.Where(e => e.rarity == Rarity.Silver).Min(e => e.BuyPrice()), $"{where}: {Earned(shops[1])} stones by the second shop");
    }

    /// <summary>
    /// Loads the given maps JSON beside copies of the intact fixtures, so each problem returned
    /// stems from the maps text. The folder is gone when the method returns.
    /// </summary>
    private static List<ContentProblem> LoadMaps(string maps)
    {
        string dir = Path.Combine(Path.GetTempPath(), "stonewalk-maps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (string f in Directory.GetFiles(Path.Combine(FixturesDir, "content")))
            {
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            }

            File.WriteAllText(Path.Combine(dir, GameContent.MapsFile), maps);
            return GameContent.LoadFrom(dir, null).Problems.All.ToList();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A valid battle part for rows whose fault lies elsewhere. It must be a const, since attribute
    /// arguments accept only constant expressions.
    /// </summary>
    private const string Good = """{ "partType": "Battle", "monsters": [ { "monsterID": "grunt" } ] }""";

    /// <summary>
    /// Wraps the difficulties in a map that is otherwise valid. The two dollar signs make single
    /// braces plain JSON and double braces the inserted values. The extra text lands after another
    /// field, so it has to start with its own comma.
    /// </summary>
    private static string OneMap(string difficulties, string extra = "") =>
        $$"""{ "maps": [ { "mapName": "坏图", "mapID": 1, "bgm": "bgm_grassland", "mapThumbnail": "sprites/grunt"{{extra}}, "difficulties": {{difficulties}} } ] }""";

    /// <summary>
    /// Each row breaks one thing and gives the path where it must be reported, counted from zero:
    /// difficulties[1].difficulty is the second difficulty in the list.
    /// </summary>
    [Theory]
    [InlineData("""[ { "difficulty": 1, "levels": [ { "parts": [ { "partType": "Boss", "monsters": [ { "monsterID": "dragon" } ] } ] } ] } ]""", "", "difficulties[0].levels[0].parts[0].monsters[0].monsterID", "no monster with monsterID 'dragon'")]
    [InlineData("""[ { "difficulty": 1, "levels": [ { "parts": [ """ + Good + """ ] } ] } ]""", """, "bgm": "bgm_jazz" """, "bgm", "no music theme 'bgm_jazz'")]
    [InlineData("""[ { "difficulty": 4, "levels": [ { "parts": [ """ + Good + """ ] } ] } ]""", "", "difficulties[0].difficulty", "difficulty must be 1, 2 or 3, not 4")]
    [InlineData("""[ { "difficulty": 2, "levels": [ { "parts": [ """ + Good + """ ] } ] }, { "difficulty": 2, "levels": [ { "parts": [ """ + Good + """ ] } ] } ]""", "", "difficulties[1].difficulty", "difficulty 2 is given by difficulties[0] and difficulties[1]")]
    [InlineData("""[ { "difficulty": 1, "levels": [] } ]""", "", "difficulties[0].levels", "the difficulty has no levels")]
    [InlineData("""[ { "difficulty": 1, "levels": [ { "parts": [ { "partType": "Battle" } ] } ] } ]""", "", "difficulties[0].levels[0].parts[0].monsters", "a Battle part needs monsters")]
    [InlineData("""[ { "difficulty": 1, "levels": [ { "parts": [ { "partType": "Fight" } ] } ] } ]""", "", "difficulties[0].levels[0].parts[0].partType", "partType must be one of Battle, Shop, Event, Boss, Card")]
    [InlineData("""[ { "difficulty": 1, "levels": [ { "parts": [ """ + Good + """ ] } ] } ]""", """, "backgroundTint": "sunset" """, "backgroundTint", "backgroundTint must be a colour")]
    [InlineData("""[ { "difficulty": 1, "levels": [ { "parts": [ """ + Good + """ ] } ] } ]""", """, "theme": "lava" """, "theme", "no background theme 'lava' (themes: grassland, volcano, night, arena)")]
    public void A_broken_map_is_reported_by_file_entry_and_field(string difficulties, string extra, string field, string message)
    {
        // The row with 'bgm_jazz' adds a second bgm key through the extra text. Removing the first
        // one leaves a single key with the wrong theme. In the other rows the pattern does not
        // occur and the JSON stays as it is.
        string json = OneMap(difficulties, extra).Replace("\"bgm\": \"bgm_grassland\", \"mapThumbnail\": \"sprites/grunt\", \"bgm\"", "\"mapThumbnail\": \"sprites/grunt\", \"bgm\"", StringComparison.Ordinal);

        ContentProblem p = Assert.Single(LoadMaps(json));

        Assert.Equal((GameContent.MapsFile, "坏图", field), (p.File, p.Entry, p.Field));
        Assert.Contains(message, p.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Map_ids_must_follow_the_list_order()
    {
        // The only map in the list is given the id 5 where its position calls for 1.
        ContentProblem p = Assert.Single(LoadMaps(OneMap("""[ { "difficulty": 1, "levels": [ { "parts": [ """ + Good + """ ] } ] } ]""").Replace("\"mapID\": 1", "\"mapID\": 5", StringComparison.Ordinal)));

        Assert.Equal(("mapID", "mapID must be 1 (maps are numbered 1, 2, 3 ... in list order), not 5"), (p.Field, p.Message));
    }

    [Fact]
    public void The_random_map_needs_the_eight_monsters_it_draws_from()
    {
        // Carries a fault of its own, a count of 0, so the test also shows that the missing
        // monster is reported in addition to it.
        string random = """{ "maps": [], "randomMap": { "mapName": "竞技场", "mapID": 1, "bgm": "bgm_arena", "mapThumbnail": "x", "difficulties": [ { "difficulty": 1, "levels": [ { "parts": [ { "partType": "Battle", "count": 0 } ] } ] } ] } }""";
        string dir = Path.Combine(Path.GetTempPath(), "stonewalk-maps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (string f in Directory.GetFiles(Path.Combine(FixturesDir, "content")))
            {
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            }

            string monsters = File.ReadAllText(Path.Combine(dir, GameContent.MonstersFile));
            // Renaming the id to '88' takes monster '8' away while the entry itself stays valid,
            // so the monsters file adds no problem of its own. The replacement depends on the
            // exact spacing in the fixture.
            File.WriteAllText(Path.Combine(dir, GameContent.MonstersFile), monsters.Replace("\"monsterID\": \"8\"", "\"monsterID\": \"88\"", StringComparison.Ordinal));
            File.WriteAllText(Path.Combine(dir, GameContent.MapsFile), random);

            GameContent content = GameContent.LoadFrom(dir, null);

            // A random map with problems is left out altogether, so the game sees null and not a
            // half-usable map.
            Assert.Null(content.Maps.randomMap);
            // The order is part of the check: the fault inside the part comes first, then the
            // missing monster, whose message quotes the full path of the file searched.
            Assert.Equal(
                new[] { ("difficulties[0].levels[0].parts[0].count", "a random battle part needs a count of at least 1, not 0"), ("difficulties", "the random mode draws monster '8', and no monster with monsterID '8' in " + Path.Combine(dir, GameContent.MonstersFile)) },
                content.Problems.All.Select(p => (p.Field, p.Message)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
