-- A small game class: it counts its frames and says so, to show the behaviour bridge is alive.
local import = __ImportClass or {}
local Method = import.LuaBehaviourMethod and import.LuaBehaviourMethod.__Static
    or { Start = 1, OnEnable = 2, OnDisable = 3, Update = 5, LateUpdate = 6, OnDestroy = 7 }

local Sample = {}
Sample.__index = Sample
Sample.methods = {
    [Method.Start] = "Start",
    [Method.Update] = "Update",
    [Method.LateUpdate] = "LateUpdate",
    [Method.OnDestroy] = "OnDestroy",
}

function Sample:Start()
    self.frames = 0
    print("[sample] Start: " .. self.class_name .. " is alive")
end

function Sample:Update()
    self.frames = self.frames + 1
    if self.frames == 1 or self.frames % 60 == 0 then
        print("[sample] Update: frame " .. self.frames)
    end
end

function Sample:LateUpdate()
    if self.frames == 1 or self.frames % 60 == 0 then
        print("[sample] LateUpdate: frame " .. self.frames)
    end
end

function Sample:OnDestroy()
    print("[sample] OnDestroy after " .. tostring(self.frames) .. " frames")
end

return Sample
