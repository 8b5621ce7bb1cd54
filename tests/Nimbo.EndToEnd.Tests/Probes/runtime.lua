-- Uses the bundle loader's folders, the hierarchy path helper and update requests as game scripts do: two
-- downloads from a loopback server (an intact package into a relative save folder, one whose entry climbs out of its
-- folder) and one request for a folder outside the data folder. One line per check goes into probe/runtime.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local url = assert(os.getenv("NIMBO_PROBE_URL"), "NIMBO_PROBE_URL is not set")
local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local GO, GOI, TR = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), I("NimboEngine.Transform")
local lines = {}
local function check(name, value) lines[#lines + 1] = name .. "=" .. tostring(value) end
local function write(name, text)
    local f = assert(io.open(dir .. "/probe/" .. name, "w"))
    f:write(text)
    f:close()
end
local data = S("NimboEngine.Application").GetPersistentDataPath()
local function shown(path)
    if path:sub(1, #data) == data then return "{data}" .. path:sub(#data + 1) end
    return path
end

local Loader = S("ScriptBundleLoader")
local woke = Loader.GetBundleUpdatePath()
Loader.SetBundleUpdatePath(data .. "/Patch/")
check("update", shown(woke) .. " " .. shown(Loader.GetBundleUpdatePath()))
Loader.SetBundleUpdatePath("/elsewhere/Update/")
check("elsewhere", Loader.GetBundleUpdatePath())
Loader.SetBundleUpdatePath(woke)

local top, below = GO.New("P4Root"), GO.New("A")
local belowT = GOI.GetTransform(below)
TR.SetParent(belowT, GOI.GetTransform(top))
local path = I("TransformHelper").GetHierarchyPath
check("path", path(belowT, belowT) .. " " .. path(belowT, GOI.GetTransform(top)))

local Req, R = S("Valtoro.Update.UpdatePackageRequest"), I("Valtoro.Update.UpdatePackageRequest")
check("outside", select("#", Req.New(url .. "/whole.pkg", data .. "/../escaped", 0)))
PROBE_WHOLE = Req.New(url .. "/whole.pkg", "pkg", 0)
PROBE_CLIMB = Req.New(url .. "/climb.pkg", "climb", 0)

local function failure(req)
    local got = table.pack(R.GetException(req))
    if got.n ~= 1 or got[1] == nil then return got.n .. " " .. tostring(got[1]) end
    local class = getmetatable(got[1]) == __ImportClass["System.Exception"] and "System.Exception" or "?"
    return got.n .. " " .. class .. " " .. tostring(__ImportClass.__ToString(got[1]):match("System%.IO%.InvalidDataException") ~= nil)
end

PROBE_RUNTIME_TICK = function()
    if not PROBE_WHOLE then return end
    if R.GetKeepWaiting(PROBE_WHOLE) or R.GetKeepWaiting(PROBE_CLIMB) then
        -- Headless frames take well under a millisecond; the server needs real time.
        local t = os.clock()
        while os.clock() - t < 0.003 do end
        return
    end
    check("whole", tostring(R.GetException(PROBE_WHOLE)) .. " " .. shown(R.GetSavePath(PROBE_WHOLE)))
    check("climb", failure(PROBE_CLIMB))
    PROBE_WHOLE = nil
    write("runtime", table.concat(lines, "\n"))
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_RUNTIME_TICK)
