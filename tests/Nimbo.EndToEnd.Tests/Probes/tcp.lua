-- Runs in front of the real first script. Three loopback peers started by the test: one sends "AB" and keeps its
-- connection open, one resets its connection once the first bytes arrive, and one echoes whatever comes until the
-- client closes. What the clients answered goes into probe/.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")

local function write(name, text)
    local f = assert(io.open(dir .. "/probe/" .. name, "w"))
    f:write(text)
    f:close()
end

local Tcp = __ImportClass["Net.AsyncTcp"].__Static
local function connect(port_variable, done, buffer_size)
    buffer_size = buffer_size or 4096
    return Tcp.Connect("127.0.0.1", tonumber(os.getenv(port_variable)), buffer_size, buffer_size, "k1", "k2", 1, 2,
        done)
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

-- Streams through the echo peer a few times over, one connection a round, as a game's protocol would: writes of
-- random sizes by both send functions, the flush every frame, and reads of random sizes until every byte is back.
-- The stream of a round is a fixed pseudo-random pattern read from an offset of its own, so each read is checked
-- against the bytes sent at its place. Any answer but Received or NotEnough before the round's own Close fails it.
local STREAM_ROUNDS, STREAM_LENGTH, STREAM_BUFFER = 5, 4 * 1024 * 1024, 65536
local pattern
do
    local length, parts, bytes = 1000003, {}, {}
    local seed = 45
    for i = 1, length do
        seed = (seed * 1103515245 + 12345) % 2147483648
        bytes[#bytes + 1] = seed >> 16 & 255
        if #bytes == 4096 or i == length then
            parts[#parts + 1] = string.char(table.unpack(bytes))
            bytes = {}
        end
    end
    pattern = table.concat(parts)
end

local function slice(at, count)
    local first = at % #pattern + 1
    local last = first + count - 1
    if last <= #pattern then
        return pattern:sub(first, last)
    end
    return pattern:sub(first) .. pattern:sub(1, last - #pattern)
end

local stream = { round = 0, rounds = {} }
PROBE_STREAM_DONE = function(_, message) stream.connected = message or "ok" end

local function stream_failed(text)
    stream.result = string.format("round %d: %s", stream.round, text)
    write("stream", stream.result)
end

local function step_stream()
    local s = stream
    if s.result then return end
    if not PROBE_STREAM then
        s.round, s.sent, s.got, s.connected = s.round + 1, 0, 0, nil
        s.base = s.round * 7919
        PROBE_STREAM = connect("NIMBO_PROBE_ECHO_PORT", PROBE_STREAM_DONE, STREAM_BUFFER)
        return
    end
    if not s.connected then return end
    if s.connected ~= "ok" then return stream_failed("connect failed: " .. s.connected) end
    for k = 1, math.random(0, 3) do
        if s.sent == STREAM_LENGTH then break end
        local n = math.min(math.random(1, 24000), STREAM_LENGTH - s.sent)
        local bytes = slice(s.base + s.sent, n)
        local queued
        if k % 2 == 0 then queued = PROBE_STREAM:SendEx(bytes) else queued = PROBE_STREAM:Send(bytes) end
        if not queued then return stream_failed("send refused after " .. s.sent .. " bytes") end
        s.sent = s.sent + n
    end
    PROBE_STREAM:SendUpdate()
    while s.got < STREAM_LENGTH do
        local size = math.min(math.random(1, STREAM_BUFFER), STREAM_LENGTH - s.got)
        local code, data = PROBE_STREAM:Receive(size)
        if code == 1 then break end
        if code ~= 0 then
            return stream_failed(string.format("Receive answered %d after %d of %d bytes back (%d sent)", code, s.got,
                STREAM_LENGTH, s.sent))
        end
        if data ~= slice(s.base + s.got, size) then
            return stream_failed(string.format("the %d bytes from %d differ", size, s.got))
        end
        s.got = s.got + size
    end
    if s.got < STREAM_LENGTH then return end
    PROBE_STREAM:Close()
    PROBE_STREAM = nil
    s.rounds[#s.rounds + 1] = tostring(s.got)
    if s.round == STREAM_ROUNDS then
        s.result = table.concat(s.rounds, " ")
        write("stream", s.result)
    end
end

PROBE_TICK = function()
    step_short()
    step_reset()
    step_stream()
    if not (short.result and reset.result and stream.result) then
        -- Headless frames take well under a millisecond; the peers need real time.
        local t = os.clock()
        while os.clock() - t < 0.003 do end
    end
end
__ImportClass["LuaEnv"].__Static.AddFirstUpdateEvent(PROBE_TICK)
