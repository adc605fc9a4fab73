namespace AppFramework.Lua;

// Closes every door of the VM that leads outside the allow-list, once, right after creation.
[NoHotfix]
internal static class LuaSandbox
{
    // Runs with the binding layer's functions still in reach, keeps them as upvalues of the
    // guarded replacements, then removes everything that reaches files, processes, native
    // libraries or arbitrary assemblies.
    public const string Setup = """
        local allowsType, allowsMember, assemblies, allowsStatic = ...
        local luanet = luanet
        local import_type, load_assembly, get_object_member =
            luanet.import_type, luanet.load_assembly, luanet.get_object_member
        for _, name in ipairs(assemblies) do load_assembly(name) end

        local error, tostring, setmetatable, rawget, rawset = error, tostring, setmetatable, rawget, rawset

        local function guarded_member(obj, name)
            if not allowsMember(obj, name) then
                error("access to '" .. tostring(name) .. "' of " .. tostring(obj) .. " is not allowed", 3)
            end
            return get_object_member(obj, name)
        end
        local index = debug.getregistry().luaNet_indexfunction
        local indexEnv = { getmetatable = getmetatable, get_object_member = guarded_member,
                           luanet = { get_object_member = guarded_member } }
        for i = 1, 16 do
            local name = debug.getupvalue(index, i)
            if name == nil then break end
            if name == "_ENV" then debug.setupvalue(index, i, indexEnv) end
        end

        -- Static members of the types scripts reach, read and written.
        local classMeta = debug.getregistry().luaNet_class
        local classIndex, classNewIndex = classMeta.__index, classMeta.__newindex
        classMeta.__index = function(cls, name)
            if not allowsStatic(cls, name) then
                error("access to '" .. tostring(name) .. "' of " .. tostring(cls) .. " is not allowed", 2)
            end
            return classIndex(cls, name)
        end
        classMeta.__newindex = function(cls, name, value)
            if not allowsStatic(cls, name) then
                error("access to '" .. tostring(name) .. "' of " .. tostring(cls) .. " is not allowed", 2)
            end
            return classNewIndex(cls, name, value)
        end

        local namespace
        local namespaceMeta = {
            __index = function(ns, key)
                local fqn = rawget(ns, ".fqn")
                fqn = fqn and (fqn .. "." .. key) or key
                local found = allowsType(fqn) and import_type(fqn) or namespace(fqn)
                rawset(ns, key, found)
                return found
            end,
            __call = function(ns)
                error("no such type, or not allowed: " .. tostring(rawget(ns, ".fqn")), 2)
            end,
        }
        namespace = function(fqn) return setmetatable({ [".fqn"] = fqn }, namespaceMeta) end
        CS = namespace(nil)

        _G.luanet = nil
        import = nil
        CLRPackage = nil
        dofile = nil
        loadfile = nil
        io = nil
        local rawload = load
        load = function(chunk, name, _, env) return rawload(chunk, name, "t", env) end
        local os_ = os
        os = { time = os_.time, clock = os_.clock, date = os_.date, difftime = os_.difftime }
        package.loadlib = nil
        package.searchpath = nil
        package.cpath = ""
        package.path = ""
        package.searchers = { package.searchers[1] }
        local traceback = debug.traceback
        debug = { traceback = traceback }
        package.loaded.io = nil
        package.loaded.os = os
        package.loaded.debug = debug
        """;
}
