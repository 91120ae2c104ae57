/*
 * Carries the events of a shown ad from the SDK into GromoreAgent, which makes a new listener for
 * each show. Calls arrive on the SDK's thread and are forwarded on it; the agent queues the work
 * for the main thread.
 */
using Brim.Vendor.GroMore;

namespace Brim.Host.Services;

/// <summary>Hands the SDK's show callbacks to the agent that showed the ad.</summary>
public class RewardAdInteractionListener : ABURewardAdInteractionCallback
{
    private readonly GromoreAgent agent;

    public RewardAdInteractionListener(GromoreAgent agent) => this.agent = agent;

    /// <summary>
    /// Reaches the scripts as OnShowFailed (12), the same code OnAdShowFailed gives, not as
    /// OnRenderFailed (4).
    /// </summary>
    public void OnViewRenderFail(int code, string message) => agent.OnViewRenderFail(code, message);

    public void OnAdShow() => agent.OnAdShow();

    public void OnAdVideoBarClick() => agent.OnAdVideoBarClick();

    public void OnAdClose() => agent.OnAdClose();

    public void OnVideoComplete() => agent.OnVideoComplete();

    public void OnVideoError(int errCode, string errMsg) => agent.OnVideoError(errCode, errMsg);

    public void OnRewardVerify(bool rewardVerify) => agent.OnRewardVerify(rewardVerify);

    /// <summary>
    /// A null record throws on the calling thread before anything is queued; otherwise the scripts
    /// get OnVerify (9), as from the overload above.
    /// </summary>
    public void OnRewardVerify(bool rewardVerify, ABUAdapterRewardAdInfo rewardInfo) => agent.OnRewardVerify(rewardVerify, rewardInfo);

    public void OnSkippedVideo() => agent.OnSkippedVideo();

    public void OnWaterfallRitFillFail(string fillFailMessageInfo) => agent.OnWaterfallRitFillFail(fillFailMessageInfo);

    public void OnAdShowFailed(int errcode, string errorMsg) => agent.OnAdShowFailed(errcode, errorMsg);
}
