using System.Text.Json;
using Stonewalk.Engine;

namespace Stonewalk.Game.Platform;

/// <summary>
/// Our own store platform: local accounts (chosen or created by name in its login window, or named by
/// a headless host), the current account kept in the data folder, the event log, and cloud archives
/// kept per user in a folder apart from the local save: users/&lt;user id&gt;/&lt;archive id&gt;.dat holds
/// the content byte for byte as uploaded, &lt;archive id&gt;.json beside it the metadata. Every call
/// answers after <see cref="callDelay"/> seconds of real time; the work then runs on a worker (one at
/// a time, in call order) or, for headless hosts, on the main thread, and the answer always reaches
/// the caller through the dispatcher in a later frame. Settings make chosen operations fail or never
/// answer, so every failure path of the cloud save can be seen. An archive whose metadata does not
/// read fails the listing (the service cannot say what it holds, nor which archive is first) and its
/// content is copied into the data folder as cloud_save_rejected-&lt;archive id&gt;.dat.
/// </summary>
public sealed class LocalStoreSdk : Component, IStoreSdk
{
    public const string SessionFileName = "store_session.json";

    /// <summary>Operation names the fail and hang settings use.</summary>
    public static readonly IReadOnlyList<string> Operations = new[] { "init", "status", "login", "list", "fetch", "create", "update", "delete" };


    /// <summary>The folder of accounts and archives.</summary>
    public string cloudRoot = "";

    /// <summary>The data folder, where the current account is remembered.</summary>
    public string dataDirectory = "";

    /// <summary>Real seconds before each call answers.</summary>
    public float callDelay = 0.4f;

    /// <summary>Run the file work on a worker thread (the window); false runs it on the main thread at the due time.</summary>
    public bool useWorkerThreads;

    public HashSet<string> failOperations = new(StringComparer.Ordinal);
    public HashSet<string> hangOperations = new(StringComparer.Ordinal);

    public EventLog? eventLog;

    /// <summary>The login window: an interactive login is handed to it (none on a host without screens).</summary>
    public Action<LocalLoginRequest>? loginWindow;

    /// <summary>
    /// Lowercase only, which matches the "N" format NewId uses, so an id has a single spelling.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> s_hex = System.Buffers.SearchValues.Create("0123456789abcdef");
    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    /// <summary>
    /// Filled by the calls and emptied by Update without a lock, so calls have to come from the
    /// main thread. Due is on the Time.UnscaledTimePrecise clock.
    /// </summary>
    private readonly List<(double Due, Action Run)> _due = new();
    private readonly List<Action<int>> _stateCallbacks = new();
    /// <summary>
    /// Serves the login window on the main thread; queued work makes its own LocalAccounts instead
    /// of sharing this one.
    /// </summary>
    private LocalAccounts? _accounts;
    private StoreAccount? _current;
    /// <summary>
    /// Tail of the worker queue. Each job continues the one before it, so two jobs never touch the
    /// files at once.
    /// </summary>
    private Task _chain = Task.CompletedTask;

    public bool IsInitialised { get; private set; }

    /// <summary>The accounts known to this folder.</summary>
    public LocalAccounts Accounts => _accounts ??= new LocalAccounts(cloudRoot);

    /// <summary>The account logged in now, or null.</summary>
    public StoreAccount? CurrentAccount => _current;

    /// <summary>Takes the stand-in's settings: its folder (given, or the setting, or data/cloud), delay and failures.</summary>
    public void Configure(PlatformSettings settings, string dataDir, string? cloudDirOverride)
    {
        // Resolved to a full path once, so a later change of working directory does not move the
        // data.
        dataDirectory = Path.GetFullPath(dataDir);
        string configured = !string.IsNullOrWhiteSpace(cloudDirOverride) ? cloudDirOverride! : settings.storeCloudDir;
        cloudRoot = Path.GetFullPath(string.IsNullOrWhiteSpace(configured) ? Path.Combine(dataDirectory, "cloud") : configured);
        callDelay = settings.storeCallDelay;
        failOperations = Expand(settings.storeFailCalls);
        hangOperations = Expand(settings.storeHangCalls);
        // The cached accounts belong to the previous cloudRoot; the next use of Accounts builds
        // them for the new one.
        _accounts = null;
    }

    public bool Init(StoreSdkOptions options, out string message)
    {
        // Init answers at once and does not go through Schedule, so it has to look at the fail
        // setting itself.
        if (failOperations.Contains("init"))
        {
            message = "商店服务初始化失败（设置为失败）";
            return false;
        }

        if (string.IsNullOrWhiteSpace(options.ClientId) || string.IsNullOrWhiteSpace(options.ClientToken))
        {
            message = "缺少商店客户端 ID 或令牌";
            return false;
        }

        try
        {
            Directory.CreateDirectory(cloudRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = "本地云存档文件夹无法创建: " + e.Message;
            return false;
        }

        // Only the first successful Init restores the remembered account. A repeated Init keeps
        // whoever is logged in now, which is why this test comes before the flag is set.
        if (!IsInitialised)
        {
            _current = ReadSession();
        }

        IsInitialised = true;
        message = options.Channel is null ? "本地商店服务" : "本地商店服务（事件模块）";
        return true;
    }

    public StoreCall<StoreAccount?> GetCurrentAccount()
    {
        var call = new StoreCall<StoreAccount?>("status");
        // Copied at the call, so the lookup uses this folder even if Configure runs before the
        // work does.
        string root = cloudRoot;
        Schedule(call, () =>
        {
            StoreAccount? session = ReadSession();
            return (true, session is null ? null : new LocalAccounts(root).FindById(session.UserId), "");
        });
        // A successful answer may hold null, meaning no remembered account was found, and that
        // clears the current one. A failed answer leaves it as it was.
        call.OnCompleted(c =>
        {
            if (c.Succeeded)
            {
                _current = c.Value;
            }
        });
        return call;
    }

    public StoreCall<StoreAccount> Login(string scope)
    {
        var call = new StoreCall<StoreAccount>("login");
        // These refusals use Answer, not Schedule: they still arrive after the delay, but the fail
        // and hang settings do not apply to them.
        if (!IsInitialised)
        {
            Answer(call, () => (false, null, "商店服务未初始化"));
            return call;
        }

        Action<LocalLoginRequest>? window = loginWindow;
        if (window is null)
        {
            Answer(call, () => (false, null, "没有可用的登录窗口"));
            return call;
        }

        // The call stays open until the window answers the request; Choose and Cancel lead back to
        // Resolve, which completes this same call.
        var request = new LocalLoginRequest(this, scope, call);
        window(request);
        return call;
    }

    /// <summary>Logs in the named local account without a window (made when new), as a headless host asks.</summary>
    public StoreCall<StoreAccount> LoginAs(string typedName)
    {
        var call = new StoreCall<StoreAccount>("login");
        string? name = LocalAccounts.CheckName(typedName, out string problem);
        if (name is null)
        {
            Answer(call, () => (false, null, problem));
            return call;
        }

        SignInLater(call, name);
        return call;
    }

    public void ReportEvent(string eventName, string paramsJson) => eventLog?.WriteJson(eventName, paramsJson);

    public StoreCall<IReadOnlyList<CloudArchiveInfo>> ListArchives()
    {
        var call = new StoreCall<IReadOnlyList<CloudArchiveInfo>>("list");
        string? user = CurrentUserId();
        Schedule(call, () => WithUser(user, u => ReadArchives(u, out string problem) is { } list ? (true, (IReadOnlyList<CloudArchiveInfo>)list, "") : (false, null, problem)));
        return call;
    }

    public StoreCall<byte[]> FetchArchive(string archiveId, string fileId)
    {
        var call = new StoreCall<byte[]>("fetch");
        string? current = CurrentUserId();
        Schedule(call, () => WithUser(current, user =>
        {
            if (FindArchive(user, archiveId) is not { } info)
            {
                return (false, null, "存档不存在");
            }

            // Each update gives the archive a new file id, so a caller holding an id from an older
            // listing gets an error rather than content it did not ask for.
            if (!string.Equals(info.FileId, fileId, StringComparison.Ordinal))
            {
                return (false, null, "存档文件不存在");
            }

            return (true, File.ReadAllBytes(ContentPath(user, archiveId)), "");
        }));
        return call;
    }

    public StoreCall<CloudArchiveInfo> CreateArchive(CloudArchiveMetadata metadata, string contentPath, string? coverPath)
    {
        var call = new StoreCall<CloudArchiveInfo>("create");
        string? current = CurrentUserId();
        Schedule(call, () => WithUser(current, user =>
        {
            // Read when the work runs, not when the call is made, so the caller must keep the file
            // in place until the answer. Reading first also means a missing file fails before
            // anything is written.
            byte[] content = File.ReadAllBytes(contentPath);
            string id = NewId();
            DateTimeOffset now = DateTimeOffset.Now;
            var info = new CloudArchiveInfo(id, NewId(), metadata.Name, metadata.Summary, metadata.PlayTime, now, now, content.LongLength);
            Directory.CreateDirectory(UserDir(user));
            // Content goes before metadata because ReadArchives finds archives by their .json. If
            // the second write fails, the lone .dat is not listed.
            AtomicFile.WriteAllBytes(ContentPath(user, id), content);
            WriteMeta(user, info, metadata.Extra);
            return (true, info, "");
        }));
        return call;
    }

    public StoreCall<CloudArchiveInfo> UpdateArchive(string archiveId, CloudArchiveMetadata metadata, string contentPath, string? coverPath)
    {
        var call = new StoreCall<CloudArchiveInfo>("update");
        string? current = CurrentUserId();
        Schedule(call, () => WithUser(current, user =>
        {
            if (FindArchive(user, archiveId) is not { } old)
            {
                return (false, null, "存档不存在: " + archiveId);
            }

            byte[] content = File.ReadAllBytes(contentPath);
            // The copy keeps the archive id and creation time, so the archive holds its place in
            // the oldest-first list while its file id changes.
            var info = old with { FileId = NewId(), Name = metadata.Name, Summary = metadata.Summary, PlayTime = metadata.PlayTime, Updated = DateTimeOffset.Now, Size = content.LongLength };
            AtomicFile.WriteAllBytes(ContentPath(user, archiveId), content);
            WriteMeta(user, info, metadata.Extra);
            return (true, info, "");
        }));
        return call;
    }

    public StoreCall<bool> DeleteArchive(string archiveId)
    {
        var call = new StoreCall<bool>("delete");
        string? current = CurrentUserId();
        Schedule(call, () => WithUser(current, user =>
        {
            if (FindArchive(user, archiveId) is null)
            {
                return (false, false, "存档不存在: " + archiveId);
            }

            // Metadata goes first: if deleting the content then fails, the archive is already gone
            // from listings.
            File.Delete(MetaPath(user, archiveId));
            File.Delete(ContentPath(user, archiveId));
            return (true, true, "");
        }));
        return call;
    }

    public void RegisterCloudCallback(Action<int> onState)
    {
        _stateCallbacks.Add(onState);
        // Registering before Init earns this one callback a notice of its own, posted so that it
        // does not run inside the registration.
        if (!IsInitialised)
        {
            Post(() => onState(300002));
        }
    }

    /// <summary>The archives of an account, oldest first (for tests and tools); the readable ones when some metadata does not read.</summary>
    public IReadOnlyList<CloudArchiveInfo> ArchivesOf(string userId) =>
        LocalAccounts.IsUserId(userId) ? ReadableArchives(userId) : Array.Empty<CloudArchiveInfo>();

    /// <summary>Where an archive's content is kept.</summary>
    public string ContentPath(string userId, string archiveId) => Path.Combine(UserDir(userId), archiveId + ".dat");

    protected override void Update()
    {
        double now = Time.UnscaledTimePrecise;
        for (int i = 0; i < _due.Count; i++)
        {
            // The small tolerance absorbs rounding: an entry due at 10.4 already runs when the
            // clock reads 10.3999995.
            if (now + 1e-6 < _due[i].Due)
            {
                continue;
            }

            Action run = _due[i].Run;
            // Removed before it runs, so it cannot run twice. The step back keeps the scan from
            // skipping an entry: removing index 2 sets i to 1, and the loop returns to 2, where
            // the next entry now sits.
            _due.RemoveAt(i--);
            run();
        }
    }

    internal void Resolve(LocalLoginRequest request, string? typedName)
    {
        StoreCall<StoreAccount> call = request.Call;
        // Null means the player cancelled. The cancel is posted directly, with no call delay and
        // no regard to the fail and hang settings.
        if (typedName is null)
        {
            Log.Info("本地商店: 登录已取消");
            Post(() => call.Cancel());
            return;
        }

        // Choose passes the name on as typed, so the checked form used for the sign-in has to be
        // obtained here.
        string? name = LocalAccounts.CheckName(typedName, out string problem);
        if (name is null)
        {
            Answer(call, () => (false, null, problem));
            return;
        }

        SignInLater(call, name);
    }

    // The account is made and remembered off the main thread; it becomes current when the answer arrives.
    private void SignInLater(StoreCall<StoreAccount> call, string name)
    {
        string root = cloudRoot, data = dataDirectory;
        Schedule(call, () =>
        {
            StoreAccount account = new LocalAccounts(root).GetOrCreate(name);
            Directory.CreateDirectory(data);
            // Written only once the account exists, so the session never names an account that was
            // not made. If this write fails, Run turns the exception into a failed answer and the
            // current account stays unchanged.
            AtomicFile.WriteAllText(Path.Combine(data, SessionFileName), JsonSerializer.Serialize(new Dictionary<string, string> { ["userId"] = account.UserId }));
            return (true, account, "");
        });
        call.OnCompleted(c =>
        {
            if (c.Succeeded)
            {
                _current = c.Value;
            }
        });
    }

    /// <summary>
    /// Null both before Init and when nobody is logged in; WithUser picks the message that tells
    /// the two apart.
    /// </summary>
    private string? CurrentUserId() => IsInitialised ? _current?.UserId : null;

    private StoreAccount? ReadSession()
    {
        try
        {
            string path = Path.Combine(dataDirectory, SessionFileName);
            if (!File.Exists(path))
            {
                return null;
            }

            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            // The object check must come first, because TryGetProperty throws
            // InvalidOperationException on other kinds of JSON and the catch below does not cover
            // that. Only the id is stored, so GetCurrentAccount looks up the full account by it.
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("userId", out JsonElement id) && id.ValueKind == JsonValueKind.String && LocalAccounts.IsUserId(id.GetString())
                ? new StoreAccount("", id.GetString()!)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // An unreadable session counts as no login, so a damaged file does not stop Init.
            Log.Warning("本地商店: 登录记录无法读取: " + e.Message);
            return null;
        }
    }

    private (bool, T?, string) WithUser<T>(string? userId, Func<string, (bool, T?, string)> work)
    {
        // The id becomes a folder name in UserDir, so its form is checked before any work sees it.
        // This may run on a worker, hence the state callbacks are posted rather than called.
        if (userId is null || !LocalAccounts.IsUserId(userId))
        {
            Post(() => RaiseState(300001));
            return (false, default, IsInitialised ? "未登录" : "商店服务未初始化");
        }

        return work(userId);
    }

    // The call's answer after the delay, unless it is set to fail or to hang.
    private void Schedule<T>(StoreCall<T> call, Func<(bool Ok, T? Value, string Error)> work)
    {
        // Tested before the fail setting, so an operation named in both hangs. Nothing is queued
        // and the call never completes, so the caller needs its own timeout.
        if (hangOperations.Contains(call.Operation))
        {
            Log.Info($"本地商店: {call.Operation} 不会应答（设置）");
            return;
        }

        if (failOperations.Contains(call.Operation))
        {
            // The real work is dropped, so a call set to fail touches no file, yet it still takes
            // the normal delay.
            Answer(call, () => (false, default, $"本地商店: {call.Operation} 失败（设置为失败）"));
            return;
        }

        Answer(call, work);
    }

    private void Answer<T>(StoreCall<T> call, Func<(bool Ok, T? Value, string Error)> work)
    {
        // A negative delay counts as zero, and even then the work waits for an Update. A call made
        // at 10.0 with a delay of 0.4 is due at 10.4.
        _due.Add((Time.UnscaledTimePrecise + Math.Max(0, callDelay), () =>
        {
            if (useWorkerThreads)
            {
                // ContinueWith runs even if the previous job threw, so one broken job does not
                // block those after it. The default scheduler puts the work on the thread pool.
                _chain = _chain.ContinueWith(_ => Deliver(call, Run(work)), TaskScheduler.Default);
            }
            else
            {
                Deliver(call, Run(work));
            }
        }
        ));
    }

    private static (bool Ok, T? Value, string Error) Run<T>(Func<(bool Ok, T? Value, string Error)> work)
    {
        try
        {
            // Expected file, JSON and argument errors become a failed answer carrying the
            // exception's message, so work functions can let them escape.
            return work();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            return (false, default, e.Message);
        }
    }

    /// <summary>
    /// Posting even from the main thread means callers see the same order in both modes: the call
    /// is completed by the dispatcher, not inside Update.
    /// </summary>
    private void Deliver<T>(StoreCall<T> call, (bool Ok, T? Value, string Error) answer) =>
        Post(() =>
        {
            if (answer.Ok)
            {
                call.Succeed(answer.Value!);
            }
            else
            {
                call.Fail(answer.Error);
            }
        });

    private void Post(Action action)
    {
        // With no world there is no dispatcher, and the action is dropped.
        if (GameObject.World is { } world)
        {
            world.Dispatcher.Post(action);
        }
    }

    private void RaiseState(int code)
    {
        // Loops over a copy, so a callback may register another one without breaking the
        // enumeration.
        foreach (Action<int> cb in _stateCallbacks.ToArray())
        {
            cb(code);
        }
    }

    private string UserDir(string userId) => Path.Combine(cloudRoot, "users", userId);

    private string MetaPath(string userId, string archiveId) => Path.Combine(UserDir(userId), archiveId + ".json");

    // One archive by id; its metadata must read (a call that finds it unreadable fails, it is never "not there").
    private CloudArchiveInfo? FindArchive(string userId, string archiveId)
    {
        if (!IsArchiveId(archiveId) || !File.Exists(MetaPath(userId, archiveId)) || !File.Exists(ContentPath(userId, archiveId)))
        {
            return null;
        }

        if (!TryReadMeta(userId, archiveId, out CloudArchiveInfo? info, out string problem))
        {
            KeepUnreadableAside(userId, archiveId);
            throw new IOException(problem);
        }

        return info;
    }

    // Every archive of the user, oldest first; null (with the problem) when any metadata does not read.
    private List<CloudArchiveInfo>? ReadArchives(string userId, out string problem)
    {
        problem = "";
        var list = new List<CloudArchiveInfo>();
        bool readable = true;
        foreach (string id in ArchiveIds(userId))
        {
            if (TryReadMeta(userId, id, out CloudArchiveInfo? info, out string why))
            {
                list.Add(info!);
                continue;
            }

            Log.Warning("本地商店: " + why);
            if (readable)
            {
                problem = why;
            }

            readable = false;
            KeepUnreadableAside(userId, id);
        }

        if (!readable)
        {
            return null;
        }

        list.Sort((a, b) => a.Created != b.Created ? a.Created.CompareTo(b.Created) : string.CompareOrdinal(a.ArchiveId, b.ArchiveId));
        return list;
    }

    private List<CloudArchiveInfo> ReadableArchives(string userId)
    {
        var list = new List<CloudArchiveInfo>();
        foreach (string id in ArchiveIds(userId))
        {
            if (TryReadMeta(userId, id, out CloudArchiveInfo? info, out _))
            {
                list.Add(info!);
            }
        }

        list.Sort((a, b) => a.Created != b.Created ? a.Created.CompareTo(b.Created) : string.CompareOrdinal(a.ArchiveId, b.ArchiveId));
        return list;
    }

    // The archives of a folder: each metadata file named by an archive id, with its content beside it.
    private IEnumerable<string> ArchiveIds(string userId)
    {
        string dir = UserDir(userId);
        if (!Directory.Exists(dir))
        {
            yield break;
        }

        foreach (string path in Directory.GetFiles(dir, "*.json"))
        {
            string id = Path.GetFileNameWithoutExtension(path);
            if (IsArchiveId(id) && File.Exists(ContentPath(userId, id)))
            {
                yield return id;
            }
        }
    }

    private bool TryReadMeta(string userId, string archiveId, out CloudArchiveInfo? info, out string problem)
    {
        string path = MetaPath(userId, archiveId);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            JsonElement r = doc.RootElement;
            info = new CloudArchiveInfo(
                archiveId,
                r.GetProperty("fileId").GetString() ?? "",
                r.GetProperty("name").GetString() ?? "",
                r.GetProperty("summary").GetString() ?? "",
                r.GetProperty("playTime").GetInt64(),
                r.GetProperty("created").GetDateTimeOffset(),
                r.GetProperty("updated").GetDateTimeOffset(),
                r.GetProperty("size").GetInt64());
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            info = null;
            problem = $"存档信息 {archiveId} 无法读取: {e.Message}";
            return false;
        }
    }

    // The content of an archive nobody can list is copied where the game keeps cloud copies it could not read.
    private void KeepUnreadableAside(string userId, string archiveId)
    {
        if (string.IsNullOrEmpty(dataDirectory))
        {
            return;
        }

        string aside = Path.Combine(dataDirectory, "cloud_save_rejected-" + archiveId + ".dat");
        try
        {
            byte[] content = File.ReadAllBytes(ContentPath(userId, archiveId));
            if (File.Exists(aside) && File.ReadAllBytes(aside).AsSpan().SequenceEqual(content))
            {
                return;
            }

            Directory.CreateDirectory(dataDirectory);
            AtomicFile.WriteAllBytes(aside, content);
            Log.Warning("本地商店: 存档信息无法读取的存档内容已另存: " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("本地商店: 存档内容未能另存: " + e.Message);
        }
    }

    private void WriteMeta(string userId, CloudArchiveInfo info, string? extra)
    {
        // The keys must match those ReadArchives asks for. The archive id is not among them
        // because the file name carries it; "extra" is stored but not read back there.
        var meta = new Dictionary<string, object?>
        {
            ["fileId"] = info.FileId,
            ["name"] = info.Name,
            ["summary"] = info.Summary,
            ["extra"] = extra,
            ["playTime"] = info.PlayTime,
            ["created"] = info.Created,
            ["updated"] = info.Updated,
            ["size"] = info.Size,
        };
        AtomicFile.WriteAllBytes(MetaPath(userId, info.ArchiveId), JsonSerializer.SerializeToUtf8Bytes(meta, s_indented));
    }

    /// <summary>
    /// IndexOfAnyExcept gives -1 when each character is a lowercase hex digit. Null, uppercase,
    /// dashes or any other length are refused, which also keeps path separators out of the file
    /// names built from the id.
    /// </summary>
    private static bool IsArchiveId(string? id) => id is { Length: 32 } && id.AsSpan().IndexOfAnyExcept(s_hex) < 0;

    private static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// Turns a settings list into a set: "all" adds the eight names of Operations, init included,
    /// and other names go in unchecked.
    /// </summary>
    private static HashSet<string> Expand(IEnumerable<string> names)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (string n in names)
        {
            if (n == "all")
            {
                set.UnionWith(Operations);
            }
            else
            {
                set.Add(n);
            }
        }

        return set;
    }
}

/// <summary>
/// One interactive login waiting for the player: the login window lists <see cref="Accounts"/> and
/// answers once with a chosen or typed name, or a cancel.
/// </summary>
public sealed class LocalLoginRequest
{
    private readonly LocalStoreSdk _sdk;
    /// <summary>
    /// Set before Resolve is called, so a second Choose or Cancel, even one made during the first,
    /// finds the request already answered.
    /// </summary>
    private bool _answered;

    internal LocalLoginRequest(LocalStoreSdk sdk, string scope, StoreCall<StoreAccount> call)
    {
        _sdk = sdk;
        Scope = scope;
        Call = call;
    }

    public string Scope { get; }

    public bool IsAnswered => _answered;

    public IReadOnlyList<StoreAccount> Accounts
    {
        get
        {
            // Sign-ins add accounts through a separate LocalAccounts, so the cached one is
            // reloaded before it is listed.
            _sdk.Accounts.Reload();
            return _sdk.Accounts.All;
        }
    }

    internal StoreCall<StoreAccount> Call { get; }

    /// <summary>Logs in with this name (an account in the list, or a new one); null when the name does not check out.</summary>
    public string? Choose(string name)
    {
        // Null here looks the same as an accepted name, so a caller that must tell them apart
        // checks IsAnswered first.
        if (_answered)
        {
            return null;
        }

        // A refused name leaves the request open, so the player can correct it and try again.
        if (LocalAccounts.CheckName(name, out string problem) is null)
        {
            return problem;
        }

        _answered = true;
        _sdk.Resolve(this, name);
        return null;
    }

    public void Cancel()
    {
        if (_answered)
        {
            return;
        }

        _answered = true;
        _sdk.Resolve(this, null);
    }
}
