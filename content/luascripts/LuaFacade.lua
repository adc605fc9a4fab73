-- The entry script: runs at every start-up in the Lua facade's environment ("this" is the
-- facade); OnCreate takes over the start of the app, OnTeardown runs at shut-down.

-- What the scripts open at start, in order, by registry name (the class's full name). Every
-- name must be a part of the core: a missing one is an error in the log, never skipped quietly.
local StartupParts = {
    { system = "NetworkSystem" },
    { proxy = "ConfigProxy" },
    { system = "Loading.LoadingSystem" },
    { system = "LoadingPanel.LoadingPanelSystem" },
    { system = "Download.System" },
    { system = "CSCourseDataSystem.CSCourseSystem" },
    { system = "Store.StoreSystem" },
    { system = "Coupon.System" },
}

local function Exists(typeName)
    return type(CS[typeName]) == "userdata"
end

-- Registers the parts that are not registered yet.
local function RegisterStartupParts(parts)
    for _, part in ipairs(parts) do
        local name = part.system or part.proxy
        if not Exists(name) then
            CS.Engine.Debug.LogError("LuaFacade OnCreate: the start-up list names " .. name .. ", which the core does not have")
        elseif part.system and not AppFacade:HasSystem(name) then
            AppFacade:RegisterSystem(name, nil)
            CS.Engine.Debug.Log("LuaFacade OnCreate: registered " .. name)
        elseif part.proxy and not AppFacade:HasProxy(name) then
            AppFacade:RegisterProxy(CS[name]())
            CS.Engine.Debug.Log("LuaFacade OnCreate: registered " .. name)
        end
    end
end

function OnCreate()
    CS.Engine.Debug.Log("LuaFacade OnCreate: the scripts take over the start-up")
    RegisterStartupParts(StartupParts)
    -- Sign-in and the first screen.
    require("Game.Road").Start()
end

function OnTeardown()
    CS.Engine.Debug.Log("LuaFacade OnTeardown")
end
