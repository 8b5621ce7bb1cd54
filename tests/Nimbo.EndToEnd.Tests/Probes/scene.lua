-- Drives the scene bindings of the shipped program: creates, finds, moves, parents and destroys scene objects,
-- casts a ray at a box it placed, clicks a built-in button with a script listener and sets up a sound source and an
-- animator. It writes one line per check into probe/scene, and "done" once the deferred destruction was seen.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local lines = {}
local function note(text) lines[#lines + 1] = text end
local function flush()
    local f = assert(io.open(dir .. "/probe/scene", "w"))
    f:write(table.concat(lines, "\n"))
    f:close()
end

local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local function ID(name) return __NimboString(name) end
local GO, GOI, TR, OBJ = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), I("NimboEngine.Transform"), S("NimboEngine.Object")
local NAME = I("NimboEngine.Object").GetName

local root = GO.New("ProbeRoot")
local child = GO.New("ProbeChild")
local rootT, childT = GOI.GetTransform(root), GOI.GetTransform(child)
TR.SetPosition(rootT, 10, 0, 0)
TR.SetPosition(childT, 12, 3, 4)
TR.SetParent(childT, rootT)
note("found " .. NAME(GO.Find("ProbeRoot")) .. " " .. NAME(GOI.FindChild(root, "ProbeChild")))
note("local " .. table.concat({ TR.GetLocalPosition(childT) }, " "))
GOI.AddChild(root, child)
note("added " .. table.concat({ TR.GetPosition(childT) }, " ") .. " children " .. GOI.GetChildCount(root))
OBJ.Destroy(root)

local wall = GO.New("ProbeWall")
TR.SetPosition(GOI.GetTransform(wall), 0, 50, 5)
GOI.AddComponent(wall, ID("NimboEngine.BoxCollider"))
local hit, collider = S("NimboEngine.Physics").Raycast6(0, 50, 0, 0, 0, 1, 100, -1, 0)
note("ray " .. tostring(hit) .. " " .. NAME(collider))
local n, hits = S("NimboEngine.Physics").RaycastAllSorted(0, 50, 0, 0, 0, 1, 0, 0)
note("hits " .. n .. " " .. I("RaycastHitArray").GetDistance(hits, 0))

PROBE_CLICKS = 0
PROBE_ON_CLICK = function() PROBE_CLICKS = PROBE_CLICKS + 1 end
local pad = GO.New("ProbePad")
local button = GOI.AddComponent(pad, ID("NimboEngine.UI.Button"))
I("NimboEngine.UI.Button").AddListener(button, PROBE_ON_CLICK)
GOI.TriggerOnClick(pad)
I("NimboEngine.UI.Button").RemoveListener(button, PROBE_ON_CLICK)
GOI.TriggerOnClick(pad)
note("clicks " .. PROBE_CLICKS)

local source = GOI.AddComponent(pad, ID("NimboEngine.AudioSource"))
I("NimboEngine.AudioSource").SetVolume(source, 0.25)
note("audio " .. I("NimboEngine.AudioSource").GetVolume(source) .. " " .. tostring(I("NimboEngine.AudioSource").GetIsPlaying(source)))
local animator = GOI.AddComponent(pad, ID("NimboEngine.Animator"))
I("NimboEngine.Animator").SetSpeed(animator, 2)
note("animator " .. I("NimboEngine.Animator").GetSpeed(animator) .. " " .. select("#", I("NimboEngine.Animator").GetCurrentAnimatorStateInfo(animator, 0)))
flush()

local frames = 0
PROBE_WATCH = function()
    frames = frames + 1
    if frames == 3 then
        note("destroyed " .. tostring(OBJ.IsDestroyed(root)) .. " " .. tostring(OBJ.IsDestroyed(child)) .. " " .. tostring(GO.Find("ProbeRoot")))
        note("done")
        flush()
        S("LuaEnv").RemoveFirstUpdateEvent(PROBE_WATCH)
    end
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_WATCH)
