using Brim.Vendor.GroMore;

namespace Brim.Host.Services;

/// <summary>Hands the SDK's load callbacks to the agent that asked for the load.</summary>
public class RewardVideoAdListener : ABURewardVideoAdCallback
{
    private readonly GromoreAgent agent;

    public RewardVideoAdListener(GromoreAgent agent) => this.agent = agent;

    public void OnError(int code, string message) => agent.OnError(code, message);

    public void OnRewardVideoAdLoad(ABURewardVideoAd ad) => agent.OnRewardVideoAdLoad(ad);

    public void OnRewardVideoAdCached() => agent.OnRewardVideoAdCached();
}
