/*
 * Pins down the stored form of a save and how damaged saves are read. SaveCodec turns a SaveData
 * into compact JSON and then into Base64 of its UTF-8 bytes; decoding reverses both steps, and the
 * tests enter at either the JSON, the stored text or the raw file bytes. Damage to the container
 * or the JSON syntax yields no record, while damage to a single member is repaired, listed in the
 * repairs and logged. RecordGraph fills, compares and probes records for the tests, and
 * SaveSamples holds the golden texts. Log output is captured for each test and restored
 * afterwards.
 */
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Tests.Persistence;

/// <summary>
/// xUnit makes a new instance for each test, so the constructor and Dispose bracket every single
/// case. Log settings are static and outlive the instance, which is why they have to be put back.
/// </summary>
public sealed class SaveCodecTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting from before
    /// the test switches the console off.
    /// </summary>
    private readonly bool _toConsole = Log.ToConsole;
    private readonly LogCapture _log;

    public SaveCodecTests()
    {
        Log.ToConsole = false;
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        Log.ToConsole = _toConsole;
    }

    /// <summary>
    /// The nested records of a new SaveData are null, yet the text contains them with default
    /// values. Encode has to equal SimpleEncrypt of the compact text, which ties the stored form to
    /// the JSON form.
    /// </summary>
    [Fact]
    public void A_new_record_is_written_with_every_member_in_order_and_absent_records_as_defaults()
    {
        Assert.Equal(SaveSamples.NewRecordJson, SaveCodec.ToJson(new SaveData()));
        Assert.Equal(SaveCodec.SimpleEncrypt(SaveSamples.NewRecordJson), SaveCodec.Encode(new SaveData()));
    }

    /// <summary>
    /// The golden text is kept indented for reading and minified for the compact comparison. A
    /// changed name, order or number format fails here, a sign that saves already on disk may read
    /// differently.
    /// </summary>
    [Fact]
    public void A_mid_run_record_matches_its_golden_text()
    {
        SaveData record = SaveSamples.MidRun();

        Assert.Equal(SaveSamples.MidRunJson, SaveCodec.ToJson(record, indented: true));
        Assert.Equal(Minify(SaveSamples.MidRunJson), SaveCodec.ToJson(record));
        Assert.Equal(SaveCodec.SimpleEncrypt(Minify(SaveSamples.MidRunJson)), SaveCodec.Encode(record));
    }

    [Fact]
    public void The_golden_texts_read_back_as_their_records_compact_or_indented()
    {
        SaveData expected = SaveSamples.MidRun();
        // A record left null is written with its defaults and therefore reads back as a new record
        // and not as null, so the expectation has to hold a new one too.
        expected.randomPlayer = new SerializedPlayer();

        Assert.True(SaveCodec.TryParseJson(SaveSamples.MidRunJson, out SaveData? indented, out _));
        Assert.True(SaveCodec.TryDecode(SaveCodec.SimpleEncrypt(Minify(SaveSamples.MidRunJson)), out SaveData? compact, out _));
        Assert.Empty(RecordGraph.Differences(expected, indented));
        Assert.Empty(RecordGraph.Differences(expected, compact));
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Every_field_of_every_record_survives_a_round_trip()
    {
        SaveData full = RecordGraph.Filled<SaveData>();
        // There are three difficulties, 1 to 3, and the reader repairs other numbers. A filler
        // value outside that range would come back changed and fail the round trip although
        // nothing was lost.
        full.mapProgress!.unlockedDifficulties = [3, 2]; // kept within the difficulties there are

        Assert.True(SaveCodec.TryDecode(SaveCodec.Encode(full), out SaveData? back, out string error), error);
        Assert.Empty(RecordGraph.Differences(full, back));
        // Stricter than a check for warnings: a sound record must not log even an information
        // line.
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(typeof(SaveData), "")]
    [InlineData(typeof(SerializedPlayerTalent), "talents[0]")]
    [InlineData(typeof(SerializedMapProgress), "mapProgress")]
    [InlineData(typeof(SerializedPlayer), "mapPlayer")]
    [InlineData(typeof(SerializedLearnedSkill), "mapPlayer.learnedSkills[0]")]
    [InlineData(typeof(SerializedSkillCooldown), "mapPlayer.skillCooldowns[0]")]
    [InlineData(typeof(SerializedKillCount), "mapPlayer.skillKillCounts[0]")]
    [InlineData(typeof(SerializedSkillCastCount), "mapPlayer.skillCastCounts[0]")]
    [InlineData(typeof(SerializedActiveBuff), "mapPlayer.activeBuffs[0]")]
    [InlineData(typeof(SerializedGem), "mapPlayer.gems[0]")]
    [InlineData(typeof(SerializedAffix), "mapPlayer.gems[0].affixes[0]")]
    [InlineData(typeof(SerializedBuffShare), "mapPlayer.buffShares[0]")]
    public void Members_are_written_in_the_order_the_record_declares_its_fields(Type record, string at)
    {
        using JsonDocument doc = JsonDocument.Parse(SaveCodec.ToJson(RecordGraph.Filled<SaveData>()));
        // Walks from the root to the record under test. For "mapPlayer.gems[0].affixes[0]" it
        // enters mapPlayer, then gems and its first item, then affixes and its first item. An
        // empty path has no parts and stays at the root. The lists need at least one item, hence
        // the filled record.
        JsonElement e = doc.RootElement;
        foreach (string part in at.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            string name = part.Split('[')[0];
            e = e.GetProperty(name);
            // A bracket means the first item whatever index it holds, so a path with [1] would
            // still lead to item 0.
            if (part.Contains('['))
            {
                e = e[0];
            }
        }

        // Compares both sequences in order, so a member that is missing, added, renamed or moved
        // fails as well.
        Assert.Equal(RecordGraph.Fields(record).Select(f => f.Name), e.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void New_records_start_with_empty_strings_and_lists_and_no_nested_records()
    {
        var save = new SaveData();
        Assert.Equal("", save.currentPetID);
        Assert.Null(save.mapProgress);
        Assert.Null(save.mapPlayer);
        Assert.Null(save.randomPlayer);
        // Finds the record types by reflection: a new type in the assembly whose name starts with
        // "Serialized" is checked without being listed here. It needs a parameterless constructor,
        // since Activator creates it with no arguments.
        foreach (Type t in typeof(SaveData).Assembly.GetTypes().Where(t => t == typeof(SaveData) || t.Name.StartsWith("Serialized", StringComparison.Ordinal)))
        {
            object o = Activator.CreateInstance(t)!;
            // Generic fields are the lists. A string or list that starts as null would fail the
            // pattern below, so code using a new record can add to its lists without a null check.
            foreach (FieldInfo f in RecordGraph.Fields(t).Where(f => f.FieldType == typeof(string) || f.FieldType.IsGenericType))
            {
                object? v = f.GetValue(o);
                Assert.True(v is "" or System.Collections.IList { Count: 0 }, $"{t.Name}.{f.Name} starts as {v ?? "null"}");
            }
        }
    }

    [Theory]
    [InlineData(0x7F7FFFFF)] // 3.4028235e38, the largest finite float
    [InlineData(0xFF7FFFFF)] // -3.4028235e38
    [InlineData(0x3DCCCCCD)] // 0.1
    [InlineData(0x00000001)] // 1e-45, the smallest subnormal
    [InlineData(0x000AE398)] // a subnormal in the middle
    [InlineData(0x00800000)] // the smallest normal
    [InlineData(0x80000000)] // -0
    [InlineData(0x4B7FFFFF)] // 16777215, the last odd integer
    [InlineData(0x3F7FFFFF)] // just below 1
    public void Floats_read_back_bit_for_bit_wherever_they_stand(uint bits)
    {
        float f = BitConverter.UInt32BitsToSingle(bits);
        // The same value goes to the root, the player, a cooldown, both timers of a buff and an
        // affix within a gem, so a loss of digits at one of these places cannot hide behind the
        // others.
        var save = new SaveData { bgmVolume = f, mapPlayer = new() { currentHP = f } };
        save.mapPlayer.skillCooldowns.Add(new() { remainingTime = f });
        save.mapPlayer.activeBuffs.Add(new() { remainingTime = f, effectTimer = f });
        save.mapPlayer.gems.Add(new() { affixes = { new() { value = f } } });

        Assert.True(SaveCodec.TryDecode(SaveCodec.Encode(save), out SaveData? back, out _));

        SerializedPlayer p = back!.mapPlayer!;
        float[] read = [back.bgmVolume, p.currentHP, p.skillCooldowns[0].remainingTime, p.activeBuffs[0].remainingTime, p.activeBuffs[0].effectTimer, p.gems[0].affixes[0].value];
        // Compares bits and not values, because -0 equals 0 as a float and a lost sign would go
        // unnoticed.
        Assert.All(read, x => Assert.Equal(bits, BitConverter.SingleToUInt32Bits(x)));
    }

    [Fact]
    public void Timestamps_keep_all_64_bits()
    {
        // This is 3155378975999999999, far above 2^53. Doubles of that size lie 512 apart, so a
        // detour through floating point would change the number. It is also the largest tick count
        // a DateTime can hold, and must not be rejected as out of range.
        long ticks = DateTime.MaxValue.Ticks;
        Assert.True(SaveCodec.TryDecode(SaveCodec.Encode(new SaveData { saveTimestamp = ticks }), out SaveData? back, out _));
        Assert.Equal(ticks, back!.saveTimestamp);
    }

    /// <summary>
    /// JSON has no literal for these values, so NaN becomes 0 and the infinities become the largest
    /// finite float of their sign. The replacement happens on writing, with a warning that names
    /// the member by its path.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "0")]
    [InlineData(float.PositiveInfinity, "3.4028235E+38")]
    [InlineData(float.NegativeInfinity, "-3.4028235E+38")]
    public void Non_finite_floats_are_written_so_the_text_reads_back(float value, string written)
    {
        var save = new SaveData { mapPlayer = new() { currentMP = value } };
        save.mapPlayer.activeBuffs.Add(new() { effectTimer = value });

        string json = SaveCodec.ToJson(save);

        Assert.Contains($"\"currentMP\":{written},", json, StringComparison.Ordinal);
        // effectTimer closes its record, so a brace follows the number here, where currentMP above
        // is followed by a comma.
        Assert.Contains($"\"effectTimer\":{written}}}", json, StringComparison.Ordinal);
        Assert.True(SaveCodec.TryParseJson(json, out _, out _));
        Assert.True(_log.Has(LogLevel.Warning, $"Save field mapPlayer.currentMP was {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; written as {written}"));
    }

    [Fact]
    public void Absent_lists_strings_and_list_items_are_written_as_empty()
    {
        // Covers null at each level: a list, a list item, a string, and a list within an item. The
        // null gem is written as an empty gem, so the list keeps its length of 2 and later gems
        // keep their positions; a null talent, by contrast, is left out.
        var save = new SaveData { talents = null!, ownedPetIDs = { null!, "a" }, currentPetID = null!, mapPlayer = new() { gems = { new() { gemID = null!, affixes = null! }, null! } } };

        Assert.True(SaveCodec.TryParseJson(SaveCodec.ToJson(save), out SaveData? back, out _));

        Assert.Empty(back!.talents);
        Assert.Equal(new[] { "", "a" }, back.ownedPetIDs);
        Assert.Equal("", back.currentPetID);
        Assert.Equal(2, back.mapPlayer!.gems.Count);
        Assert.All(back.mapPlayer.gems, g => Assert.Equal(("", 0), (g.gemID, g.affixes.Count)));
    }

    [Fact]
    public void Simple_encrypt_is_plain_base64_of_utf8_without_a_mark_or_line_breaks()
    {
        // The text is two characters of three UTF-8 bytes each: 6 bytes give 8 Base64 characters
        // without padding.
        Assert.Equal("54G155+z", SaveCodec.SimpleEncrypt("灵石"));
        Assert.Equal("灵石", SaveCodec.SimpleDecrypt("54G155+z"));

        // 400 characters of 3 bytes make 1200 bytes and thus 1600 Base64 characters, long enough
        // for an encoder that breaks its lines at 76 characters to show it.
        string longText = new('灵', 400);
        string stored = SaveCodec.SimpleEncrypt(longText);
        Assert.DoesNotContain('\n', stored);
        Assert.False(Convert.FromBase64String(stored).AsSpan().StartsWith("\uFEFF"u8));
        Assert.Equal(longText, SaveCodec.SimpleDecrypt(stored));

        Assert.Null(SaveCodec.SimpleDecrypt("not base64!"));
        // C3 28 is valid Base64 content but invalid UTF-8. Decoding must be strict and give null;
        // a lenient decoder would put a replacement character in its place and carry on.
        Assert.Null(SaveCodec.SimpleDecrypt(Convert.ToBase64String([0xC3, 0x28])));
    }

    /// <summary>
    /// The stages fail in order, each with its own reason: empty text, then Base64, then UTF-8. The
    /// record is null on failure, so callers have to look at the result before using it.
    /// </summary>
    [Theory]
    [InlineData("", "the text is empty")]
    [InlineData("@@ this is not base64 @@", "not Base64")]
    [InlineData("e30", "not Base64")] // missing padding
    [InlineData("wyg=", "not UTF-8")] // C3 28: a lead byte without its continuation
    public void Stored_text_that_is_not_base64_of_utf8_gives_no_record(string stored, string reason)
    {
        Assert.False(SaveCodec.TryDecode(stored, out SaveData? record, out string error));
        Assert.Null(record);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The text is wrapped in valid Base64 first, so the failure must come from the JSON stage.
    /// Blank text counts as empty. In the row with the unclosed string, the tolerance for a bare
    /// NaN must not rescue text that is broken in another way. A sound root of the wrong kind is
    /// named by that kind.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("  \n ", "empty")]
    [InlineData("{\"saveTimestamp\": 5,", "not JSON")]
    [InlineData("saveTimestamp=5", "not JSON")]
    [InlineData("{\"currentPetID\": \"NaN}", "not JSON")]
    [InlineData("[{\"saveTimestamp\":5}]", "root is a list")]
    [InlineData("\"text\"", "root is text")]
    [InlineData("null", "root is null")]
    [InlineData("42", "root is a number")]
    public void Json_that_is_not_an_object_gives_no_record(string json, string reason)
    {
        Assert.False(SaveCodec.TryDecode(SaveCodec.SimpleEncrypt(json), out SaveData? record, out string error));
        Assert.Null(record);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Columns: the JSON, the path of the member to probe, the value it must read as, and the start
    /// of the expected log line, empty where no repair is due. A wrong kind reads as the default,
    /// but a number written as text is still used: "12" gives 12. Too large numbers clamp to the
    /// end of their type, so 1e999 as an int gives 2147483647, while a timestamp that is no moment
    /// gives 0. A fraction is cut, 2.75 to 2; 5.0 and 1e2 are whole numbers and pass silently.
    /// </summary>
    [Theory]
    // wrong kinds
    [InlineData("{\"talentStones\":\"many\"}", "talentStones", "0", "Save field talentStones: expected a whole number, found the text \"many\"; reads as 0")]
    [InlineData("{\"gameCurrency\":\"12\"}", "gameCurrency", "12", "Save field gameCurrency: the number is written as text (\"12\"); reads as 12")]
    [InlineData("{\"gameCurrency\":true}", "gameCurrency", "0", "Save field gameCurrency: expected a whole number, found true/false; reads as 0")]
    [InlineData("{\"fpsSwitch\":1}", "fpsSwitch", "False", "Save field fpsSwitch: expected true or false, found a number; reads as false")]
    [InlineData("{\"currentPetID\":5}", "currentPetID", "", "Save field currentPetID: expected text, found a number; reads as \"\"")]
    [InlineData("{\"bgmVolume\":\"0.5\"}", "bgmVolume", "0.5", "Save field bgmVolume: the number is written as text (\"0.5\"); reads as 0.5")]
    [InlineData("{\"bgmVolume\":[0.5]}", "bgmVolume", "0", "Save field bgmVolume: expected a number, found a list; reads as 0")]
    [InlineData("{\"ownedPetIDs\":\"pet_cat\"}", "ownedPetIDs.Count", "0", "Save field ownedPetIDs: expected a list, found text; reads as an empty list")]
    [InlineData("{\"ownedPetIDs\":[\"a\",3,null]}", "ownedPetIDs[1]", "", "Save field ownedPetIDs[1]: expected text, found a number")]
    [InlineData("{\"mapProgress\":[1,2]}", "mapProgress.unlockedDifficulties.Count", "0", "Save field mapProgress: expected an object, found a list; reads as a new record")]
    [InlineData("{\"talents\":[7,{\"type\":1}]}", "talents[0].type", "Magic", "Save field talents[0]: expected an object, found a number; the entry is dropped")]
    [InlineData("{\"mapPlayer\":{\"learnedSkills\":[{\"skillID\":\"a\",\"level\":\"high\"}]}}", "mapPlayer.learnedSkills[0].skillID", "a", "Save field mapPlayer.learnedSkills[0].level: expected a whole number")]
    // null where a list, record or string belongs reads as newly made
    [InlineData("{\"talents\":null}", "talents.Count", "0", "")]
    [InlineData("{\"mapProgress\":null}", "mapProgress.mapId", "0", "")]
    [InlineData("{\"mapPlayer\":null}", "mapPlayer.gems.Count", "0", "")]
    [InlineData("{\"mapPlayer\":{\"gems\":[{\"affixes\":null}]}}", "mapPlayer.gems[0].affixes.Count", "0", "")]
    [InlineData("{\"currentPetID\":null}", "currentPetID", "", "")]
    // missing and unknown members
    [InlineData("{}", "randomPlayer.currentHP", "0", "")]
    [InlineData("{\"gameCurrency\":3}", "mapProgress.unlockedDifficulties.Count", "0", "")]
    [InlineData("{\"future\":{\"a\":[1]},\"gameCurrency\":3}", "gameCurrency", "3", "Save field future is not known to this build; ignored")]
    [InlineData("{\"mapPlayer\":{\"pet\":1,\"powerStones\":4}}", "mapPlayer.powerStones", "4", "Save field mapPlayer.pet is not known to this build; ignored")]
    [InlineData("{\"currentpetid\":\"x\"}", "currentPetID", "", "Save field currentpetid is not known to this build; ignored")]
    // enumerations out of range read as the first value; an affix naming no attribute is dropped
    [InlineData("{\"talentType\":7}", "talentType", "Physical", "Save field talentType: 7 is not a TalentType; reads as 0 (Physical)")]
    [InlineData("{\"mapProgress\":{\"mapRank\":-1}}", "mapProgress.mapRank", "D", "Save field mapProgress.mapRank: -1 is not a TalentRank; reads as 0 (D)")]
    [InlineData("{\"talents\":[{\"type\":1,\"currentRank\":5}]}", "talents[0].currentRank", "D", "Save field talents[0].currentRank: 5 is not a TalentRank")]
    [InlineData("{\"mapPlayer\":{\"gems\":[{\"rarity\":4,\"gemType\":1}]}}", "mapPlayer.gems[0].rarity", "Common", "Save field mapPlayer.gems[0].rarity: 4 is not a Rarity")]
    [InlineData("{\"mapPlayer\":{\"gems\":[{\"affixes\":[{\"attributeType\":13,\"value\":9},{\"attributeType\":2,\"value\":5}]}]}}", "mapPlayer.gems[0].affixes[0].value", "5", "Save field mapPlayer.gems[0].affixes[0].attributeType: 13 is not an attribute; the affix is dropped")]
    // NaN, infinities and huge numbers
    [InlineData("{\"mapPlayer\":{\"currentHP\":NaN,\"powerStones\":9}}", "mapPlayer.currentHP", "0", "Save field mapPlayer.currentHP: the bare literal NaN is not JSON; reads as 0")]
    [InlineData("{\"mapPlayer\":{\"currentHP\":NaN,\"powerStones\":9}}", "mapPlayer.powerStones", "9", "Save field mapPlayer.currentHP: the bare literal NaN")]
    [InlineData("{\"mapPlayer\":{\"activeBuffs\":[{\"remainingTime\":Infinity}]}}", "mapPlayer.activeBuffs[0].remainingTime", "3.4028235E+38", "Save field mapPlayer.activeBuffs.remainingTime: the bare literal Infinity is not JSON")]
    [InlineData("{\"bgmVolume\":-Infinity,\"currentPetID\":\"NaN Infinity\"}", "currentPetID", "NaN Infinity", "Save field bgmVolume: the bare literal -Infinity is not JSON; reads as -3.4028235E+38")]
    [InlineData("{\"sfxVolume\":\"NaN\"}", "sfxVolume", "0", "Save field sfxVolume: the number is written as text (\"NaN\"); reads as 0")]
    [InlineData("{\"sfxVolume\":\"-Infinity\"}", "sfxVolume", "-3.4028235E+38", "Save field sfxVolume: the number is written as text (\"-Infinity\")")]
    [InlineData("{\"bgmVolume\":1e999}", "bgmVolume", "3.4028235E+38", "Save field bgmVolume: 1e999 is beyond the float range; reads as 3.4028235E+38")]
    [InlineData("{\"mapPlayer\":{\"currentMP\":-1e39}}", "mapPlayer.currentMP", "-3.4028235E+38", "Save field mapPlayer.currentMP: -1e39 is beyond the float range")]
    [InlineData("{\"gameCurrency\":1e999}", "gameCurrency", "2147483647", "Save field gameCurrency: 1e999 is outside the 32-bit range; reads as 2147483647")]
    [InlineData("{\"talentStones\":-5000000000}", "talentStones", "-2147483648", "Save field talentStones: -5000000000 is outside the 32-bit range")]
    [InlineData("{\"talentStones\":2.75}", "talentStones", "2", "Save field talentStones: 2.75 is not a whole number; reads as 2")]
    [InlineData("{\"talentStones\":5.0,\"gameCurrency\":1e2}", "gameCurrency", "100", "")]
    [InlineData("{\"saveTimestamp\":1e30}", "saveTimestamp", "0", "Save field saveTimestamp: expected a whole number of ticks, found 1e30; reads as 0")]
    [InlineData("{\"saveTimestamp\":-1}", "saveTimestamp", "0", "Save field saveTimestamp: -1 is not a moment in time; reads as 0")]
    [InlineData("{\"saveTimestamp\":9223372036854775807}", "saveTimestamp", "0", "Save field saveTimestamp: 9223372036854775807 is not a moment in time")]
    // the unlock list is positional: bad entries are repaired in place
    [InlineData("{\"mapProgress\":{\"unlockedDifficulties\":[2,0,7,\"x\"]}}", "mapProgress.unlockedDifficulties[1]", "1", "Save field mapProgress.unlockedDifficulties[1]: there is no difficulty 0; reads as 1")]
    [InlineData("{\"mapProgress\":{\"unlockedDifficulties\":[2,0,7,\"x\"]}}", "mapProgress.unlockedDifficulties[2]", "3", "Save field mapProgress.unlockedDifficulties[2]: there is no difficulty 7; reads as 3")]
    [InlineData("{\"mapProgress\":{\"unlockedDifficulties\":[2,0,7,\"x\"]}}", "mapProgress.unlockedDifficulties[3]", "1", "Save field mapProgress.unlockedDifficulties[3]: expected a whole number, found the text \"x\"")]
    // tolerated forms
    [InlineData("\uFEFF{\"gameCurrency\":8}", "gameCurrency", "8", "")]
    [InlineData("{\n  // hand edited\n  \"gameCurrency\": 8,\n}", "gameCurrency", "8", "")]
    [InlineData("{\"gameCurrency\":1,\"gameCurrency\":2}", "gameCurrency", "2", "")]
    public void A_damaged_member_is_repaired_and_named_while_the_rest_of_the_record_loads(string json, string member, string readAs, string logLine)
    {
        bool ok = SaveCodec.TryDecode(SaveCodec.SimpleEncrypt(json), out SaveData? record, out IReadOnlyList<string> repairs, out string error);

        Assert.True(ok, error);
        // The path refers to the record after repair. In the row with talents [7, {...}] the 7 is
        // dropped, so talents[0] is the second entry of the text. Entries of unlockedDifficulties
        // keep their places instead: 0 becomes 1 and 7 becomes 3, because the index carries
        // meaning.
        Assert.Equal(readAs, RecordGraph.Probe(record!, member));
        // Checked in both directions: a repair without an expected line fails just like an
        // expected line without a repair.
        Assert.Equal(logLine.Length > 0, repairs.Count > 0);
        // The nested records are never null after a successful read in these cases, even when the
        // text omits them, holds null or holds the wrong kind.
        Assert.NotNull(record!.mapProgress);
        Assert.NotNull(record.mapPlayer);
        Assert.NotNull(record.randomPlayer);
        if (logLine.Length == 0)
        {
            Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Info);
        }
        else
        {
            // Matches part of a line, so a row may give just its beginning. The failure message
            // prints the whole log to show the actual wording.
            Assert.True(_log.Contains(logLine), "log: " + string.Join(" | ", _log.Lines.Select(l => l.Message)));
        }
    }

    /// <summary>
    /// A talent entry is identified by its type, and 0 is Physical. Reading a missing or invalid
    /// type as 0, as is done for the single talentType member, would create a second Physical line
    /// that could replace the player's real one. Such entries are dropped, and of two valid entries
    /// for one type the first stands.
    /// </summary>
    [Theory]
    [InlineData("[{\"type\":0,\"currentRank\":3,\"isUnlocked\":true},null]", "Save field talents[1]: null names no talent line; the entry is dropped")]
    [InlineData("[null,{\"type\":0,\"currentRank\":3,\"isUnlocked\":true}]", "Save field talents[0]: null names no talent line; the entry is dropped")]
    [InlineData("[{\"type\":0,\"currentRank\":3,\"isUnlocked\":true},{\"currentRank\":1,\"isUnlocked\":false}]", "Save field talents[1].type is missing; the entry is dropped")]
    [InlineData("[{\"type\":0,\"currentRank\":3,\"isUnlocked\":true},{\"type\":9}]", "Save field talents[1].type: 9 is not a TalentType; the entry is dropped")]
    [InlineData("[{\"type\":0,\"currentRank\":3,\"isUnlocked\":true},{\"type\":\"Magic\"}]", "Save field talents[1].type: expected a whole number, found text; the entry is dropped")]
    [InlineData("[{\"type\":0,\"currentRank\":3,\"isUnlocked\":true},{\"type\":0,\"currentRank\":0}]", "Save field talents[1]: a second entry for Physical; the entry is dropped")]
    public void A_talent_entry_that_names_no_line_of_its_own_is_dropped_and_never_replaces_the_first_line(string talents, string logLine)
    {
        string json = "{\"talents\":" + talents + ",\"gameCurrency\":4}";

        Assert.True(SaveCodec.TryDecode(SaveCodec.SimpleEncrypt(json), out SaveData? record, out IReadOnlyList<string> repairs, out _));

        SerializedPlayerTalent line = Assert.Single(record!.talents);
        Assert.Equal((TalentType.Physical, TalentRank.A, true), (line.type, line.currentRank, line.isUnlocked));
        // gameCurrency follows the talents in the text, so its value shows that reading goes on
        // after a dropped entry.
        Assert.Equal(4, record.gameCurrency);
        Assert.Equal(logLine, Assert.Single(repairs));
        Assert.True(_log.Has(LogLevel.Warning, logLine));
    }

    [Fact]
    public void An_absent_talent_entry_is_not_written_as_a_line()
    {
        // Writing the null as a default record would produce an entry of type 0, a Physical line
        // the player does not have. The writer skips it, and the list in the text holds the Magic
        // line alone.
        var save = new SaveData { talents = { new SerializedPlayerTalent { type = TalentType.Magic, currentRank = TalentRank.B }, null! } };

        Assert.Contains("\"talents\":[{\"type\":1,\"currentRank\":2,\"isUnlocked\":false,\"getTalentStonesMapIds\":[]}],", SaveCodec.ToJson(save), StringComparison.Ordinal);
    }

    [Fact]
    public void A_sound_record_reads_with_no_repair_and_an_unknown_member_is_a_repair_at_warning_level()
    {
        Assert.True(SaveCodec.TryDecode(SaveCodec.Encode(SaveSamples.MidRun()), out _, out IReadOnlyList<string> none, out _));
        Assert.Empty(none);

        // The misspelled name is not matched to gameCurrency: the 500 is lost and the currency
        // reads as 0. That is why an unknown member is reported as a repair and logged as a
        // warning, although the rest loads.
        Assert.True(SaveCodec.TryDecode(SaveCodec.SimpleEncrypt("{\"gameCurrenci\":500,\"talentStones\":2}"), out SaveData? record, out IReadOnlyList<string> repairs, out _));

        Assert.Equal((0, 2), (record!.gameCurrency, record.talentStones));
        Assert.Equal("Save field gameCurrenci is not known to this build; ignored", Assert.Single(repairs));
        Assert.True(_log.Has(LogLevel.Warning, repairs[0]));
    }

    /// <summary>
    /// Builds the same save in several byte forms. It has to be static because xUnit reads
    /// MemberData without a test instance. Base64 is pure ASCII, so its bytes also stand as UTF-8;
    /// the UTF-16 forms are recoded and carry FF FE or FE FF, which tells the byte order.
    /// </summary>
    public static TheoryData<string, byte[]> StoredForms()
    {
        byte[] ascii = Encoding.ASCII.GetBytes(SaveCodec.Encode(new SaveData { gameCurrency = 77 }));
        return new()
        {
            { "as written", ascii },
            { "UTF-8 mark", [0xEF, 0xBB, 0xBF, .. ascii] },
            { "UTF-8 mark and line breaks", [0xEF, 0xBB, 0xBF, .. "\r\n"u8.ToArray(), .. ascii, .. "\r\n"u8.ToArray()] },
            { "spaces before the mark", [.. " \n"u8.ToArray(), 0xEF, 0xBB, 0xBF, .. ascii] },
            { "UTF-16 little-endian", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Encoding.ASCII.GetString(ascii) + "\n")] },
            { "UTF-16 big-endian", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(Encoding.ASCII.GetString(ascii))] },
        };
    }

    /// <summary>
    /// TryDecodeFile takes raw bytes and has to settle the encoding, the mark and the surrounding
    /// whitespace before the Base64 stage. None of these counts as damage, so the repairs stay
    /// empty. The form serves as a label when a row fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredForms))]
    public void A_stored_file_reads_with_a_leading_byte_order_mark_and_whitespace(string form, byte[] file)
    {
        Assert.True(SaveCodec.TryDecodeFile(file, out SaveData? record, out IReadOnlyList<string> repairs, out string error), form + ": " + error);
        Assert.Equal(77, record!.gameCurrency);
        Assert.Empty(repairs);
    }

    /// <summary>
    /// A run is in progress when mapProgress has a map id, as in the rows with 1, or
    /// isRandomStarted is true; the first uses mapPlayer and the second randomPlayer. Without this
    /// rule an unreadable health would load as 0. In one row mapPlayer stands before mapProgress,
    /// so the decision cannot be made while the hero is being read and needs the whole record.
    /// </summary>
    [Theory]
    // the hero of the normal run: missing, renamed, of the wrong kind, null
    [InlineData("{\"mapProgress\":{\"mapId\":1,\"currentDifficulty\":1}}", "mapPlayer", true, "Save field mapPlayer: the hero of the run in progress is missing; the run resumes with a fresh hero")]
    [InlineData("{\"mapProgress\":{\"mapId\":1,\"currentDifficulty\":1},\"mapPlayr\":{\"currentHP\":50,\"powerStones\":30}}", "mapPlayer", true, "Save field mapPlayer: the hero of the run in progress is missing")]
    [InlineData("{\"mapProgress\":{\"mapId\":1,\"currentDifficulty\":1},\"mapPlayer\":\"hero\"}", "mapPlayer", true, "Save field mapPlayer: the hero of the run in progress is missing")]
    [InlineData("{\"mapPlayer\":null,\"mapProgress\":{\"mapId\":1,\"currentDifficulty\":1}}", "mapPlayer", true, "Save field mapPlayer: the hero of the run in progress is missing")]
    [InlineData("{\"mapProgress\":{\"isRandomStarted\":true},\"randomPlayer\":[]}", "randomPlayer", true, "Save field randomPlayer: the hero of the run in progress is missing")]
    // his health unknown: the rest of him is kept
    [InlineData("{\"mapProgress\":{\"mapId\":1},\"mapPlayer\":{\"currentHP\":NaN,\"powerStones\":30}}", "mapPlayer", false, "Save field mapPlayer.currentHP: the hero's health is unknown; the run resumes at full health")]
    [InlineData("{\"mapProgress\":{\"mapId\":1},\"mapPlayer\":{\"currentHP\":\"NaN\",\"powerStones\":30}}", "mapPlayer", false, "Save field mapPlayer.currentHP: the hero's health is unknown")]
    [InlineData("{\"mapProgress\":{\"mapId\":1},\"mapPlayer\":{\"currentHP\":[1],\"powerStones\":30}}", "mapPlayer", false, "Save field mapPlayer.currentHP: the hero's health is unknown")]
    [InlineData("{\"mapProgress\":{\"mapId\":1},\"mapPlayer\":{\"powerStones\":30}}", "mapPlayer", false, "Save field mapPlayer.currentHP: the hero's health is unknown")]
    public void The_damaged_hero_of_a_run_in_progress_reads_as_a_hero_who_can_go_on(string json, string hero, bool fresh, string logLine)
    {
        Assert.True(SaveCodec.TryDecode(SaveCodec.SimpleEncrypt(json), out SaveData? record, out IReadOnlyList<string> repairs, out _));

        SerializedPlayer p = hero == "mapPlayer" ? record!.mapPlayer! : record!.randomPlayer!;
        Assert.Equal(SaveCodec.FloatLimit, p.currentHP); // more than any maximum: the hero loads at full health
        // A fresh hero has one revive and no power stones. One whose health alone was unknown
        // keeps the 30 stones from the text, and his absent revive count reads as 0. In the
        // renamed row the 30 stones are lost with the unknown member.
        Assert.Equal(fresh ? (1, 0) : (0, 30), (p.reviveTimes, p.powerStones));
        // Searches the list instead of expecting a single entry, because other repairs can stand
        // beside this one, such as the one for the bare NaN or for the unknown name.
        Assert.Contains(repairs, r => r.StartsWith(logLine, StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart of the test above: full health is given just when a run is in progress and
    /// the health is unreadable. A readable 0 is a real value and is kept, even during a run.
    /// </summary>
    [Theory]
    [InlineData("{\"mapPlayer\":{\"currentHP\":NaN}}")] // no run in progress: the record is not read by anyone
    [InlineData("{\"mapProgress\":{\"mapId\":1},\"mapPlayer\":{\"currentHP\":0,\"powerStones\":3}}")] // a sound 0 stays 0
    [InlineData("{\"mapProgress\":{\"isRandomStarted\":false}}")]
    public void A_hero_record_without_its_run_or_with_a_sound_health_is_read_as_it_stands(string json)
    {
        Assert.True(SaveCodec.TryDecode(SaveCodec.SimpleEncrypt(json), out SaveData? record, out IReadOnlyList<string> repairs, out _));

        Assert.Equal((0f, 0f), (record!.mapPlayer!.currentHP, record.randomPlayer!.currentHP));
        // The row with the bare NaN still reports that literal, so the list need not be empty; it
        // must just hold no message about the hero.
        Assert.DoesNotContain(repairs, r => r.Contains("hero", StringComparison.Ordinal));
    }

    [Fact]
    public void Deeply_nested_garbage_gives_no_record_and_does_not_throw()
    {
        // 5000 nested lists would be a danger to a reader that calls itself for each level: .NET
        // ends the process on a stack overflow, and no catch can stop that. The text has to be
        // refused as an ordinary parse failure.
        string json = "{\"mapPlayer\":" + new string('[', 5000) + new string(']', 5000) + "}";
        Assert.False(SaveCodec.TryDecode(SaveCodec.SimpleEncrypt(json), out _, out string error));
        Assert.Contains("not JSON", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Parses and rewrites the text without whitespace, keeping the order of members. The relaxed
    /// encoder leaves characters such as Chinese letters as they are, where the default one would
    /// escape them and the result would differ from a text that holds them plainly.
    /// </summary>
    private static string Minify(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        using var buffer = new MemoryStream();
        // The writer buffers its output and flushes on disposal, so its block has to end before
        // the stream is read; otherwise the text could be cut short or empty.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            doc.RootElement.WriteTo(w);
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
