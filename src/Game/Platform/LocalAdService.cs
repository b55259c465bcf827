using Stonewalk.Engine;

namespace Stonewalk.Game.Platform;

/// <summary>
/// Our own rewarded-video service: a "video" is a countdown of real seconds shown by a full-screen
/// overlay. The overlay subscribes to <see cref="OnPlaybackStarted"/>, draws the countdown and calls
/// <see cref="LocalVideoPlayback.Close"/> from its close button. The reward is verified only when the
/// countdown completes; closing early grants nothing. A setting makes every load fail, another sets
/// how long a load takes.
/// </summary>
public sealed class LocalAdService : Component, IRewardedVideoService
{
    public const float VideoSeconds = 5f;

    /// <summary>A video started playing: the overlay shows it.</summary>
    private static readonly WorldEvent<Action<LocalVideoPlayback>> s_onPlaybackStarted = new();

    public static event Action<LocalVideoPlayback>? OnPlaybackStarted
    {
        add => s_onPlaybackStarted.Add(value);
        remove => s_onPlaybackStarted.Remove(value);
    }

    /// <summary>Every load fails (to see the error path).</summary>
    public bool failLoads;

    /// <summary>Real seconds a load takes before the video shows (or fails).</summary>
    public float loadDelay = 0.8f;

    public float videoSeconds = VideoSeconds;

    private readonly List<(IRewardVideoListener Listener, double Due)> _loading = new();
    private readonly List<(IRewardVideoListener Listener, LocalVideoPlayback Playback)> _playing = new();

    /// <summary>The video playing now, or null.</summary>
    public LocalVideoPlayback? Current => _playing.Count > 0 ? _playing[^1].Playback : null;

    public bool Init(PlatformSettings settings, out string message)
    {
        failLoads = settings.localAdFailLoad;
        loadDelay = Math.Max(0f, settings.localAdLoadDelay);
        message = failLoads ? "本地广告服务（设置为加载失败）" : "本地广告服务";
        return true;
    }

    public void LoadAndShow(long adSpaceId, IRewardVideoListener listener) =>
        _loading.Add((listener, Time.UnscaledTimePrecise + loadDelay));

    public void Cancel(IRewardVideoListener listener) => _loading.RemoveAll(l => ReferenceEquals(l.Listener, listener));

    protected override void Update()
    {
        // Videos already playing count down first, so one started this frame does not lose the frame's time.
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _playing.Count; i++)
        {
            _playing[i].Playback.Tick(dt);
        }

        double now = Time.UnscaledTimePrecise;
        for (int i = 0; i < _loading.Count; i++)
        {
            (IRewardVideoListener listener, double due) = _loading[i];
            if (now < due - 1e-6)
            {
                continue;
            }

            _loading.RemoveAt(i--);
            if (failLoads)
            {
                listener.OnError(1001, "本地广告加载失败");
                continue;
            }

            Play(listener);
        }
    }

    private void Play(IRewardVideoListener listener)
    {
        var playback = new LocalVideoPlayback(videoSeconds);
        playback.Completed += () => listener.OnRewardVerify(true);
        playback.Closed += () =>
        {
            _playing.RemoveAll(p => ReferenceEquals(p.Playback, playback));
            listener.OnClose();
        };
        _playing.Add((listener, playback));
        listener.OnShow();
        s_onPlaybackStarted.Of(World)?.Invoke(playback);
    }
}
