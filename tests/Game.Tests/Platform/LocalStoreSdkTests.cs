/*
 * Drives a LocalStoreSdk component through account naming, login, the cloud archive round trip and
 * several ways a call can fail. The constructor configures it with a 0.2 s call delay and two
 * folders under a temporary directory, then initialises it. Calls return a StoreCall that finishes
 * as world frames pass, so the tests hand them to Answer, which ticks until the result is there.
 * The archive steps need a login first.
 */
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Platform;

namespace Stonewalk.Game.Tests.Platform;

/// <summary>The store stand-in: account names, where archives go, and calls that answer later, fail or never answer.</summary>
public sealed class LocalStoreSdkTests : WorldTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stonewalk-store-" + Guid.NewGuid().ToString("N"));
    private readonly LocalStoreSdk _sdk;

    public LocalStoreSdkTests()
    {
        _sdk = World.CreateObject("Store").AddComponent<LocalStoreSdk>();
        _sdk.Configure(new PlatformSettings { storeCallDelay = 0.2f }, Path.Combine(_dir, "data"), Path.Combine(_dir, "cloud"));
        Assert.True(_sdk.Init(new StoreSdkOptions { ClientId = "localplaceholder00", ClientToken = "t" }, out _));
    }

    /// <summary>
    /// Hides the base Dispose. Listing IDisposable again on the class makes a call through the
    /// interface land here, so the folder goes as well as the world.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Returns the same call for chaining, finished or not: after 60 ticks it gives up, so a
    /// hanging call comes back with IsDone still false.
    /// </summary>
    private StoreCall<T> Answer<T>(StoreCall<T> call)
    {
        for (int i = 0; i < 60 && !call.IsDone; i++)
        {
            Tick();
        }

        return call;
    }

    /// <summary>
    /// Names are trimmed before they are judged, so three spaces count as empty. The last sample
    /// has 17 characters, one over the limit of 16.
    /// </summary>
    [Theory]
    [InlineData("小明", "小明", null)]
    [InlineData("  Ann Lee  ", "Ann Lee", null)]
    [InlineData("../../etc", null, "账号名只能包含文字、数字、空格、下划线和短横线")]
    [InlineData("a/b", null, "账号名只能包含文字、数字、空格、下划线和短横线")]
    [InlineData("C:\\x", null, "账号名只能包含文字、数字、空格、下划线和短横线")]
    [InlineData("..", null, "账号名只能包含文字、数字、空格、下划线和短横线")]
    [InlineData("tab\there", null, "账号名只能包含文字、数字、空格、下划线和短横线")]
    [InlineData("   ", null, "账号名不能为空")]
    [InlineData("一二三四五六七八九十一二三四五六七", null, "账号名最多 16 个字")]
    public void Account_names_are_checked_and_only_a_derived_hex_id_ever_names_a_folder(string typed, string? name, string? problem)
    {
        Assert.Equal(name, LocalAccounts.CheckName(typed, out string why));
        Assert.Equal(problem ?? "", why);
        if (name is not null)
        {
            string id = LocalAccounts.UserIdFor(name);
            Assert.True(LocalAccounts.IsUserId(id));
            // The id depends on the name alone, so the same account finds the same folder again.
            Assert.Equal(id, LocalAccounts.UserIdFor(name));
        }
    }

    [Fact]
    public void An_archive_holds_the_uploaded_bytes_exactly_beside_its_metadata_in_the_users_own_folder()
    {
        StoreCall<StoreAccount> login = _sdk.LoginAs("小明");
        Assert.False(login.IsDone);
        Tick();
        // One tick is shorter than the 0.2 s delay, so the login is still open here.
        Assert.False(login.IsDone);
        StoreAccount account = Answer(login).Value!;
        // The CR LF and the non-ASCII tick would expose newline or encoding changes in the byte
        // comparisons below.
        byte[] content = Encoding.UTF8.GetBytes("QUJD\r\n with a tail ✓");
        string file = Path.Combine(_dir, "up.txt");
        File.WriteAllBytes(file, content);

        CloudArchiveInfo made = Answer(_sdk.CreateArchive(CloudSaveManager.BuildArchiveMetadata(), file, null)).Value!;
        string folder = Path.Combine(_dir, "cloud", "users", account.UserId);
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(folder, made.ArchiveId + ".dat")));
        Assert.True(File.Exists(Path.Combine(folder, made.ArchiveId + ".json")));
        Assert.Equal(("AutoSave", "summary"), (made.Name, made.Summary));
        Assert.Equal(content, Answer(_sdk.FetchArchive(made.ArchiveId, made.FileId)).Value);

        StoreCall<byte[]> traversal = Answer(_sdk.FetchArchive("../../accounts", made.FileId));
        Assert.False(traversal.Succeeded);
        // An id of 32 hex digits with no archive behind it fails too: an update does not create.
        Assert.False(Answer(_sdk.UpdateArchive("0123456789abcdef0123456789abcdef", CloudSaveManager.BuildArchiveMetadata(), file, null)).Succeeded);

        CloudArchiveInfo updated = Answer(_sdk.UpdateArchive(made.ArchiveId, CloudSaveManager.BuildArchiveMetadata(), file, null)).Value!;
        // An update keeps the archive id but issues a new file id, and the old pair stops
        // fetching.
        Assert.NotEqual(made.FileId, updated.FileId);
        Assert.False(Answer(_sdk.FetchArchive(made.ArchiveId, made.FileId)).Succeeded);
        Assert.True(Answer(_sdk.DeleteArchive(made.ArchiveId)).Succeeded);
        Assert.Empty(Answer(_sdk.ListArchives()).Value!);
    }

    [Fact]
    public void Calls_set_to_fail_fail_after_the_delay_and_calls_set_to_hang_never_answer()
    {
        Answer(_sdk.LoginAs("ann"));
        _sdk.failOperations.Add("list");
        _sdk.hangOperations.Add("delete");

        StoreCall<IReadOnlyList<CloudArchiveInfo>> list = Answer(_sdk.ListArchives());
        StoreCall<bool> delete = _sdk.DeleteArchive("0123456789abcdef0123456789abcdef");
        // Answer stopped as soon as the list failed, so the delete gets 60 frames of its own.
        Tick(frames: 60);

        Assert.False(list.Succeeded);
        Assert.Contains("list", list.Error, StringComparison.Ordinal);
        Assert.False(delete.IsDone);
        // Abandoning ends the call from the caller's side, as done but not succeeded.
        delete.Abandon("超时");
        Assert.True(delete.IsDone && !delete.Succeeded);
    }

    [Fact]
    public void Without_a_login_window_or_a_current_account_the_calls_fail()
    {
        StoreCall<StoreAccount> login = Answer(_sdk.Login("basic_info"));
        Assert.False(login.Succeeded);
        StoreCall<IReadOnlyList<CloudArchiveInfo>> list = Answer(_sdk.ListArchives());
        Assert.Equal("未登录", list.Error);

        LocalLoginRequest? asked = null;
        _sdk.loginWindow = r => asked = r;
        StoreCall<StoreAccount> cancelled = _sdk.Login("basic_info");
        // Login hands over the request before it returns, with no tick in between.
        Assert.NotNull(asked);
        // A refused name returns its problem text and leaves the request open, so it can still be
        // cancelled.
        Assert.Equal("账号名不能为空", asked!.Choose(" "));
        asked.Cancel();
        Assert.True(Answer(cancelled).Cancelled);
        Assert.Null(asked.Choose("late"));
        // The name chosen after the cancel reported no problem, yet it signed nobody in.
        Assert.Null(Answer(_sdk.GetCurrentAccount()).Value);
    }
}
