-- The arena: a role walks on the navigation mesh, steered by the keyboard or a click on the ground, the camera
-- follows it, and bumping into the red box throws sparks, plays a sound and shakes the camera. Each part asks
-- for the script classes it needs and does without while the host lacks one.
local bind = SAMPLE_BIND
local S, id = bind.S, bind.id
local Method = { Start = 1, Update = 5, LateUpdate = 6, OnDestroy = 7 }

local Arena = {}
Arena.__index = Arena
Arena.methods = {
    [Method.Start] = "Start", [Method.Update] = "Update", [Method.LateUpdate] = "LateUpdate",
    [Method.OnDestroy] = "OnDestroy",
}

local SPEED = 3.2
local HIT_RANGE = 1.4      -- centre to centre: the role's radius and half the box
local REARM_RANGE = 2.2
local CAMERA_OFFSET = { 0, 9, -9.5 }
local GROUND_MASK = 1 << 26
local BOUNDS = 4.6
local ZOOM_FROM, ZOOM_TO, ZOOM_TIME = 75, 50, 1.2
local FLASH_TIME = 0.15         -- without navigation queries the role keeps to the floor's square
local KEYS = {
    { "w", 0, 1 }, { "up", 0, 1 }, { "s", 0, -1 }, { "down", 0, -1 },
    { "a", -1, 0 }, { "left", -1, 0 }, { "d", 1, 0 }, { "right", 1, 0 },
}

function Arena:Start()
    print("[sample] arena up")
    self.hits = 0
    self.armed = true
    self.walking = false
    if not bind.has("arena", "NimboEngine.GameObject", "NimboEngine.Transform") then return end
    local GameObject = S("NimboEngine.GameObject")
    -- The start scene's camera and cube stand in until the game has a world of its own; that camera would also
    -- stay the main one, which the clicks on the ground and the shadow go by.
    for _, name in ipairs({ "Main Camera", "Cube" }) do
        local go = GameObject.Find(name)
        if go then go:SetActive(false) end
    end
    self.role = GameObject.Find("Role")
    self.role_t = self.role:GetTransform()
    self.target_t = GameObject.Find("Target"):GetTransform()
    local camera = GameObject.Find("Arena Camera")
    self.camera_t = camera:GetTransform()
    if bind.has("role animation", "NimboEngine.Animation") then
        self.anim = bind.component(self.role, "NimboEngine.Animation")
        self.anim:Play("idle", 0)
    end
    if bind.has("hit sound", "NimboEngine.AudioSource") then
        self.sound = bind.component(GameObject.Find("Target"), "NimboEngine.AudioSource")
    end
    if bind.has("hit effect", "NimboEngine.ParticleSystem") then
        self.sparks = bind.component(GameObject.Find("Sparks"), "NimboEngine.ParticleSystem")
    end
    if bind.has("box flash", "NimboEngine.Renderer", "NimboEngine.Material", "NimboEngine.Shader") then
        self.box_material = bind.component(GameObject.Find("Target"), "NimboEngine.Renderer"):GetSharedMaterial()
        self.color_id = S("NimboEngine.Shader").PropertyToID("_Color")
        self.box_color = { self.box_material:GetColor(self.color_id) }
    end
    if bind.has("camera zoom", "NimboEngine.Camera") then
        -- The arena opens wide and the camera settles in on the role.
        self.lens = bind.component(camera, "NimboEngine.Camera")
        self.zoom = 0
        self.lens:SetFieldOfView(ZOOM_FROM)
    end
    -- Without the navigation queries the role walks straight lines inside the floor's square.
    bind.has("navigation", "NavMeshHelper", "CornersMove")
    if bind.has("camera shake", "ScreenShake") then
        self.shake = bind.component(camera, "ScreenShake")
    end
    if bind.has("shadow", "ShadowProjector") then
        -- The projector lights the role from above and keeps it in the middle of its view.
        S("ShadowProjector").SetPlayer(self.role_t)
        S("ShadowProjector").SetReady(true, 10)
    end
    local ui = GameObject.Find("Arena UI")
    if bind.has("hit counter", "UILabel") then
        self.hits_label = bind.component(ui:FindChild("Panel/Hits"), "UILabel")
    end
    if bind.has("reload button", "UIEventListenerEx") then
        self.on_reload = function(lock)
            lock:Unlock()
            print("[sample] reload asked: back to the title screen")
            S("ReloadProxy").StartReload()
        end
        S("UIEventListenerEx").AddCallbackOnClick(ui, ui:FindChild("Panel/ReloadButton"), self.on_reload)
    end
    self.ready = true
end

function Arena:Update()
    bind.guard(self, "back key", Arena.BackKey)
    if not self.ready then return end
    self.dt = S("NimboEngine.Time").GetDeltaTime()
    bind.guard(self, "steering", Arena.Steer)
    bind.guard(self, "hit", Arena.CheckHit)
    bind.guard(self, "flash and zoom", Arena.Lens)
end

function Arena:LateUpdate()
    if self.ready then bind.guard(self, "camera follow", Arena.Follow) end
end

function Arena:BackKey()
    if S("NimboEngine.Input").GetKeyDown("escape") then
        print("[sample] back key: asking to quit")
        S("NimboEngine.Application").Quit()
    end
end

-- Where a step from (x, z) towards (nx, nz) may end: on the navigation mesh when the host offers its queries,
-- sliding along an edge it meets, else inside the floor's square.
local function walkable(x, y, z, nx, nz)
    local Nav = bind.S("NavMeshHelper")
    if Nav then
        if not Nav.Raycast(x, y, z, nx, y, nz, -1) then return nx, nz end
        if not Nav.Raycast(x, y, z, nx, y, z, -1) then return nx, z end
        if not Nav.Raycast(x, y, z, x, y, nz, -1) then return x, nz end
        return x, z
    end
    return math.max(-BOUNDS, math.min(BOUNDS, nx)), math.max(-BOUNDS, math.min(BOUNDS, nz))
end

function Arena:Steer()
    local Input = S("NimboEngine.Input")
    local dx, dz = 0, 0
    for _, k in ipairs(KEYS) do
        if Input.GetKey(k[1]) then dx, dz = dx + k[2], dz + k[3] end
    end
    local x, y, z = self.role_t:GetPosition()
    if dx ~= 0 or dz ~= 0 then
        self.path = nil
        local len = math.sqrt(dx * dx + dz * dz)
        dx, dz = dx / len, dz / len
        local nx, nz = walkable(x, y, z, x + dx * SPEED * self.dt, z + dz * SPEED * self.dt)
        self:Place(x, y, z, nx, nz, dx, dz)
        return
    end
    if Input.GetMouseButtonDown(0) then
        self:PickGround(Input.GetMousePosition())
    end
    if self.path then
        self:FollowPath(x, y, z)
    else
        self:SetWalking(false)
    end
end

-- A click on the ground: the role walks there along the navigation mesh's corners.
function Arena:PickGround(mx, my)
    local count, hits = S("NimboEngine.Physics").RaycastAllSorted2(0, 0, 0, mx, my, 200, GROUND_MASK)
    if count == nil or count < 1 then return end
    local tx, ty, tz = hits:GetPoint(0)
    local x, y, z = self.role_t:GetPosition()
    if bind.S("CornersMove") then
        local mover = S("CornersMove").CalculatePath(x, y, z, tx, y, tz, -1, SPEED)
        self.path = mover and { mover = mover } or nil
    else
        self.path = { x = tx, z = tz }
    end
    print(string.format("[sample] walking to %.1f, %.1f", tx, tz))
end

function Arena:FollowPath(x, y, z)
    local p = self.path
    if p.mover then
        local arrived, nx, _, nz = p.mover:Step(self.dt)
        self:Place(x, y, z, nx, nz, nx - x, nz - z)
        if arrived then self.path = nil end
        return
    end
    local dx, dz = p.x - x, p.z - z
    local dist = math.sqrt(dx * dx + dz * dz)
    local step = SPEED * self.dt
    if dist <= step then
        self.path = nil
        step = dist
    end
    if dist > 0 then
        local nx, nz = walkable(x, y, z, x + dx / dist * step, z + dz / dist * step)
        self:Place(x, y, z, nx, nz, dx, dz)
    end
end

function Arena:Place(x, y, z, nx, nz, fx, fz)
    self.role_t:SetPosition(nx, y, nz)
    if fx * fx + fz * fz > 1e-6 then
        self.role_t:LookAt(nx + fx, y, nz + fz)
    end
    self:SetWalking((nx - x) ^ 2 + (nz - z) ^ 2 > 1e-8)
end

function Arena:SetWalking(walking)
    if walking == self.walking then return end
    self.walking = walking
    if self.anim then self.anim:Play(walking and "walk" or "idle", 0) end
end

function Arena:CheckHit()
    local x, _, z = self.role_t:GetPosition()
    local tx, _, tz = self.target_t:GetPosition()
    local dist = math.sqrt((tx - x) ^ 2 + (tz - z) ^ 2)
    if self.armed and dist < HIT_RANGE then
        self.armed = false
        self:Hit()
    elseif dist > REARM_RANGE then
        self.armed = true
    end
end

function Arena:Hit()
    self.hits = self.hits + 1
    print("[sample] hit the box: " .. self.hits)
    if self.sparks then self.sparks:Play(true) end
    if self.sound then self.sound:Play() end
    if self.shake then
        self.shake:StartShake(0.35, 0.25, 1)
        self.shaking = 0.4
    end
    if self.hits_label then self.hits_label:SetText("命中 Hits: " .. self.hits) end
    if self.box_material then
        self.box_material:SetColor(self.color_id, 1, 1, 1, 1)
        self.flash = FLASH_TIME
    end
end

function Arena:Lens()
    if self.flash then
        self.flash = self.flash - self.dt
        if self.flash <= 0 then
            self.flash = nil
            local c = self.box_color
            self.box_material:SetColor(self.color_id, c[1], c[2], c[3], c[4])
        end
    end
    if self.zoom then
        self.zoom = math.min(1, self.zoom + self.dt / ZOOM_TIME)
        local k = 1 - (1 - self.zoom) ^ 3
        self.lens:SetFieldOfView(ZOOM_FROM + (ZOOM_TO - ZOOM_FROM) * k)
        if self.zoom >= 1 then self.zoom = nil end
    end
end

function Arena:Follow()
    -- The shake moves the camera itself and puts it back when it ends; following waits for it.
    if self.shaking then
        self.shaking = self.shaking - self.dt
        if self.shaking > 0 then return end
        self.shaking = nil
    end
    local x, y, z = self.role_t:GetPosition()
    local cx, cy, cz = self.camera_t:GetPosition()
    local k = math.min(1, 6 * self.dt)
    local gx, gy, gz = x + CAMERA_OFFSET[1], y + CAMERA_OFFSET[2], z + CAMERA_OFFSET[3]
    self.camera_t:SetPosition(cx + (gx - cx) * k, cy + (gy - cy) * k, cz + (gz - cz) * k)
end

function Arena:OnDestroy()
    print("[sample] arena gone after " .. tostring(self.hits) .. " hits")
end

return Arena
