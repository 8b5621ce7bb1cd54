-- Prints "8Z8" with the sample glyph-sheet font through the label bindings and writes what the label tells scripts
-- (default size, dynamic font, printed size) into probe/bitmapfont.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")

local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local function ID(name) return __NimboString(name) end
local GOI, LABEL = I("NimboEngine.GameObject"), I("UILabel")

local prefab = S("NimboEngine.Resources").Load("E2E/ProbeDigits", ID("NimboEngine.GameObject"))
local copy = S("NimboEngine.Object").Instantiate(prefab)
local label = GOI.GetComponentInChildren(copy, ID("UILabel"))
LABEL.SetText(label, "8Z8")

local frame = 0
PROBE_DIGITS = function()
    frame = frame + 1
    if frame < 3 then
        return
    end
    local w, h = LABEL.GetPrintedSize(label)
    local f = assert(io.open(dir .. "/probe/bitmapfont", "w"))
    f:write(string.format("%d %s %.1f %.1f", LABEL.GetDefaultFontSize(label), tostring(LABEL.GetTrueTypeFont(label)), w, h))
    f:close()
    S("LuaEnv").RemoveFirstUpdateEvent(PROBE_DIGITS)
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_DIGITS)
