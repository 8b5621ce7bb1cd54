-- Builds a text input and a popup list from scripts alone, as the reference has them, in a UI of its own that
-- draws over black: the input (a label on its own object, no label set) at (0, 100), a popup list of three items
-- at (0, -100). The test's input script clicks the input, types and presses Return, then clicks the popup open.
-- Writes into probe/textinput what the label shows before the typing and what the input gives on submit.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local ID = __NimboString
local GO, GOI, TR = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), I("NimboEngine.Transform")
local Input, Label, Widget, Popup = I("UIInput"), I("UILabel"), I("UIWidget"), I("UIPopupList")
local lines = {}
local function note(text)
    lines[#lines + 1] = text
    local f = assert(io.open(dir .. "/probe/textinput", "w"))
    f:write(table.concat(lines, "\n"))
    f:close()
end

S("NimboEngine.Object").Instantiate(S("NimboEngine.Resources").Load("E2E/ProbeInput", ID("NimboEngine.GameObject")))
local panel = assert(GO.Find("ProbeInputPanel"), "no panel")

local function child(name, y)
    local go = GO.New(name)
    GOI.SetLayer(go, 30)
    GOI.AddChild(panel, go)
    TR.SetLocalPosition(GOI.GetTransform(go), 0, y, 0)
    return go
end

local fieldGo = child("ProbeField", 100)
PROBE_FIELD = GOI.AddComponent(fieldGo, ID("UIInput"))
Input.SetDefaultText(PROBE_FIELD, "Your name")
local label = GOI.AddComponent(fieldGo, ID("UILabel"))
Label.SetFontSize(label, 40)
Widget.SetDimensions(label, 400, 50)
GOI.AddComponent(fieldGo, ID("NimboEngine.BoxCollider"))
Widget.ResizeCollider(label)
Input.SetValue(PROBE_FIELD, "preset")
PROBE_ON_SUBMIT = function() note("submit " .. Input.GetValue(PROBE_FIELD)) end
S("EventDelegate").AddCallbackUIInputOnSubmit(PROBE_FIELD, PROBE_ON_SUBMIT, false)
note("label " .. Label.GetText(label))

local popupGo = child("ProbePopup", -100)
local plate = GOI.AddComponent(popupGo, ID("UIWidget"))
Widget.SetDimensions(plate, 200, 40)
GOI.AddComponent(popupGo, ID("NimboEngine.BoxCollider"))
Widget.ResizeCollider(plate)
PROBE_POPUP = GOI.AddComponent(popupGo, ID("UIPopupList"))
for _, item in ipairs({ "Red", "Green", "Blue" }) do Popup.AddItem(PROBE_POPUP, item) end
