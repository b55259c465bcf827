/*
 * Exercises the cloud save manager once a session is running: how saves turn into uploads, how
 * stale IDs, refused calls and timeouts end, and how deletion works. Most tests boot a logged-in
 * session whose first upload leaves a cached archive ID, then add talent stones to trigger a save
 * and tick until the manager is idle. Faults are injected through callDelay, failOperations and
 * hangOperations on Session.Store. Results are read from the log, the prefs, the local save and
 * the cloud folder.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.Startup;

/// <summary>The cloud save after start-up: one upload queue, stale ids, failures that end, deletion.</summary>
public sealed class CloudSaveManagerTests : StartupTest
{
    private const string Alice = "alice";

    private void LoggedInWithArchive()
    {
        StartHeadless(Alice, UiBoot.Build);
        TickUntilSettled();
        // Guards the setup: the tests that follow need an existing archive, so that the next save
        // is an update and not a creation.
        Assert.NotNull(Cloud.cachedArchiveUuid);
    }

    [Fact]
    public void Saves_made_while_an_upload_is_in_flight_become_one_pending_upload_of_the_latest_record()
    {
        LoggedInWithArchive();
        int before = Cloud.UploadsSucceeded;
        // The delay keeps the first upload in flight across ticks, so the three later saves arrive
        // while isCloudOperating is set.
        Session.Store.callDelay = 0.5f;

        var inFlight = new List<bool>();
        Talents.AddTalentStones(1);
        Tick();
        Assert.True(Cloud.isCloudOperating);
        Talents.AddTalentStones(1);
        Talents.AddTalentStones(1);
        Talents.AddTalentStones(1);
        TickUntil(() =>
        {
            inFlight.Add(Cloud.isCloudOperating);
            return Cloud.IsIdle;
        });

        // One upload serves the first save and one serves the three made behind it, so the count
        // rises by 2 and not 4. The second carries all four stones and matches the local file byte
        // for byte.
        Assert.Equal(before + 2, Cloud.UploadsSucceeded);
        Assert.Equal(4, CloudRecord(Alice).talentStones);
        Assert.Equal(File.ReadAllBytes(SavePath), CloudContents(Alice)[0]);
        Assert.False(Cloud.isCloudOperating);
        Assert.Empty(TempFiles());
        Assert.Equal(2, Logged.Lines.Count(l => l.Message == "云存档更新成功~"));
    }

    [Fact]
    public void A_stale_cached_id_recovers_an_update_refused_lists_again_and_creates_the_archive_anew()
    {
        LoggedInWithArchive();
        // The ID is noted before the user's files are deleted from under the manager, which leaves
        // its cache pointing at an archive that is gone.
        string stale = Cloud.cachedArchiveUuid!;
        foreach (string f in Directory.GetFiles(Path.Combine(CloudDir, "users", UserId(Alice))))
        {
            File.Delete(f);
        }

        Talents.AddTalentStones(2);
        TickUntilCloudIdle();

        // The update is tried first with the stale ID and its refusal is logged. Recovery then
        // ends in a new archive, whose ID must replace the old one both in memory and in the
        // prefs.
        Assert.Contains(Logged.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("更新云存档失败: ", StringComparison.Ordinal));
        Assert.True(Logged.Has(LogLevel.Info, "自动上传云端成功"));
        Assert.NotEqual(stale, Cloud.cachedArchiveUuid);
        Assert.Equal(Cloud.cachedArchiveUuid, Session.Prefs.GetString(CloudSaveManager.UuidKeyPrefix + UserId(Alice)));
        Assert.Equal(2, CloudRecord(Alice).talentStones);
    }

    [Fact]
    public void A_successful_listing_with_no_archive_clears_a_stale_cache()
    {
        StartHeadless(Alice);
        TickUntilSettled();
        // The first world ends but its data folder stays, so the second session, which uses the
        // same DataDir, starts with the local save the first one left.
        World.DestroyAll();
        foreach (string f in Directory.GetFiles(Path.Combine(CloudDir, "users", UserId(Alice))))
        {
            File.Delete(f);
        }

        World second = GameIdentity.NewWorld(3).MakeCurrent();
        try
        {
            Session = GameBoot.Create(second, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, Startup = StartupMode.Headless, Login = Alice });
            // The bound of 600 steps makes a start-up that never gets ready end in a failed
            // assertion instead of an endless loop.
            for (int i = 0; i < 600 && !Session.IsReady; i++)
            {
                second.Tick(Step);
            }

            // Start-up cleared the cache and uploaded the local copy into a new archive.
            Assert.Equal(CloudFetchOutcome.None, Session.Startup!.CloudOutcome);
            for (int i = 0; i < 600 && !Session.Cloud.IsIdle; i++)
            {
                second.Tick(Step);
            }

            Assert.True(Logged.Has(LogLevel.Info, "云存档创建成功"));
            Assert.Single(CloudContents(Alice));
        }
        finally
        {
            // Runs even when an assertion fails, so the fixture's own world is current again for
            // whatever comes after.
            second.DestroyAll();
            World.MakeCurrent();
        }
    }

    [Fact]
    public void An_update_that_fails_again_in_recovery_ends_as_a_failure_with_its_temporary_file_gone()
    {
        LoggedInWithArchive();
        // The refusal lasts, so the first update and the one retried in recovery both fail. The
        // operation must then end, with its flag cleared and its temporary file removed.
        Session.Store.failOperations.Add("update");

        Talents.AddTalentStones(1);
        TickUntilCloudIdle();

        Assert.True(Logged.Has(LogLevel.Warning, "自动上传云端失败"));
        Assert.Contains(Logged.Lines, l => l.Message.StartsWith("恢复更新失败: ", StringComparison.Ordinal));
        Assert.False(Cloud.isCloudOperating);
        Assert.Empty(TempFiles());
    }

    [Fact]
    public void A_call_that_never_answers_times_out_and_the_pending_save_still_goes_up()
    {
        LoggedInWithArchive();
        Session.Store.hangOperations.Add("update");
        Talents.AddTalentStones(1);
        Tick();
        // The temporary file shows that the first upload has begun and is stuck in the hung call;
        // the save made next has to wait behind it.
        Assert.True(File.Exists(Path.Combine(DataDir, "cache", CloudSaveManager.AutoTempFile)));
        Talents.AddTalentStones(1);

        // One second short of the timeout the upload still counts as running. The hang is lifted
        // only now, so the call already made still times out while later calls get an answer.
        RunFor(CloudSaveManager.CallTimeoutSeconds - 1);
        Assert.True(Cloud.isCloudOperating);
        Session.Store.hangOperations.Clear();
        TickUntilCloudIdle();

        Assert.Contains(Logged.Lines, l => l.Message == "更新云存档失败: 云服务 update 超时");
        Assert.True(Logged.Has(LogLevel.Info, "自动上传云端成功"));
        Assert.Equal(2, CloudRecord(Alice).talentStones);
        Assert.Empty(TempFiles());
    }

    [Fact]
    public void Deleting_from_the_settings_clears_the_cache_says_so_and_leaves_the_local_save()
    {
        LoggedInWithArchive();
        // Taken before the deletion, to show afterwards that only the cloud side and its cached ID
        // were touched.
        byte[] local = File.ReadAllBytes(SavePath);

        CloudSaveManager.DeleteFromSettings();
        TickUntilCloudIdle();

        Assert.Equal("删除成功", UIManager.Instance!.ToastUI!.Message);
        Assert.True(Logged.Has(LogLevel.Info, "云存档已成功删除"));
        Assert.Empty(CloudContents(Alice));
        Assert.Null(Cloud.cachedArchiveUuid);
        Assert.False(Session.Prefs.HasKey(CloudSaveManager.UuidKeyPrefix + UserId(Alice)));
        Assert.Equal(local, File.ReadAllBytes(SavePath));

        // With no cached id and nothing listed there is nothing to delete: that is a success too.
        bool? outcome = null;
        Cloud.DeleteCloudSave(ok => outcome = ok);
        TickUntilCloudIdle();
        Assert.True(outcome);
        Assert.True(Logged.Has(LogLevel.Warning, "本地无云存档ID缓存，尝试从云端查询后删除"));
        Assert.True(Logged.Has(LogLevel.Info, "未找到云端存档，删除操作无需执行"));

        // A listing that fails is not "nothing there".
        Session.Store.failOperations.Add("list");
        CloudSaveManager.DeleteFromSettings();
        TickUntilCloudIdle();
        Assert.Equal("删除失败", UIManager.Instance.ToastUI.Message);
    }

    [Fact]
    public void Deleting_while_logged_out_fails_at_once()
    {
        StartHeadless(null, UiBoot.Build);
        TickUntilSettled();

        bool? outcome = null;
        // No tick lies between this call and the check, so the callback must have run before
        // DeleteCloudSave returns.
        Cloud.DeleteCloudSave(ok => outcome = ok);
        Assert.False(outcome);
        Assert.True(Logged.Has(LogLevel.Error, "无法删除云存档：用户未登录"));
        CloudSaveManager.DeleteFromSettings();
        Assert.Equal("删除失败", UIManager.Instance!.ToastUI!.Message);
    }

    [Fact]
    public void The_service_state_codes_are_logged()
    {
        new PyxCloudSaveCallback().OnState(300002);
        new PyxCloudSaveCallback().OnState(300001);
        new PyxCloudSaveCallback().OnState(1);
        // Only the first two codes log an error, in the order they were reported; state 1 adds
        // none.
        Assert.Equal(new[] { "云存档初始化失败", "云存档需要重新登录" }, Logged.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
    }
}
