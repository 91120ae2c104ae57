-- The first module the host runs. It configures the host, starts the game and hands the two frame hooks over to it.
luaEngineConfig = {
    lua = {
        -- Seconds of real time between two full Lua collections.
        gc_time = 30,
    },
}

local App = require("game.App")

function OnMonoUpdate()
    App.Update()
end

function OnMonoLateUpdate()
    App.LateUpdate()
end

App.Start()
