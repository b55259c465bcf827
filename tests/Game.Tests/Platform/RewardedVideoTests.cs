/*
 * Follows rewarded videos from AdManager through the local ad service to the reward, close and
 * error callbacks, and checks the event log. Video builds an ad whose callbacks append labelled
 * strings to _heard, so one list shows both which callbacks ran and in what order. Started keeps
 * the latest playback in _playing, which the tests close by hand. Real advances the world by
 * unscaled time, letting loads, countdowns and timeouts run while the game is paused.
 */
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Platform;

namespace Stonewalk.Game.Tests.Platform;

public sealed class RewardedVideoTests : BootTest, IDisposable
{
    private readonly List<string> _heard = new();
    /// <summary>
    /// Stays null until a playback starts, which lets tests prove that none did.
    /// </summary>
    private LocalVideoPlayback? _playing;

    public RewardedVideoTests()
    {
        Boot();
        LocalAdService.OnPlaybackStarted += Started;
    }

    private AdManager Ads => Session.Ads;

    private void Started(LocalVideoPlayback p) => _playing = p;

    /// <summary>
    /// The null-forgiving mark relies on a non-empty VideoAdId; with an empty one CreateVideoAd
    /// returns null.
    /// </summary>
    private IVideoAd Video(string name, Func<bool>? stillApplies = null) =>
        Ads.CreateVideoAd(() => _heard.Add(name + ":reward"), () => _heard.Add(name + ":close"), e => _heard.Add(name + ":error " + e), stillApplies)!;

    /// <summary>Real seconds pass (the clock's real time; the game speed does not matter).</summary>
    private void Real(float seconds)
    {
        // The small allowance keeps rounding in the summed steps from costing one extra tick.
        double end = World.Time.UnscaledTimePrecise + seconds - 1e-6;
        while (World.Time.UnscaledTimePrecise < end)
        {
            World.Tick(Step);
        }
    }

    /// <summary>
    /// OnPlaybackStarted is static and outlives the test, so the handler must come off or later
    /// playbacks would still reach this instance.
    /// </summary>
    public new void Dispose()
    {
        LocalAdService.OnPlaybackStarted -= Started;
        base.Dispose();
    }

    [Fact]
    public void Each_video_object_answers_its_own_callbacks()
    {
        IVideoAd unlock = Video("unlock");
        IVideoAd reroll = Video("reroll");

        unlock.ShowAd();
        // The first second covers the load; the countdown needs VideoSeconds more, and the reward
        // falls inside that wait, before Close.
        Real(1f);
        Real(LocalAdService.VideoSeconds);
        _playing!.Close();
        reroll.ShowAd();
        Real(1f + LocalAdService.VideoSeconds);
        _playing!.Close();

        Assert.Equal(new[] { "unlock:reward", "unlock:close", "reroll:reward", "reroll:close" }, _heard);
    }

    [Fact]
    public void The_reward_comes_only_when_the_countdown_completes_and_closing_early_grants_nothing()
    {
        // Scaled time stands still from here on, so load and countdown can finish on real time
        // alone.
        World.Time.TimeScale = 0;
        IVideoAd video = Video("v");
        video.ShowAd();
        Real(1f);
        Assert.NotNull(_playing);
        Real(4.5f);
        Assert.Empty(_heard);

        _playing!.Close();
        Assert.Equal(new[] { "v:close" }, _heard);

        // The same ad object can be shown again after an early close. The list then ends in a
        // reward with no second close, because this playback is left open.
        video.ShowAd();
        Real(1f + LocalAdService.VideoSeconds);
        Assert.Equal(new[] { "v:close", "v:reward" }, _heard);
        Assert.True(Logged.Has(LogLevel.Info, "激励视频展示"));
    }

    [Fact]
    public void A_reward_that_no_longer_applies_is_not_granted()
    {
        bool applies = true;
        IVideoAd video = Video("v", () => applies);
        video.ShowAd();
        Real(1f);
        // The condition holds when the video is shown and fails before the countdown ends, so the
        // answer that counts is the one at reward time. The close is still reported.
        applies = false;
        Real(LocalAdService.VideoSeconds);
        _playing!.Close();

        Assert.Equal(new[] { "v:close" }, _heard);
        Assert.True(Logged.Has(LogLevel.Warning, "激励视频奖励已不适用，未发放"));
    }

    [Fact]
    public void The_failing_load_setting_goes_to_the_error_callback()
    {
        Session.LocalAds.failLoads = true;
        Video("v").ShowAd();
        Real(1f);

        Assert.Equal(new[] { "v:error 1001 : 本地广告加载失败" }, _heard);
        Assert.Null(_playing);
        Assert.True(Logged.Has(LogLevel.Error, "激励视频加载/展示失败: 1001 本地广告加载失败"));
    }

    [Fact]
    public void A_load_that_never_answers_is_an_error_after_fifteen_real_seconds_even_while_paused()
    {
        World.Time.TimeScale = 0;
        // A 40 s load outlasts the timeout, so the timeout answers first.
        Session.LocalAds.loadDelay = 40;
        Video("v").ShowAd();

        Real(AdManager.LoadTimeoutSeconds - 0.5f);
        Assert.Empty(_heard);
        // Moves from half a second before the limit to half a second after it.
        Real(1f);
        Assert.Single(_heard);
        Assert.StartsWith("v:error -4 : 广告加载超时", _heard[0], StringComparison.Ordinal);

        // The service gave the load up: nothing plays later and no reward follows.
        Real(40f);
        Assert.Null(_playing);
        Assert.Single(_heard);
    }

    [Fact]
    public void Every_other_way_a_video_cannot_play_ends_in_the_error_callback()
    {
        string? noVideo = null;
        Ads.VideoAdId = "";
        Assert.Null(Ads.CreateVideoAd(() => { }, () => { }, _ => { }));
        Assert.True(Logged.Has(LogLevel.Error, "NoVideoAdId"));
        // A missing ad becomes an error message to the caller instead of a null reference.
        AdManager.Show(null, e => noVideo = e);
        Assert.Equal("没有可用的激励视频", noVideo);

        Ads.VideoAdId = "v";
        Ads.PyxVideoADId = "12ab";
        // No time passes in this test, so both errors arrive inside ShowAd itself.
        Video("bad id").ShowAd();
        // A numeric id gets past the id check, so the next ad reaches the service and its
        // exception is turned into error -3.
        Ads.PyxVideoADId = "42";
        Ads.videoService = new ThrowingService();
        Video("throws").ShowAd();

        Assert.Equal(new[] { "bad id:error -1 : 广告位ID无效", "throws:error -3 : 广告服务异常" }, _heard);
    }

    [Fact]
    public void Events_are_one_json_line_each_with_their_parameters_in_order()
    {
        Ads.ReportEvent("VideoShow", ("sence", "OverUI"));
        Ads.ReportEvent("VideoReward", ("sence", "CardUI"), ("count", 2), ("sence", "OverUI"));

        string[] lines = File.ReadAllLines(Path.Combine(DataDir, EventLog.FileName));
        Assert.Equal(2, lines.Length);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        Assert.Equal("VideoShow", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("""{"sence":"OverUI"}""", first.RootElement.GetProperty("params").GetRawText());
        using JsonDocument second = JsonDocument.Parse(lines[1]);
        // A repeated key keeps its first place but takes its last value: CardUI gives way to
        // OverUI, still ahead of count. The number is written without quotes.
        Assert.Equal("""{"sence":"OverUI","count":2}""", second.RootElement.GetProperty("params").GetRawText());
        Assert.True(DateTimeOffset.TryParse(second.RootElement.GetProperty("time").GetString(), out _));
    }

    /// <summary>
    /// Initialises successfully, so the failure can come from LoadAndShow alone.
    /// </summary>
    private sealed class ThrowingService : IRewardedVideoService
    {
        public bool Init(PlatformSettings settings, out string message)
        {
            message = "";
            return true;
        }

        public void LoadAndShow(long adSpaceId, IRewardVideoListener listener) => throw new InvalidOperationException("boom");

        public void Cancel(IRewardVideoListener listener)
        {
        }
    }
}
