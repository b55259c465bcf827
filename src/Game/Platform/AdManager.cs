using Stonewalk.Engine;

namespace Stonewalk.Game.Platform;

/// <summary>
/// The platform-services facade: the ad service's start-up, rewarded videos for the screens, and the
/// analytics events. Placement ids come from the settings file. A video load that has not answered
/// in <see cref="LoadTimeoutSeconds"/> of real time ends in its error callback.
/// </summary>
public sealed class AdManager : Component
{
    public const float LoadTimeoutSeconds = 15f;

    public static AdManager? Instance => World.Current?.Services.Get<AdManager>();

    /// <summary>Rewarded-video placement id; videos are offered only when it is set.</summary>
    public string VideoAdId = "";

    /// <summary>The placement id handed to the ad service: a decimal 64-bit integer.</summary>
    public string PyxVideoADId = "";

    /// <summary>Real seconds a login-status check may take before it counts as failed.</summary>
    public const float StatusTimeoutSeconds = 15f;

    /// <summary>Real seconds an interactive login may take (the player choosing included).</summary>
    public const float LoginTimeoutSeconds = 180f;

    public PlatformSettings? settings;
    public IRewardedVideoService? videoService;
    public EventLog? eventLog;

    /// <summary>The store platform: login, events and the cloud archives.</summary>
    public IStoreSdk? store;

    private readonly List<(IAsyncOperation Call, Action Abandon, double Deadline)> _storeWaits = new();

    private readonly List<(MyRewardVideoAutoAdListener Listener, IRewardedVideoService Service, double Started)> _loads = new();

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    /// <summary>Takes the placement ids from the settings.</summary>
    public void Configure(PlatformSettings platform)
    {
        settings = platform;
        VideoAdId = platform.videoAdId;
        PyxVideoADId = platform.pyxVideoAdId;
    }

    /// <summary>Initialises the ad service (on every start, guest or not).</summary>
    public void InitSdk()
    {
        if (videoService is null)
        {
            Log.Warning("没有广告服务，激励视频不可用");
            return;
        }

        if (videoService.Init(settings ?? new PlatformSettings(), out string message))
        {
            Log.Info("广告SDK初始化: " + message);
        }
        else
        {
            Log.Error("广告SDK初始化失败: " + message);
        }
    }

    /// <summary>
    /// A rewarded video whose reports go to these callbacks only. <paramref name="stillApplies"/>, when
    /// given, is asked when the reward arrives; false means the reward is not granted (the line got
    /// unlocked meanwhile, the hero is no longer dead). Null (with "NoVideoAdId") without a placement id.
    /// </summary>
    public IVideoAd? CreateVideoAd(Action? onReward, Action? onClose, Action<string>? onError, Func<bool>? stillApplies = null)
    {
        if (string.IsNullOrEmpty(VideoAdId))
        {
            Log.Error("NoVideoAdId");
            return null;
        }

        var ad = new VideoAdManager(this);
        ad.CreatAd(PyxVideoADId, videoService, onReward, onClose, onError, stillApplies);
        return ad;
    }

    /// <summary>Plays a video a screen holds; with none to play, the screen's error callback says so.</summary>
    public static void Show(IVideoAd? video, Action<string>? onError)
    {
        if (video is null)
        {
            onError?.Invoke("没有可用的激励视频");
            return;
        }

        try
        {
            video.ShowAd();
        }
        catch (Exception e)
        {
            Log.Error("激励视频播放异常: " + e.Message);
            onError?.Invoke("广告服务异常");
        }
    }

    /// <summary>One analytics event: the pairs as one JSON object (a later duplicate key replaces an earlier one).</summary>
    public void ReportEvent(string eventName, params (string Key, object? Value)[] pairs)
    {
        if (store is not null)
        {
            store.ReportEvent(eventName, EventLog.ParamsJson(pairs));
        }
        else
        {
            eventLog?.Write(eventName, pairs);
        }
    }

    /// <summary>
    /// Initialises the store platform with the build's client id and token: the core options first,
    /// then again with the event module. The credentials are never logged or shown.
    /// </summary>
    public void InitCoreSdk()
    {
        if (store is null)
        {
            Log.Warning("没有商店服务，无法登录");
            return;
        }

        PlatformSettings s = settings ?? new PlatformSettings();
        if (s.storeClientId.Length != 18 || s.storeClientId.Any(c => !(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c))))
        {
            Log.Warning("商店客户端 ID 应为 18 位小写字母或数字（设置 storeClientId）");
        }

        if (s.storeClientToken.Length != 40 || !s.storeClientToken.All(char.IsAsciiLetterOrDigit))
        {
            Log.Warning("商店客户端令牌应为 40 位字母或数字（设置 storeClientToken）");
        }

        var core = new StoreSdkOptions { ClientId = s.storeClientId, ClientToken = s.storeClientToken, Region = "CN", ScreenOrientation = 0, EnableLog = false };
        if (!store.Init(core, out string message))
        {
            Log.Error("商店SDK初始化失败: " + message);
            return;
        }

        StoreSdkOptions withEvents = core with { Channel = "PyxPyx", AutoIapEvents = false, AutoDeviceLoginEvents = true, ReflectAdvertisingId = false };
        if (store.Init(withEvents, out message))
        {
            Log.Info("商店SDK初始化: " + message);
        }
        else
        {
            Log.Error("商店SDK初始化失败: " + message);
        }
    }

    /// <summary>Whether the store platform has a current account; the callback runs once, on the main thread.</summary>
    public void CheckLoginStatus(Action<bool, string?> callback)
    {
        if (store is null)
        {
            Log.Error("检查登录态异常：没有商店服务");
            callback(false, null);
            return;
        }

        StoreCall<StoreAccount?> call = store.GetCurrentAccount();
        WaitAtMost(call, StatusTimeoutSeconds, () => call.Abandon("检查登录态超时"));
        call.OnCompleted(c =>
        {
            if (!c.Succeeded)
            {
                Log.Error("检查登录态异常：" + c.Error);
                callback(false, null);
                return;
            }

            StoreAccount? account = c.Value;
            callback(account is not null, account?.UserId);
        });
    }

    /// <summary>The interactive login with the "basic_info" scope; the callback runs once, on the main thread.</summary>
    public void Login(Action<bool, string?> callback)
    {
        if (store is null)
        {
            Log.Error("登录失败异常：没有商店服务");
            callback(false, null);
            return;
        }

        StoreCall<StoreAccount> call = store.Login("basic_info");
        WaitAtMost(call, LoginTimeoutSeconds, () => call.Abandon("登录超时"));
        call.OnCompleted(c => AnswerLogin(c, callback));
    }

    /// <summary>Logs the named local account in without a window (headless hosts); the callback as for <see cref="Login"/>.</summary>
    public void LoginAs(string accountName, Action<bool, string?> callback)
    {
        if (store is not LocalStoreSdk local)
        {
            Log.Error("登录失败异常：没有本地商店服务");
            callback(false, null);
            return;
        }

        StoreCall<StoreAccount> call = local.LoginAs(accountName);
        WaitAtMost(call, StatusTimeoutSeconds, () => call.Abandon("登录超时"));
        call.OnCompleted(c => AnswerLogin(c, callback));
    }

    private static void AnswerLogin(StoreCall<StoreAccount> c, Action<bool, string?> callback)
    {
        if (c.Succeeded && c.Value is { } account)
        {
            Log.Info("Pyx登录成功，用户ID：" + account.UserId);
            callback(true, account.UserId);
        }
        else if (c.Cancelled)
        {
            Log.Info("用户取消登录");
            callback(false, null);
        }
        else
        {
            Log.Error("登录失败异常：" + c.Error);
            callback(false, null);
        }
    }

    private void WaitAtMost(IAsyncOperation call, float seconds, Action abandon) =>
        _storeWaits.Add((call, abandon, Time.UnscaledTimePrecise + seconds));

    internal void WaitFor(MyRewardVideoAutoAdListener listener, IRewardedVideoService service) =>
        _loads.Add((listener, service, Time.UnscaledTimePrecise));

    internal void StopWaiting(MyRewardVideoAutoAdListener listener) => _loads.RemoveAll(l => ReferenceEquals(l.Listener, listener));

    // Real time: a paused game (time scale 0 while a screen is open) still times a silent load out.
    protected override void Update()
    {
        double now = Time.UnscaledTimePrecise;
        for (int i = _storeWaits.Count - 1; i >= 0; i--)
        {
            (IAsyncOperation call, Action abandon, double deadline) = _storeWaits[i];
            if (call.IsDone)
            {
                _storeWaits.RemoveAt(i);
            }
            else if (now >= deadline)
            {
                _storeWaits.RemoveAt(i);
                abandon();
            }
        }

        for (int i = _loads.Count - 1; i >= 0; i--)
        {
            (MyRewardVideoAutoAdListener listener, IRewardedVideoService service, double started) = _loads[i];
            if (listener.HasAnswered || listener.IsFinished)
            {
                _loads.RemoveAt(i);
            }
            else if (now - started >= LoadTimeoutSeconds - 1e-6)
            {
                _loads.RemoveAt(i);
                service.Cancel(listener);
                listener.TimeOut(LoadTimeoutSeconds);
            }
        }
    }
}
