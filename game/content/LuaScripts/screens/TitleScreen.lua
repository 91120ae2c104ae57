-- The title screen: greeting, coins, the way into the story, the chapter list and the name entry, a rewarded video
-- for coins and the language switch.
local App = require("game.App")
local State = require("game.State")
local Lang = require("game.Lang")
local Ui = require("game.Ui")
local Ads = require("game.Ads")
local Chapters = require("data.Chapters")

local TitleScreen = {}

local ui = nil
local titleText = nil
local clock = 0

local function FirstUnread()
    for _, chapter in ipairs(Chapters) do
        if not State.IsChapterDone(chapter.id) then
            return chapter
        end
    end
    return Chapters[1]
end

local function Refresh()
    ui:SetText("Title", Lang.Get("title"))
    ui:SetText("Subtitle", Lang.Get("subtitle"))
    local name = State.Name()
    ui:SetText("Greeting", name ~= nil and Lang.Get("greeting", name) or Lang.Get("greeting_new"))
    ui:SetText("Coins", Lang.Get("coins", State.Coins()))
    ui:SetText("StartButtonLabel", Lang.Get("start"))
    ui:SetText("ChaptersButtonLabel", Lang.Get("chapters") .. " (" .. #Chapters .. ")")
    ui:SetText("NameButtonLabel", Lang.Get("name"))
    ui:SetText("AdButtonLabel", Lang.Get("ad"))
    ui:SetText("LangButtonLabel", Lang.Get("lang"))
    ui:SetText("News", Chapters.news ~= nil and Lang.Pick(Chapters.news) or "")
    ui:SetText("Version", Lang.Get("version", AppConfig.ASSETS_VERSION))
end

local function WatchAd()
    ui:SetText("Message", Lang.Get("ad_loading"))
    Ads.ShowRewarded(State.PlayerId(), function()
        State.AddCoins(20)
        if ui ~= nil then
            ui:SetText("Message", Lang.Get("ad_reward"))
            Refresh()
        end
    end, function()
        if ui ~= nil then
            ui:SetText("Message", Lang.Get("ad_failed"))
        end
    end, function()
        -- The video is no longer loading once it is on screen, and one that is skipped leaves nothing to say.
        if ui ~= nil then
            ui:SetText("Message", "")
        end
    end)
end

function TitleScreen.Show()
    ui = Ui.Open("ui/Title.template.json")
    titleText = ui:Text("Title")
    clock = 0
    ui:OnClick("StartButton", function() App.Show("story", FirstUnread()) end)
    ui:OnClick("ChaptersButton", function() App.Show("chapters") end)
    ui:OnClick("NameButton", function() App.Show("name") end)
    ui:OnClick("AdButton", WatchAd)
    ui:OnClick("LangButton", function()
        State.ToggleLang()
        Refresh()
    end)
    Refresh()
end

-- The title breathes: its colour fades between the accent and the paper colour every few seconds.
function TitleScreen.Update(deltaTime)
    clock = clock + deltaTime
    local t = (math.sin(clock * 1.5) + 1) * 0.5
    titleText.Color = Color(0.85 + 0.08 * t, 0.64 + 0.27 * t, 0.34 + 0.52 * t, 1)
end

function TitleScreen.Hide()
    ui:Close()
    ui = nil
    titleText = nil
end

return TitleScreen
