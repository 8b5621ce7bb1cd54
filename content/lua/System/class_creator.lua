-- The class creators, ordinary and singleton-pooled. A creator takes (class string id, component handle) and returns
-- the script object and its method table. Placeholder until the sample game's classes exist.
local function new_class(class_id, component)
    local object = { class_id = class_id, component = component }
    return object, {}
end

local singletons = {}

local function new_singleton_class(class_id, component)
    local object = singletons[class_id]
    if object == nil then
        object = { class_id = class_id, component = component }
        singletons[class_id] = object
    end
    return object, {}
end

return new_class, new_singleton_class
