-- Sound effects through the host's audio component. The clips travel as byte assets under LuaScripts/sound/,
-- which the code loader reads, and are made into clips the first time they play.
local Sound = {}

-- The engine's audio formats as numbers: 0 is WAV.
local WAV = 0

local player = nil
local clips = {}

local function Player()
    if player == nil or player:IsNull() then
        local object = SceneObject("GameSound")
        EngineObject.KeepAcrossSceneLoads(object)
        player = object:AddComponent(ComponentType.BrimAudioSource)
        player.volume = 0.8
    end
    return player
end

local function Clip(name)
    local clip = clips[name]
    if clip == nil then
        local bytes = BrimResMgr.Inst:LoadLuaCode("sound/" .. name .. ".wav.bytes")
        if bytes == nil then
            error("no sound called " .. name)
        end
        clip = AudioClip.FromBytes(name, bytes, WAV)
        clips[name] = clip
    end
    return clip
end

-- Plays one of the game's sounds (click, page, chime, coin), cutting off the one before.
function Sound.Play(name)
    local source = Player()
    source:Stop()
    source.clip = Clip(name)
    source:Play()
end

return Sound
