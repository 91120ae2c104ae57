/*
 * Checks how GromoreAgent carries ad SDK callbacks from a foreign thread to the main thread.
 * OnSdkThread makes the named callbacks on a new thread through two listeners that share one
 * agent, and nothing is handled until Engine.Frame runs. The three callbacks set in the
 * constructor write into _seen, and every entry also holds the value of rewardVideoAdLoadSuccess
 * at that moment. The order of log lines, flag changes and state codes can therefore be read from
 * a single list.
 */
using Brim.Engine;
using Brim.Host.Services;
using Brim.Vendor.GroMore;

namespace Brim.Host.Tests.Services;

/// <summary>
/// Each SDK callback, made on a thread of its own as the SDK makes them, reaches the agent's handler on the main
/// thread in the next frame: its log lines, its flag change and its state code.
/// </summary>
public sealed class GromoreAgentCallbackTests : ServicesTest
{
    private readonly GromoreAgent _agent = new();
    private readonly List<string> _seen = new();

    public GromoreAgentCallbackTests()
    {
        _agent.Init("player-7", "app-1", "unit-9", 1080, 1920);
        // The flag is read when the line is logged, not when the test looks, which is what shows
        // whether it changed before or after that line.
        _agent.LogCallback = text => _seen.Add($"info {text} flag={_agent.rewardVideoAdLoadSuccess}");
        _agent.LogErrorCallback = text => _seen.Add($"error {text} flag={_agent.rewardVideoAdLoadSuccess}");
        // Frame number and thread are recorded too, so the entry itself shows that the handler ran
        // on the main thread and in which frame.
        _agent.StateCallback = code => _seen.Add($"state {code} flag={_agent.rewardVideoAdLoadSuccess} frame={Time.FrameCount} main={EngineRuntime.IsMainThread}");
    }

    public enum Flag { Unchanged, Set, Cleared }

    /// <summary>
    /// verify is true here while the call in Calls passes false, so the expected "verify : True"
    /// shows that the line is built from the record and not from the argument.
    /// </summary>
    private static readonly ABUAdapterRewardAdInfo Reward = new()
    {
        rewardName = "金币", rewardAmount = 5, tradeId = "t-81", verify = true, verifyByGroMoreS2S = false, adnName = "pangle",
        reason = "ok", errorCode = 0, errorMsg = "", rewardType = 1, rewardPropose = 0.5f,
    };

    /// <summary>
    /// Keyed by text so that the theory data can name a callback. Each entry is handed both
    /// listeners and uses the one that has its method; "+record" marks the overload that takes a
    /// reward record.
    /// </summary>
    private static readonly Dictionary<string, Action<RewardVideoAdListener, RewardAdInteractionListener>> Calls = new()
    {
        ["OnError"] = (load, _) => load.OnError(40025, "no fill"),
        ["OnRewardVideoAdLoad"] = (load, _) => load.OnRewardVideoAdLoad(null!),
        ["OnRewardVideoAdCached"] = (load, _) => load.OnRewardVideoAdCached(),
        ["OnViewRenderFail"] = (_, show) => show.OnViewRenderFail(7, "bad view"),
        ["OnAdShow"] = (_, show) => show.OnAdShow(),
        ["OnAdVideoBarClick"] = (_, show) => show.OnAdVideoBarClick(),
        ["OnAdClose"] = (_, show) => show.OnAdClose(),
        ["OnVideoComplete"] = (_, show) => show.OnVideoComplete(),
        ["OnVideoError"] = (_, show) => show.OnVideoError(-3, "decoder"),
        ["OnRewardVerify"] = (_, show) => show.OnRewardVerify(true),
        ["OnRewardVerify+record"] = (_, show) => show.OnRewardVerify(false, Reward),
        ["OnSkippedVideo"] = (_, show) => show.OnSkippedVideo(),
        ["OnWaterfallRitFillFail"] = (_, show) => show.OnWaterfallRitFillFail("rit 3: timeout"),
        ["OnAdShowFailed"] = (_, show) => show.OnAdShowFailed(40101, "no video"),
    };

    /// <summary>
    /// Each row holds the callback, its log level, its lines in order, its effect on the flag and
    /// its state code. Codes are not unique: both OnRewardVerify forms report 9, and
    /// OnViewRenderFail and OnAdShowFailed both report 12, the first logged as an error and the
    /// second as plain information.
    /// </summary>
    public static TheoryData<string, string, string[], Flag, int> Handlers => new()
    {
        { "OnError", "error", ["<#### Gromore>...OnRewardVideoAdLoadError-- code : 40025--message : no fill"], Flag.Unchanged, 2 },
        { "OnRewardVideoAdLoad", "info", ["<#### Gromore>...OnRewardVideoAdLoad"], Flag.Unchanged, 0 },
        { "OnRewardVideoAdCached", "info", ["<#### Gromore>...OnRewardVideoCached"], Flag.Set, 1 },
        { "OnViewRenderFail", "error", ["<#### Gromore>...code : 7--message = bad view"], Flag.Unchanged, 12 },
        { "OnAdShow", "info", ["<#### Gromore>...expressRewardAd show", "<#### Gromore>..., ecpm:,  ritID:,  adnName:"], Flag.Cleared, 3 },
        { "OnAdVideoBarClick", "info", ["<#### Gromore>...expressRewardAd bar click"], Flag.Unchanged, 5 },
        { "OnAdClose", "info", ["<#### Gromore>...expressRewardAd close"], Flag.Cleared, 6 },
        { "OnVideoComplete", "info", ["<#### Gromore>...expressRewardAd complete"], Flag.Unchanged, 7 },
        { "OnVideoError", "error", [" < #### Gromore > ...play error code:-3,errMsg:decoder"], Flag.Unchanged, 8 },
        { "OnRewardVerify", "info", ["<#### Gromore>...verify:True"], Flag.Unchanged, 9 },
        { "OnRewardVerify+record", "info", [
            "<#### Gromore>...InterstitialFullAd OnRewardVerify, rewardName : 金币, rewardAmount : 5, tradeId : t-81, verify : True, "
            + "verifyByGroMoreS2S : False, adnName : pangle, reason : ok, errorCode : 0, errorMsg : , rewardType : 1, rewardPropose : 0.5"], Flag.Unchanged, 9 },
        { "OnSkippedVideo", "info", ["<#### Gromore>...expressrewardAd OnSkippedVideo for Android"], Flag.Unchanged, 10 },
        { "OnWaterfallRitFillFail", "info", ["<#### Gromore>...fillFailMessageInfo:rit 3: timeout"], Flag.Unchanged, 11 },
        { "OnAdShowFailed", "info", ["<#### Gromore>...OnAdShowFailed Errcode:40101, errMsg:no video"], Flag.Unchanged, 12 },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void A_callback_from_the_SDKs_thread_is_logged_changes_the_flag_and_reports_its_code_in_the_next_frame(
        string call, string level, string[] lines, Flag flag, int code)
    {
        // Both starting values are needed. OnAdClose from false would pass even if it did nothing,
        // and only from true does the flag have to change; an Unchanged row must leave either
        // value alone.
        foreach (var before in new[] { false, true })
        {
            _seen.Clear();
            _agent.rewardVideoAdLoadSuccess = before;
            OnSdkThread(call);
            // OnSdkThread has already waited for its thread, so an empty list means that the
            // callbacks were queued, not that they are late.
            Assert.Empty(_seen);

            Engine.Frame();
            var frame = Time.FrameCount;

            var after = flag switch { Flag.Set => true, Flag.Cleared => false, _ => before };
            Assert.Equal(after, _agent.rewardVideoAdLoadSuccess);
            // The state code is the last entry and carries the new flag value, so a script told of
            // the code already sees the changed flag.
            Assert.Equal($"state {code} flag={after} frame={frame} main=True", _seen[^1]);
            // Strips the level word and the flag note, so "info X flag=False" becomes "X". Cutting
            // at the first space keeps the space with which the OnVideoError line itself begins.
            Assert.Equal(lines, _seen.SkipLast(1).Select(line => line[(line.IndexOf(' ') + 1)..line.LastIndexOf(" flag=", StringComparison.Ordinal)]));
            Assert.All(_seen.SkipLast(1), line => Assert.StartsWith(level + " ", line));
            var logType = level == "error" ? LogType.Error : LogType.Log;
            foreach (var line in lines) Assert.Contains(line, Engine.Log.Messages(logType));
        }
    }

    [Fact]
    public void The_cached_line_is_logged_before_the_flag_is_set_and_the_show_flag_is_cleared_between_its_two_lines()
    {
        OnSdkThread("OnRewardVideoAdCached");
        OnSdkThread("OnAdShow");
        Engine.Frame();

        // The cached line still shows False and its state entry True. For OnAdShow the first line
        // shows True and the second False, so the clearing lies between them. Both callbacks are
        // handled in the first frame, number 0.
        Assert.Equal([
            "info <#### Gromore>...OnRewardVideoCached flag=False",
            "state 1 flag=True frame=0 main=True",
            "info <#### Gromore>...expressRewardAd show flag=True",
            "info <#### Gromore>..., ecpm:,  ritID:,  adnName: flag=False",
            "state 3 flag=False frame=0 main=True",
        ], _seen);
    }

    [Fact]
    public void Callbacks_from_the_SDKs_thread_reach_the_state_callback_in_the_order_they_were_made_never_before_the_next_frame()
    {
        var codes = new List<int>();
        _agent.StateCallback = codes.Add;
        Engine.Frames(2);
        // All six are made on one thread, which gives them a definite order to compare: 0, 1, 3,
        // 7, 9, 6.
        OnSdkThread("OnRewardVideoAdLoad", "OnRewardVideoAdCached", "OnAdShow", "OnVideoComplete", "OnRewardVerify+record", "OnAdClose");
        Assert.Empty(codes);

        Engine.Frame();
        Assert.Equal([0, 1, 3, 7, 9, 6], codes);
        // A further frame with nothing new queued must not deliver any of them again.
        Engine.Frame();
        Assert.Equal(6, codes.Count);
    }

    [Fact]
    public void Without_callbacks_set_every_event_is_still_logged_and_still_changes_the_flag()
    {
        // Unset callbacks are skipped without ending the handler: the flag is still set, and the
        // engine log gets its lines apart from these callbacks.
        _agent.LogCallback = null;
        _agent.LogErrorCallback = null;
        _agent.StateCallback = null;
        OnSdkThread("OnRewardVideoAdCached", "OnError");
        Engine.Frame();

        Assert.True(_agent.rewardVideoAdLoadSuccess);
        Assert.Contains("<#### Gromore>...OnRewardVideoCached", Engine.Log.Messages(LogType.Log));
        Assert.Contains("<#### Gromore>...OnRewardVideoAdLoadError-- code : 40025--message : no fill", Engine.Log.Messages(LogType.Error));
    }

    [Fact]
    public void A_reward_report_without_its_record_is_refused_where_it_is_made()
    {
        // Called directly on the test's thread, so the exception surfaces here at the call. The
        // empty list after a frame shows that nothing was queued before the check.
        Assert.Throws<ArgumentNullException>(() => _agent.OnRewardVerify(true, null!));
        Engine.Frame();
        Assert.Empty(_seen);
    }

    [Fact]
    public void A_failing_state_callback_ends_its_handler_and_the_reports_behind_it_come_in_the_next_frame()
    {
        var codes = new List<int>();
        _agent.StateCallback = code =>
        {
            // The code is stored before the throw, so the list shows that the callback was
            // reached. 3 is the code of OnAdShow, the first of the two reports.
            codes.Add(code);
            if (code == 3) throw new InvalidOperationException("script failed");
        };
        OnSdkThread("OnAdShow", "OnVideoComplete");

        Engine.Frame();
        // The exception is logged and ends the work on the queue for this frame. OnVideoComplete
        // stays queued, and its 7 arrives one frame later instead of being lost.
        Assert.Equal([3], codes);
        Assert.Contains(Engine.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("script failed"));
        Engine.Frame();
        Assert.Equal([3, 7], codes);
    }

    /// <summary>Makes the callbacks, in order, on one thread that is not the main thread, and waits for it.</summary>
    private void OnSdkThread(params string[] calls)
    {
        var load = new RewardVideoAdListener(_agent);
        var show = new RewardAdInteractionListener(_agent);
        var thread = new Thread(() =>
        {
            foreach (var call in calls) Calls[call](load, show);
        });
        thread.Start();
        // Waiting here means that every callback has been made before the test goes on, so the
        // checks that follow do not depend on thread timing.
        thread.Join();
    }
}
