-- Runs in front of the real first script. Two loopback peers started by the test: one sends "AB" and keeps its
-- connection open, the other resets its connection once the first bytes arrive. What the clients answered goes
-- into probe/.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")

local function write(name, text)
    local f = assert(io.open(dir .. "/probe/" .. name, "w"))
    f:write(text)
    f:close()
end

local Tcp = __ImportClass["Net.AsyncTcp"].__Static
local function connect(port_variable, done)
    return Tcp.Connect("127.0.0.1", tonumber(os.getenv(port_variable)), 4096, 4096, "k1", "k2", 1, 2, done)
end

local short, reset = {}, {}
PROBE_SHORT_DONE = function(_, message) short.connected = message or "ok" end
PROBE_RESET_DONE = function(_, message) reset.connected = message or "ok" end
PROBE_SHORT = connect("NIMBO_PROBE_PORT", PROBE_SHORT_DONE)
PROBE_RESET = connect("NIMBO_PROBE_RESET_PORT", PROBE_RESET_DONE)

local function failed_to_connect(state, name)
    if state.connected and state.connected ~= "ok" and not state.result then
        state.result = "connect failed: " .. state.connected
        write(name, state.result)
    end
    return state.connected ~= "ok" or state.result
end

-- Waits for more than the peer sent, then asks for smaller sizes; then for more than the buffer holds.
local polls = 0
local function step_short()
    if failed_to_connect(short, "short") then return end
    if polls < 30 then
        polls = polls + 1
        local code = PROBE_SHORT:Receive(40)
        if code ~= 1 then
            short.result = "Receive(40) answered " .. code
            write("short", short.result)
        end
        return
    end
    local a = table.pack(PROBE_SHORT:Receive(1))
    local b = table.pack(PROBE_SHORT:Receive(1))
    local over = PROBE_SHORT:Receive(5000)
    local after = PROBE_SHORT:Receive(1)
    short.result = string.format("%d %s|%d %s|%d|%d", a[1], tostring(a[2]), b[1], tostring(b[2]), over, after)
    write("short", short.result)
end

-- Sends until a send is refused, then polls on the next frame and closes.
local function step_reset()
    if failed_to_connect(reset, "reset") then return end
    if not reset.refused then
        if PROBE_RESET:Send(string.rep("x", 4096)) then
            PROBE_RESET:SendUpdate()
        else
            reset.refused = true
        end
        return
    end
    local polled = table.pack(PROBE_RESET:Receive(1))
    local ready = PROBE_RESET:GetIsReady()
    PROBE_RESET:Close()
    reset.result = string.format("%d %s %s %s", polled[1], tostring(polled[2]), tostring(ready),
        tostring(PROBE_RESET:GetIsReady()))
    write("reset", reset.result)
end

PROBE_TICK = function()
    step_short()
    step_reset()
    if not (short.result and reset.result) then
        -- Headless frames take well under a millisecond; the peers need real time.
        local t = os.clock()
        while os.clock() - t < 0.003 do end
    end
end
__ImportClass["LuaEnv"].__Static.AddFirstUpdateEvent(PROBE_TICK)
