-- The entry script: runs at every start-up in the Lua facade's environment ("this" is the
-- facade); OnCreate takes over the start of the app, OnTeardown runs at shut-down.

-- The systems the scripts open at start, in order; those the core does not have yet are skipped.
local StartupSystems = {
    "Network.NetworkSystem",
    "Loading.LoadingSystem",
    "LoadingPanel.LoadingPanelSystem",
    "Download.DownloadSystem",
    "CSCourseDataSystem.CSCourseDataSystem",
}

local function Exists(typeName)
    return type(CS[typeName]) == "userdata"
end

function OnCreate()
    CS.Engine.Debug.Log("LuaFacade OnCreate: the scripts take over the start-up")
    if Exists("Config.ConfigProxy") and not AppFacade:HasProxy("Config.ConfigProxy") then
        AppFacade:RegisterProxy(CS.Config.ConfigProxy())
    end
    for _, name in ipairs(StartupSystems) do
        if Exists(name) then
            AppFacade:RegisterSystem(name, nil)
        end
    end
    -- Sign-in and the first screen.
    require("Game.Road").Start()
end

function OnTeardown()
    CS.Engine.Debug.Log("LuaFacade OnTeardown")
end
