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

        local error, tostring, setmetatable, getmetatable, rawget, rawset, select, type =
            error, tostring, setmetatable, getmetatable, rawget, rawset, select, type

        -- Writes to fields, properties and elements pass the same test as reads. The binding
        -- layer gives each type's objects one metatable; each is sealed as its first object is
        -- seen (read, returned by a call, made by a constructor, or handed over by the host).
        local rawNewIndex = debug.getregistry().luaNet_searchbase.__newindex
        local function guarded_newindex(obj, name, value)
            if not allowsMember(obj, name) then
                error("writing '" .. tostring(name) .. "' of " .. tostring(obj) .. " is not allowed", 2)
            end
            return rawNewIndex(obj, name, value)
        end
        local function seal(value)
            if type(value) == "userdata" then
                local meta = getmetatable(value)
                if type(meta) == "table" and rawget(meta, "__newindex") == rawNewIndex then
                    rawset(meta, "__newindex", guarded_newindex)
                end
            end
        end
        local function sealAll(...)
            for i = 1, select("#", ...) do seal((select(i, ...))) end
            return ...
        end
        local function sealed_results(method)
            return function(...) return sealAll(method(...)) end
        end

        local function guarded_member(obj, name)
            if not allowsMember(obj, name) then
                error("access to '" .. tostring(name) .. "' of " .. tostring(obj) .. " is not allowed", 3)
            end
            seal(obj)
            local value, isMethod = get_object_member(obj, name)
            if isMethod and type(value) == "userdata" then
                return sealed_results(value), true
            end
            seal(value)
            return value, isMethod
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
        local classIndex, classNewIndex, classCall = classMeta.__index, classMeta.__newindex, classMeta.__call
        classMeta.__index = function(cls, name)
            if not allowsStatic(cls, name) then
                error("access to '" .. tostring(name) .. "' of " .. tostring(cls) .. " is not allowed", 2)
            end
            local value, isMethod = classIndex(cls, name)
            if isMethod and type(value) == "userdata" then
                return sealed_results(value)
            end
            seal(value)
            return value
        end
        classMeta.__call = function(...) return sealAll(classCall(...)) end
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
        return sealAll
        """;

    // hotfix_private(obj): inside a running patch of obj's class, a table through which the
    // class's non-public instance members are read, written and called (view:Method(...)).
    public const string PrivateView = """
        local open, kind, get, set, call, sealAll = ...
        local setmetatable, error, tostring = setmetatable, error, tostring
        local function checked(value, problem)
            if problem ~= nil then error(problem, 3) end
            return value
        end
        function hotfix_private(obj)
            local scope = checked(open(obj))
            local view = {}
            return setmetatable(view, {
                __index = function(_, name)
                    local what = checked(kind(scope, name))
                    if what == "method" then
                        return function(first, ...)
                            if first == view then return sealAll(checked(call(scope, name, ...))) end
                            return sealAll(checked(call(scope, name, first, ...)))
                        end
                    elseif what == "value" then
                        return sealAll(checked(get(scope, name)))
                    end
                    error("hotfix_private: no member '" .. tostring(name) .. "'", 2)
                end,
                __newindex = function(_, name, value) checked(nil, set(scope, name, value)) end,
                __metatable = false,
            })
        end
        """;
}
