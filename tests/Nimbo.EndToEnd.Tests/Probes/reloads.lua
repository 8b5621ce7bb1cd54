-- Runs in front of the real first script on every start of the script world. It counts its runs in the data
-- folder, leaves ballast and a finaliser in each state, and asks for a reload a few frames later until the wanted
-- number of runs is reached; the last run talks to a loopback echo peer and to the data cache.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local runs_wanted = tonumber(os.getenv("NIMBO_PROBE_RUNS") or "20")

local function write(name, text)
    local f = assert(io.open(dir .. "/probe/" .. name, "w"))
    f:write(text)
    f:close()
end

local function read(name)
    local f = io.open(dir .. "/probe/" .. name, "r")
    if not f then return nil end
    local text = f:read("a")
    f:close()
    return text
end

local run = (tonumber(read("runs") or "0") or 0) + 1
write("runs", tostring(run))

-- Only closing the state gives these back: the ballast's memory, and the finaliser's mark.
PROBE_BALLAST = string.rep("x", 32 * 1024 * 1024)
PROBE_SENTINEL = setmetatable({}, { __gc = function() write("closed-" .. run, "1") end })

write("step", "run " .. run)
-- Time for the fixture to sample the process at this step.
local t0 = os.clock()
while os.clock() - t0 < 0.1 do end

local function S(name) return __ImportClass[name].__Static end
local frames = 0

if run < runs_wanted then
    -- A connection the scripts never close: the reload must not leave its socket open.
    PROBE_IGNORE = function() end
    PROBE_LEFT_OPEN = S("Net.AsyncTcp").Connect("127.0.0.1", tonumber(os.getenv("NIMBO_PROBE_PORT")), 4096, 4096,
        "k1", "k2", 1, 2, PROBE_IGNORE)
    PROBE_TICK = function()
        frames = frames + 1
        if frames == 3 then S("ReloadProxy").StartReload() end
    end
else
    local Tcp, DC = S("Net.AsyncTcp"), S("DataCache")
    local text = "ping over loopback"
    local connected, sent, echoed, cached
    local digest = DC.SetEx("e2e/entry.bin", "cached payload")
    PROBE_CONNECTED = function(_, message) connected = message or "ok" end
    PROBE_CACHED = function(bytes) cached = bytes end
    PROBE_CLIENT = Tcp.Connect("127.0.0.1", tonumber(os.getenv("NIMBO_PROBE_PORT")), 65536, 65536, "k1", "k2", 1, 2,
        PROBE_CONNECTED)
    PROBE_TICK = function()
        frames = frames + 1
        if connected and connected ~= "ok" and not echoed then
            echoed = "connect failed: " .. tostring(connected)
            write("tcp", echoed)
        end
        if connected == "ok" and not sent then
            sent = PROBE_CLIENT:Send(text)
            PROBE_CLIENT:SendUpdate()
        end
        if sent and not echoed then
            local code, data = PROBE_CLIENT:Receive(#text)
            if code == 0 then
                echoed = data
                write("tcp", data)
                PROBE_CLIENT:Close()
            end
        end
        if not cached and frames % 5 == 0 then
            DC.Get("e2e/entry.bin", digest, PROBE_CACHED, false)
        end
        if not (cached and echoed) then
            -- Headless frames take well under a millisecond; the peer and the cache's worker need real time.
            local t = os.clock()
            while os.clock() - t < 0.003 do end
        end
        if cached and echoed and not PROBE_DONE then
            PROBE_DONE = true
            write("cache", cached)
            write("step", "done")
        end
    end
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_TICK)
