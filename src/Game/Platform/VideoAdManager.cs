using System.Globalization;
using Stonewalk.Engine;

namespace Stonewalk.Game.Platform;

/// <summary>
/// One rewarded-video object, made for one caller with that caller's three callbacks (and optionally
/// the check that its reward still applies). Each <see cref="ShowAd"/> is a playing of its own with a
/// fresh listener; every way it can fail ends in the error callback, never in silence.
/// </summary>
public sealed class VideoAdManager : IVideoAd
{
    private readonly AdManager? _owner;
    private string _adId = "";
    private IRewardedVideoService? _adNative;
    private Action? _onReward;
    private Action? _onClose;
    private Action<string>? _onError;
    private Func<bool>? _stillApplies;
    private MyRewardVideoAutoAdListener? _listener;

    public VideoAdManager(AdManager? owner = null)
    {
        _owner = owner;
    }

    /// <summary>A playing of this object has started and not ended yet.</summary>
    public bool IsPlaying => _listener is { IsFinished: false };

    /// <summary>The listener of the latest playing (tests and the overlay read its state).</summary>
    public MyRewardVideoAutoAdListener? Listener => _listener;

    public void CreatAd(string adId, IRewardedVideoService? adNative, Action? onReward, Action? onClose, Action<string>? onError, Func<bool>? stillApplies = null)
    {
        _adId = adId ?? "";
        _adNative = adNative;
        _onReward = onReward;
        _onClose = onClose;
        _onError = onError;
        _stillApplies = stillApplies;
    }

    public void ShowAd()
    {
        if (IsPlaying)
        {
            Log.Warning("激励视频仍在进行中");
            return;
        }

        var listener = new MyRewardVideoAutoAdListener(_onClose, _onReward, _onError, _stillApplies, _owner is null ? null : _owner.StopWaiting);
        _listener = listener;
        if (!long.TryParse(_adId, NumberStyles.None, CultureInfo.InvariantCulture, out long adSpace))
        {
            listener.OnError(-1, "广告位ID无效");
            return;
        }

        if (_adNative is null)
        {
            listener.OnError(-2, "广告服务不可用");
            return;
        }

        _owner?.WaitFor(listener, _adNative);
        try
        {
            _adNative.LoadAndShow(adSpace, listener);
        }
        catch (Exception e)
        {
            Log.Error("激励视频请求异常: " + e.Message);
            listener.OnError(-3, "广告服务异常");
        }
    }
}
