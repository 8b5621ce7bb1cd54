-- A frame callback fails once, under a message handler of the scripts' own that is replaced before it fails.
local frames = 0
__err_msg_handler = function(m) return 'first handler: ' .. tostring(m) end
PROBE_FAIL_ONCE = function()
  frames = frames + 1
  if frames == 3 then
    __err_msg_handler = function(m) return 'e2e handler: ' .. tostring(m) end
  elseif frames == 5 then
    error('e2e probe: a frame callback fails', 0)
  end
end
__ImportClass["LuaEnv"].__Static.AddLateUpdateEvent(PROBE_FAIL_ONCE)
