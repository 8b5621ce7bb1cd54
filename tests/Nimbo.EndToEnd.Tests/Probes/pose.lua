-- Reads a moving object's pose every frame and prints it: the parent moves and turns each frame, the child is read
-- twice (the second read answers from the copy of the pose) and once more after the frames where nothing moves.
-- Prints "pose <frame> <x> <y> <z> <fx> <fz>" per frame and "pose done" at the end.
local function S(name) return __ImportClass[name].__Static end
local function I(name) return __ImportClass[name].__Instance end
local GO, GOI, TR = S("NimboEngine.GameObject"), I("NimboEngine.GameObject"), I("NimboEngine.Transform")

local parent = GOI.GetTransform(GO.New("PoseParent"))
local child = GOI.GetTransform(GO.New("PoseChild"))
TR.SetParent(child, parent)
TR.SetLocalPosition(child, 0, 1, 2)

local function f(x) return string.format("%.3f", x):gsub("^%-(0%.000)$", "%1") end

local frame = 0
PROBE_POSE = function()
    frame = frame + 1
    if frame <= 6 then
        -- Frames 4 to 6 leave everything where frame 3 put it.
        local step = math.min(frame, 3)
        TR.SetPosition(parent, step, 0, 0)
        TR.SetEulerAngles(parent, 0, 90 * step, 0)
    end
    local x, y, z = TR.GetPosition(child)
    local x2, y2, z2 = child:GetPosition()
    local fx, _, fz = TR.GetForward(child)
    local lx, ly, lz = TR.GetLocalPosition(child)
    if x ~= x2 or y ~= y2 or z ~= z2 or lx ~= 0 or ly ~= 1 or lz ~= 2 then
        print("pose mismatch " .. frame)
    end
    print("pose " .. frame .. " " .. f(x) .. " " .. f(y) .. " " .. f(z) .. " " .. f(fx) .. " " .. f(fz))
    if frame == 6 then
        print("pose done")
        S("LuaEnv").RemoveFirstUpdateEvent(PROBE_POSE)
    end
end
S("LuaEnv").AddFirstUpdateEvent(PROBE_POSE)
