-- Runs in front of the real first script and uses the engine's application services as game scripts do:
-- preferences saved to disk, a download and a post to a loopback server (the download written into the data
-- folder), an answer of 404 and a refused connection, the clock, the screen and the scene list. What it saw goes
-- into probe/ of the data folder.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local url = assert(os.getenv("NIMBO_PROBE_URL"), "NIMBO_PROBE_URL is not set")
local refused = assert(os.getenv("NIMBO_PROBE_REFUSED"), "NIMBO_PROBE_REFUSED is not set")

local function write(name, text)
    local f = assert(io.open(dir .. "/probe/" .. name, "w"))
    f:write(text)
    f:close()
end

local function S(name) return __ImportClass[name].__Static end
local Prefs, Web, App, Time = S("NimboEngine.PlayerPrefs"), S("NimboEngine.Networking.NimboWebRequest"),
    S("NimboEngine.Application"), S("NimboEngine.Time")
local Screen, Scenes = S("NimboEngine.Screen"), S("NimboEngine.SceneManagement.SceneManager")

Prefs.SetString("e2e_probe", "kept")
Prefs.SetInt("e2e_runs", Prefs.GetInt("e2e_runs", 0) + 1)
Prefs.Save()
write("datapath", App.GetPersistentDataPath())

-- Instance functions are reached through the class tables that the real first script prepares, so the requests
-- are sent from the first frame on.
PROBE_GET = Web.NewForDownload(url .. "/payload")
PROBE_POST = Web.NewForPost(url .. "/echo", "from the probe", { "X-Probe", "appservices" })
PROBE_MISSING = Web.NewForDownload(url .. "/missing")
PROBE_REFUSED = Web.NewForDownload(refused)

-- What a script sees of a request that ended: the error flag and text, the code, the success test, the writer.
local function outcome(request, file)
    local checked, checkWhy = request:CheckUwr()
    local wrote, writeWhy = request:TryWriteBytesTo(file)
    return table.concat({ tostring(request:GetIsError()), tostring(request:GetError()), tostring(request:GetResponseCode()),
        tostring(checked), tostring(checkWhy), tostring(wrote), tostring(writeWhy) }, "|")
end

local sent, done
PROBE_TICK = function()
    if done then return end
    if not sent then
        sent = true
        PROBE_GET:Send()
        PROBE_POST:Send()
        PROBE_MISSING:Send()
        PROBE_REFUSED:Send()
    elseif PROBE_GET:GetIsDone() and PROBE_POST:GetIsDone() and PROBE_MISSING:GetIsDone() and PROBE_REFUSED:GetIsDone() then
        done = true
        local wrote, why = PROBE_GET:TryWriteBytesTo("probe/payload.bin")
        write("get", tostring(wrote) .. "|" .. tostring(why))
        local ok, text, err = PROBE_POST:TryGetText()
        write("post", tostring(ok) .. "|" .. tostring(text or err))
        local w, h = Screen.GetResolution()
        write("world", table.concat({ tostring(Time.GetFrameCount() > 1), tostring(w > 0 and h > 0),
            tostring(Scenes.HasSceneLoaded("Launcher")) }, "|"))
        write("missing", outcome(PROBE_MISSING, "probe/missing.bin"))
        write("refused", outcome(PROBE_REFUSED, "probe/refused.bin"))
        PROBE_GET:Dispose()
        PROBE_POST:Dispose()
        PROBE_MISSING:Dispose()
        PROBE_REFUSED:Dispose()
        write("step", "done")
    else
        -- Headless frames take well under a millisecond; the server needs real time.
        local t = os.clock()
        while os.clock() - t < 0.003 do end
    end
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_TICK)
