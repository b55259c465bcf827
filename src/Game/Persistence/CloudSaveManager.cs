using System.Text;
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Persistence;

/// <summary>What a cloud fetch found.</summary>
public enum CloudFetchOutcome
{
    /// <summary>An archive whose content is a save record.</summary>
    Found,

    /// <summary>The listing succeeded and holds no archive.</summary>
    None,

    /// <summary>An archive whose content is not a save record (not Base64, not UTF-8, not one): counts as none.</summary>
    Invalid,

    /// <summary>The listing or the fetch failed or timed out: whether there is a cloud copy is unknown.</summary>
    Failed,
}

/// <summary>A cloud fetch in flight; done once, on the main thread.</summary>
public sealed class CloudFetch : IAsyncOperation
{
    public bool IsDone { get; private set; }

    public CloudFetchOutcome Outcome { get; private set; }

    /// <summary>The cloud copy when <see cref="Outcome"/> is <see cref="CloudFetchOutcome.Found"/>.</summary>
    public SaveData? Record { get; private set; }

    /// <summary>False only when the service could not be asked (a failure or a timeout).</summary>
    public bool Answered => IsDone && Outcome != CloudFetchOutcome.Failed;

    internal void Finish(CloudFetchOutcome outcome, SaveData? record)
    {
        if (!IsDone)
        {
            (Outcome, Record, IsDone) = (outcome, record, true);
        }
    }
}

/// <summary>An upload in flight; done once, on the main thread, whatever happened.</summary>
public sealed class CloudUpload : IAsyncOperation
{
    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    internal void Finish(bool ok)
    {
        if (!IsDone)
        {
            (Succeeded, IsDone) = (ok, true);
        }
    }
}

/// <summary>
/// Mirrors the save record to the store platform's cloud archive "AutoSave" while the player is logged
/// in: fetched at start-up, uploaded after each local save and at start-up, deleted from the settings.
/// Everything the service is asked goes through one queue, one call chain at a time: a save made while
/// an upload is in flight becomes the pending upload (the latest record wins) and goes up when the
/// flight ends, which it always does (a timeout ends every wait as a failure), deleting its temporary
/// file and clearing <see cref="isCloudOperating"/>. After a start-up whose fetch failed nothing is
/// uploaded until a later fetch shows the cloud copy is no newer than the one start-up began from; that
/// hold and its baseline are kept per user in the key-value store, so an exit does not forget them and
/// the next start lets a cloud copy newer than the baseline win. The archive ids are cached per user in
/// the key-value store too; a stale cache recovers by listing again.
/// The first instance wins; a later one destroys its own object.
/// </summary>
public sealed class CloudSaveManager : Component, ICloudSaveSync
{
    public const string UuidKeyPrefix = "CloudSave_Uuid_";
    public const string FileIdKeyPrefix = "CloudSave_FileId_";

    /// <summary>Followed by the user id: present while that user's uploads are held; holds the baseline timestamp.</summary>
    public const string HoldKeyPrefix = "CloudSave_Hold_";
    public const string ArchiveName = "AutoSave";
    public const string ArchiveSummary = "summary";
    public const string StartupTempFile = "cloud_save_temp.txt";
    public const string AutoTempFile = "cloud_save_temp.dat";

    /// <summary>Real seconds any one call to the service may take before it counts as failed.</summary>
    public const float CallTimeoutSeconds = 20f;

    private static readonly SingletonSlot<CloudSaveManager> s_instance = new();
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static CloudSaveManager? Instance => s_instance.Current;

    public string? currentUserId;
    public string? cachedArchiveUuid;
    public string? cachedArchiveFileId;

    /// <summary>True while an upload is in flight.</summary>
    public bool isCloudOperating;

    public IStoreSdk? store;
    public KeyValueStore? prefs;

    /// <summary>Where the temporary upload files are written (the temporary cache directory).</summary>
    public string tempDirectory = "";

    /// <summary>Where a cloud copy that could not be read is kept before anything replaces it.</summary>
    public string rejectedDirectory = "";

    private readonly List<Job> _jobs = new();
    private Job? _flight;
    private Routine? _runner;
    private bool _isInstance;

    // After a failed start-up fetch: the timestamp of the record start-up began from, and the
    // latest record waiting for the check that lets uploads go on.
    private long _heldBaseline;
    private SaveData? _heldRecord;
    private readonly List<CloudUpload> _heldUploads = new();

    /// <summary>Uploads wait for a successful fetch and comparison (a start-up fetch failed, in this run or an earlier one).</summary>
    public bool UploadsHeld { get; private set; }

    /// <summary>While uploads are held: the timestamp of the record the first held start went on with (0 for a new game).</summary>
    public long? HeldBaseline => UploadsHeld ? _heldBaseline : null;

    public bool IsLoggedIn => !string.IsNullOrEmpty(currentUserId) && prefs?.GetInt(StartupKeys.PyxLogin) == StartupKeys.LoggedIn;

    /// <summary>Nothing queued and nothing in flight.</summary>
    public bool IsIdle => _flight is null && _jobs.Count == 0;

    /// <summary>Uploads that reached the service, and those that ended without (for hosts that report them).</summary>
    public int UploadsSucceeded { get; private set; }

    public int UploadsFailed { get; private set; }

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _isInstance = true;
    }

    protected override void OnDisable() => EndFlight("云存档操作被中断");

    protected override void OnDestroy()
    {
        EndFlight("云存档操作被中断");
        if (_isInstance)
        {
            s_instance.Release(this);
        }
    }

    public void InitForUser(string userId)
    {
        currentUserId = userId;
        LoadCachedArchiveIds(userId);
        LoadHold(userId);
        var callback = new PyxCloudSaveCallback();
        store?.RegisterCloudCallback(callback.OnState);
    }

    public void SaveCachedArchiveIds(string uuid, string fileId)
    {
        if (string.IsNullOrEmpty(currentUserId))
        {
            return;
        }

        cachedArchiveUuid = uuid;
        cachedArchiveFileId = fileId;
        if (prefs is not null)
        {
            prefs.SetString(UuidKeyPrefix + currentUserId, uuid);
            prefs.SetString(FileIdKeyPrefix + currentUserId, fileId);
            SavePrefs();
        }
    }

    public void ClearCache()
    {
        if (string.IsNullOrEmpty(currentUserId))
        {
            return;
        }

        cachedArchiveUuid = null;
        cachedArchiveFileId = null;
        if (prefs is not null)
        {
            prefs.DeleteKey(UuidKeyPrefix + currentUserId);
            prefs.DeleteKey(FileIdKeyPrefix + currentUserId);
            SavePrefs();
        }
    }

    /// <summary>The newest cloud copy: the first archive's content as a save record.</summary>
    public CloudFetch GetLatestCloudSaveAsync()
    {
        var fetch = new CloudFetch();
        Enqueue(new Job(JobKind.Fetch) { Fetch = fetch });
        return fetch;
    }

    /// <summary>The start-up upload of a record (serialised when its turn comes).</summary>
    public CloudUpload UploadSaveAsync(SaveData record) => EnqueueUpload(record, startup: true);

    /// <summary>After each local save: the record goes up next (the latest one wins while an upload is in flight).</summary>
    public void AutoUploadAfterLocalSave(SaveData record)
    {
        if (!IsLoggedIn || record is null)
        {
            return;
        }

        EnqueueUpload(record, startup: false);
    }

    /// <summary>
    /// A fetch failed at start-up: nothing goes up until a later fetch succeeds and its copy is no newer
    /// than <paramref name="baselineTimestamp"/>, the copy start-up went on with (0 for a new game). A hold
    /// still standing from an earlier start keeps its own baseline when that is older: the local copy has
    /// moved on since, the cloud copy the hold protects has not been seen.
    /// </summary>
    public void HoldUploads(long baselineTimestamp)
    {
        _heldBaseline = UploadsHeld ? Math.Min(_heldBaseline, baselineTimestamp) : baselineTimestamp;
        UploadsHeld = true;
        if (!string.IsNullOrEmpty(currentUserId) && prefs is not null)
        {
            prefs.SetString(HoldKeyPrefix + currentUserId, _heldBaseline.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SavePrefs();
        }

        Log.Warning("云端存档获取失败，在再次获取并比对成功之前不上传");
    }

    /// <summary>
    /// A fetch answered and its copy was compared with the hold's baseline: uploads go on (the latest
    /// held record first) and the mark is cleared for this user.
    /// </summary>
    public void EndHold()
    {
        if (!UploadsHeld)
        {
            return;
        }

        UploadsHeld = false;
        if (!string.IsNullOrEmpty(currentUserId) && prefs is not null)
        {
            prefs.DeleteKey(HoldKeyPrefix + currentUserId);
            SavePrefs();
        }

        Log.Info("云端存档比对完成，恢复上传");
        SaveData? record = _heldRecord;
        _heldRecord = null;
        if (record is not null)
        {
            var upload = new Job(JobKind.Upload) { Record = record };
            upload.Uploads.AddRange(_heldUploads);
            _heldUploads.Clear();
            _jobs.Insert(0, upload);
            if (_flight is null && (_runner is null || _runner.IsDone) && IsActiveAndEnabled)
            {
                _runner = StartCoroutine(RunQueue());
            }
        }
    }

    /// <summary>Deletes the archive; the callback runs once, on the main thread. The local save is not touched.</summary>
    public void DeleteCloudSave(Action<bool>? onComplete)
    {
        if (string.IsNullOrEmpty(currentUserId))
        {
            Log.Error("无法删除云存档：用户未登录");
            onComplete?.Invoke(false);
            return;
        }

        Enqueue(new Job(JobKind.Delete) { OnDeleted = onComplete });
    }

    /// <summary>The settings screen's button: deletes and says how it went ("删除成功" / "删除失败").</summary>
    public static void DeleteFromSettings()
    {
        if (Instance is not { } cloud)
        {
            Log.Error("无法删除云存档：用户未登录");
            Notice.Raise("删除失败");
            return;
        }

        cloud.DeleteCloudSave(ok => Notice.Raise(ok ? "删除成功" : "删除失败"));
    }

    public static string SimpleEncrypt(string text) => SaveCodec.SimpleEncrypt(text);

    public static string? SimpleDecrypt(string text) => SaveCodec.SimpleDecrypt(text);

    /// <summary>The metadata of every upload.</summary>
    public static CloudArchiveMetadata BuildArchiveMetadata() => new(ArchiveName, ArchiveSummary, null, 0);

    protected override void Update()
    {
        // A chain that died (an exception) or was stopped still reaches its end.
        if (_flight is not null && (_runner is null || _runner.IsDone))
        {
            EndFlight("云存档操作异常结束");
        }

        if (_flight is null && _jobs.Count > 0 && (_runner is null || _runner.IsDone))
        {
            _runner = StartCoroutine(RunQueue());
        }
    }

    private void LoadCachedArchiveIds(string userId)
    {
        cachedArchiveUuid = NullIfEmpty(prefs?.GetString(UuidKeyPrefix + userId));
        cachedArchiveFileId = NullIfEmpty(prefs?.GetString(FileIdKeyPrefix + userId));
    }

    // A hold left by an earlier start: uploads stay held until a fetch and comparison succeed. A mark
    // whose baseline does not read holds from 0, so any cloud copy counts as newer.
    private void LoadHold(string userId)
    {
        UploadsHeld = false;
        _heldBaseline = 0;
        if (prefs is null || !prefs.HasKey(HoldKeyPrefix + userId))
        {
            return;
        }

        UploadsHeld = true;
        string text = prefs.GetString(HoldKeyPrefix + userId);
        if (!long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _heldBaseline) || _heldBaseline < 0)
        {
            Log.Warning("云存档上传保留标记无法读取，按最早的存档时间处理: " + text);
            _heldBaseline = 0;
        }

        Log.Warning("上次启动时云端存档获取失败，在获取并比对成功之前不上传");
    }

    private CloudUpload EnqueueUpload(SaveData record, bool startup)
    {
        var upload = new CloudUpload();
        if (UploadsHeld)
        {
            _heldRecord = record;
            if (!_jobs.Any(j => j.Kind == JobKind.Check) && _flight?.Kind != JobKind.Check)
            {
                Enqueue(new Job(JobKind.Check));
            }

            // It goes up (or not) with the record that is latest when the check lets uploads go on.
            _heldUploads.Add(upload);
            return upload;
        }

        // A save made while another upload waits replaces that one's record: one pending record, the latest.
        Job? waiting = _jobs.LastOrDefault(j => j.Kind == JobKind.Upload);
        if (waiting is not null && ReferenceEquals(waiting, _jobs[^1]))
        {
            waiting.Record = record;
            waiting.Startup = startup;
            waiting.Uploads.Add(upload);
            return upload;
        }

        var job = new Job(JobKind.Upload) { Record = record, Startup = startup };
        job.Uploads.Add(upload);
        Enqueue(job);
        return upload;
    }

    private void Enqueue(Job job)
    {
        _jobs.Add(job);
        if (_flight is null && (_runner is null || _runner.IsDone) && IsActiveAndEnabled)
        {
            _runner = StartCoroutine(RunQueue());
        }
    }

    private IEnumerator<object?> RunQueue()
    {
        while (_jobs.Count > 0)
        {
            Job job = _jobs[0];
            _jobs.RemoveAt(0);
            _flight = job;
            yield return job.Kind switch
            {
                JobKind.Fetch => FetchLatest(job),
                JobKind.Check => Check(job),
                JobKind.Upload => Upload(job),
                _ => Delete(job),
            };
            EndFlight(null);
        }
    }

    // The end of whatever is in flight: its temporary file goes, the flag drops, its callers hear.
    private void EndFlight(string? interrupted)
    {
        Job? job = _flight;
        if (job is null)
        {
            return;
        }

        _flight = null;
        if (interrupted is not null)
        {
            Log.Error(interrupted);
        }

        if (job.TempPath is not null)
        {
            try
            {
                if (File.Exists(job.TempPath))
                {
                    File.Delete(job.TempPath);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("云存档临时文件无法删除: " + e.Message);
            }
        }

        switch (job.Kind)
        {
            case JobKind.Upload:
                isCloudOperating = false;
                bool ok = interrupted is null && job.Outcome;
                if (ok)
                {
                    UploadsSucceeded++;
                }
                else
                {
                    UploadsFailed++;
                }

                if (!job.Startup)
                {
                    if (ok)
                    {
                        Log.Info("自动上传云端成功");
                    }
                    else
                    {
                        Log.Warning("自动上传云端失败");
                    }
                }

                foreach (CloudUpload u in job.Uploads)
                {
                    u.Finish(ok);
                }

                break;
            case JobKind.Fetch:
                job.Fetch?.Finish(CloudFetchOutcome.Failed, null);
                break;
            case JobKind.Delete:
                if (!job.Reported)
                {
                    job.Reported = true;
                    job.OnDeleted?.Invoke(false);
                }

                break;
        }
    }

    private IEnumerator<object?> FetchLatest(Job job)
    {
        var result = new FetchResult();
        yield return Fetch(result);
        job.Fetch!.Finish(result.Outcome, result.Record);
    }

    // A later fetch after a failed one: uploads go on when the cloud copy is no newer than the start.
    private IEnumerator<object?> Check(Job job)
    {
        var result = new FetchResult();
        yield return Fetch(result);
        if (result.Outcome == CloudFetchOutcome.Failed)
        {
            Log.Warning("云端存档仍无法获取，暂不上传");
            yield break;
        }

        if (result.Outcome == CloudFetchOutcome.Found && result.Record!.saveTimestamp > _heldBaseline)
        {
            Log.Warning("云端存档比本次启动时的存档新，本次运行不上传，以免覆盖云端进度");
            yield break;
        }

        EndHold();
    }

    private IEnumerator<object?> Fetch(FetchResult result)
    {
        if (store is null)
        {
            Log.Error("获取云端存档失败: 没有商店服务");
            yield break;
        }

        StoreCall<IReadOnlyList<CloudArchiveInfo>> list = store.ListArchives();
        yield return Wait(list);
        if (!list.Succeeded)
        {
            Log.Error("获取云端存档失败: " + list.Error);
            yield break;
        }

        if (list.Value is not { Count: > 0 } archives)
        {
            // The service answered and has none: whatever id is cached is stale.
            ClearCache();
            result.Outcome = CloudFetchOutcome.None;
            yield break;
        }

        CloudArchiveInfo first = archives[0];
        SaveCachedArchiveIds(first.ArchiveId, first.FileId);
        StoreCall<byte[]> fetch = store.FetchArchive(first.ArchiveId, first.FileId);
        yield return Wait(fetch);
        if (!fetch.Succeeded)
        {
            Log.Error("获取云端存档失败: " + fetch.Error);
            yield break;
        }

        if (Decode(fetch.Value ?? Array.Empty<byte>(), out SaveData? record, out string problem))
        {
            result.Outcome = CloudFetchOutcome.Found;
            result.Record = record;
            yield break;
        }

        Log.Error("获取云端存档失败: " + problem);
        KeepRejected(fetch.Value ?? Array.Empty<byte>());
        result.Outcome = CloudFetchOutcome.Invalid;
    }

    private IEnumerator<object?> Upload(Job job)
    {
        isCloudOperating = true;
        string temp = Path.Combine(tempDirectory, job.Startup ? StartupTempFile : AutoTempFile);
        job.TempPath = temp;
        string failure = job.Startup ? "上传云端失败: " : "创建云存档失败: ";
        try
        {
            Directory.CreateDirectory(tempDirectory);
            File.WriteAllText(temp, SaveCodec.Encode(job.Record!), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error((job.Startup ? "上传云端失败: " : "创建云存档失败: ") + e.Message);
            yield break;
        }

        if (store is null)
        {
            Log.Error((job.Startup ? "上传云端失败: " : "创建云存档失败: ") + "没有商店服务");
            yield break;
        }

        CloudArchiveMetadata meta = BuildArchiveMetadata();
        bool known = job.Startup ? cachedArchiveUuid is not null : cachedArchiveUuid is not null && cachedArchiveFileId is not null;
        if (!known)
        {
            StoreCall<CloudArchiveInfo> create = store.CreateArchive(meta, temp, null);
            yield return Wait(create);
            if (create.Succeeded && create.Value is { } made)
            {
                SaveCachedArchiveIds(made.ArchiveId, made.FileId);
                Log.Info("云存档创建成功");
                job.Outcome = true;
            }
            else
            {
                Log.Error(failure + create.Error);
            }

            yield break;
        }

        StoreCall<CloudArchiveInfo> update = store.UpdateArchive(cachedArchiveUuid!, meta, temp, null);
        yield return Wait(update);
        if (update.Succeeded)
        {
            if (update.Value is { } info)
            {
                SaveCachedArchiveIds(info.ArchiveId, info.FileId);
            }

            Log.Info(job.Startup ? "云存档更新成功" : "云存档更新成功~");
            job.Outcome = true;
            yield break;
        }

        Log.Error((job.Startup ? failure : "更新云存档失败: ") + update.Error);
        var recovered = new RecoverResult();
        yield return TryRecoverAndUpdate(temp, recovered);
        job.Outcome = recovered.Ok;
    }

    /// <summary>
    /// The recovery of an update the service refused (a cached id it no longer knows): list again; an
    /// empty list clears the cache and creates the archive anew; otherwise update the first one.
    /// </summary>
    private IEnumerator<object?> TryRecoverAndUpdate(string tempFile, RecoverResult result)
    {
        StoreCall<IReadOnlyList<CloudArchiveInfo>> list;
        try
        {
            list = store!.ListArchives();
        }
        catch (Exception e)
        {
            Log.Error("恢复更新异常: " + e.Message);
            yield break;
        }

        yield return Wait(list);
        if (!list.Succeeded)
        {
            Log.Error("恢复更新失败: " + list.Error);
            yield break;
        }

        CloudArchiveMetadata meta = BuildArchiveMetadata();
        if (list.Value is not { Count: > 0 } archives)
        {
            ClearCache();
            StoreCall<CloudArchiveInfo> create = store.CreateArchive(meta, tempFile, null);
            yield return Wait(create);
            if (create.Succeeded && create.Value is { } made)
            {
                SaveCachedArchiveIds(made.ArchiveId, made.FileId);
                Log.Info("云存档创建成功");
                result.Ok = true;
            }
            else
            {
                Log.Error("恢复更新失败: " + create.Error);
            }

            yield break;
        }

        CloudArchiveInfo first = archives[0];
        SaveCachedArchiveIds(first.ArchiveId, first.FileId);
        StoreCall<CloudArchiveInfo> update = store.UpdateArchive(first.ArchiveId, meta, tempFile, null);
        yield return Wait(update);
        if (update.Succeeded)
        {
            if (update.Value is { } info)
            {
                SaveCachedArchiveIds(info.ArchiveId, info.FileId);
            }

            Log.Info("云存档更新成功~");
            result.Ok = true;
        }
        else
        {
            Log.Error("恢复更新失败: " + update.Error);
        }
    }

    private IEnumerator<object?> Delete(Job job)
    {
        void Report(bool ok)
        {
            if (!job.Reported)
            {
                job.Reported = true;
                job.OnDeleted?.Invoke(ok);
            }
        }

        if (store is null)
        {
            Log.Error("删除云存档失败: 没有商店服务");
            yield break;
        }

        string? id = cachedArchiveUuid;
        if (id is null)
        {
            Log.Warning("本地无云存档ID缓存，尝试从云端查询后删除");
            StoreCall<IReadOnlyList<CloudArchiveInfo>> list = store.ListArchives();
            yield return Wait(list);
            if (!list.Succeeded)
            {
                // Not knowing is not "nothing there": the player hears that it did not work.
                Log.Error("删除云存档失败: " + list.Error);
                Report(false);
                yield break;
            }

            if (list.Value is not { Count: > 0 } archives)
            {
                Log.Info("未找到云端存档，删除操作无需执行");
                Report(true);
                yield break;
            }

            id = archives[0].ArchiveId;
        }

        StoreCall<bool> delete = store.DeleteArchive(id);
        yield return Wait(delete);
        if (!delete.Succeeded)
        {
            Log.Error("删除云存档失败: " + delete.Error);
            Report(false);
            yield break;
        }

        ClearCache();
        Log.Info("云存档已成功删除");
        Report(true);
    }

    private IEnumerator<object?> Wait<T>(StoreCall<T> call)
    {
        double deadline = Time.UnscaledTimePrecise + CallTimeoutSeconds;
        while (!call.IsDone)
        {
            if (Time.UnscaledTimePrecise >= deadline)
            {
                call.Abandon($"云服务 {call.Operation} 超时");
                yield break;
            }

            yield return null;
        }
    }

    private static bool Decode(byte[] bytes, out SaveData? record, out string problem)
    {
        record = null;
        string text;
        try
        {
            text = s_utf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "云端存档内容不是 UTF-8 文本";
            return false;
        }

        string? json = SaveCodec.SimpleDecrypt(text.Trim());
        if (json is null)
        {
            problem = "云端存档内容不是 Base64 存档";
            return false;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("saveTimestamp", out JsonElement ts) || ts.ValueKind != JsonValueKind.Number)
            {
                problem = "云端存档内容不是存档记录";
                return false;
            }
        }
        catch (JsonException e)
        {
            problem = "云端存档内容不是存档记录: " + e.Message;
            return false;
        }

        if (!SaveCodec.TryDecode(text.Trim(), out record, out string error))
        {
            problem = "云端存档内容无法读取: " + error;
            return false;
        }

        problem = "";
        return true;
    }

    // A cloud copy that does not read is about to be replaced by an upload: keep it first.
    private void KeepRejected(byte[] bytes)
    {
        if (string.IsNullOrEmpty(rejectedDirectory))
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(rejectedDirectory);
            string path = Path.Combine(rejectedDirectory, "cloud_save_rejected-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".dat");
            AtomicFile.WriteAllBytes(path, bytes);
            Log.Warning("无法读取的云端存档已另存: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("无法读取的云端存档未能另存: " + e.Message);
        }
    }

    private void SavePrefs()
    {
        try
        {
            prefs!.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("云存档ID缓存无法写入: " + e.Message);
        }
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    private enum JobKind
    {
        Fetch,
        Check,
        Upload,
        Delete,
    }

    private sealed class Job(JobKind kind)
    {
        public JobKind Kind { get; } = kind;
        public SaveData? Record;
        public bool Startup;
        public bool Outcome;
        public bool Reported;
        public string? TempPath;
        public CloudFetch? Fetch;
        public Action<bool>? OnDeleted;
        public readonly List<CloudUpload> Uploads = new();
    }

    private sealed class FetchResult
    {
        public CloudFetchOutcome Outcome = CloudFetchOutcome.Failed;
        public SaveData? Record;
    }

    private sealed class RecoverResult
    {
        public bool Ok;
    }
}

/// <summary>Hears the cloud service's state codes.</summary>
public sealed class PyxCloudSaveCallback
{
    public void OnState(int code)
    {
        switch (code)
        {
            case 300002:
                Log.Error("云存档初始化失败");
                break;
            case 300001:
                Log.Error("云存档需要重新登录");
                break;
        }
    }
}
