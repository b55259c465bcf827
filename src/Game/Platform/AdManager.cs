using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// The platform-services facade: the ad service's start-up, rewarded videos for the screens, and the
/// analytics events. Placement ids come from the settings file. A video load that has not answered
/// in <see cref="LoadTimeoutSeconds"/> of real time ends in its error callback.
/// </summary>
public sealed class AdManager : Component
{
    public const float LoadTimeoutSeconds = 15f;

    public static AdManager? Instance { get; private set; }

    /// <summary>Rewarded-video placement id; videos are offered only when it is set.</summary>
    public string VideoAdId = "";

    /// <summary>The placement id handed to the ad service: a decimal 64-bit integer.</summary>
    public string PyxVideoADId = "";

    public PlatformSettings? settings;
    public IRewardedVideoService? videoService;
    public EventLog? eventLog;

    private readonly List<(MyRewardVideoAutoAdListener Listener, IRewardedVideoService Service, double Started)> _loads = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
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
    public void ReportEvent(string eventName, params (string Key, object? Value)[] pairs) => eventLog?.Write(eventName, pairs);

    internal void WaitFor(MyRewardVideoAutoAdListener listener, IRewardedVideoService service) =>
        _loads.Add((listener, service, Time.UnscaledTimePrecise));

    internal void StopWaiting(MyRewardVideoAutoAdListener listener) => _loads.RemoveAll(l => ReferenceEquals(l.Listener, listener));

    // Real time: a paused game (time scale 0 while a screen is open) still times a silent load out.
    protected override void Update()
    {
        double now = Time.UnscaledTimePrecise;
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
