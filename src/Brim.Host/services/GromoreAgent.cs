using System.Globalization;
using Brim.Engine;
using Brim.Host.Core;
using Brim.Vendor.GroMore;

namespace Brim.Host.Services;

/// <summary>
/// Rewarded video ads for the scripts, over the GroMore mediation SDK. The SDK answers on threads of its own; every
/// answer is moved to the main thread first, and only there logged, turned into the flag change and reported to
/// <see cref="StateCallback"/> as an <see cref="EnGromoreState"/> code. The scripts decide when to load and show
/// and what a reward is worth.
/// </summary>
public class GromoreAgent
{
    private const string Tag = "<#### Gromore>...";

    /// <summary>Receives the text of every info line the agent logs.</summary>
    public Action<string>? LogCallback;

    /// <summary>Receives the text of every error line the agent logs.</summary>
    public Action<string>? LogErrorCallback;

    /// <summary>Receives the state code of each SDK event, on the main thread; unset, the report is dropped.</summary>
    public Action<int>? StateCallback;

    /// <summary>True while a cached ad waits to be shown.</summary>
    public bool rewardVideoAdLoadSuccess;

    private string? appId;
    private string? unitId;
    private int width;
    private int height;
    private string? userUniqueId;

    public void Init(string userUniqueId, string appId, string unitId, int width, int height)
    {
        this.userUniqueId = userUniqueId;
        this.appId = appId;
        this.unitId = unitId;
        this.width = width;
        this.height = height;
        // The SDK's threads post to the main-thread queue; its component must exist before they can, made here on
        // the main thread.
        RunInMainThread.Inst.InitInstance();
        BrimNativeInterface.InitGromoreSDK(this.appId);
    }

    public void LoadExpressRewardAdH()
    {
        LogInfo(Tag + "Load ExpressReward Horizontal");
        LoadRewardAd(unitId!, true);
    }

    public void LoadExpressRewardAdV()
    {
        LogInfo(Tag + "Load ExpressReward Vertical");
        LoadRewardAd(unitId!, true);
    }

    public void LoadNormalRewardAdV()
    {
        LogInfo(Tag + "Load NormalReward Vertical");
        LoadRewardAd(unitId!, false);
    }

    /// <summary>Asks the SDK for one rewarded video of the unit; the flag is left as it is.</summary>
    public void LoadRewardAd(string unitID, bool getExpress)
    {
        LogInfo(string.Format(CultureInfo.InvariantCulture,
            "加载广告: unitId: {0}, width: {1}, height: {2}, userUniqueId: {3}, getExpress: {4}", unitID, width, height, userUniqueId, getExpress));
        var slot = new GMAdSlotRewardVideo.Builder()
            .SetCodeId(unitID)
            .SetRewardName("CostomeReward")
            .SetRewardAmount(1)
            .SetUserID(userUniqueId!)
            .setScenarioId(userUniqueId!)
            .Build();
        ABURewardVideoAd.LoadRewardVideoAd(slot, new RewardVideoAdListener(this));
    }

    public bool IsRewardAdReady() => rewardVideoAdLoadSuccess && ABURewardVideoAd.isReady();

    /// <summary>Shows the cached ad; without one, nothing at all happens.</summary>
    public void ShowRewardAd()
    {
        if (!rewardVideoAdLoadSuccess || !ABURewardVideoAd.isReady()) return;
        ABURewardVideoAd.ShowRewardVideoAd(new RewardAdInteractionListener(this));
        rewardVideoAdLoadSuccess = false;
    }

    // The SDK's callbacks (and scripts that call them) come here on any thread. Each captures its arguments and
    // posts; nothing of the agent is touched until the handler runs on the main thread.

    public void OnError(int code, string message) => Post(() =>
    {
        LogError(Tag + "OnRewardVideoAdLoadError-- code : " + Number(code) + "--message : " + message);
        Report(EnGromoreState.OnError);
    });

    public void OnRewardVideoAdLoad(ABURewardVideoAd ad) => Post(() =>
    {
        LogInfo(Tag + "OnRewardVideoAdLoad");
        Report(EnGromoreState.OnLoaded);
    });

    public void OnRewardVideoAdCached() => Post(() =>
    {
        LogInfo(Tag + "OnRewardVideoCached");
        rewardVideoAdLoadSuccess = true;
        Report(EnGromoreState.OnCached);
    });

    public void OnViewRenderFail(int code, string message) => Post(() =>
    {
        LogError(Tag + "code : " + Number(code) + "--message = " + message);
        Report(EnGromoreState.OnShowFailed);
    });

    public void OnAdShow() => Post(() =>
    {
        LogInfo(Tag + "expressRewardAd show");
        rewardVideoAdLoadSuccess = false;
        LogInfo(Tag + ", ecpm:" + ABURewardVideoAd.GetPreEcpm() + ",  ritID:" + ABURewardVideoAd.GetAdNetworkRitId()
            + ",  adnName:" + ABURewardVideoAd.GetAdRitInfoAdnName());
        Report(EnGromoreState.OnShow);
    });

    public void OnAdVideoBarClick() => Post(() =>
    {
        LogInfo(Tag + "expressRewardAd bar click");
        Report(EnGromoreState.OnClicked);
    });

    public void OnAdClose() => Post(() =>
    {
        LogInfo(Tag + "expressRewardAd close");
        rewardVideoAdLoadSuccess = false;
        Report(EnGromoreState.OnClosed);
    });

    public void OnVideoComplete() => Post(() =>
    {
        LogInfo(Tag + "expressRewardAd complete");
        Report(EnGromoreState.OnCompleted);
    });

    public void OnVideoError(int errCode, string errMsg) => Post(() =>
    {
        LogError(" < #### Gromore > ...play error code:" + Number(errCode) + ",errMsg:" + errMsg);
        Report(EnGromoreState.OnVideoError);
    });

    public void OnRewardVerify(bool rewardVerify) => Post(() =>
    {
        LogInfo(Tag + "verify:" + rewardVerify);
        Report(EnGromoreState.OnVerify);
    });

    /// <summary>The reward record's form; its boolean is not used, the record carries its own.</summary>
    public void OnRewardVerify(bool rewardVerify, ABUAdapterRewardAdInfo rewardInfo)
    {
        // Refused here, on the caller's side: a missing record would otherwise fail later, inside the main thread's drain.
        ArgumentNullException.ThrowIfNull(rewardInfo);
        Post(() =>
        {
            LogInfo(Tag + "InterstitialFullAd OnRewardVerify, rewardName : " + rewardInfo.rewardName
                + ", rewardAmount : " + Number(rewardInfo.rewardAmount)
                + ", tradeId : " + rewardInfo.tradeId
                + ", verify : " + rewardInfo.verify
                + ", verifyByGroMoreS2S : " + rewardInfo.verifyByGroMoreS2S
                + ", adnName : " + rewardInfo.adnName
                + ", reason : " + rewardInfo.reason
                + ", errorCode : " + Number(rewardInfo.errorCode)
                + ", errorMsg : " + rewardInfo.errorMsg
                + ", rewardType : " + Number(rewardInfo.rewardType)
                + ", rewardPropose : " + rewardInfo.rewardPropose.ToString(CultureInfo.InvariantCulture));
            Report(EnGromoreState.OnVerify);
        });
    }

    public void OnSkippedVideo() => Post(() =>
    {
        LogInfo(Tag + "expressrewardAd OnSkippedVideo for Android");
        Report(EnGromoreState.OnSkipped);
    });

    public void OnWaterfallRitFillFail(string fillFailMessageInfo) => Post(() =>
    {
        LogInfo(Tag + "fillFailMessageInfo:" + fillFailMessageInfo);
        Report(EnGromoreState.OnWaterfallRitFillFailed);
    });

    public void OnAdShowFailed(int errcode, string errorMsg) => Post(() =>
    {
        LogInfo(Tag + "OnAdShowFailed Errcode:" + Number(errcode) + ", errMsg:" + errorMsg);
        Report(EnGromoreState.OnShowFailed);
    });

    private void LogInfo(string msg)
    {
        EngineLog.Info(msg);
        LogCallback?.Invoke(msg);
    }

    private void LogError(string msg)
    {
        EngineLog.Error(msg);
        LogErrorCallback?.Invoke(msg);
    }

    private void Report(EnGromoreState state) => StateCallback?.Invoke((int)state);

    private static void Post(Action handler) => RunInMainThread.Inst.Run(handler);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
