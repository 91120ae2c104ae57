namespace Brim.Vendor.GroMore;

/// <summary>What happens while a rewarded video is shown; called on the SDK's own thread.</summary>
public interface ABURewardAdInteractionCallback
{
    void OnViewRenderFail(int code, string message);

    void OnAdShow();

    void OnAdVideoBarClick();

    void OnAdClose();

    void OnVideoComplete();

    void OnVideoError(int errCode, string errMsg);

    void OnRewardVerify(bool rewardVerify);

    void OnRewardVerify(bool rewardVerify, ABUAdapterRewardAdInfo rewardInfo);

    void OnSkippedVideo();

    void OnWaterfallRitFillFail(string fillFailMessageInfo);

    void OnAdShowFailed(int errcode, string errorMsg);
}
