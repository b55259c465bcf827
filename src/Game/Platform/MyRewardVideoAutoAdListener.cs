using Stonewalk.Engine;

namespace Stonewalk.Game.Platform;

/// <summary>
/// Receives one playing's reports and turns them into its video object's three callbacks. Each playing
/// has its own listener, so a report that arrives after the playing ended (after a timeout, a close or
/// an error) reaches nobody, and a reward is granted at most once and only while it still applies.
/// </summary>
public sealed class MyRewardVideoAutoAdListener : IRewardVideoListener
{
    private readonly Action? _onEnd;
    private readonly Action? _onReward;
    private readonly Action<string>? _onError;
    private readonly Func<bool>? _stillApplies;
    private readonly Action<MyRewardVideoAutoAdListener>? _answered;
    private bool _rewarded;

    public MyRewardVideoAutoAdListener(Action? onEnd, Action? onReward, Action<string>? onError, Func<bool>? stillApplies = null, Action<MyRewardVideoAutoAdListener>? answered = null)
    {
        _onEnd = onEnd;
        _onReward = onReward;
        _onError = onError;
        _stillApplies = stillApplies;
        _answered = answered;
    }

    /// <summary>The playing ended: an error, a close, or a timeout.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The service answered the load (shown or failed).</summary>
    public bool HasAnswered { get; private set; }

    public bool WasRewarded => _rewarded;

    public void OnError(int code, string message)
    {
        if (IsFinished)
        {
            return;
        }

        Answer();
        IsFinished = true;
        Log.Error("激励视频加载/展示失败: " + code + " " + message);
        _onError?.Invoke(code + " : " + message);
    }

    public void OnShow()
    {
        if (IsFinished)
        {
            return;
        }

        Answer();
        Log.Info("激励视频展示");
    }

    public void OnClick()
    {
        if (!IsFinished)
        {
            Log.Info("激励视频点击");
        }
    }

    public void OnRewardVerify(bool verified)
    {
        if (IsFinished || !verified || _rewarded)
        {
            return;
        }

        _rewarded = true;
        if (_stillApplies is not null && !_stillApplies())
        {
            Log.Warning("激励视频奖励已不适用，未发放");
            return;
        }

        _onReward?.Invoke();
    }

    public void OnClose()
    {
        if (IsFinished)
        {
            return;
        }

        Answer();
        IsFinished = true;
        Log.Info("激励视频关闭");
        _onEnd?.Invoke();
    }

    /// <summary>The load took too long: the playing ends with an error, and later reports are ignored.</summary>
    public void TimeOut(float seconds) => OnError(-4, "广告加载超时（" + seconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " 秒无响应）");

    private void Answer()
    {
        if (!HasAnswered)
        {
            HasAnswered = true;
            _answered?.Invoke(this);
        }
    }
}
