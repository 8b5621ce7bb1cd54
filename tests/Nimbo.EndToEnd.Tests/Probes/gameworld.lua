-- Drives the game-world bindings of the shipped program: the layer vocabulary, the camera shake on the main camera,
-- a role moved by its agent, an attack box that hits a role, a path line, the quality level, an effect's length and
-- the music cross-fade with a script callback, and a role's delayed one-shot, which runs on the start scene's task
-- manager. It writes one line per check into probe/gameworld, and "done" last.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local lines = {}
local function note(text) lines[#lines + 1] = text end
local function flush()
    local f = assert(io.open(dir .. "/probe/gameworld", "w"))
    f:write(table.concat(lines, "\n"))
    f:close()
end

local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local function ID(name) return __NimboString(name) end
local function round(x) return math.floor(x * 100 + 0.5) / 100 end
local GO, GOI, TR = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), I("NimboEngine.Transform")
local Define, Mask = S("LayerDefine"), S("LayerMask")
local AGENT, BOX, ATTACK, LANE, EFFECT, MUSIC = I("RoleMoveAgent"), I("RoleBoxCollider"), I("RoleAttackBox"), I("PathLine"), I("EffectStatus"), I("MusicController")

note("layers " .. Define.Npc .. " " .. Mask.Npc .. " " .. Mask.Hide .. " " .. Mask.CloseUp .. " " .. math.type(Mask.Ground))

local cameraT = GOI.GetTransform(GO.Find("Main Camera"))
local cx, cy, cz = TR.GetPosition(cameraT)
GOI.AddComponent(GO.New("ProbeShake"), ID("Tremor"))

local role = GO.New("ProbeRole")
local agent = S("RoleMoveAgent").Bind(role)
note("mode " .. AGENT.SetMode(agent, S("RoleMoveMode").Transform) .. " flags " .. AGENT.Move(agent, 0, 0, 2, false) .. " stilt " .. tostring(AGENT.GetStiltTrans(agent)))
note("role " .. table.concat({ TR.GetPosition(GOI.GetTransform(role)) }, " "))

local target = GO.New("ProbeTarget")
TR.SetPosition(GOI.GetTransform(target), 0, 0, 3)
local attack = S("RoleAttackBox").Bind(Define.Attack, 1, GOI.GetTransform(role))
local hit = S("RoleHitBox").Bind(Define.Hit, 1, GOI.GetTransform(target), target)
BOX.SetEnable(hit, 0, 0, 0, 1, 1, 1, 0, 0, 0)
BOX.SetEnable(attack, 0, 0, 1, 2, 2, 2, 0, 0, 0)

local lane = S("PathLine").Create(nil, "ProbeLane", 0, 0, 0, 0)
LANE.AddLine(lane, 0, 10, 0, 2)
local found, index, yaw = LANE.FindSegment(lane, 0, 0, 5)
note("lane " .. tostring(found) .. " " .. index .. " " .. round(yaw))

S("QualityShow").SetQualityLevel(1)
note("quality " .. tostring(S("QualityShow").GetLowEffect()) .. " " .. tostring(S("QualityShow").GetMiddleEffect()))
local status, length = S("EffectStatus").Bind(GO.New("ProbeEffect"))
note("effect " .. tostring(length) .. " " .. tostring(EFFECT.IsLoop(status)))

local musicObject = GO.New("ProbeMusic")
GOI.AddComponent(musicObject, ID("NimboEngine.AudioSource"))
local music = S("MusicController").Bind(musicObject)
MUSIC.SetVolume(music, 1.5)
note("volume " .. MUSIC.GetVolume(music))
PROBE_FADES = 0
PROBE_FADE_DONE = function() PROBE_FADES = PROBE_FADES + 1 end
MUSIC.CrossFade(music, nil, 0.5, 0, 0, 0, 0, false, PROBE_FADE_DONE)

local voiceObject = GO.New("ProbeVoice")
GOI.AddComponent(voiceObject, ID("NimboEngine.AudioSource"))
local voice = S("RoleAudioSource").Bind(voiceObject)
local VOICE = I("RoleAudioSource")
VOICE.PlayOneShotDelay(voice, S("NimboEngine.Resources").Load("sample/hit", ID("NimboEngine.AudioClip")), 1, 0.02, 1, -1, 0)
note("voice " .. tostring(VOICE.IsPlaying(voice)))
flush()

local frames = 0
PROBE_WATCH = function()
    frames = frames + 1
    if frames == 2 then
        S("Tremor").ShakeSimple(30, 0.5, 4, false)
        -- The one-shot waits for real time: let it pass.
        local start = os.clock()
        while os.clock() - start < 0.03 do end
    elseif frames == 6 then
        local x, y, z = TR.GetPosition(cameraT)
        local moved = x ~= cx or y ~= cy or z ~= cz
        S("Tremor").CancelShake()
        x, y, z = TR.GetPosition(cameraT)
        note("shake " .. tostring(moved) .. " " .. tostring(x == cx and y == cy and z == cz))
        local ids = ATTACK.GetLastHitted(attack)
        note("hits " .. (ids and #ids or 0) .. " " .. tostring(ids ~= nil and ids[1] == GOI.GetInstanceID(target)) .. " " .. select("#", ATTACK.GetLastHitted(attack)))
        note("fades " .. PROBE_FADES)
        note("voice " .. tostring(VOICE.IsPlaying(voice)))
        note("done")
        flush()
        S("LuaEnv").RemoveFirstUpdateEvent(PROBE_WATCH)
    end
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_WATCH)
