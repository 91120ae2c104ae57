namespace Brim.Vendor.GroMore;

/// <summary>The reward of a watched video, as the ad network confirmed it.</summary>
public sealed class ABUAdapterRewardAdInfo
{
    public string? rewardName { get; init; }
    public int rewardAmount { get; init; }
    public string? tradeId { get; init; }
    public bool verify { get; init; }
    public bool verifyByGroMoreS2S { get; init; }
    public string? adnName { get; init; }
    public string? reason { get; init; }
    public int errorCode { get; init; }
    public string? errorMsg { get; init; }
    public int rewardType { get; init; }
    public float rewardPropose { get; init; }
}
