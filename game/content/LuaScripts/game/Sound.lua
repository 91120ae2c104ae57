-- Sound effects through the host's audio component. The clips are the audio assets of the sound bundle, loaded
-- the first time they play.
local Sound = {}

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
        clip = BrimResMgr.Inst:LoadAsset(AudioClip, "sound/" .. name .. ".wav")
        if clip == nil then
            error("no sound called " .. name)
        end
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
