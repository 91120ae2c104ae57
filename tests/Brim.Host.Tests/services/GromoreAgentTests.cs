/*
 * Drives a GromoreAgent over the ad SDK and checks the codes it hands to StateCallback, its log
 * lines and the flag that governs showing. Reports come from the SDK's own thread and reach the
 * callback only in a later frame, so the tests call Init, ask for a load and then run frames until
 * the expected code has been collected. The cached report sets rewardVideoAdLoadSuccess, a show
 * needs it, and the show request takes it away again. The iOS class covers the platform on which
 * that flag alone does not make an ad ready.
 */
using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.Services;
using Brim.Vendor.GroMore;

namespace Brim.Host.Tests.Services;

/// <summary>The agent over the SDK stand-in: set-up, the load requests, readiness and the flag rules of showing.</summary>
public sealed class GromoreAgentTests : ServicesTest
{
    private readonly GromoreAgent _agent = new();
    /// <summary>
    /// Codes in order of arrival: 0 fill, 1 cached, 2 load error, 3 show, 7 complete, 9 reward
    /// verified, 10 skipped, 6 close. Tests compare the whole list, so an extra, missing or
    /// reordered report fails them.
    /// </summary>
    private readonly List<int> _codes = new();

    public GromoreAgentTests() => _agent.StateCallback = _codes.Add;

    private void Init() => _agent.Init("player-7", "app-1", "unit-9", 1080, 1920);

    [Fact]
    public void Init_makes_the_main_thread_queue_here_and_sets_the_SDK_up_with_logging_under_the_game_identifier()
    {
        // The existing queue is destroyed first, with a frame run to let that take effect; only
        // then does a live and different Inst show that a new one was made.
        var queueBefore = RunInMainThread.Inst;
        SceneObject.Destroy(queueBefore.SceneObject);
        Engine.Frame();

        Init();

        Assert.True(EngineObject.IsAlive(RunInMainThread.Inst));
        Assert.NotSame(queueBefore, RunInMainThread.Inst);
        Assert.Contains($"[GroMore] setupMSDK: appId app-1, appName {GameIdentifier}", Engine.Log.Messages(LogType.Log));
    }

    public static TheoryData<string, string, string> Loads => new()
    {
        { nameof(GromoreAgent.LoadExpressRewardAdH), "<#### Gromore>...Load ExpressReward Horizontal", "True" },
        { nameof(GromoreAgent.LoadExpressRewardAdV), "<#### Gromore>...Load ExpressReward Vertical", "True" },
        { nameof(GromoreAgent.LoadNormalRewardAdV), "<#### Gromore>...Load NormalReward Vertical", "False" },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Each_load_variant_logs_its_lines_and_loads_the_configured_unit_for_the_player(string variant, string first, string express)
    {
        Init();
        var lines = new List<string>();
        // Hooked up after Init, so the list holds only what the load itself writes and can be
        // compared whole.
        _agent.LogCallback = lines.Add;

        // Every name but the two express ones falls to the last arm, so a new row in Loads needs
        // its own arm here or it would run the normal load.
        Action load = variant switch
        {
            nameof(GromoreAgent.LoadExpressRewardAdH) => _agent.LoadExpressRewardAdH,
            nameof(GromoreAgent.LoadExpressRewardAdV) => _agent.LoadExpressRewardAdV,
            _ => _agent.LoadNormalRewardAdV,
        };
        load();

        Assert.Equal([first, $"加载广告: unitId: unit-9, width: 1080, height: 1920, userUniqueId: player-7, getExpress: {express}"], lines);
        // The player's identifier is passed on twice, once as the user and once as the scenario.
        Assert.Contains("[GroMore] LoadRewardVideoAd: code id unit-9, reward CostomeReward x1, user player-7, scenario player-7", Engine.Log.Messages(LogType.Log));
        // This holds even with both SDK delays at zero, because the cached report still has to be
        // handed on by a frame.
        Assert.False(_agent.rewardVideoAdLoadSuccess);
        FramesUntil(() => _codes.Count == 2, "the fill and the cache");
        Assert.Equal([0, 1], _codes);
    }

    [Fact]
    public void Showing_before_any_cached_report_does_nothing_at_all()
    {
        Init();
        var lines = new List<string>();
        _agent.LogCallback = lines.Add;
        _agent.LogErrorCallback = lines.Add;

        _agent.ShowRewardAd();
        // The second round catches anything that the frame of the first one might have set going.
        Settle();
        Settle();

        Assert.Null(Overlay);
        // Both callbacks feed this list, so the refused show writes neither an information line
        // nor an error.
        Assert.Empty(lines);
        Assert.Empty(_codes);
        Assert.DoesNotContain(Engine.Log.Messages(LogType.Log), m => m.StartsWith("[GroMore] show", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cached_ad_is_ready_until_the_show_request_and_the_show_clears_the_flag_at_once()
    {
        Init();
        Assert.False(_agent.IsRewardAdReady());
        _agent.LoadNormalRewardAdV();
        FramesUntil(() => _codes.Contains(1), "the cached report");
        Assert.True(_agent.IsRewardAdReady());

        _agent.ShowRewardAd();

        // No frame has run since the request, so it is the request that clears the flag, not the
        // show report that follows.
        Assert.False(_agent.rewardVideoAdLoadSuccess);
        Assert.False(_agent.IsRewardAdReady());
        Assert.NotNull(Overlay);
        // With the flag gone this second request is refused, which is why the list below holds a
        // single 3.
        _agent.ShowRewardAd();
        Settle();
        Assert.Equal([0, 1, 3], _codes);
    }

    [Fact]
    public void A_load_failure_after_an_ad_was_cached_leaves_it_ready()
    {
        Init();
        _agent.LoadExpressRewardAdV();
        FramesUntil(() => _codes.Contains(1), "the cached report");
        // Changed only after the first ad is cached, so just the second load fails. The base class
        // restores the settings afterwards.
        GroMoreSettings.Current = GroMoreSettings.Current with { LoadErrorCode = 20001, LoadErrorMessage = "no fill" };

        _agent.LoadExpressRewardAdV();
        FramesUntil(() => _codes.Contains(2), "the load error");

        // The failing load adds 2 with no fill before it, and the flag set by the earlier 1 stays
        // as it was.
        Assert.Equal([0, 1, 2], _codes);
        Assert.True(_agent.IsRewardAdReady());
        Assert.Contains("<#### Gromore>...OnRewardVideoAdLoadError-- code : 20001--message : no fill", Engine.Log.Messages(LogType.Error));
    }

    [Fact]
    public void A_watched_video_reports_show_complete_verify_and_close_with_the_ads_own_figures()
    {
        Init();
        var lines = new List<string>();
        _agent.LogCallback = lines.Add;
        _agent.LoadExpressRewardAdH();
        FramesUntil(() => _codes.Contains(1), "the cached report");

        _agent.ShowRewardAd();
        // The close button becomes active only when the video has ended, so the tap has to wait
        // for it.
        FramesUntil(() => Overlay!.CloseButton.SceneObject.ActiveSelf, "the end of the video");
        Tap(Overlay!.CloseButton);
        FramesUntil(() => _codes.Contains(6), "the close report");

        Assert.Equal([0, 1, 3, 7, 9, 6], _codes);
        Assert.Null(Overlay);
        // The figures are read back from the SDK instead of being written out; the check that the
        // ritID is not empty keeps this line from matching on a blank.
        Assert.Contains($"<#### Gromore>..., ecpm:{ABURewardVideoAd.GetPreEcpm()},  ritID:{ABURewardVideoAd.GetAdNetworkRitId()},  adnName:brim-standin", lines);
        Assert.NotEqual("", ABURewardVideoAd.GetAdNetworkRitId());
        // Only the start is compared, since the trade id that ends the line is not known here.
        Assert.Contains(lines, l => l.StartsWith("<#### Gromore>...InterstitialFullAd OnRewardVerify, rewardName : CostomeReward, rewardAmount : 1, tradeId : ", StringComparison.Ordinal));
        Assert.False(_agent.IsRewardAdReady());
    }

    [Fact]
    public void A_skipped_video_reports_skipped_and_close_and_no_reward()
    {
        Init();
        _agent.LoadExpressRewardAdV();
        FramesUntil(() => _codes.Contains(1), "the cached report");
        _agent.ShowRewardAd();
        Engine.Frame();

        Tap(Overlay!.SkipButton);
        FramesUntil(() => _codes.Contains(6), "the close report");

        // Skipping gives 10 in place of both 7 and 9, while the close report still follows.
        Assert.Equal([0, 1, 3, 10, 6], _codes);
    }
}

/// <summary>Off Android the SDK answers readiness from what it holds, so a flag set by a script is not enough.</summary>
public sealed class GromoreAgentOnIosTests : ServicesTest
{
    public GromoreAgentOnIosTests() : base(RuntimePlatform.iOS) { }

    [Fact]
    public void Readiness_needs_both_the_flag_and_a_video_the_SDK_holds()
    {
        var agent = new GromoreAgent();
        var codes = new List<int>();
        agent.StateCallback = codes.Add;
        agent.Init("player-7", "app-1", "unit-9", 1080, 1920);
        // Set by hand with nothing loaded, so the flag says yes while the SDK holds no video;
        // readiness and the show must both refuse.
        agent.rewardVideoAdLoadSuccess = true;

        Assert.False(agent.IsRewardAdReady());
        agent.ShowRewardAd();
        Settle();
        Assert.Null(RewardVideoOverlay.Current);
        Assert.Empty(codes);

        agent.LoadNormalRewardAdV();
        FramesUntil(() => codes.Contains(1), "the cached report");
        Assert.True(agent.IsRewardAdReady());
        // The opposite case: the SDK holds a video, but the flag is taken away.
        agent.rewardVideoAdLoadSuccess = false;
        Assert.False(agent.IsRewardAdReady());
    }
}
