-- Screens are object templates with a named-widget bridge on their root: these helpers open one and reach its
-- widgets by the names the template gives them.
local Sound = require("game.Sound")

local Ui = {}
Ui.__index = Ui

-- Instantiates the template and wraps its bridge.
function Ui.Open(templatePath)
    local root = BrimResMgr.Inst:Instantiate(templatePath)
    local bridge = root:GetComponent(ComponentType.GameObjectLuaBridge)
    if bridge == nil then
        error(templatePath .. " has no GameObjectLuaBridge on its root")
    end
    return setmetatable({ root = root, bridge = bridge }, Ui)
end

function Ui:Object(name)
    local widget = self.bridge:GetGameObjectFromChildObj(name)
    if widget == nil then
        error("the template has no widget called " .. name)
    end
    return widget
end

function Ui:Component(kind, name)
    local component = self.bridge:GetComponentFromChildObj(kind, name)
    if component == nil then
        error("the widget " .. name .. " has no component of the kind asked for")
    end
    return component
end

function Ui:Text(name)
    return self:Component(ComponentType.Text, name)
end

function Ui:SetText(name, value)
    self:Text(name).Value = value
end

function Ui:Show(name, visible)
    self:Object(name):SetActive(visible)
end

-- Calls the handler when the named button is clicked, with the click sound first.
function Ui:OnClick(name, handler)
    local button = self:Component(ComponentType.Button, name)
    button.onClick:AddListener(function()
        Sound.Play("click")
        handler()
    end)
    return button
end

function Ui:Close()
    if self.root:IsNotNull() then
        self.bridge:Delete()
    end
end

return Ui
