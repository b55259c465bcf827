using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Persistence;

/// <summary>
/// Mirrors the save record to the store platform's cloud archive "AutoSave" while the player is logged
/// in: fetched at start-up, uploaded after each local save and at start-up, deleted from the settings.
/// This part holds the user, the archive ids (cached per user in the key-value store; a stale cache
/// recovers by listing again) and the calls the game makes; the upload queue that runs them one chain
/// at a time (<c>CloudSaveManager.Queue.cs</c>), the fetch and how its content is read
/// (<c>CloudSaveManager.Fetch.cs</c>) and the hold a failed start-up fetch leaves
/// (<c>CloudSaveManager.Hold.cs</c>) are parts of their own.
/// The first instance wins; a later one destroys its own object.
/// </summary>
public sealed partial class CloudSaveManager : Component, ICloudSaveSync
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

    private bool _isInstance;

    public bool IsLoggedIn => !string.IsNullOrEmpty(currentUserId) && prefs?.GetInt(StartupKeys.PyxLogin) == StartupKeys.LoggedIn;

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

    private void LoadCachedArchiveIds(string userId)
    {
        cachedArchiveUuid = NullIfEmpty(prefs?.GetString(UuidKeyPrefix + userId));
        cachedArchiveFileId = NullIfEmpty(prefs?.GetString(FileIdKeyPrefix + userId));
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
