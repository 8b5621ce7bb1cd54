-- Runs in front of the real first script on every start of the script world of a watched run. It ends the run when
-- the test asks for it (the file probe/quit appears in the data folder, or probe/quit-on-start is there when a world
-- starts: the run then quits in the middle of its reload), and notes the start of each script world and each one the
-- error screen showed in.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local function S(name) return __ImportClass[name].__Static end

local function exists(name)
    local f = io.open(dir .. "/probe/" .. name, "r")
    if f then f:close() end
    return f ~= nil
end

local function append(name, text)
    local f = assert(io.open(dir .. "/probe/" .. name, "a"))
    f:write(text, "\n")
    f:close()
end

local world = 1
while exists("world-" .. world) do world = world + 1 end
-- The process id: a run that starts itself again as the same process keeps it.
local stat = io.open("/proc/self/stat", "r")
local pid = stat and stat:read("n")
if stat then stat:close() end
append("world-" .. world, "started in process " .. tostring(pid))
append("window-sizes", tostring(os.getenv("NIMBO_WINDOW_SIZE")))

local App, GameObject = S("NimboEngine.Application"), S("NimboEngine.GameObject")
if exists("quit-on-start") then App.Quit() end
local screen_seen = false
PROBE_WATCH_TICK = function()
    if exists("quit") then App.Quit() end
    if not screen_seen and GameObject.Find("UI Root(Reload)(Clone)") then
        screen_seen = true
        append("screens", "world " .. world)
    end
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_WATCH_TICK)
