-- Makes the mistakes a beginner makes first, between two marker lines of the log, so that the test can find each
-- line they print on the errors page; the mistakes that print nothing write what they read into probe/texts; last, a
-- frame handler the script keeps in no variable is collected, and the frames after it log that it is gone.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local function ID(name) return __NimboString(name) end
local GO, GOI, OBJ, LOG = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), S("NimboEngine.Object"), S("NimboEngine.Debug").Log
local LABEL = I("UILabel")
local lines = {}
local function note(text) lines[#lines + 1] = text end

LOG("e2e texts: begin")
-- A scene that is not there.
S("NimboEngine.SceneManagement.SceneManager").LoadScene("Nowhere")
S("NimboEngine.SceneManagement.SceneManager").LoadSceneAsync("Nowhere")
-- Nil where an object belongs, and the handle of a destroyed label.
GOI.SetActive(nil, true)
local labelObject = GO.New("ProbeLabel")
local label = GOI.AddComponent(labelObject, ID("UILabel"))
OBJ.DestroyImmediate(labelObject)
LABEL.SetFontSize(label, 10)
-- The persistent registry given nil.
S("DontDestroyOnLoad").Delete(nil)
-- A number that is no string id where a class name belongs.
local go = GO.New("ProbeTexts")
GOI.AddComponent(go, 987654)
-- Stopping a function that runs no routine, not quietly.
PROBE_NO_ROUTINE = function() end
S("LuaEnv").StopCoroutine(PROBE_NO_ROUTINE, false)
-- A layer out of range.
GOI.SetLayer(go, 99)
-- A number where a callback belongs.
S("LuaEnv").AddLastUpdateEvent(5)
LOG("e2e texts: end")

-- Mistakes that print nothing: what the host reads instead.
GOI.SetLayer(go, 3)
GOI.SetLayer(go, "five")
note("layer " .. GOI.GetLayer(go))
GOI.SetLayer(go, "5")
note("layer of digits " .. GOI.GetLayer(go))
local shown = GOI.AddComponent(GO.New("ProbeSizes"), ID("UILabel"))
LABEL.SetFontSize(shown, 20)
LABEL.SetFontSize(shown, "big")
note("font size " .. LABEL.GetFontSize(shown))
local RES = S("NimboEngine.Resources")
note("right case " .. tostring(RES.Load("sample/ui/Button", ID("NimboEngine.GameObject")) ~= nil))
note("wrong case " .. tostring(RES.Load("sample/ui/button", ID("NimboEngine.GameObject"))))
note("wrong class " .. tostring(RES.Load("sample/ground", ID("NimboEngine.GameObject"))))
LOG("e2e texts: silent end")

-- A frame handler kept in no variable: after a full collection the host has nothing left to call when it is due.
S("LuaEnv").AddLastUpdateEvent(function() end)
collectgarbage("collect")

local f = assert(io.open(dir .. "/probe/texts", "w"))
f:write(table.concat(lines, "\n"))
f:close()
