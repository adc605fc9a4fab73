-- The entry script: runs at every start-up in the Lua facade's environment ("this" is the
-- facade); OnCreate takes over the start of the app, OnTeardown runs at shut-down.

-- What the scripts open at start, in order, by registry name (the class's full name); parts
-- the core does not have yet are skipped.
local StartupParts = {
    { system = "NetworkSystem" },
    { proxy = "ConfigProxy" },
    { system = "Loading.LoadingSystem" },
    { system = "LoadingPanel.LoadingPanelSystem" },
    { system = "Download.System" },
    { system = "CSCourseDataSystem.CSCourseDataSystem" },
    { system = "Store.StoreSystem" },
}

local function Exists(typeName)
    return type(CS[typeName]) == "userdata"
end

function OnCreate()
    CS.Engine.Debug.Log("LuaFacade OnCreate: the scripts take over the start-up")
    for _, part in ipairs(StartupParts) do
        if part.system and Exists(part.system) and not AppFacade:HasSystem(part.system) then
            AppFacade:RegisterSystem(part.system, nil)
            CS.Engine.Debug.Log("LuaFacade OnCreate: registered " .. part.system)
        elseif part.proxy and Exists(part.proxy) and not AppFacade:HasProxy(part.proxy) then
            AppFacade:RegisterProxy(CS[part.proxy]())
            CS.Engine.Debug.Log("LuaFacade OnCreate: registered " .. part.proxy)
        end
    end
    -- Sign-in and the first screen.
    require("Game.Road").Start()
end

function OnTeardown()
    CS.Engine.Debug.Log("LuaFacade OnTeardown")
end
