-- Makes, between two marker lines of the log, the mistakes a script author meets after the first ones: a wrong
-- argument the engine refuses with its parameter, one function handed to two kinds of callback, a routine that ends
-- wrongly or yields itself, a method the class lacks, a module renamed away, a component added twice; the test
-- finds each line they print on the errors page.
local startup, read_entry = ...
local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local function ID(name) return __NimboString(name) end
local GO, GOI, LOG = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), S("NimboEngine.Debug").Log
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local function note(text)
    local f = assert(io.open(dir .. "/probe/mistakes", "a"))
    f:write(text, "\n")
    f:close()
end

LOG("e2e mistakes: begin")
-- Armature: an animation the skeleton lacks, and a track below 0.
local asset = S("NimboEngine.Resources").Load("armature/puppet", ID("Armature.Nimbo.SkeletonDataAsset"))
PROBE_PUPPET = S("Armature.Nimbo.SkeletonAnimation").NewSkeletonAnimationGameObject(asset)
local state = I("Armature.Nimbo.SkeletonAnimation").GetAnimationState(PROBE_PUPPET)
I("Armature.AnimationState").SetAnimation(state, 0, "nosuch", true)
I("Armature.AnimationState").SetAnimation(state, -1, "wave", true)
-- A hit past the end of the hits of a cast.
local wall = GO.New("ProbeWall")
I("NimboEngine.Transform").SetPosition(GOI.GetTransform(wall), 0, 50, 5)
GOI.AddComponent(wall, ID("NimboEngine.BoxCollider"))
local n, hits = S("NimboEngine.Physics").RaycastAllSorted(0, 50, 0, 0, 0, 1, 0, 0)
I("RaycastHitArray").GetLayer(hits, 5)
-- A certificate that is not there.
S("Lua4Nimbo.Crypto.DSA").New("nope/none")
-- One function handed to two kinds of callback: a tween's finish (no arguments) and a typewriter's at-marker.
local shown = GO.New("ProbeTyped")
GOI.AddComponent(shown, ID("UILabel"))
local typed = GOI.AddComponent(shown, ID("TypewriterEffect"))
PROBE_BOTH = function() return 0 end
local spring = GOI.AddComponent(shown, ID("SpringPosition"))
I("SpringPosition").AddOnFinished(spring, PROBE_BOTH)
I("TypewriterEffect").AddAtEvent(typed, PROBE_BOTH)
-- The transform added again, a second body, and a second component of a kind an object carries once.
local body = GO.New("ProbeBody")
local TRANSFORM, BODY = ID("NimboEngine.Transform"), ID("NimboEngine.Rigidbody")
note("same transform " .. tostring(GOI.AddComponent(body, TRANSFORM) == GOI.GetTransform(body)) .. ", transforms " .. GOI.GetComponents(body, TRANSFORM))
GOI.AddComponent(body, BODY)
GOI.AddComponent(body, BODY)
note("bodies " .. GOI.GetComponents(body, BODY))
GOI.AddComponent(body, ID("DontDestroyOnLoad"))
note("same keeper " .. tostring(GOI.AddComponent(body, ID("DontDestroyOnLoad")) == GOI.GetComponent(body, ID("DontDestroyOnLoad"))))
-- The routine of the run (NIMBO_PROBE_ROUTINE): one that yields by itself, one that ends with a bare false, one whose
-- second step calls a method the class lacks, or one written as the errors page says, a coroutine resumed by the
-- function the host calls.
local routine = os.getenv("NIMBO_PROBE_ROUTINE")
if routine == "yield" then
    PROBE_ROUTINE = function() coroutine.yield(0) return true, true end
elseif routine == "false" then
    PROBE_ROUTINE = function() return false end
elseif routine == "later" then
    local steps = 0
    PROBE_ROUTINE = function()
        steps = steps + 1
        if steps == 2 then
            body:NoSuchStep()
        end
        return true
    end
else
    local co = coroutine.create(function()
        coroutine.yield(0)
        note("resumed routine ended")
        return true
    end)
    PROBE_ROUTINE = function() return coroutine.resume(co) end
end
S("LuaEnv").StartCoroutine("probe_routine", PROBE_ROUTINE)
-- A method the class lacks, and a module renamed away (run and required), a module that does not compile, in frame callbacks once the routine is through.
local frames = 0
PROBE_LATER = function()
    frames = frames + 1
    if frames == 5 then
        body:NoSuchMethod()
    elseif frames == 6 then
        dolua("Game/renamed")
    elseif frames == 7 then
        -- The same module asked of require, with a folder of the working folder put on its path.
        package.path = "./?.lua;" .. package.path
        require("Game.renamed")
    elseif frames == 8 then
        require("Game.unfinished")
    end
end
S("LuaEnv").AddLastUpdateEvent(PROBE_LATER)
-- A scene file that is no JSON.
S("NimboEngine.SceneManagement.SceneManager").LoadScene("Broken")
