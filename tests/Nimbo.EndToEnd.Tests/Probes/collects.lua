-- Collects all script garbage every frame, so that anything the host holds only weakly is gone at once.
PROBE_COLLECT = function() collectgarbage() end
__ImportClass["LuaEnv"].__Static.AddFirstUpdateEvent(PROBE_COLLECT)
