-- The story screen: plays one chapter through the host's story player. Passages are typed out, choices appear as
-- buttons when the typing ends, and every question the story asks is answered from the game's state.
local App = require("game.App")
local State = require("game.State")
local Lang = require("game.Lang")
local Ui = require("game.Ui")
local Sound = require("game.Sound")
local Analytics = require("game.Analytics")

local StoryScreen = {}

local PAGE = "story"

local ui = nil
local chapter = nil
local typewriter = nil
local pending = {}
local choiceWidgets = {}
local ended = false
local choicesShown = false

local function ClearChoices()
    for _, choice in ipairs(choiceWidgets) do
        choice:Close()
    end
    choiceWidgets = {}
end

local function ShowEnd()
    Analytics.EventWith("story_end", { "chapter", "ending" }, { tostring(chapter.id), State.LastEnding() or "" })
    -- The end card comes in two beats: the end line with its chime, then the tally of endings. The player may have
    -- left the screen before either.
    BrimChain.Inst:Execute(function()
        if ui == nil then
            return
        end
        Sound.Play("chime")
        ui:SetText("TheEnd", Lang.Get("the_end"))
        ui:Show("EndPanel", true)
    end, 0.6):Then(function()
        if ui == nil then
            return
        end
        ui:SetText("EndNote", Lang.Get("endings", State.EndingCount()))
        ui:Show("EndNote", true)
    end, 0.8):Start()
end

local function Choose(index, text)
    ClearChoices()
    Sound.Play("page")
    Analytics.EventWith("story_choice", { "chapter", "choice" }, { tostring(chapter.id), text })
    -- A short pause between the choice and the next passage.
    BrimChain.Inst:Execute(function()
        StoryScreen.Choose(index)
    end, 0.25):Start()
end

-- Shown once the passage has been typed out (or skipped).
local function ShowChoices()
    if choicesShown or ui == nil then
        return
    end
    choicesShown = true
    if ended then
        ShowEnd()
        return
    end
    local parent = ui:Object("Choices").Transform
    for _, choice in ipairs(pending) do
        local widget = Ui.Open("ui/Choice.template.json")
        widget.root.Transform:SetParent(parent, false)
        widget:SetText("Label", choice.text)
        widget:OnClick("Choice", function() Choose(choice.index, choice.text) end)
        table.insert(choiceWidgets, widget)
    end
end

-- Runs a step of the story player; the passage it delivers is typed out, then its choices are offered.
local function Advance(step)
    pending = {}
    choicesShown = false
    step()
    if not typewriter.IsTyping then
        ShowChoices()
    end
end

local function OnContent(text)
    typewriter:Type(text, ShowChoices)
end

local function OnChoice(text, index)
    table.insert(pending, { text = text, index = index })
end

local function OnLogic(name, param)
    if name == "add_coins" then
        State.AddCoins(tonumber(param))
        Sound.Play("coin")
    elseif name == "affinity" then
        State.AddAffinity(tonumber(param))
    elseif name == "ending" then
        State.FinishChapter(chapter.id, param)
    end
end

local function IntValue(name)
    if name == "coins" then
        return State.Coins()
    end
    return 0
end

local function FloatValue(name)
    if name == "affinity" then
        return State.Affinity()
    end
    return 0
end

local function StringValue(name)
    if name == "player_name" then
        return State.Name() or Lang.Get("default_name")
    elseif name == "lang" then
        return State.Lang()
    end
    return ""
end

local function Value(name, param)
    if name == "item" then
        return State.HasItem(param) and "yes" or "no"
    elseif name == "chapter_done" then
        return State.IsChapterDone(tonumber(param)) and "yes" or "no"
    end
    return ""
end

local function Connect(story)
    story.GetIntValueFunc = IntValue
    story.GetFloatValueFunc = FloatValue
    story.GetStringValueFunc = StringValue
    story.GetValueFunc = Value
    story.HandleLogicFunc = OnLogic
    story.OnStoryContentFunc = OnContent
    story.OnStorySelectionFunc = OnChoice
    story.OnStoryEndFunc = function() ended = true end
end

-- A story left running after the screen closed must not reach its widgets.
local function Disconnect(story)
    story.OnStoryContentFunc = nil
    story.OnStorySelectionFunc = nil
    story.OnStoryEndFunc = nil
    story.HandleLogicFunc = nil
end

function StoryScreen.Show(whichChapter)
    chapter = whichChapter
    ended = false
    ui = Ui.Open("ui/Story.template.json")
    typewriter = ui:Object("StoryText"):GetComponent(Typewriter)
    ui:SetText("ChapterTitle", Lang.Pick(chapter.title))
    ui:SetText("BackButtonLabel", Lang.Get("back"))
    ui:OnClick("BackButton", function() App.Show("title") end)
    ui:Component(ComponentType.Button, "Page").onClick:AddListener(function()
        if typewriter.IsSkippable then
            typewriter:Skip()
        end
    end)
    Analytics.PageBegin(PAGE)
    Analytics.EventWith("story_start", { "chapter" }, { tostring(chapter.id) })
    State.ResetAffinity()
    local story = InkStoryManager.Inst
    Connect(story)
    local asset = BrimResMgr.Inst:LoadAsset(TextAsset, chapter.story)
    Advance(function() story:StartNewStory(asset and asset.Text) end)
end

-- Takes the choice with the story player's index, as a click on its button does after its pause.
function StoryScreen.Choose(index)
    if ui == nil then
        return
    end
    ClearChoices()
    Advance(function() InkStoryManager.Inst:OnClickChoice(index, true) end)
end

function StoryScreen.Hide()
    Disconnect(InkStoryManager.Inst)
    Analytics.PageEnd(PAGE)
    ClearChoices()
    ui:Close()
    ui = nil
end

return StoryScreen
