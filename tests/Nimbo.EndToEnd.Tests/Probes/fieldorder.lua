-- Loads a prefab whose components write their fields in an unusual order (a popup list's value before its items and
-- keepValue, a bar's pivot after its size, a progress bar's value before its foreground, whose pivot comes last) and
-- reads them back once they have started. Writes into probe/fieldorder the popup's value, the bar's pivot, width
-- and local x and y, and the fill's pivot and local x.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local ID = __NimboString
local GO, GOI, TR = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), I("NimboEngine.Transform")
local Widget, Popup = I("UIWidget"), I("UIPopupList")

S("NimboEngine.Object").Instantiate(S("NimboEngine.Resources").Load("E2E/ProbeOrder", ID("NimboEngine.GameObject")))

local function placed(name)
    local go = assert(GO.Find(name), "no " .. name)
    local x, y = TR.GetLocalPosition(GOI.GetTransform(go))
    return go, x, y
end

local frame = 0
PROBE_ORDER = function()
    frame = frame + 1
    if frame < 3 then return end
    local popup = GOI.GetComponent(assert(GO.Find("ProbeDifficulty"), "no popup"), ID("UIPopupList"))
    local barGo, bx, by = placed("ProbeBar")
    local bar = GOI.GetComponent(barGo, ID("UIWidget"))
    local fillGo, fx = placed("ProbeFill")
    local fill = GOI.GetComponent(fillGo, ID("UITexture"))
    local f = assert(io.open(dir .. "/probe/fieldorder", "w"))
    f:write(string.format("%s %d %d %g %g %d %g", tostring(Popup.GetValue(popup)), Widget.GetPivot(bar), Widget.GetWidth(bar),
        bx, by, Widget.GetPivot(fill), fx))
    f:close()
    S("LuaEnv").RemoveFirstUpdateEvent(PROBE_ORDER)
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_ORDER)
