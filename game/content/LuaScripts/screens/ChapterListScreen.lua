-- The chapter list: every chapter, read or not, then the chapters still to come, on the virtualised scroll list;
-- the server's time sits in the header.
local App = require("game.App")
local State = require("game.State")
local Lang = require("game.Lang")
local Ui = require("game.Ui")
local Analytics = require("game.Analytics")
local Chapters = require("data.Chapters")

local ChapterListScreen = {}

local PAGE = "chapters"
-- The list shows this many entries; those past the written chapters are announced, not readable.
local ENTRIES = 300
-- Network time is Unix time; the game shows China Standard Time.
local UTC_PLUS_8 = 8 * 3600

local ui = nil
local list = nil
-- Which entry each cell shows now: cells are reused as the list scrolls.
local entryOfCell = {}

local function Fill(index, cell)
    local entry = index + 1
    local fresh = entryOfCell[cell] == nil
    entryOfCell[cell] = entry
    local bridge = cell:GetComponent(ComponentType.GameObjectLuaBridge)
    local title = bridge:GetComponentFromChildObj(ComponentType.Text, "CellTitle")
    local state = bridge:GetComponentFromChildObj(ComponentType.Text, "CellState")
    local chapter = Chapters[entry]
    if chapter ~= nil then
        title.Value = Lang.Pick(chapter.title)
        state.Value = State.IsChapterDone(chapter.id) and Lang.Get("chapter_done") or Lang.Get("chapter_new")
    else
        title.Value = Lang.Get("chapter_soon", entry)
        state.Value = Lang.Get("chapter_locked")
    end
    if fresh then
        cell:GetComponent(ComponentType.Button).onClick:AddListener(function()
            local clicked = Chapters[entryOfCell[cell]]
            if clicked ~= nil then
                App.Show("story", clicked)
            end
        end)
    end
end

local function ShowServerTime(seconds)
    if ui == nil then
        return
    end
    if seconds < 0 then
        ui:SetText("ServerTime", Lang.Get("server_time_failed"))
    else
        ui:SetText("ServerTime", Lang.Get("server_time", os.date("!%Y-%m-%d %H:%M", seconds + UTC_PLUS_8)))
    end
end

function ChapterListScreen.Show()
    ui = Ui.Open("ui/ChapterList.template.json")
    entryOfCell = {}
    ui:SetText("Heading", Lang.Get("chapter_list"))
    ui:SetText("ServerTime", Lang.Get("server_time_wait"))
    ui:SetText("BackButtonLabel", Lang.Get("back"))
    ui:OnClick("BackButton", function() App.Show("title") end)
    list = ui:Component(ComponentType.DynamicScrollView, "List")
    list.OnFill = Fill
    list:InitData(ENTRIES)
    Analytics.PageBegin(PAGE)
    BrimUtils.GetPinduoduoTimestamp(ShowServerTime)
end

function ChapterListScreen.Hide()
    Analytics.PageEnd(PAGE)
    list.OnFill = nil
    list = nil
    ui:Close()
    ui = nil
end

return ChapterListScreen
