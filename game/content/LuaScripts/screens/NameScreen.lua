-- The name entry: the name the story uses, checked against the word list before it is kept.
local App = require("game.App")
local State = require("game.State")
local Lang = require("game.Lang")
local Ui = require("game.Ui")
local Analytics = require("game.Analytics")

local NameScreen = {}

local wordsLoaded = false
local ui = nil

-- Checks the name and keeps it; the answer goes to the message line.
function NameScreen.Submit(typed)
    local name = LuaInterface.Trim(typed)
    if name == "" then
        ui:SetText("Message", Lang.Get("name_empty"))
        return false
    end
    if BadWordsDetection.IsExistBadWords(name) then
        ui:SetText("Message", Lang.Get("name_rejected", BadWordsDetection.Filter(name)))
        Analytics.Event("name_rejected")
        return false
    end
    State.SetName(name)
    ui:SetText("Message", Lang.Get("name_accepted", name))
    Analytics.Event("name_set")
    -- A moment to read the answer; a player who went back already needs no second title screen.
    BrimChain.Inst:Execute(function()
        if ui ~= nil then
            App.Show("title")
        end
    end, 1.2):Start()
    return true
end

function NameScreen.Show()
    if not wordsLoaded then
        -- require gives two values; the filter takes the list alone.
        local words = require("data.BadWords")
        BadWordsDetection.Init(words)
        wordsLoaded = true
    end
    ui = Ui.Open("ui/NameEntry.template.json")
    ui:SetText("Prompt", Lang.Get("name_prompt"))
    ui:SetText("Placeholder", Lang.Get("name_placeholder"))
    ui:SetText("ConfirmButtonLabel", Lang.Get("name_confirm"))
    ui:SetText("BackButtonLabel", Lang.Get("back"))
    ui:SetText("Message", "")
    -- The field's text component shows what was typed.
    ui:OnClick("ConfirmButton", function() NameScreen.Submit(ui:Text("NameText").Value) end)
    ui:OnClick("BackButton", function() App.Show("title") end)
end

function NameScreen.Hide()
    ui:Close()
    ui = nil
end

return NameScreen
