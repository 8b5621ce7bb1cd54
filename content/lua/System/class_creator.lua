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
