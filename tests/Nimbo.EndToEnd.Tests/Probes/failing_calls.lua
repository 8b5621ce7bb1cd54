-- A binding call fails every frame: each failure is logged as an exception, which the crash reporter reports.
local TR = __ImportClass["NimboEngine.Transform"].__Instance
PROBE_FAIL_EVERY_FRAME = function() TR.GetPosition(nil) end
__ImportClass["LuaEnv"].__Static.AddFirstUpdateEvent(PROBE_FAIL_EVERY_FRAME)
