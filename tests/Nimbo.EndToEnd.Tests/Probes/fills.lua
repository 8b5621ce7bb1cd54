-- Animates a radial fill and a label's text every frame, as a cool-down and a counter do: the fill sweeps and the
-- text grows and shrinks for twenty frames, then both stand at a quarter and "888" for the screenshot. Writes the
-- final amount and text into probe/fills.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")

local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local function ID(name) return __NimboString(name) end
local GOI, SPRITE, LABEL = I("NimboEngine.GameObject"), I("UIBasicSprite"), I("UILabel")

local prefab = S("NimboEngine.Resources").Load("E2E/ProbeFill", ID("NimboEngine.GameObject"))
local copy = S("NimboEngine.Object").Instantiate(prefab)
local fill = GOI.GetComponentInChildren(copy, ID("UITexture"))
local label = GOI.GetComponentInChildren(copy, ID("UILabel"))

local lengths = { 1, 12, 3, 19, 6, 0, 15, 2 }
local frame = 0
PROBE_FILL = function()
    frame = frame + 1
    if frame <= 20 then
        SPRITE.SetFillAmount(fill, (frame % 10 + 1) / 10)
        LABEL.SetText(label, string.rep("8", lengths[frame % #lengths + 1]))
        return
    end
    SPRITE.SetFillAmount(fill, 0.25)
    LABEL.SetText(label, "888")
    local f = assert(io.open(dir .. "/probe/fills", "w"))
    f:write(string.format("%.2f %s", SPRITE.GetFillAmount(fill), LABEL.GetText(label)))
    f:close()
    S("LuaEnv").RemoveFirstUpdateEvent(PROBE_FILL)
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_FILL)
