/*
 * Drives the ad SDK through loading and showing rewarded videos and checks the callbacks, the
 * overlay, the readiness answer and the log. A typical test calls SetUp, then Cache, which loads a
 * slot and waits for the SDK's thread, then Show, which puts the overlay up; engine frames advance
 * the video and taps press its buttons. Callbacks come on another thread, so WaitForSdk has to run
 * before a recorder is read. The base class takes the platform because readiness is answered
 * differently on Android and iOS.
 */
using System.Numerics;
using Brim.Engine;
using Brim.Testing;
using Brim.Vendor.GroMore;

namespace Brim.Vendor.Tests.GroMore;

/// <summary>An engine on a platform, the SDK stand-in, and the ways to load and set up.</summary>
public abstract class RewardVideoTest(RuntimePlatform platform) : VendorTest(platform)
{
    protected RecordingCallbacks LoadCallbacks { get; } = new();

    /// <summary>
    /// The values set here reappear in the assertions on the reward record and on the log line of
    /// the load, so a change here must be made there as well.
    /// </summary>
    protected static GMAdSlotRewardVideo Slot(string codeId = "unit-9") => new GMAdSlotRewardVideo.Builder()
        .SetCodeId(codeId).SetRewardName("金币").SetRewardAmount(5).SetUserID("player-7").setScenarioId("scene-2").Build();

    protected static void SetUp(bool log = false) => ABUAdSDK.setupMSDK("app-1", "ashgrove", new ABUUserConfig { logEnable = log });

    /// <summary>Loads and waits for the SDK to hold the video.</summary>
    protected void Cache()
    {
        ABURewardVideoAd.LoadRewardVideoAd(Slot(), LoadCallbacks);
        WaitForSdk();
    }
}

/// <summary>The mediation SDK stand-in on Android: loads that fill or fail as set, and a video shown over the window.</summary>
public sealed class RewardVideoTests() : RewardVideoTest(RuntimePlatform.Android)
{
    private readonly RecordingCallbacks _show = new();

    /// <summary>
    /// Needs a cached video and none on screen. The overlay is read as soon as the call returns,
    /// without a frame in between; a refused show reports to _show and gives no new overlay.
    /// </summary>
    private RewardVideoOverlay Show()
    {
        ABURewardVideoAd.ShowRewardVideoAd(_show);
        return RewardVideoOverlay.Current!;
    }

    private void Tap(Component control)
    {
        // The tap only queues input; the frame that follows lets the button react to it.
        UiInput.TapOn(control);
        Engine.Frame();
    }

    private void PlayToTheEnd(RewardVideoOverlay overlay)
    {
        // Stops at the first frame that shows the close button, the sign that the video has ended.
        // The limit of 100 frames turns a video that never ends into a failed assertion instead of
        // a hang.
        for (var i = 0; i < 100 && !overlay.CloseButton.SceneObject.ActiveSelf; i++) Engine.Frame();
        Assert.True(overlay.CloseButton.SceneObject.ActiveSelf, "The video did not end.");
    }

    [Fact]
    public void A_load_fills_then_caches_on_the_SDKs_own_thread()
    {
        SetUp();
        Cache();

        Assert.Equal(["OnRewardVideoAdLoad", "OnRewardVideoAdCached"], LoadCallbacks.Calls);
        Assert.Single(LoadCallbacks.Threads.Distinct());
        Assert.Equal("unit-9", LoadCallbacks.Ad!.Slot.CodeId);
    }

    [Fact]
    public void A_load_fails_with_the_code_and_message_of_the_settings()
    {
        SetUp();
        // Copying with only the error changed keeps the zero delays set by VendorTest, whose
        // Dispose restores the settings.
        GroMoreSettings.Current = GroMoreSettings.Current with { LoadErrorCode = 20001, LoadErrorMessage = "没有广告" };

        Cache();

        Assert.Equal(["OnError 20001 没有广告"], LoadCallbacks.Calls);
    }

    [Fact]
    public void A_load_before_set_up_or_without_a_unit_fails_through_its_callback()
    {
        // Two faults in one recorder: this load precedes SetUp, the next follows it but has an
        // empty code id. Neither may throw, and the callbacks must come in the order of the loads.
        ABURewardVideoAd.LoadRewardVideoAd(Slot(), LoadCallbacks);
        SetUp();
        ABURewardVideoAd.LoadRewardVideoAd(Slot(""), LoadCallbacks);
        WaitForSdk();

        Assert.Equal([$"OnError {ABURewardVideoAd.ErrorNotSetUp} the SDK is not set up", $"OnError {ABURewardVideoAd.ErrorNoCodeId} the slot has no code id"], LoadCallbacks.Calls);
    }

    [Fact]
    public void A_watched_video_reports_show_complete_and_verify_and_close_once_closed()
    {
        SetUp();
        Cache();
        var overlay = Show();
        Engine.Frame();
        WaitForSdk();
        // One frame is shorter than the video's 0.1 seconds, so only the show has been reported so
        // far.
        Assert.Equal(["OnAdShow"], _show.Calls);

        PlayToTheEnd(overlay);
        WaitForSdk();
        // The reward is verified at the end of the video, before the viewer closes it; OnAdClose
        // must still be absent here and appear only after the tap.
        Assert.Equal(["OnAdShow", "OnVideoComplete", "OnRewardVerify True with record"], _show.Calls);
        Assert.False(overlay.SkipButton.SceneObject.ActiveSelf);

        Tap(overlay.CloseButton);
        WaitForSdk();

        Assert.Equal(["OnAdShow", "OnVideoComplete", "OnRewardVerify True with record", "OnAdClose"], _show.Calls);
        Assert.DoesNotContain(_show.Threads, id => id == Engine.Runtime.MainThreadId);
        Assert.Null(RewardVideoOverlay.Current);
        var reward = _show.Reward!;
        Assert.Equal(("金币", 5, true, "brim-standin"), (reward.rewardName, reward.rewardAmount, reward.verify, reward.adnName));
        Assert.NotEmpty(reward.tradeId!);
    }

    [Fact]
    public void Skipping_reports_skipped_and_close_without_a_reward_and_the_bar_reports_a_click()
    {
        SetUp();
        Cache();
        var overlay = Show();
        Engine.Frame();

        Tap(overlay.BarButton);
        Tap(overlay.SkipButton);
        // Extra frames give a late OnVideoComplete or OnRewardVerify the chance to turn up, which
        // the exact list below would then catch.
        Engine.Frames(10);
        WaitForSdk();

        Assert.Equal(["OnAdShow", "OnAdVideoBarClick", "OnSkippedVideo", "OnAdClose"], _show.Calls);
        Assert.Null(RewardVideoOverlay.Current);
    }

    [Fact]
    public void The_video_covers_the_window_and_counts_down_in_real_seconds_even_while_the_game_is_paused()
    {
        GroMoreSettings.Current = GroMoreSettings.Current with { VideoSeconds = 3 };
        SetUp();
        Cache();
        // Stops scaled game time, so the countdown can only advance if it runs on unscaled time.
        Time.TimeScale = 0;
        var overlay = Show();
        var countdown = overlay.Transform.Find("Countdown")!.SceneObject.GetComponent<Text>()!;
        Engine.Frame();

        var window = ((RectTransform)overlay.Transform).GetWorldCorners();
        // Corner 0 is the bottom left and corner 2 the opposite, top right one; together they
        // prove that the overlay spans the whole screen.
        Assert.Equal((Vector3.Zero, new Vector3(Screen.Width, Screen.Height, 0)), (window[0], window[2]));
        Assert.Equal("3 秒后可领取奖励", countdown.Value);
        // As many frames as fit in one second: a frame delta of 0.02 would give 50. The line then
        // drops from 3 to 2.
        Engine.Frames((int)(1 / Brim.Testing.TestEngine.FrameDelta));
        Assert.Equal("2 秒后可领取奖励", countdown.Value);
        PlayToTheEnd(overlay);
        Assert.Equal("奖励已发放", countdown.Value);
    }

    [Fact]
    public void Showing_with_nothing_cached_or_over_a_video_on_screen_fails_through_the_show_callback()
    {
        SetUp();
        ABURewardVideoAd.ShowRewardVideoAd(_show);
        Cache();
        Show();
        // Caches another video while the first is on screen, so the second show can fail only
        // because of the video showing and not for want of a cached one.
        Cache();
        var second = new RecordingCallbacks();
        ABURewardVideoAd.ShowRewardVideoAd(second);
        WaitForSdk();

        Assert.Equal([$"OnAdShowFailed {ABURewardVideoAd.ErrorNothingToShow} no video is cached", "OnAdShow"], _show.Calls);
        Assert.Equal([$"OnAdShowFailed {ABURewardVideoAd.ErrorAlreadyShowing} a video is on screen already"], second.Calls);
    }

    [Fact]
    public void A_show_off_the_main_thread_is_refused_and_the_video_stays_cached()
    {
        SetUp();
        Cache();

        Exception? refused = null;
        var thread = new Thread(() =>
        {
            // Caught inside the thread, because an unhandled exception there would end the test
            // process. Join then guarantees that the result is written before it is read.
            try { ABURewardVideoAd.ShowRewardVideoAd(_show); }
            catch (Exception e) { refused = e; }
        });
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(refused);
        Show();
        WaitForSdk();

        // A single OnAdShow proves both halves: the refused call reported nothing, and the video
        // it left cached could still be shown.
        Assert.Equal(["OnAdShow"], _show.Calls);
    }

    [Fact]
    public void The_SDK_answers_ready_on_Android_whatever_it_holds()
    {
        SetUp();
        // True before anything is loaded, and again below once the only cached video has been used
        // up.
        Assert.True(ABURewardVideoAd.isReady());
        Cache();
        Show();
        Assert.True(ABURewardVideoAd.isReady());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_SDK_logs_what_it_does_only_when_its_logging_is_on(bool log)
    {
        SetUp(log);
        Cache();
        Show();

        var lines = Engine.Log.Messages(LogType.Log).Where(m => m.StartsWith("[GroMore] ", StringComparison.Ordinal)).ToList();
        if (!log)
        {
            Assert.Empty(lines);
            return;
        }
        // Set-up is the first SDK call of the test, so its line must lead; the later lines are
        // looked up by content, wherever they stand.
        Assert.Equal("[GroMore] setupMSDK: appId app-1, appName ashgrove", lines[0]);
        Assert.Contains("[GroMore] LoadRewardVideoAd: code id unit-9, reward 金币 x5, user player-7, scenario scene-2", lines);
        Assert.Contains(lines, l => l.StartsWith("[GroMore] cached: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[GroMore] show: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, double.NaN, 0)]
    [InlineData(0, 0, double.PositiveInfinity)]
    public void Settings_with_a_negative_or_undefined_time_are_refused_with_the_settings_name(double load, double cache, double video)
    {
        var before = GroMoreSettings.Current;
        var e = Assert.Throws<ArgumentException>(() =>
            GroMoreSettings.Current = new GroMoreSettings { LoadDelaySeconds = load, CacheDelaySeconds = cache, VideoSeconds = video });

        Assert.Contains("GroMore setting ", e.Message);
        // The same instance must still be current: a refused assignment may not replace the
        // settings even in part.
        Assert.Same(before, GroMoreSettings.Current);
    }
}

/// <summary>Off Android the SDK's readiness says whether a video waits to be shown.</summary>
public sealed class RewardVideoOnIosTests() : RewardVideoTest(RuntimePlatform.iOS)
{
    [Fact]
    public void Ready_only_while_a_cached_video_waits()
    {
        SetUp();
        Assert.False(ABURewardVideoAd.isReady());
        Cache();
        Assert.True(ABURewardVideoAd.isReady());

        ABURewardVideoAd.ShowRewardVideoAd(new RecordingCallbacks());

        // The video is on screen now but no longer waits, so showing it uses up the readiness.
        Assert.False(ABURewardVideoAd.isReady());
    }
}
