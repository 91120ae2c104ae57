-- The game: its state, the screen on show, and the per-frame drive of both.
local State = require("game.State")

local App = {}

local screens = {
    title = "screens.TitleScreen",
    chapters = "screens.ChapterListScreen",
    story = "screens.StoryScreen",
    name = "screens.NameScreen",
    forceUpdate = "screens.ForceUpdateScreen",
}

local current = nil

function App.Start()
    State.Load()
    -- The host raises the flag when the server needs a newer application; the game asks for the store instead.
    if AppConfig.FORCE_UPDATE then
        App.Show("forceUpdate")
    else
        App.Show("title")
    end
end

-- Closes the screen on show and opens another; extra arguments go to its Show.
function App.Show(name, ...)
    local module = screens[name]
    if module == nil then
        error("no screen called " .. tostring(name))
    end
    if current ~= nil then
        current.Hide()
    end
    current = require(module)
    current.Show(...)
end

function App.Update()
    if current ~= nil and current.Update ~= nil then
        current.Update(Time.DeltaTime)
    end
end

-- Progress changed during the frame is written once, after every update of the frame.
function App.LateUpdate()
    State.SaveIfChanged()
end

return App
