/*
 * Checks which save a logged-in start-up applies, local, cloud or new, and what it then writes or
 * uploads. A test seeds both sides with records that differ in saveTimestamp, may make store calls
 * fail through the settings, starts, ticks until settled and compares the outcome and the raw
 * bytes. When the cloud cannot be read, uploads are held; the hold is kept in the prefs with the
 * timestamp the local save had, so it survives a restart until a fetch settles it. Seeding and
 * settings come before the start that has to see them.
 */
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.Startup;

/// <summary>A logged-in start-up: the choice between the local file and the cloud copy by saveTimestamp.</summary>
public sealed class CloudStartupTests : StartupTest
{
    private const string Alice = "alice";

    /// <summary>
    /// The stone count marks the copy: 3, 7 or 9 stones tell afterwards which record was applied.
    /// The currency is ten times that, so 7 stones go with 70.
    /// </summary>
    private static SaveData Record(long timestamp, int stones) => new()
    {
        saveTimestamp = timestamp,
        talentStones = stones,
        bgmVolume = 1,
        sfxVolume = 1,
        fpsSwitch = true,
        ownedPetIDs = { "owl" },
        currentPetID = "owl",
        gameCurrency = stones * 10,
        mapProgress = new SerializedMapProgress { unlockedDifficulties = { 1, 1 } },
    };

    [Fact]
    public void Equal_timestamps_apply_the_local_copy_and_write_nothing()
    {
        SeedCloud(Alice, Record(1000, 3));
        WriteSave(Record(1000, 3));
        byte[] local = File.ReadAllBytes(SavePath);
        // The write time is compared as well as the bytes, because rewriting identical content
        // would pass the byte check alone.
        DateTime written = File.GetLastWriteTimeUtc(SavePath);
        byte[] cloud = CloudContents(Alice)[0];

        StartHeadless(Alice);
        TickUntilSettled();

        Assert.Equal((StartupSave.Local, CloudFetchOutcome.Found), (Startup.Applied, Startup.CloudOutcome));
        // Failed uploads are counted too, so a tie must not even attempt a transfer that then
        // fails.
        Assert.Equal(0, Cloud.UploadsSucceeded + Cloud.UploadsFailed);
        Assert.Equal(local, File.ReadAllBytes(SavePath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(SavePath));
        Assert.Equal(cloud, Assert.Single(CloudContents(Alice)));
        Assert.Equal(3, Talents.TalentStones);
    }

    [Fact]
    public void A_newer_cloud_copy_is_applied_and_written_locally_unchanged_with_its_own_timestamp()
    {
        SeedCloud(Alice, Record(2000, 7));
        WriteSave(Record(1000, 3));

        StartHeadless(Alice);
        TickUntilSettled();

        Assert.Equal(StartupSave.Cloud, Startup.Applied);
        // The cloud bytes are stored as they came. Saving the record again would give it a fresh
        // stamp in place of 2000, and this device would then look newer than the cloud it had just
        // copied.
        Assert.Equal(CloudContents(Alice)[0], File.ReadAllBytes(SavePath));
        Assert.Equal(2000, ReadSaveFile().saveTimestamp);
        Assert.Equal((7, 70, "owl"), (Talents.TalentStones, Session.Game.GameCurrency, Session.Pets.GetCurrentPetID()));
        Assert.Equal(0, Cloud.UploadsSucceeded);
        Assert.True(Session.LoadedSave);
    }

    [Fact]
    public void An_older_cloud_copy_is_replaced_by_an_upload_of_the_local_one_byte_for_byte()
    {
        SeedCloud(Alice, Record(1000, 3));
        WriteSave(Record(2000, 7));

        StartHeadless(Alice);
        TickUntilSettled();

        Assert.Equal(StartupSave.Local, Startup.Applied);
        Assert.Equal(1, Cloud.UploadsSucceeded);
        // The local stamp 2000 beats 1000, so the one upload replaces the content of the existing
        // archive; a second archive would fail the Single check.
        Assert.Equal(File.ReadAllBytes(SavePath), Assert.Single(CloudContents(Alice)));
        Assert.True(Logged.Has(LogLevel.Info, "云存档更新成功"));
        Assert.Empty(TempFiles());
    }

    [Fact]
    public void A_corrupt_local_file_with_a_cloud_copy_takes_the_cloud_copy_and_keeps_the_corrupt_file_aside()
    {
        SeedCloud(Alice, Record(2000, 7));
        // This text yields no record and so no timestamp to compare, which leaves the cloud copy
        // as the only usable one.
        File.WriteAllText(SavePath, "this is not a save");

        StartHeadless(Alice);
        TickUntilSettled();

        Assert.Equal(StartupSave.Cloud, Startup.Applied);
        Assert.Equal(CloudContents(Alice)[0], File.ReadAllBytes(SavePath));
        // The unreadable file is kept under a .corrupt- name, since the cloud copy now occupies
        // the save path.
        Assert.Single(Directory.GetFiles(DataDir, SaveFile.SAVE_FILE + ".corrupt-*"));
    }

    [Fact]
    public void Neither_copy_starts_a_new_game_whose_first_save_creates_the_archive_and_caches_its_ids_for_the_user()
    {
        // Taken before the start; with a second reading after it, this brackets the stamp, which
        // must therefore come from the clock during this run.
        long before = DateTime.Now.Ticks;
        StartHeadless(Alice);
        TickUntilSettled();

        // The stamp is the local wall clock, as stored copies everywhere are compared by it.
        Assert.InRange(ReadSaveFile().saveTimestamp, before, DateTime.Now.Ticks);

        Assert.Equal((StartupSave.New, CloudFetchOutcome.None), (Startup.Applied, Startup.CloudOutcome));
        Assert.Equal(File.ReadAllBytes(SavePath), Assert.Single(CloudContents(Alice)));
        // The keys end in the user's ID, so a cache written for one account is not found under
        // another.
        Assert.Equal(Cloud.cachedArchiveUuid, Session.Prefs.GetString(CloudSaveManager.UuidKeyPrefix + UserId(Alice)));
        Assert.Equal(Cloud.cachedArchiveFileId, Session.Prefs.GetString(CloudSaveManager.FileIdKeyPrefix + UserId(Alice)));
        Assert.NotNull(Cloud.cachedArchiveUuid);
        Assert.True(Logged.Has(LogLevel.Info, "云存档创建成功"));
        Assert.True(Logged.Has(LogLevel.Info, "自动上传云端成功"));
    }

    [Theory]
    [InlineData("not Base64", "%%% not base64 %%%")]
    [InlineData("not UTF-8", null)]
    [InlineData("not a save record", "eyJmb28iOjF9")]
    public void A_cloud_copy_that_is_not_a_save_counts_as_none_the_local_copy_wins_and_the_bad_copy_is_kept(string what, string? text)
    {
        // Raw bytes cannot be given as a string in a data row, so null selects this array; 0xFF
        // never occurs in valid UTF-8.
        byte[] bad = text is null ? new byte[] { 0xFF, 0xFE, 0x41, 0xC3 } : Encoding.UTF8.GetBytes(text);
        SeedCloud(Alice, bad);
        WriteSave(Record(1000, 3));

        StartHeadless(Alice);
        TickUntilSettled();

        // Invalid is not Failed: the service did answer, but with something that is no save.
        // Uploads are therefore not held, and the local copy replaces the bad one, whose bytes are
        // kept in a cloud_save_rejected- file.
        Assert.Equal((StartupSave.Local, CloudFetchOutcome.Invalid), (Startup.Applied, Startup.CloudOutcome));
        Assert.Contains(Logged.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("获取云端存档失败: ", StringComparison.Ordinal));
        Assert.Equal(File.ReadAllBytes(SavePath), Assert.Single(CloudContents(Alice)));
        string kept = Assert.Single(Directory.GetFiles(DataDir, "cloud_save_rejected-*"));
        // The first column of the data row serves only as the message when this comparison fails.
        Assert.True(bad.SequenceEqual(File.ReadAllBytes(kept)), what);
        Assert.Equal(3, Talents.TalentStones);
    }

    [Fact]
    public void A_failed_listing_is_not_an_empty_one_nothing_goes_up_until_a_later_fetch_agrees()
    {
        SeedCloud(Alice, Record(1000, 3));
        byte[] before = CloudContents(Alice)[0];
        WriteSave(Record(2000, 7));
        // The settings make the store refuse the listing during start-up itself, before there is a
        // Session whose failOperations could be set.
        WriteSettings(new { storeFailCalls = new[] { "list" } });

        StartHeadless(Alice);
        TickUntilSettled();

        Assert.Equal((StartupSave.Local, CloudFetchOutcome.Failed), (Startup.Applied, Startup.CloudOutcome));
        Assert.True(Cloud.UploadsHeld);
        // A save while held makes the manager fetch again first. That fetch fails too, so the
        // cloud copy must stay exactly as seeded.
        Saves.SaveToLocal();
        TickUntilCloudIdle();
        Assert.Equal(before, Assert.Single(CloudContents(Alice)));
        Assert.Equal(0, Cloud.UploadsSucceeded);
        Assert.True(Logged.Has(LogLevel.Warning, "云端存档仍无法获取，暂不上传"));

        // The service answers again: the next save's fetch finds the copy start-up would have lost to, and goes up.
        Session.Store.failOperations.Clear();
        // This time the fetch finds stamp 1000, older than the 2000 the run started from, so the
        // hold ends and the save goes up.
        Saves.SaveToLocal();
        TickUntilCloudIdle();
        Assert.False(Cloud.UploadsHeld);
        Assert.Equal(File.ReadAllBytes(SavePath), Assert.Single(CloudContents(Alice)));
        Assert.Equal(1, Cloud.UploadsSucceeded);
    }

    [Fact]
    public void After_a_failed_fetch_a_cloud_copy_newer_than_the_start_keeps_the_uploads_held()
    {
        SeedCloud(Alice, Record(5000, 9));
        byte[] theirs = CloudContents(Alice)[0];
        WriteSave(Record(2000, 7));
        WriteSettings(new { storeFailCalls = new[] { "fetch" } });

        StartHeadless(Alice);
        TickUntilSettled();
        Assert.Equal(CloudFetchOutcome.Failed, Startup.CloudOutcome);
        Session.Store.failOperations.Clear();
        // The service answers now, but its copy is stamped 5000 against the 2000 this run started
        // from. The save made here carries a clock stamp larger than both, so comparing that one
        // would overwrite the cloud's progress; the stamp at the start is what counts.
        Saves.SaveToLocal();
        TickUntilCloudIdle();

        Assert.True(Cloud.UploadsHeld);
        Assert.Equal(theirs, Assert.Single(CloudContents(Alice)));
        Assert.True(Logged.Has(LogLevel.Warning, "云端存档比本次启动时的存档新，本次运行不上传，以免覆盖云端进度"));
    }

    /// <summary>
    /// The key is written out rather than taken from a constant, so renaming it in the game would
    /// fail these tests; holds stored under the old name would then go unnoticed.
    /// </summary>
    private string HoldKey => "CloudSave_Hold_" + UserId(Alice);

    /// <summary>
    /// The same hold must be honoured on both routes into the game: the headless start and the one
    /// through the loading screen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hold_outlives_the_exit_and_at_the_next_start_a_cloud_copy_newer_than_its_baseline_wins(bool behindTheLoadingScreen)
    {
        WriteSave(Record(2000, 7));
        WriteSettings(new { storeFailCalls = new[] { "list" } });
        StartHeadless(Alice);
        TickUntilSettled();
        Assert.True(Cloud.UploadsHeld);
        // The baseline is the stamp of the local save at the start, stored as text.
        Assert.Equal("2000", Session.Prefs.GetString(HoldKey));

        // Played on while held: the local copy now carries the freshest stamp of all.
        Talents.AddTalentStones(1);
        TickUntilCloudIdle();
        // Kept for the last check, because this progress is about to lose against the cloud copy.
        byte[] playedOffline = File.ReadAllBytes(SavePath);

        // Another device saved its progress meanwhile, later than what this one started from.
        StartWorldAgain();
        // 5000 is newer than the baseline 2000 but far below the clock stamp of the save just
        // played. Comparing the two files directly would pick the local one; comparing with the
        // baseline picks the cloud.
        SeedCloud(Alice, Record(5000, 9));
        byte[] theirs = CloudContents(Alice)[0];
        // Empty settings drop the refused listing, so the coming start can reach the cloud.
        WriteSettings(new { });
        if (behindTheLoadingScreen)
        {
            // The remembered login is checked by the loading screen after consent.
            StartWithScreens(new HeadlessDevice());
            Tick();
            LoadingUI.Of(World)!.OnConfirmPrivacy();
        }
        else
        {
            StartHeadless(Alice);
        }

        TickUntilSettled();

        Assert.Equal((StartupSave.Cloud, CloudFetchOutcome.Found), (Startup.Applied, Startup.CloudOutcome));
        Assert.Equal(9, Talents.TalentStones);
        Assert.Equal(theirs, Assert.Single(CloudContents(Alice)));
        Assert.Equal(theirs, File.ReadAllBytes(SavePath));
        // The winning copy came from the cloud, so there is nothing to send and no upload may be
        // attempted.
        Assert.Equal(0, Cloud.UploadsSucceeded + Cloud.UploadsFailed);
        // A completed fetch has settled the question, so both the flag and its stored key must be
        // gone.
        Assert.False(Cloud.UploadsHeld);
        Assert.False(Session.Prefs.HasKey(HoldKey));
        // The offline progress is not thrown away: its exact bytes are set aside in a .held- file.
        Assert.Equal(playedOffline, File.ReadAllBytes(Assert.Single(Directory.GetFiles(DataDir, SaveFile.SAVE_FILE + ".held-*"))));
    }

    [Fact]
    public void A_hold_keeps_its_first_baseline_through_starts_that_fail_again_and_ends_once_a_fetch_agrees()
    {
        SeedCloud(Alice, Record(1000, 3));
        WriteSave(Record(2000, 7));
        WriteSettings(new { storeFailCalls = new[] { "fetch" } });
        StartHeadless(Alice);
        TickUntilSettled();
        // This save moves the local stamp from 2000 to the current clock, so a baseline taken
        // afresh at the next start would differ from the first one.
        Talents.AddTalentStones(1);
        TickUntilCloudIdle();

        StartWorldAgain();
        StartHeadless(Alice);
        TickUntilSettled();
        Assert.Equal(CloudFetchOutcome.Failed, Startup.CloudOutcome);
        Assert.True(Cloud.UploadsHeld);
        // The second failed start must keep the older value. A later baseline could let a cloud
        // copy saved in between pass for an old one and be overwritten.
        Assert.Equal("2000", Session.Prefs.GetString(HoldKey));

        StartWorldAgain();
        WriteSettings(new { });
        StartHeadless(Alice);
        TickUntilSettled();

        // The cloud copy is older than the hold's baseline: the local copy wins and goes up, and the hold ends.
        Assert.Equal((StartupSave.Local, CloudFetchOutcome.Found), (Startup.Applied, Startup.CloudOutcome));
        // The 7 stones of the written save plus the one added while uploads were held.
        Assert.Equal(8, Talents.TalentStones);
        Assert.Equal(File.ReadAllBytes(SavePath), Assert.Single(CloudContents(Alice)));
        Assert.False(Cloud.UploadsHeld);
        Assert.False(Session.Prefs.HasKey(HoldKey));
        // The local copy won, so nothing had to be set aside.
        Assert.Empty(Directory.GetFiles(DataDir, SaveFile.SAVE_FILE + ".held-*"));
    }

    [Fact]
    public void A_hold_ended_by_a_later_fetch_in_the_same_run_is_forgotten_too()
    {
        SeedCloud(Alice, Record(1000, 3));
        WriteSave(Record(2000, 7));
        WriteSettings(new { storeFailCalls = new[] { "list" } });
        StartHeadless(Alice);
        TickUntilSettled();
        Assert.True(Session.Prefs.HasKey(HoldKey));

        Session.Store.failOperations.Clear();
        Saves.SaveToLocal();
        TickUntilCloudIdle();

        Assert.False(Cloud.UploadsHeld);
        // A second store opened on the same file shows that the removal reached the disk, where
        // the next start would look for it, and not only the session's memory.
        Assert.False(new KeyValueStore(Session.Prefs.FilePath).HasKey(HoldKey));
    }

    [Fact]
    public void A_cloud_copy_read_with_repairs_is_applied_and_the_bytes_it_came_from_are_kept()
    {
        // One flipped letter in a member name: the read drops that member, so the cloud's own bytes must survive.
        string json = SaveCodec.ToJson(Record(5000, 9)).Replace("\"gameCurrency\"", "\"gameCurrencz\"", StringComparison.Ordinal);
        // The text is encoded again after the change, so it still decodes and only a member inside
        // the record is wrong.
        byte[] theirs = Encoding.ASCII.GetBytes(SaveCodec.SimpleEncrypt(json));
        SeedCloud(Alice, theirs);
        WriteSave(Record(2000, 7));

        StartHeadless(Alice);
        TickUntilSettled();

        Assert.Equal((StartupSave.Cloud, CloudFetchOutcome.Found), (Startup.Applied, Startup.CloudOutcome));
        Assert.Equal(9, Talents.TalentStones);
        // The applied record lacks the renamed member, so the kept file must hold the bytes as
        // they were received, not a new encoding of what was read.
        Assert.Equal(theirs, File.ReadAllBytes(Assert.Single(Directory.GetFiles(DataDir, "cloud_save_repaired-*"))));
        Assert.Contains(Logged.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("云端存档读取时有修复: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cloud_archive_whose_metadata_does_not_read_is_a_failed_fetch_uploads_wait_and_its_content_is_kept()
    {
        SeedCloud(Alice, Record(5000, 9));
        string userDir = Path.Combine(CloudDir, "users", UserId(Alice));
        // An archive is a pair of files with the same base name, .json for metadata and .dat for
        // content. Only the metadata is cut short here; the content stays whole.
        string meta = Assert.Single(Directory.GetFiles(userDir, "*.json"));
        byte[] theirs = File.ReadAllBytes(Path.ChangeExtension(meta, ".dat"));
        File.WriteAllText(meta, "{ \"fileId\": ");
        WriteSave(Record(2000, 7));

        StartHeadless(Alice);
        TickUntilSettled();
        // A further save must not get past the hold, since the metadata still cannot be read.
        Saves.SaveToLocal();
        TickUntilCloudIdle();

        // Damaged metadata counts as Failed, where damaged content counts as Invalid. With Invalid
        // the local copy would go up and replace a cloud save that is in fact newer, 5000 against
        // 2000.
        Assert.Equal((StartupSave.Local, CloudFetchOutcome.Failed), (Startup.Applied, Startup.CloudOutcome));
        Assert.True(Cloud.UploadsHeld);
        Assert.Equal(0, Cloud.UploadsSucceeded);
        Assert.Equal(theirs, File.ReadAllBytes(Assert.Single(Directory.GetFiles(userDir, "*.dat"))));
        // The content is also copied to the data folder, although its archive was not replaced.
        Assert.Equal(theirs, File.ReadAllBytes(Assert.Single(Directory.GetFiles(DataDir, "cloud_save_rejected-*"))));
        Assert.Equal(7, Talents.TalentStones);
    }

    [Fact]
    public void A_failed_fetch_without_a_local_copy_plays_a_new_game_and_uploads_nothing()
    {
        // The listing hangs instead of being refused, so start-up has to wait out the call
        // timeout; the limit below therefore allows that time plus 10 seconds.
        WriteSettings(new { storeHangCalls = new[] { "list" } });

        StartHeadless(Alice);
        TickUntil(() => Session.IsReady, CloudSaveManager.CallTimeoutSeconds + 10);
        // The hang is exchanged for a refusal, so that a later fetch fails quickly instead of
        // costing another timeout.
        Session.Store.hangOperations.Clear();
        Session.Store.failOperations.Add("list");
        TickUntilCloudIdle();

        Assert.Equal((StartupSave.New, CloudFetchOutcome.Failed), (Startup.Applied, Startup.CloudOutcome));
        Assert.True(File.Exists(SavePath));
        // The new game is saved locally but not sent: a listing without an answer does not prove
        // that the cloud is empty.
        Assert.Empty(CloudContents(Alice));
        Assert.Contains(Logged.Lines, l => l.Message == "获取云端存档失败: 云服务 list 超时");
    }

    [Fact]
    public void Cached_ids_belong_to_their_user_another_account_starts_with_its_own_cache()
    {
        StartHeadless(Alice);
        TickUntilSettled();
        string aliceArchive = Cloud.cachedArchiveUuid!;
        // Only the world is destroyed. The data folder stays, so the prefs with the first user's
        // IDs are there when the second account starts.
        World.DestroyAll();

        World second = GameIdentity.NewWorld(2).MakeCurrent();
        try
        {
            Session = GameBoot.Create(second, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, Startup = StartupMode.Headless, Login = "bob" });
            // Waiting for idle as well as ready lets the second account's first upload finish
            // before its archive is counted.
            for (int i = 0; i < 600 && !(Session.IsReady && Session.Cloud.IsIdle); i++)
            {
                second.Tick(Step);
            }

            Assert.Equal(UserId("bob"), Session.Cloud.currentUserId);
            Assert.NotEqual(aliceArchive, Session.Cloud.cachedArchiveUuid);
            // The first user's cached ID must survive the other account's session, so a return to
            // that account finds its own archive.
            Assert.Equal(aliceArchive, Session.Prefs.GetString(CloudSaveManager.UuidKeyPrefix + UserId(Alice)));
            Assert.Single(CloudContents("bob"));
            Assert.Single(CloudContents(Alice));
        }
        finally
        {
            second.DestroyAll();
            World.MakeCurrent();
        }
    }
}
