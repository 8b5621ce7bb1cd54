-- Makes, between two marker lines of the log, the calls whose failures once reached scripts and the log in the
-- runtime's words, loads the modules and files the README's require table speaks of, ends a frame callback on a circular
-- require (which brings up the error screen) and starts a routine after that; the test finds each printed line on the
-- errors page and reads what the probe noted in probe/leaks.
local startup, read_entry = ...
local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local function ID(name) return __NimboString(name) end
local LOG = S("NimboEngine.Debug").Log
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local function note(text)
    local f = assert(io.open(dir .. "/probe/leaks", "a"))
    f:write(text, "\n")
    f:close()
end

LOG("e2e leaks: begin")
local Web, WEB = S("NimboEngine.Networking.NimboWebRequest"), I("NimboEngine.Networking.NimboWebRequest")
-- A negative time-out, text that is not Base64, a looping list of no items.
PROBE_TIMED = Web.NewForDownload("http://127.0.0.1:1/x")
WEB.SetTimeout(PROBE_TIMED, 5)
WEB.SetTimeout(PROBE_TIMED, -1)
note("timeout " .. WEB.GetTimeout(PROBE_TIMED))
note("base64 " .. select("#", S("Lua4Nimbo.Crypto.Base64").Decode("!!!")))
local listObject = S("NimboEngine.GameObject").New("ProbeLoop")
local list = I("NimboEngine.GameObject").AddComponent(listObject, ID("UIWrapContentEx"))
PROBE_ITEM = function() end
I("UIWrapContentEx").SetCallbackOnInitItemLoop(list, 0, PROBE_ITEM)
-- A UDP agent to a host that is not there, and one used after close.
note("udp unknown " .. select("#", S("Net.UdpAgent").New("no-such-host.invalid", 9, false)))
local UDP = I("Net.UdpAgent")
PROBE_AGENT = S("Net.UdpAgent").New("127.0.0.1", 9, false)
UDP.close(PROBE_AGENT)
note("udp closed " .. UDP.sendto(PROBE_AGENT, "x") .. " " .. UDP.recvfrom(PROBE_AGENT))
-- A TCP connect to a host that is not there: its done function gets the reason.
PROBE_TCP_DONE = function(_, message)
    note("tcp unknown " .. tostring(message))
    PROBE_TCP_ENDED = true
end
PROBE_TCP = S("Net.AsyncTcp").Connect("no-such-host.invalid", 9, 65536, 65536, "k1", "k2", 1, 2, PROBE_TCP_DONE)
-- A web request to an address that is not http.
PROBE_FTP = Web.NewForDownload("ftp://127.0.0.1/x")
WEB.Send(PROBE_FTP)
note("ftp " .. tostring(WEB.GetError(PROBE_FTP)))
-- A scene file cut short after a key.
S("NimboEngine.SceneManagement.SceneManager").LoadScene("CutShort")
-- A cache name no file system stores: the write fails quietly (SetEx gives the digest all the same) and the read is
-- a miss on a later frame, each with one line in the host's words.
local DC, longName = S("DataCache"), string.rep("x", 2000000)
local digest = DC.SetEx(longName, "v")
note("cache digest " .. tostring(digest == S("SystemExt.MD5Helper").ComputeHash("v")))
PROBE_CACHE_DONE = function(data)
    note("cache read " .. tostring(data))
    PROBE_CACHE_ENDED = true
end
DC.Get(longName, digest, PROBE_CACHE_DONE, false)
note("cache read inside the call " .. tostring(PROBE_CACHE_ENDED == true))
-- Refusals at the call in the host's words: a request with no method, textures of no size, a focus camera and a
-- sprite's material that are not there, and a TCP host name no lookup takes (its done function gets the reason).
note("no method " .. select("#", Web.New("", "")))
note("no size " .. select("#", S("NimboEngine.Texture2D").New(-4, -4)) .. " " .. select("#", S("NimboEngine.Texture2D").New(0, 0))
    .. " " .. select("#", S("NimboEngine.RenderTexture").GetTemporary(-1, -1, 0)))
S("FocusCamera").EnableFocus(false, nil)
local spriteObject = S("NimboEngine.GameObject").New("ProbeSprite")
I("UISprite").SetMaterial(I("NimboEngine.GameObject").AddComponent(spriteObject, ID("UISprite")), nil)
PROBE_LONG_DONE = function(_, message)
    note("tcp long " .. tostring(message))
    PROBE_LONG_ENDED = true
end
PROBE_LONG = S("Net.AsyncTcp").Connect(string.rep("h", 312), 9, 65536, 65536, "k1", "k2", 1, 2, PROBE_LONG_DONE)
-- More refusals once in the runtime's words: a cipher's key and mode, UDP ports out of range, an undefined tag, a
-- layer past 31, an input axis not set up, a class that is no component, a header with no name; then a datagram too
-- long to send, a time-out longer than a timer counts, and an asset the application does not have.
local AES = I("Lua4Nimbo.Crypto.Aes")
local key16 = string.rep("k", 16)
AES.init(S("Lua4Nimbo.Crypto.Aes").New(), 1, 2, "", "")
AES.init(S("Lua4Nimbo.Crypto.Aes").New(), 99, 99, key16, key16)
note("udp port " .. select("#", S("Net.UdpAgent").New("127.0.0.1", 70000, false))
    .. " " .. select("#", S("Net.UdpAgent").New("127.0.0.1", -1, true)))
local GO = I("NimboEngine.GameObject")
local plain = S("NimboEngine.GameObject").New("ProbePlain")
GO.SetTag(plain, ID("NoSuchTag"))
S("NimboHelper").FindGameObjectByTag("NoSuchTag", "ProbePlain")
GO.SetLayer(plain, 40)
S("NimboEngine.Input").GetAxis("NoSuchAxis")
GO.AddComponent(plain, ID("NimboEngine.Material"))
WEB.SetRequestHeader(Web.New("http://127.0.0.1:1/", "GET"), "", "v")
PROBE_UDP = S("Net.UdpAgent").New("127.0.0.1", 9, false)
note("udp long " .. UDP.sendto(PROBE_UDP, string.rep("x", 70000)))
PROBE_WAIT = Web.New("http://127.0.0.1:1/", "GET")
WEB.SetTimeout(PROBE_WAIT, 2147483647)
WEB.Send(PROBE_WAIT)
note("asset [" .. S("PlatformInfo").loadAssetAsString("") .. "]")
LOG("e2e leaks: end")

local frames, calls, quitting = 0, 0, false
PROBE_LATE = function()
    calls = calls + 1
    -- A wait no routine takes: before the error screen it is logged, after it nothing is.
    return true, "soon"
end
PROBE_STEP = function()
    frames = frames + 1
    if frames == 1 then
        require("Game.falsy")
        require("Game.falsy")
        note("false module runs " .. PROBE_FALSY_RUNS)
        local dotted, slashed = require("Game.copied"), require("Game/copied")
        note("copies " .. PROBE_COPIES .. " same " .. tostring(dotted == slashed))
        note("dofile " .. dofile("probe_loose.lua") .. " loadfile " .. loadfile("probe_loose.lua")())
        local f = io.open("probe_loose.txt")
        note("io.open " .. f:read("a"))
        f:close()
    elseif frames == 2 then
        LOG("e2e leaks: circle")
        require("Game.circle_a")
    elseif frames == 4 then
        LOG("e2e leaks: late routine")
        S("LuaEnv").StartCoroutine("probe_late", PROBE_LATE)
    elseif frames >= 30 and PROBE_TCP_ENDED and PROBE_LONG_ENDED and PROBE_CACHE_ENDED and WEB.GetIsDone(PROBE_WAIT) and not quitting then
        quitting = true
        note("long time-out " .. WEB.GetTimeout(PROBE_WAIT) .. " timed out " .. tostring(WEB.GetError(PROBE_WAIT) == "Request timeout"))
        note("late routine calls " .. calls)
        LOG("e2e leaks: done")
        S("NimboEngine.Application").Quit()
    end
end
S("LuaEnv").AddLastUpdateEvent(PROBE_STEP)
