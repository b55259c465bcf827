using Stonewalk.Engine;

namespace Stonewalk.Game.Platform;

/// <summary>
/// One asynchronous call to the store platform. It completes once, on the main thread (the platform
/// posts its answer through the dispatcher); a waiter that gives up abandons it, and an answer that
/// arrives after that is dropped. Routines can wait on it (it is an <see cref="IAsyncOperation"/>).
/// </summary>
public sealed class StoreCall<T> : IAsyncOperation
{
    private Action<StoreCall<T>>? _completed;

    public StoreCall(string operation)
    {
        Operation = operation;
    }

    /// <summary>Which operation this is ("list", "fetch", "login" ...), for messages.</summary>
    public string Operation { get; }

    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    /// <summary>The user closed the login without choosing (a login call only).</summary>
    public bool Cancelled { get; private set; }

    public T? Value { get; private set; }

    /// <summary>Why the call failed; empty when it succeeded.</summary>
    public string Error { get; private set; } = "";

    /// <summary>Runs once the call is done (at once when it already is).</summary>
    public void OnCompleted(Action<StoreCall<T>> callback)
    {
        if (IsDone)
        {
            callback(this);
        }
        else
        {
            _completed += callback;
        }
    }

    /// <summary>The platform's answer: success with a value. False when the call was already done.</summary>
    public bool Succeed(T value) => Finish(true, false, value, "");

    public bool Fail(string error) => Finish(false, false, default, string.IsNullOrEmpty(error) ? "未知错误" : error);

    public bool Cancel() => Finish(false, true, default, "用户取消");

    /// <summary>The waiter gives up (a timeout): the call ends as a failure now.</summary>
    public void Abandon(string reason) => Fail(reason);

    private bool Finish(bool ok, bool cancelled, T? value, string error)
    {
        if (IsDone)
        {
            return false;
        }

        IsDone = true;
        Succeeded = ok;
        Cancelled = cancelled;
        Value = value;
        Error = error;
        Action<StoreCall<T>>? cb = _completed;
        _completed = null;
        try
        {
            cb?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"Store call '{Operation}' completion failed: {e}");
        }

        return true;
    }
}

/// <summary>A store account as the platform reports it: its display name and its user id.</summary>
public sealed record StoreAccount(string Name, string UserId);

/// <summary>One cloud archive as listed: its id, the id of its current content file, and its metadata.</summary>
public sealed record CloudArchiveInfo(string ArchiveId, string FileId, string Name, string Summary, long PlayTime, DateTimeOffset Created, DateTimeOffset Updated, long Size);

/// <summary>The metadata an archive is created or updated with.</summary>
public sealed record CloudArchiveMetadata(string Name, string Summary, string? Extra, long PlayTime);

/// <summary>How the store platform is initialised: the build's credentials and the platform's switches.</summary>
public sealed record StoreSdkOptions
{
    public required string ClientId { get; init; }
    public required string ClientToken { get; init; }
    public string Region { get; init; } = "CN";
    public int ScreenOrientation { get; init; }
    public bool EnableLog { get; init; }

    /// <summary>The event module: present on the second initialisation.</summary>
    public string? Channel { get; init; }
    public bool AutoIapEvents { get; init; }
    public bool AutoDeviceLoginEvents { get; init; }
    public bool ReflectAdvertisingId { get; init; }

    // The credentials never reach a log line.
    public override string ToString() => $"StoreSdkOptions(region {Region}, channel {Channel ?? "none"})";
}

/// <summary>
/// The store platform (the store SDK's place): initialisation, login and the current account, the
/// event log, and the cloud archives of the logged-in account. Every call answers asynchronously on
/// the main thread.
/// </summary>
public interface IStoreSdk
{
    bool IsInitialised { get; }

    /// <summary>Initialises the platform; false with a message (never holding a credential) when it cannot.</summary>
    bool Init(StoreSdkOptions options, out string message);

    /// <summary>The current account, or null when nobody is logged in.</summary>
    StoreCall<StoreAccount?> GetCurrentAccount();

    /// <summary>The interactive login with the given permission scope.</summary>
    StoreCall<StoreAccount> Login(string scope);

    /// <summary>One event with its parameters as a JSON object's text; failures are not reported.</summary>
    void ReportEvent(string eventName, string paramsJson);

    StoreCall<IReadOnlyList<CloudArchiveInfo>> ListArchives();

    StoreCall<byte[]> FetchArchive(string archiveId, string fileId);

    StoreCall<CloudArchiveInfo> CreateArchive(CloudArchiveMetadata metadata, string contentPath, string? coverPath);

    StoreCall<CloudArchiveInfo> UpdateArchive(string archiveId, CloudArchiveMetadata metadata, string contentPath, string? coverPath);

    StoreCall<bool> DeleteArchive(string archiveId);

    /// <summary>The cloud service reports its state codes here.</summary>
    void RegisterCloudCallback(Action<int> onState);
}
