/*
 * Runs the save manager inside a booted game and checks what passes between the save file, the
 * current record and the managers for audio, talents, maps, pets and currency. Tests usually place
 * a file first, call Boot, which loads it or starts a new game, then act on the managers, save,
 * and read the file back. Anything meant to be loaded must therefore be written before Boot.
 * Damaged files, cloud uploads and the notice about an unreadable save are covered as well.
 */
using System.Text;
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Tests.Persistence;

public sealed class SaveManagerTests : BootTest
{
    /// <summary>
    /// System.Text.Json skips public fields by default. Without this option, field values would be
    /// missing from the serialised text and two different hero records could compare as equal.
    /// </summary>
    private static readonly JsonSerializerOptions s_fields = new() { IncludeFields = true };

    private void WriteSave(SaveData record) => File.WriteAllText(SavePath, SaveCodec.Encode(record));

    /// <summary>
    /// Stores the text as it stands, without encoding, so that a test can plant files the game
    /// itself would not write.
    /// </summary>
    private void WriteStored(string text) => File.WriteAllText(SavePath, text);

    /// <summary>
    /// Wraps hand-written JSON so that it gets past the Base64 step and the fault under test lies
    /// in the JSON or its values.
    /// </summary>
    private static string Base64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    [Fact]
    public void A_first_start_without_a_file_writes_the_new_game_record()
    {
        Boot();

        // False here means that no stored record was used; the file read below was written by the
        // start-up itself.
        Assert.False(Session.LoadedSave);
        Assert.True(Logged.Has(LogLevel.Info, "无存档可用，创建新游戏"));
        SaveData s = ReadSaveFile();
        Assert.Equal((1f, 1f, true, 0, TalentType.Physical), (s.bgmVolume, s.sfxVolume, s.fpsSwitch, s.talentStones, s.talentType));
        Assert.Equal(new[] { true, true, false, false }, s.talents.Select(t => t.isUnlocked));
        Assert.Equal(new[] { 1, 1 }, s.mapProgress!.unlockedDifficulties);
        Assert.Equal((0, "", 0), (s.ownedPetIDs.Count, s.currentPetID, s.gameCurrency));
        Assert.Equal(GameManager.HighFrameRate, World.Time.TargetFrameRate);

        // Both hero records are written as objects whose members hold their new values.
        using JsonDocument doc = JsonDocument.Parse(SaveCodec.SimpleDecrypt(File.ReadAllText(SavePath))!);
        // Reading the raw JSON matters because deserialising would fill a missing member with its
        // default and hide the gap; GetProperty throws instead.
        foreach (string player in new[] { "mapPlayer", "randomPlayer" })
        {
            JsonElement p = doc.RootElement.GetProperty(player);
            Assert.Equal((0f, 0), (p.GetProperty("currentHP").GetSingle(), p.GetProperty("reviveTimes").GetInt32()));
            Assert.Equal(0, p.GetProperty("gems").GetArrayLength());
        }
    }

    [Fact]
    public void A_new_game_through_the_save_manager_resets_the_managers_and_saves()
    {
        Boot();
        // Moves the talents away from their new-game values first, so that the reset has something
        // to undo.
        Talents.AddTalentStones(4);
        Talents.UnlockTalent(TalentType.Summoner);

        SaveData fresh = Saves.CreateNewGameSave();

        Assert.True(Logged.Has(LogLevel.Info, "创建新游戏存档"));
        // The returned record is the very instance the manager now holds, so changing one changes
        // the other.
        Assert.Same(fresh, Saves.GetCurrentSave());
        Assert.Equal((0, false), (ReadSaveFile().talentStones, ReadSaveFile().talents[3].isUnlocked));
    }

    [Fact]
    public void Loaded_slices_are_handed_out_audio_talents_maps_frame_rate_pets_currency()
    {
        // These values differ from the new-game ones (volumes 1, no stones, Physical, high frame
        // rate, currency 0), so a slice that was not handed out would show.
        WriteSave(new SaveData { sfxVolume = 0.25f, bgmVolume = 0.5f, talentStones = 6, talentType = TalentType.Magic, fpsSwitch = false, gameCurrency = 9 });

        Boot();

        Assert.True(Session.LoadedSave);
        Assert.True(Logged.Has(LogLevel.Info, "加载存档完成"));
        // The prefix is six characters long, four Chinese ones plus the colon and the space, so
        // [6..] leaves just the receiver's name. The log order thereby stands for the order of
        // distribution.
        string[] order = Logged.Lines.Where(l => l.Message.StartsWith("存档分发: ", StringComparison.Ordinal)).Select(l => l.Message[6..]).ToArray();
        Assert.Equal(new[] { "AudioManager", "TalentManager", "MapManager", "GameManager.LoadFps", "PetManager", "GameManager.LoadSaveData" }, order);
        Assert.Equal((0.25f, 0.5f), (Session.Audio.SfxSource!.Volume, Session.Audio.BgmSource!.Volume));
        Assert.Equal((6, TalentType.Magic, 9), (Talents.TalentStones, Talents.CurTalentType, Session.Game.GameCurrency));
        Assert.Equal(GameManager.LowFrameRate, World.Time.TargetFrameRate);
        // The stored record sets no map progress, yet the map manager still ends up with its two
        // entries at 1.
        Assert.Equal(new[] { 1, 1 }, Maps.unlockedDifficulties);
    }

    [Fact]
    public void Saving_at_home_keeps_both_hero_records_and_the_pets_as_they_were()
    {
        // No run is started in this test, so there is no live hero to take values from, and both
        // records must be carried over from the loaded save. Different numbers in the two would
        // expose a swap.
        WriteSave(new SaveData
        {
            mapPlayer = new SerializedPlayer { currentHP = 11, powerStones = 3 },
            randomPlayer = new SerializedPlayer { currentHP = 22, powerStones = 4 },
            ownedPetIDs = { "dragon", "owl" },
            currentPetID = "owl",
            IsGetSidebarReward = true,
        });
        Boot();

        Saves.SaveToLocal();

        SaveData s = ReadSaveFile();
        Assert.Equal((11f, 3, 22f, 4), (s.mapPlayer!.currentHP, s.mapPlayer.powerStones, s.randomPlayer!.currentHP, s.randomPlayer.powerStones));
        Assert.Equal(new[] { "dragon", "owl" }, s.ownedPetIDs);
        Assert.Equal(("owl", true), (s.currentPetID, s.IsGetSidebarReward));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_saves_its_own_hero_record_and_leaves_the_other_exactly_as_it_was(bool random)
    {
        var otherMap = new SerializedPlayer { currentHP = 5, powerStones = 55, equippedSkillIDs = { "x" } };
        var otherRandom = new SerializedPlayer { currentHP = 6, powerStones = 66 };
        WriteSave(new SaveData { mapPlayer = otherMap, randomPlayer = otherRandom, mapProgress = new SerializedMapProgress { unlockedDifficulties = { 1, 1 } } });
        Boot();
        // The baseline is taken after Boot, not from the object written above, so any adjustment
        // made while loading is not mistaken for a change caused by the run.
        string untouched = JsonSerializer.Serialize(random ? Saves.currentSave!.mapPlayer : Saves.currentSave!.randomPlayer, s_fields);

        if (random)
        {
            Maps.CreateRandom();
        }
        else
        {
            Maps.CreateGame(1, 1);
        }

        // The hero and the current part appear only after some ticks, and saving earlier would not
        // exercise a running part.
        TickUntil(() => Hero is not null && Run is { CurrentPart: not null });
        // Stones gained during the part must not reach the file. With random false, mapPlayer goes
        // from the stored 55 to 0, not to 7, while randomPlayer keeps its 66.
        Hero!.AddPowerStones(7);
        Saves.SaveToLocal();

        SaveData s = ReadSaveFile();
        SerializedPlayer own = random ? s.randomPlayer! : s.mapPlayer!;
        SerializedPlayer other = random ? s.mapPlayer! : s.randomPlayer!;

        // Its own record is the hero as he stood when the part began (a save while a part runs keeps that).
        Assert.Equal((Hero.MaxHP, 0), (own.currentHP, own.powerStones));
        Assert.Equal(untouched, JsonSerializer.Serialize(other, s_fields));
    }

    [Fact]
    public void A_continued_run_gives_the_hero_his_saved_record()
    {
        WriteSave(new SaveData
        {
            mapProgress = new SerializedMapProgress { unlockedDifficulties = { 1, 1 }, mapId = 1, currentDifficulty = 1, currentPartIndex = 0 },
            mapPlayer = new SerializedPlayer { currentHP = 321, currentMP = 12, powerStones = 40, reviveTimes = 0 },
            randomPlayer = new SerializedPlayer { currentHP = 999 },
        });
        Boot();

        Maps.ContinueGame();
        TickUntil(() => Hero is not null);

        Assert.Equal((321f, 12f, 40, 0), (Hero!.CurrentHP, Hero.CurrentMP, Hero.PowerStones, Hero.reviveTimes));
    }

    [Fact]
    public void A_record_applied_from_elsewhere_is_written_back_unchanged()
    {
        Boot();
        // Stands for a record that did not come from the local file. Its values differ from those
        // of a new game, so the save below must collect them from the managers it was applied to.
        var adopted = new SaveData { gameCurrency = 17, ownedPetIDs = { "cat" }, currentPetID = "cat", talentStones = 2, mapProgress = new SerializedMapProgress { unlockedDifficulties = { 3, 2 } } };

        Saves.ApplyToManagers(adopted);
        Saves.SaveToLocal();
        // Applying null is ignored: the adopted record stays current, as the last assertion shows.
        Saves.ApplyToManagers(null);

        SaveData s = ReadSaveFile();
        Assert.Equal((17, "cat", 2), (s.gameCurrency, s.currentPetID, s.talentStones));
        Assert.Equal(new[] { 3, 2 }, s.mapProgress!.unlockedDifficulties);
        Assert.Same(adopted, Saves.GetCurrentSave());
    }

    [Fact]
    public void A_volume_changed_on_the_first_start_reaches_the_file()
    {
        Boot();

        Session.Audio.SetSFXVolume(0.3f);
        // A volume of 2 is out of range and is limited to 1, and the limited value is the one
        // saved.
        Session.Audio.SetBGMVolume(2f);
        Saves.SaveToLocal();

        Assert.Equal((0.3f, 1f), (ReadSaveFile().sfxVolume, ReadSaveFile().bgmVolume));
    }

    [Fact]
    public void Timestamp_delete_and_reading_without_touching_the_managers()
    {
        Boot();
        long stamp = ReadSaveFile().saveTimestamp;
        Assert.True(stamp > 0);
        Assert.Equal(stamp, Saves.GetLocalSaveTimestamp());
        // Memory now says 8 while the file still says 0. The next call must return the file's 0
        // and leave the 8 alone.
        Talents.TalentStones = 8;
        SaveData? only = Saves.LoadLocalDataOnly();
        Assert.Equal((0, 8), (only!.talentStones, Talents.TalentStones));

        Assert.True(Saves.DeleteSaveFile());
        Assert.False(File.Exists(SavePath));
        // Zero stands for no save at all, so a caller comparing timestamps gets a number even
        // after a deletion.
        Assert.Equal(0, Saves.GetLocalSaveTimestamp());
        Assert.False(Saves.DeleteSaveFile());
        Assert.True(Logged.Has(LogLevel.Info, "存档文件不存在，无需删除"));
    }

    [Fact]
    public void The_cloud_upload_follows_a_local_save_only_while_logged_in_and_not_skipped()
    {
        Boot();
        var cloud = new FakeCloud();
        Saves.cloudSave = cloud;

        // Three saves give one upload: the first runs logged out, the second counts, and the third
        // is held back by the skip flag. That flag leaves IsCloudAvailable true.
        Saves.SaveToLocal();
        cloud.IsLoggedIn = true;
        Saves.SaveToLocal();
        Saves._skipAutoUpload = true;
        Saves.SaveToLocal();

        Assert.Equal(1, cloud.Uploads);
        Assert.True(Saves.IsCloudAvailable);
    }

    /// <summary>
    /// The columns are a label, the stored text, and whether a record can still be got from it. The
    /// first five rows yield none, so the file is set aside and a new game begins. The others are
    /// JSON objects with bad, missing or unknown members, which must load with usable values in
    /// place of the bad ones. For example, 1e20 does not fit an int and 1e39 exceeds the largest
    /// float.
    /// </summary>
    public static TheoryData<string, string, bool> BadFiles => new()
    {
        { "not Base64", "this is not a save ~~", false },
        { "not UTF-8", Convert.ToBase64String(new byte[] { 0xC3, 0x28, 0xFF, 0xFE }), false },
        { "not JSON", Base64("{ \"talentStones\": 3, "), false },
        { "a JSON array", Base64("[1, 2, 3]"), false },
        { "empty", "", false },
        { "wrong types", Base64("""{ "talentStones": "many", "talents": 5, "mapProgress": [], "sfxVolume": true, "gameCurrency": 2.5 }"""), true },
        { "unknown members", Base64("""{ "talentStones": 2, "wings": { "a": 1 }, "mapProgress": { "secret": true } }"""), true },
        { "missing members", Base64("{}"), true },
        { "absent lists", Base64("""{ "talents": null, "ownedPetIDs": null, "mapProgress": { "unlockedDifficulties": null }, "mapPlayer": null }"""), true },
        { "enumerations out of range", Base64("""{ "talentType": 42, "talents": [ { "type": 9, "currentRank": 77, "isUnlocked": true } ], "mapProgress": { "mapTalent": -4, "unlockedDifficulties": [ 9, 0 ] } }"""), true },
        { "NaN and huge numbers", Base64("""{ "bgmVolume": NaN, "sfxVolume": 1e39, "talentStones": 1e20, "gameCurrency": -5, "mapProgress": { "mapId": 99, "currentLevelIndex": -2 }, "mapPlayer": { "currentHP": 1e39 } }"""), true },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_save_never_stops_the_start_up(string what, string stored, bool readable)
    {
        WriteStored(stored);

        Boot();

        Assert.Equal(readable, Session.LoadedSave);
        if (!readable)
        {
            Assert.Single(Directory.GetFiles(DataDir, SaveFile.SAVE_FILE + ".corrupt-*"));
            // The label is passed as the failure message, so a failing row can be recognised.
            Assert.True(Logged.Contains("按无存档处理"), what);
        }

        // Whatever came in, the game plays on from a sane state and writes a file that reads back.
        Assert.InRange(Session.Audio.SfxVolume, 0f, 1f);
        Assert.InRange(Session.Audio.BgmVolume, 0f, 1f);
        Assert.True(Talents.TalentStones >= 0 && Session.Game.GameCurrency >= 0);
        Assert.Equal(2, Maps.unlockedDifficulties.Count);
        // The row storing difficulties 9 and 0 has to come out inside 1 to 3, and a list that is
        // null or absent still has to yield two entries.
        Assert.All(Maps.unlockedDifficulties, d => Assert.InRange(d, 1, 3));
        Assert.True(Enum.IsDefined(Talents.CurTalentType));
        Saves.SaveToLocal();
        Assert.NotNull(ReadSaveFile());

        // A run in progress on a map that does not exist comes home instead of starting.
        if (Maps.HaveRecord())
        {
            Maps.ContinueGame();
            RunFor(0.5f);
            Assert.True(Session.Home.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_unreadable_save_notice_names_the_copy_set_aside_once_and_not_after_a_cloud_copy_was_taken()
    {
        WriteStored("this is not a save ~~");
        Boot();

        string aside = Assert.Single(Directory.GetFiles(DataDir, SaveFile.SAVE_FILE + ".corrupt-*"));
        // Taking the notice also empties it, so the player is told once; the second call returns
        // an empty list, not null.
        Assert.Equal(new[] { aside }, Saves.TakeUnreadableSaveNotice());
        Assert.Empty(Saves.TakeUnreadableSaveNotice());

        // A logged-in start that took the cloud copy began no new game: nothing to tell.
        WriteStored("still not a save ~~");
        // Null reports that no copy could be read. The managers are untouched until the record is
        // applied on the next line, and after that no notice is pending.
        Assert.Null(Saves.LoadLocalDataOnly());
        Saves.ApplyToManagers(new SaveData { gameCurrency = 3 });
        Assert.Empty(Saves.TakeUnreadableSaveNotice());
    }

    /// <summary>
    /// Counts upload requests without any network. It starts logged out, so a test has to switch
    /// IsLoggedIn on before a save can be counted.
    /// </summary>
    private sealed class FakeCloud : ICloudSaveSync
    {
        public bool IsLoggedIn { get; set; }

        public int Uploads { get; private set; }

        public void AutoUploadAfterLocalSave(SaveData record) => Uploads++;
    }
}
