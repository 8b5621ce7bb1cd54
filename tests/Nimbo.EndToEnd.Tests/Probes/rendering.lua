-- Drives the rendering bindings the way game scripts do and writes back what they then read: a material's colour,
-- keywords and texture, the shared property block, a render texture, the quality level and the fog.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")

local function write(name, text)
    local f = assert(io.open(dir .. "/probe/" .. name, "w"))
    f:write(text)
    f:close()
end

local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end

local Shader, Material, Mat = S("NimboEngine.Shader"), S("NimboEngine.Material"), I("NimboEngine.Material")
local color = Shader.PropertyToID("_Color")
local mat = Material.NewByShaderName(__NimboString("Unlit/Color", 0))
Mat.SetColor(mat, color, 0.25, 0.5, 1, 1)
Mat.EnableKeyword(mat, "PROBE_GLOW")
local tex = S("NimboEngine.Texture2D").New(8, 4)
Mat.SetMainTexture(mat, tex)
local r, g, b, a = Mat.GetColor(mat, color)
write("material", string.format("%.2f %.2f %.2f %.2f %s %d %s", r, g, b, a, tostring(Mat.IsKeywordEnabled(mat, "PROBE_GLOW")),
    I("NimboEngine.Texture").GetWidth(Mat.GetMainTexture(mat)), tostring(Mat.GetColor32(mat, color))))

local block = S("NimboEngine.MaterialPropertyBlock").TheOne()
I("NimboEngine.MaterialPropertyBlock").SetColor32(block, color, 0xFF000080)
local emptied = I("NimboEngine.MaterialPropertyBlock").GetIsEmpty(S("NimboEngine.MaterialPropertyBlock").TheOne())
write("block", tostring(emptied))

local RT = S("NimboEngine.RenderTexture")
local rt = RT.GetTemporary(64, 32, 16)
write("rendertexture", I("NimboEngine.Texture").GetWidth(rt) .. "x" .. I("NimboEngine.Texture").GetHeight(rt))
RT.ReleaseTemporary(rt)

local Q = S("NimboEngine.QualitySettings")
local count, names = Q.GetNames()
Q.SetQualityLevel(1)
write("quality", count .. " " .. names[Q.GetQualityLevel() + 1] .. " " .. Q.GetQualityLevel())

local RS = S("NimboEngine.RenderSettings")
RS.SetFog(true)
RS.SetFogColor(0.5, 0.25, 0, 1)
local fr, fg = RS.GetFogColor()
write("fog", tostring(RS.GetFog()) .. string.format(" %.2f %.2f", fr, fg))
