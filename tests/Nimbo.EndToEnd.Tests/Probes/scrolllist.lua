-- Follows the title screen's scroll list: after every frame it appends "frame y" to probe/list, y being the local
-- height of the list's panel (window pixels; the scroll view moves the panel as the list is dragged).
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local GO, GOI, TR = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), I("NimboEngine.Transform")

local frame = 0
PROBE_LIST = function()
    frame = frame + 1
    local row = GO.Find("Row01")
    if row == nil then return end
    local list = TR.GetParent(TR.GetParent(GOI.GetTransform(row)))
    local _, y = TR.GetLocalPosition(list)
    local out = assert(io.open(dir .. "/probe/list", "a"))
    out:write(string.format("%d %.1f\n", frame, y))
    out:close()
end
S("LuaEnv").AddLateUpdateEvent(PROBE_LIST)
