-- Runs in front of the real first script: removes the installed start scene (the file NIMBO_PROBE_GONE names) and asks
-- for an in-process reload a few frames later, which then cannot load it.
local gone = assert(os.getenv("NIMBO_PROBE_GONE"), "NIMBO_PROBE_GONE is not set")
assert(os.remove(gone))
local frames = 0
PROBE_TICK = function()
    frames = frames + 1
    if frames == 3 then __ImportClass["ReloadProxy"].__Static.StartReload() end
end
__ImportClass["LuaEnv"].__Static.AddFirstUpdateEvent(PROBE_TICK)
