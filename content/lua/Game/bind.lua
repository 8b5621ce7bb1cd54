-- What the sample needs of the host's script classes. The host grows its classes over time, so every part of
-- the sample asks here first and, when a class it needs is missing, says so once in the log and does without.
local import = __ImportClass or {}
local bind = {}

-- The static functions of a script class, or nil while the host does not offer the class.
function bind.S(name)
    local class = import[name]
    return type(class) == "table" and class.__Static or nil
end

-- The string id of a class or tag name, as component lookups want it.
function bind.id(name)
    return __NimboString and __NimboString(name)
end

local told = {}

-- True when every named class is there; otherwise logs, once per part, the first one missing.
function bind.has(part, ...)
    for i = 1, select("#", ...) do
        local name = select(i, ...)
        if bind.S(name) == nil then
            if not told[part] then
                told[part] = true
                print("[sample] " .. part .. ": does without, the host has no script class " .. name .. " yet")
            end
            return false
        end
    end
    return true
end

-- Runs one part of a frame; a part that fails says why once and stays off, so the rest keeps running.
function bind.guard(owner, part, fn, ...)
    owner.off = owner.off or {}
    if owner.off[part] then return end
    local ok, err = pcall(fn, owner, ...)
    if not ok then
        owner.off[part] = true
        print("[sample] " .. part .. ": stopped: " .. tostring(err))
    end
end

-- A component of the class on a scene object, or nil (the class unbound, or the object without one).
function bind.component(go, class_name)
    if go == nil or bind.S(class_name) == nil then return nil end
    return go:GetComponent(bind.id(class_name))
end

-- The component of a scene object found by its path below a root object.
function bind.child(root, path)
    return root and root:FindChild(path)
end

return bind
