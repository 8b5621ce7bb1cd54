-- Hands nil and destroyed objects to bindings that pass them on: an asset, a scene object, a component and a
-- transform; and calls a function of a destroyed camera. Each call must end in the error return (no results) before the callee does anything; the log holds
-- the texts. Then gives nil objects to functions that need them, alone and with a wrong later argument, which is
-- reported instead. It writes one line per check into probe/passed_on, and "done" last.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local lines = {}
local function note(text) lines[#lines + 1] = text end

local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local function ID(name) return __NimboString(name) end
local function count(...) return select("#", ...) end
local GO, GOI, TR, OBJ = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), I("NimboEngine.Transform"), S("NimboEngine.Object")

-- An asset: a refused material leaves the effect out of its replace mode, so a live one is taken afterwards.
local EFFECT = I("MaterialEffect")
local effectObject = GO.New("ProbeEffect")
S("GameObjectRes").Bind(effectObject)
GOI.AddComponent(effectObject, ID("NimboEngine.MeshRenderer"))
local effect = S("MaterialEffect").Bind(effectObject)
EFFECT.RecordRenderers(effect, ID("Untagged"))
local Material = S("NimboEngine.Material")
local lost = Material.NewByShaderName(ID("Unlit/Color"))
OBJ.DestroyImmediate(lost)
note("asset " .. count(EFFECT.SetReplaceMaterial(effect, nil)) .. " " .. count(EFFECT.SetReplaceMaterial(effect, lost)))
EFFECT.SetReplaceMaterial(effect, Material.NewByShaderName(ID("Unlit/Color")))

-- A scene object: the component dump logs nothing for it.
local gone = GO.New("ProbeGone")
OBJ.DestroyImmediate(gone)
local Helper = S("NimboGUIHelper")
note("scene object " .. count(Helper.LogAllGoComponents(nil)) .. " " .. count(Helper.LogAllGoComponents(gone)))

-- A component: the preset does not move the camera's transform when the camera is missing.
local presetObject = GO.New("ProbePreset")
TR.SetPosition(GOI.GetTransform(presetObject), 1, 2, 3)
local preset = GOI.AddComponent(presetObject, ID("VirtualCamera"))
local eye = GOI.GetTransform(GO.New("ProbeEye"))
local camera = GOI.AddComponent(GO.New("ProbeCamera"), ID("NimboEngine.Camera"))
OBJ.DestroyImmediate(camera)
local VC = I("VirtualCamera")
note("component " .. count(VC.Apply(preset, eye, nil)) .. " " .. count(VC.Apply(preset, eye, camera))
    .. " eye " .. table.concat({ TR.GetPosition(eye) }, " "))

-- A transform: no field is put around it.
local pillar = GO.New("ProbePillar")
local pillarT = GOI.GetTransform(pillar)
OBJ.DestroyImmediate(pillar)
local Field = S("RepulsiveForceField")
note("transform " .. count(Field.AddCylinder(nil, 1, 1, 0, 0, 0, 2)) .. " " .. count(Field.AddCylinder(pillarT, 1, 1, 0, 0, 0, 2)))

-- A destroyed bound object: the camera's own setter fails on it.
note("bound camera " .. count(I("NimboEngine.Camera").SetOrthographicSize(camera, 3)))

-- A nil object needed by the function: alone it is refused for its index; a wrong later argument wins.
local Skeleton = S("Armature.Skeleton")
note("order " .. count(Skeleton.SetAttachment(nil, "slot", "a")) .. " " .. count(Skeleton.SetAttachment(nil, "slot", nil))
    .. " " .. count(Skeleton.SetAttachment(nil, nil, "a")) .. " " .. count(I("NimboEngine.Camera").SetBackgroundColor(nil, {}))
    .. " " .. count(I("NimboEngine.Renderer").SetSharedMaterials(nil, { 5 })))

note("done")
local f = assert(io.open(dir .. "/probe/passed_on", "w"))
f:write(table.concat(lines, "\n"))
f:close()
