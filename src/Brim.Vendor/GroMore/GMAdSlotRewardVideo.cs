/*
 * Carries the request for a rewarded video from the game to the loader. The nested Builder gathers
 * the values through chained setters, and Build copies them into a slot with no setters, so later
 * changes to the builder leave a finished slot alone. ABURewardVideoAd keeps the slot with the ad
 * it fills and reads the reward name and amount back from it when the video has been watched.
 */
namespace Brim.Vendor.GroMore;

/// <summary>What a rewarded-video load asks for: the ad unit, the reward the game grants, and who watches.</summary>
public sealed class GMAdSlotRewardVideo
{
    private GMAdSlotRewardVideo(Builder from)
    {
        CodeId = from.CodeId;
        RewardName = from.RewardName;
        RewardAmount = from.RewardAmount;
        UserId = from.UserId;
        ScenarioId = from.ScenarioId;
    }

    public string? CodeId { get; }
    public string? RewardName { get; }
    public int RewardAmount { get; }
    public string? UserId { get; }
    public string? ScenarioId { get; }

    public sealed class Builder
    {
        internal string? CodeId { get; private set; }
        internal string? RewardName { get; private set; }
        internal int RewardAmount { get; private set; }
        internal string? UserId { get; private set; }
        internal string? ScenarioId { get; private set; }

        /// <summary>
        /// Whatever is not set stays null, or 0 for the reward amount.
        /// </summary>
        public Builder SetCodeId(string codeId)
        {
            CodeId = codeId;
            return this;
        }

        public Builder SetRewardName(string rewardName)
        {
            RewardName = rewardName;
            return this;
        }

        public Builder SetRewardAmount(int rewardAmount)
        {
            RewardAmount = rewardAmount;
            return this;
        }

        public Builder SetUserID(string userId)
        {
            UserId = userId;
            return this;
        }

        public Builder setScenarioId(string scenarioId)
        {
            ScenarioId = scenarioId;
            return this;
        }

        /// <summary>
        /// Checks nothing: a slot without a code id is built too, and the load then ends in OnError
        /// with 40002.
        /// </summary>
        public GMAdSlotRewardVideo Build() => new(this);
    }
}
