-- Checks, in the shipped program, what the reference's notes promise a script: a trigger volume hears a collider
-- destroyed inside it leave, a toggle's change function runs once at its start, an unbound attack box enabled again
-- counts a role already inside only after a disable, the agent's radius by mode, AES before init, and the events of
-- a behaviour component that was never active. It writes one line per check into probe/notes, and "done" last.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local lines = {}
local function note(text) lines[#lines + 1] = text end
local function flush()
    local f = assert(io.open(dir .. "/probe/notes", "w"))
    f:write(table.concat(lines, "\n"))
    f:close()
end

local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local function ID(name) return __NimboString(name) end
local GO, GOI, TR, OBJ = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), I("NimboEngine.Transform"), S("NimboEngine.Object")
local Define = S("LayerDefine")
local LISTENER, BOX, ATTACK, AGENT = I("TriggerListener"), I("RoleBoxCollider"), I("RoleAttackBox"), I("RoleMoveAgent")

-- A trigger volume and a body inside it, destroyed a few frames on.
PROBE_ENTERS, PROBE_EXITS = 0, 0
PROBE_ON_ENTER = function() PROBE_ENTERS = PROBE_ENTERS + 1 end
PROBE_ON_EXIT = function() PROBE_EXITS = PROBE_EXITS + 1 end
local zone = S("TriggerListener").CreateBoxTriggerListener("ProbeZone", Define.PlayerTrigger, "", 0, 0, 40, 0, 0, 0, 2, 2, 2, nil)
LISTENER.AddTriggerEnterEvent(zone, PROBE_ON_ENTER)
LISTENER.AddTriggerExitEvent(zone, PROBE_ON_EXIT)
local mover = GO.New("ProbeMover")
TR.SetPosition(GOI.GetTransform(mover), 0, 0, 40)
I("NimboEngine.Rigidbody").SetUseGravity(GOI.AddComponent(mover, ID("NimboEngine.Rigidbody")), false)
GOI.AddComponent(mover, ID("NimboEngine.BoxCollider"))

-- A toggle whose change function is set before it starts.
PROBE_TOGGLE_CALLS = {}
local toggle = GOI.AddComponent(GO.New("ProbeToggle"), ID("UIToggle"))
PROBE_ON_TOGGLE = function() PROBE_TOGGLE_CALLS[#PROBE_TOGGLE_CALLS + 1] = tostring(I("UIToggle").GetValue(toggle)) end
S("EventDelegate").SetCallbackUIToggleOnChange(toggle, PROBE_ON_TOGGLE)

-- An attack box switched on and unbound at once, with a role in it.
local attacker, target = GO.New("ProbeAttacker"), GO.New("ProbeHitRole")
TR.SetPosition(GOI.GetTransform(attacker), 60, 0, 0)
TR.SetPosition(GOI.GetTransform(target), 60, 0, 1)
local attack = S("RoleAttackBox").Bind(Define.Attack, 1, GOI.GetTransform(attacker))
local hit = S("RoleHitBox").Bind(Define.Hit, 1, GOI.GetTransform(target), target)
BOX.SetEnable(hit, 0, 0, 0, 1, 1, 1, 0, 0, 0)
BOX.SetEnable(attack, 0, 0, 1, 2, 2, 2, 0, 0, 0)
BOX.Unbind(attack)
local function hits() local ids = ATTACK.GetLastHitted(attack) return ids and #ids or 0 end

-- The radius by mode, on a role with a capsule.
local shaped = GO.New("ProbeShaped")
GOI.AddComponent(shaped, ID("NimboEngine.CapsuleCollider"))
local agent = S("RoleMoveAgent").Bind(shaped)
local radii = {}
for _, mode in ipairs({ 1, 3, 1 }) do
    AGENT.SetMode(agent, mode)
    radii[#radii + 1] = tostring(AGENT.GetRadius(agent))
end
note("radius " .. table.concat(radii, " "))

local aes = S("Lua4Nimbo.Crypto.Aes").New()
note("aes " .. #I("Lua4Nimbo.Crypto.Aes").EncodeToBytes(aes, ""))

-- Behaviour events of an object that was never active, and of one that was.
PROBE_EVENTS = ""
PROBE_ON_DESTROY_SLEEPING = function() PROBE_EVENTS = PROBE_EVENTS .. "s" end
PROBE_ON_DESTROY_AWAKE = function() PROBE_EVENTS = PROBE_EVENTS .. "a" end
local sleeping, awake = GO.New("ProbeSleeping"), GO.New("ProbeAwake")
GOI.SetActive(sleeping, false)
I("BehaviourEvent").AddDestroyEvent(S("BehaviourEvent").Bind(sleeping), PROBE_ON_DESTROY_SLEEPING)
I("BehaviourEvent").AddDestroyEvent(S("BehaviourEvent").Bind(awake), PROBE_ON_DESTROY_AWAKE)
OBJ.Destroy(sleeping)
OBJ.Destroy(awake)
flush()

local frames = 0
PROBE_WATCH = function()
    frames = frames + 1
    if frames == 4 then
        note("entered " .. PROBE_ENTERS .. " " .. PROBE_EXITS)
        OBJ.Destroy(mover)
        note("unbound " .. hits())
        BOX.SetEnable(attack, 0, 0, 1, 2, 2, 2, 0, 0, 0)
    elseif frames == 8 then
        note("left " .. PROBE_ENTERS .. " " .. PROBE_EXITS)
        note("enabled again " .. hits())
        BOX.SetDisable(attack)
        BOX.SetEnable(attack, 0, 0, 1, 2, 2, 2, 0, 0, 0)
    elseif frames == 12 then
        note("disabled and enabled " .. hits())
        note("toggle " .. table.concat(PROBE_TOGGLE_CALLS, " "))
        note("events " .. PROBE_EVENTS)
        note("done")
        flush()
        S("LuaEnv").RemoveFirstUpdateEvent(PROBE_WATCH)
    end
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_WATCH)
