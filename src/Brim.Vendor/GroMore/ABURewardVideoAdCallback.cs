namespace Brim.Vendor.GroMore;

/// <summary>How a rewarded-video load ends; called on the SDK's own thread.</summary>
public interface ABURewardVideoAdCallback
{
    void OnError(int code, string message);

    /// <summary>The ad was filled; its video is not on the device yet.</summary>
    void OnRewardVideoAdLoad(ABURewardVideoAd ad);

    /// <summary>The video is on the device: the ad can be shown now.</summary>
    void OnRewardVideoAdCached();
}
