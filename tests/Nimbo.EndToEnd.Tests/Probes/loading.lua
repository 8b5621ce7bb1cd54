-- Runs in front of the real first script and tries the ways a script turns bytes into a function: require of a
-- precompiled module and of a native library found on package.cpath, package.loadlib, and load with a binary mode;
-- require of a game module of the bundles, and of one only the program's working folder holds.
-- Then one print line through a replaced tostring, holding a NUL byte. What it saw goes into probe/ of the data
-- folder; the print line into the log.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set") .. "/probe/"

local function put(name, bytes)
    local f = assert(io.open(dir .. name, "wb"))
    f:write(bytes)
    f:close()
end

local function all(...)
    local t = table.pack(...)
    for i = 1, t.n do t[i] = tostring(t[i]) end
    return table.concat(t, "|")
end

put("dumped.lua", string.dump(function() return "ran a precompiled chunk" end))
put("native.so", "\127ELF")
local path, cpath = package.path, package.cpath
package.path, package.cpath = dir .. "?.lua", dir .. "?.so"
put("require", all(pcall(require, "dumped")))
put("native", all(pcall(require, "native")))
package.path, package.cpath = path, cpath
put("loadlib", all(package.loadlib(dir .. "native.so", "luaopen_native")))
put("load", all(load("return 1", "probe", "b")))

local bind = require("Game.bind")
put("require_game", all(type(bind), bind == require("Game.bind"), type(bind.S), type(bind.has)))
put("require_cwd", all(pcall(require, "Game.cwdmod")) .. "|" .. tostring(CWD_LOADED))

local tostring_of_lua = tostring
tostring = function(v) return type(v) == "string" and v or "<" .. type(v) .. ">" end
print("e2e print", 1, nil, "A\0B")
tostring = tostring_of_lua
