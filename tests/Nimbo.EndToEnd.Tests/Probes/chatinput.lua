-- Sets the text of an input field from scripts (the text it already holds, after its limit was made shorter, and a
-- new one) and equips a chat voice bubble, and writes what the field kept and where the bubble's parts stand into
-- probe/chatinput, one line per check.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local ID = __NimboString
local GO, GOI, TR = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), I("NimboEngine.Transform")
local lines = {}
local function check(name, value) lines[#lines + 1] = name .. "=" .. tostring(value) end

local Input = I("UIInput")
PROBE_FIELD = GOI.AddComponent(GO.New("ProbeInput"), ID("UIInput"))
PROBE_CHANGES = {}
PROBE_ON_CHANGE = function() PROBE_CHANGES[#PROBE_CHANGES + 1] = Input.GetValue(PROBE_FIELD) end
S("EventDelegate").AddCallbackUIInputOnChange(PROBE_FIELD, PROBE_ON_CHANGE, false)
Input.SetValue(PROBE_FIELD, "abcdef")
Input.SetCharacterLimit(PROBE_FIELD, 2)
Input.SetValue(PROBE_FIELD, "abcdef")
Input.Set(PROBE_FIELD, "abcdef", true)
check("same", Input.GetValue(PROBE_FIELD) .. " " .. table.concat(PROBE_CHANGES, ","))
Input.SetValue(PROBE_FIELD, "abcdefg")
check("new", Input.GetValue(PROBE_FIELD) .. " " .. table.concat(PROBE_CHANGES, ","))

local Span = I("VxSpan")
local template = GOI.AddComponent(GO.New("ProbeTemplate"), ID("UISprite"))
local span = S("VxSpan").New()
Span.SetType(span, 2) Span.SetWidth(span, 80) Span.SetHeight(span, 20) Span.SetPos(span, 33, -20)
local bubble = S("AudioHelper").NewSpanObject(template, span)
PROBE_ON_VOICE = function() end
S("AudioHelper").InitSpanObject(bubble, template, span, PROBE_ON_VOICE)
local bt = GOI.GetTransform(bubble)
local function at(t) return table.concat({ TR.GetLocalPosition(t) }, ",") end
check("bubble", at(bt))
check("icon", at(TR.Find(bt, "icon")))
check("label", at(TR.Find(bt, "lable")))

local f = assert(io.open(dir .. "/probe/chatinput", "w"))
f:write(table.concat(lines, "\n"))
f:close()
