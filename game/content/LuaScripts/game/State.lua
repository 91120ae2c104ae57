-- The player's progress: numbers in SValueData (coins, affinity, finished chapters), texts in the save store.
-- Everything is written to the encrypted save file at the end of the frame in which it changed.
local State = {}

local SAVE_FILE = "_data"
local SAVE_PASSWORD = "ashgrove-demo-2026"
local VALUES_KEY = "values"
local NAME_KEY = "player_name"
local LANG_KEY = "lang"
local PLAYER_ID_KEY = "player_id"

-- Affinity is kept in hundredths, since the value store holds whole numbers.
local AFFINITY_SCALE = 100

local changed = false
local name = nil
local lang = nil
local lastEnding = nil
local playerId = nil

function State.Load()
    BrimLocalSave.Init(true, SAVE_PASSWORD, SAVE_FILE)
    -- Nothing saved yet leaves the store as it is (empty).
    SValueData.SetJson(LuaInterface.LoadString(VALUES_KEY))
    name = LuaInterface.LoadString(NAME_KEY)
    playerId = LuaInterface.LoadString(PLAYER_ID_KEY)
    if playerId == nil then
        -- Made once per installation; the ad and analytics services know the player by it.
        playerId = string.format("p%d%06d", os.time(), math.random(0, 999999))
        changed = true
    end
    lang = LuaInterface.LoadString(LANG_KEY)
    if lang == nil then
        lang = AppConfig.Inst ~= nil and AppConfig.Inst.IsChinese == false and "en" or "zh"
    end
end

function State.SaveIfChanged()
    if not changed then
        return
    end
    changed = false
    LuaInterface.SaveString(VALUES_KEY, SValueData.GetJson())
    if name ~= nil then
        LuaInterface.SaveString(NAME_KEY, name)
    end
    LuaInterface.SaveString(LANG_KEY, lang)
    LuaInterface.SaveString(PLAYER_ID_KEY, playerId)
end

function State.PlayerId()
    return playerId
end

function State.Name()
    return name
end

function State.SetName(newName)
    name = newName
    changed = true
end

function State.Lang()
    return lang
end

function State.ToggleLang()
    lang = lang == "zh" and "en" or "zh"
    changed = true
end

function State.Coins()
    return SValueData.GetValue("coins")
end

function State.AddCoins(amount)
    SValueData.SetValue("coins", math.max(0, State.Coins() + amount))
    changed = true
end

function State.Affinity()
    return SValueData.GetValue("affinity") / AFFINITY_SCALE
end

function State.AddAffinity(amount)
    SValueData.SetValue("affinity", SValueData.GetValue("affinity") + math.floor(amount * AFFINITY_SCALE + 0.5))
    changed = true
end

-- A chapter's affinity counts from its start.
function State.ResetAffinity()
    SValueData.DropValue("affinity")
    changed = true
end

function State.IsChapterDone(id)
    return SValueData.GetValue("chapter." .. id) > 0
end

function State.FinishChapter(id, ending)
    SValueData.SetValue("chapter." .. id, 1)
    SValueData.SetValue("endings", SValueData.GetValue("endings") + 1)
    changed = true
    lastEnding = ending
end

-- The ending reached last in this run, or nil.
function State.LastEnding()
    return lastEnding
end

function State.EndingCount()
    return SValueData.GetValue("endings")
end

-- Items the story can ask about: the umbrella is the player's from the start.
function State.HasItem(item)
    return item == "umbrella"
end

return State
