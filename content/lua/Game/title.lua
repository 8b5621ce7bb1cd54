-- The title screen. The scene holds only the window, its backdrop and an empty scroll list; this script puts
-- the heading, the buttons and the list's rows together from the UI toolkit's parts.
local bind = SAMPLE_BIND
local S, id = bind.S, bind.id
local Method = { Start = 1, Update = 5, OnDestroy = 7 }

local Title = {}
Title.__index = Title
Title.methods = { [Method.Start] = "Start", [Method.Update] = "Update", [Method.OnDestroy] = "OnDestroy" }

local ROWS = {
    "欢迎来到云宝竞技场\nWelcome to the Nimbo arena",
    "WASD 或方向键移动\nWASD or the arrow keys walk",
    "点击地面，沿导航网格走过去\nClick the ground to walk there",
    "撞上红色箱子\nBump into the red box",
    "火花、声音、镜头震动\nSparks, a sound, a camera shake",
    "角色脚下有投影阴影\nThe role casts a projected shadow",
    "“重新加载”在进程内重启脚本\nReload restarts the scripts in process",
    "Esc 是返回键：请求退出\nEsc is the back key: it asks to quit",
    "这个界面由脚本搭建\nThis screen is built by scripts",
    "拖动这个列表来滚动\nDrag this list to scroll it",
}

-- A label made from nothing but a scene object and the toolkit's label component.
local function new_label(parent, name, text, size, width, height, x, y, color)
    local go = S("NimboEngine.GameObject").New(name)
    go:SetLayer(5)
    parent:AddChild(go)
    go:GetTransform():SetLocalPosition(x, y, 0)
    local label = go:AddComponent(id("UILabel"))
    label:SetFontSize(size)
    label:SetDimensions(width, height)
    label:SetDepth(12)
    if color then label:SetColor(color[1], color[2], color[3], 1) end
    label:SetText(text)
    return label
end

-- A copy of a prefab made under its parent, so its widgets find their panel when they wake.
local function instantiate(path, parent, x, y)
    local prefab = S("NimboEngine.Resources").Load(path, id("NimboEngine.GameObject"))
    local go = S("NimboEngine.Object").InstantiateAtParent(prefab, parent:GetTransform(), false)
    go:GetTransform():SetLocalPosition(x, y, 0)
    return go
end

local function set_label(go, text)
    local label = bind.component(go:FindChild("Label"), "UILabel")
    label:SetText(text)
end

function Title:Start()
    print("[sample] title screen up")
    if bind.has("title screen", "NimboEngine.GameObject") then
        self.go = self.component:GetGameObject()
    end
    bind.guard(self, "title screen", Title.Build)
end

function Title:Build()
    if not bind.has("title screen", "NimboEngine.GameObject", "UILabel", "UIGrid") then return end
    local panel = self.go:FindChild("Panel")
    new_label(panel, "Heading", "云宝竞技场", 72, 800, 96, 0, 232, { 1, 0.82, 0.4 })
    new_label(panel, "Subheading", "Nimbo Arena — a small game driven by scripts", 28, 900, 40, 0, 160, { 0.85, 0.9, 1 })
    new_label(panel, "ListHeading", "说明 · What is here", 26, 380, 36, 360, 100, { 0.85, 0.9, 1 })
    new_label(panel, "Hint", "点击“开始”或按回车 · Click Start or press Enter", 22, 560, 32, -300, -300, { 0.7, 0.76, 0.86 })

    self.start_button = instantiate("sample/ui/Button", panel, -300, -20)
    self.start_button:SetName("StartButton")
    set_label(self.start_button, "开始 Start")
    self.quit_button = instantiate("sample/ui/Button", panel, -300, -130)
    self.quit_button:SetName("QuitButton")
    set_label(self.quit_button, "退出 Quit")

    local grid_go = panel:FindChild("List/Grid")
    for i, text in ipairs(ROWS) do
        local row = instantiate("sample/ui/ListItem", grid_go, 0, 0)
        row:SetName(string.format("Row%02d", i))
        set_label(row, text)
    end
    bind.component(grid_go, "UIGrid"):Reposition()
    local view = bind.component(panel:FindChild("List"), "UIScrollView")
    if view then view:ResetPosition() end

    if bind.has("title puppet", "Armature.Nimbo.SkeletonAnimation") then
        -- The puppet stands idle as the scene has it until the screen is up; then it waves.
        local puppet = bind.component(panel:FindChild("Puppet"), "Armature.Nimbo.SkeletonAnimation")
        puppet:SetLoop(true)
        puppet:SetAnimationName("wave")
    end

    if bind.has("title buttons", "UIEventListenerEx") then
        local Listener = S("UIEventListenerEx")
        -- The host holds callbacks weakly: they live as long as this object does.
        self.on_start = function(lock) lock:Unlock() self:StartGame() end
        self.on_quit = function(lock) lock:Unlock() self:Quit() end
        Listener.AddCallbackOnClick(self.go, self.start_button, self.on_start)
        Listener.AddCallbackOnClick(self.go, self.quit_button, self.on_quit)
    end
    print(string.format("[sample] title screen built: %d rows", #ROWS))
end

function Title:Update()
    bind.guard(self, "title keys", Title.Keys)
end

function Title:Keys()
    if self.started then return end
    local Input = S("NimboEngine.Input")
    if Input.GetKeyDown("return") or Input.GetKeyDown("space") then
        self:StartGame()
    elseif Input.GetKeyDown("escape") then
        self:Quit()
    end
end

function Title:StartGame()
    if self.started then return end
    self.started = true
    print("[sample] start: to the arena")
    S("NimboEngine.SceneManagement.SceneManager").LoadScene2("Arena", 1)
    if self.go then
        self.go:SetActive(false)
    end
end

function Title:Quit()
    print("[sample] back key: asking to quit")
    S("NimboEngine.Application").Quit()
end

function Title:OnDestroy()
    print("[sample] title screen gone")
end

return Title
