-- Rewarded videos: one agent for the whole game, loaded on demand and shown as soon as a video is cached.
local Analytics = require("game.Analytics")

local Ads = {}

local APP_ID = "5000000"
local UNIT_ID = "950000001"
local WIDTH, HEIGHT = 720, 1280

-- The agent's state codes.
local CACHED, LOAD_ERROR, SHOWN, VERIFIED, CLOSED, SHOW_FAILED = 1, 2, 3, 9, 6, 12

local agent = nil
local onReward = nil
local onFailed = nil
local onShown = nil
local showWhenCached = false

local function OnState(code)
    if code == CACHED and showWhenCached then
        showWhenCached = false
        agent:ShowRewardAd()
    elseif code == SHOWN then
        if onShown ~= nil then
            onShown()
        end
    elseif code == VERIFIED then
        Analytics.Event("ad_reward")
        if onReward ~= nil then
            onReward()
        end
    elseif code == LOAD_ERROR or code == SHOW_FAILED then
        showWhenCached = false
        if onFailed ~= nil then
            onFailed()
        end
    elseif code == CLOSED then
        -- The next video loads in the background, so the next request can show at once.
        agent:LoadNormalRewardAdV()
    end
end

local function Agent(playerId)
    if agent == nil then
        agent = GromoreAgent()
        agent.StateCallback = OnState
        agent:Init(playerId, APP_ID, UNIT_ID, WIDTH, HEIGHT)
    end
    return agent
end

-- Shows a rewarded video; shown() runs when it is on screen, rewarded() once it has earned its reward (a skipped
-- video earns none), failed() when none can be shown.
function Ads.ShowRewarded(playerId, rewarded, failed, shown)
    onReward, onFailed, onShown = rewarded, failed, shown
    local ads = Agent(playerId)
    Analytics.Event("ad_request")
    if ads:IsRewardAdReady() then
        ads:ShowRewardAd()
    else
        showWhenCached = true
        ads:LoadNormalRewardAdV()
    end
end

return Ads
