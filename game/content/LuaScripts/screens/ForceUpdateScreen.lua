-- The store prompt: the server holds a newer major version than this application, so its bundles are not for
-- these scripts. The game goes no further than this screen; its button opens the store page.
local Lang = require("game.Lang")
local Ui = require("game.Ui")

local ForceUpdateScreen = {}

local ui = nil

function ForceUpdateScreen.Show()
    ui = Ui.Open("ui/ForceUpdate.template.json")
    ui:SetText("Message", Lang.Get("force_update", AppConfig.ASSETS_VERSION))
    ui:SetText("UpdateButtonLabel", Lang.Get("force_update_button"))
    ui:OnClick("UpdateButton", function()
        LuaInterface.OpenURL(AppConfig.Inst.MarketUrl)
    end)
end

function ForceUpdateScreen.Hide()
    ui:Close()
    ui = nil
end

return ForceUpdateScreen
