-- Usage reports to the analytics service. The service is started with the first report.
local State = require("game.State")

local Analytics = {}

local APP_ID = "ASHGROVE-DEMO-TD"
local CHANNEL = "demo"

local started = false

local function Service()
    local analyst = BrimAnalyst.Inst
    if not started then
        started = true
        analyst:Init(APP_ID, CHANNEL)
        analyst:OnLogin(State.PlayerId(), State.Name() or "", { State.Lang() })
    end
    return analyst
end

function Analytics.PageBegin(page)
    Service():OnPageBegin(page)
end

function Analytics.PageEnd(page)
    Service():OnPageEnd(page)
end

function Analytics.Event(name, value)
    Service():OnEventNoParam(name, value or 1)
end

-- An event with text parameters: names and values as two lists of the same length.
function Analytics.EventWith(name, paramNames, paramValues)
    Service():OnEventStringParam(name, 1, paramNames, paramValues)
end

return Analytics
