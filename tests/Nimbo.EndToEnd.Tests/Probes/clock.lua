-- Runs in front of the real first script and sets the frame clock as a hostile script would: the widest settings
-- accepted, under which every frame owes the fixed-rate loop thousands of steps, then settings no game can use (each
-- refused: the getters still give the widest ones). It writes each frame's number, so the run shows the frames go on.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local Time = __ImportClass["NimboEngine.Time"].__Static

local function write(name, text)
    local f = assert(io.open(dir .. "/probe/" .. name, "w"))
    f:write(text)
    f:close()
end

local function settings()
    return string.format("%g|%g|%g", Time.GetTimeScale(), Time.GetMaximumDeltaTime(), Time.GetFixedDeltaTime())
end

local seen = {}
PROBE_TICK = function()
    if #seen == 0 then
        Time.SetTimeScale(100)
        Time.SetMaximumDeltaTime(10)
        Time.SetFixedDeltaTime(0.0001)
        write("widest", settings())
        for _, set in ipairs({
            function() Time.SetTimeScale(2147483648) end,
            function() Time.SetTimeScale(0 / 0) end,
            function() Time.SetTimeScale(-1) end,
            function() Time.SetMaximumDeltaTime(1 / 0) end,
            function() Time.SetFixedDeltaTime(1e-30) end,
        }) do
            set()
            seen[#seen + 1] = settings()
        end
        write("refused", table.concat(seen, "\n"))
    end
    write("frame", tostring(Time.GetFrameCount()))
end
__ImportClass["LuaEnv"].__Static.AddFirstUpdateEvent(PROBE_TICK)
