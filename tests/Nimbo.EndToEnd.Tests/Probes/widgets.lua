-- Builds a window with a label and a button from scripts of the shipped program and clicks the button: the click
-- reaches the script under the window's lock, a second click is swallowed until the lock is released. It writes
-- one line per check into probe/widgets.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local lines = {}
local function note(text) lines[#lines + 1] = text end

local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local function ID(name) return __NimboString(name) end
local GO, GOI = S("NimboEngine.GameObject"), I("NimboEngine.GameObject")
local Label, Widget = I("UILabel"), I("UIWidget")

local window = GO.New("ProbeWindow")
GOI.AddComponent(window, ID("UIRoot"))
local titleGo = GO.New("ProbeTitle")
GOI.AddChild(window, titleGo)
local title = GOI.AddComponent(titleGo, ID("UILabel"))
Label.SetText(title, "Hello")
Widget.SetColor24(title, 0xFF8000)
note("label " .. Label.GetText(title) .. " " .. string.format("%08X", Widget.GetColor32(title)))
-- A text made by the script, set twice, then one that is no valid UTF-8 and other bytes that decode alike.
Widget.SetDimensions(title, 400, 40)
Label.SetText(title, "命中 Hits: " .. 10)
local first = Label.GetText(title)
Label.SetText(title, "命中 Hits: " .. 10)
note("text " .. first .. "|" .. Label.GetText(title) .. "|" .. Label.GetProcessedText(title))
Label.SetText(title, "a\xffb\xe5")
local invalid = Label.GetText(title)
Label.SetText(title, "a\xfeb\xe6")
note("invalid " .. invalid .. "|" .. Label.GetText(title))

local buttonGo = GO.New("ProbeButton")
GOI.AddChild(window, buttonGo)
local button = GOI.AddComponent(buttonGo, ID("UIWidget"))
Widget.SetDimensions(button, 120, 40)
GOI.AddComponent(buttonGo, ID("NimboEngine.BoxCollider"))
Widget.ResizeCollider(button)

PROBE_CLICKS = 0
PROBE_ON_CLICK = function(lock, active)
    PROBE_CLICKS = PROBE_CLICKS + 1
    PROBE_LOCK = lock
    note("click " .. PROBE_CLICKS .. " " .. tostring(active))
end
S("UIEventListenerEx").AddCallbackOnClick(window, buttonGo, PROBE_ON_CLICK)
GOI.TriggerOnClick(buttonGo)
GOI.TriggerOnClick(buttonGo)
I("UIEventListenerEx.BtnLock").Unlock(PROBE_LOCK)
GOI.TriggerOnClick(buttonGo)
note("clicks " .. PROBE_CLICKS)

local f = assert(io.open(dir .. "/probe/widgets", "w"))
f:write(table.concat(lines, "\n"))
f:close()
