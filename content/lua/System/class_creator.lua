-- The class creators, ordinary and singleton-pooled. A creator takes (class string id, component handle) and
-- returns the script object and its method table, whose functions under the keys of LuaBehaviourMethod become the
-- component's lifecycle callbacks.
local classes = GAME_CLASSES or {}

-- A behaviour names its class in the scene data; the name must be a string id before the behaviour binds.
if __NimboString then
    for name in pairs(classes) do
        __NimboString(name)
    end
end

-- The host holds the functions it is handed only weakly: a function nothing on this side references is
-- collected, and the behaviour's next call finds nothing. So every object's method functions stay here until
-- its behaviour is destroyed.
local live = {}
local ON_DESTROY = 7

local function make(class_id, component)
    local name = __NimboString[class_id]
    local class = name and classes[name]
    if class == nil then
        error("no script class '" .. tostring(name) .. "'", 2)
    end
    local object = setmetatable({ component = component, class_name = name }, class)
    local methods = {}
    for key, method in pairs(class.methods or {}) do
        methods[key] = function() return object[method](object) end
    end
    local on_destroy = methods[ON_DESTROY]
    methods[ON_DESTROY] = function()
        live[object] = nil
        if on_destroy then return on_destroy() end
    end
    live[object] = methods
    return object, methods
end

local function new_class(class_id, component)
    return make(class_id, component)
end

local singletons = {}

local function new_singleton_class(class_id, component)
    local entry = singletons[class_id]
    if entry == nil then
        entry = table.pack(make(class_id, component))
        singletons[class_id] = entry
    end
    return entry[1], entry[2]
end

print("[class creator] loaded")
return new_class, new_singleton_class
