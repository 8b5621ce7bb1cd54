-- Makes a line the way game scripts do: from a prefab (a line with its own camera, far from the sample's world),
-- coloured through the line binding, with the renderer functions every line answers. Writes what they then read
-- into probe/lines; the picture itself is checked from the program's screenshot.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")

local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local function ID(name) return __NimboString(name) end
local GOI, R, LINE = I("NimboEngine.GameObject"), I("NimboEngine.Renderer"), I("NimboEngine.LineRenderer")

local prefab = S("NimboEngine.Resources").Load("E2E/ProbeLine", ID("NimboEngine.GameObject"))
local copy = S("NimboEngine.Object").Instantiate(prefab)
local line = GOI.GetComponent(copy, ID("NimboEngine.LineRenderer"))
LINE.SetColors(line, 1, 0, 0, 1, 0, 0, 1, 1)
R.SetSortingOrder(line, 5)
R.SetEnabled(line, false)
local off = R.GetEnabled(line)
R.SetEnabled(line, true)

local f = assert(io.open(dir .. "/probe/lines", "w"))
f:write(tostring(off) .. " " .. tostring(R.GetEnabled(line)) .. " " .. R.GetSortingOrder(line))
f:close()
