-- Where the child goes between screens. The galaxy is the home of the app, with the home card over
-- it as the child's header; without the galaxy the home screen stands alone.
local Screens = {}

Screens.Galaxy = "Planet.PlanetSystem"
Screens.Home = "Game/Home/HomeMediator"
Screens.CourseSelect = "CourseSelect/System"
Screens.MainPage = "MainPage/MainPageSystem"

function Screens.HasGalaxy()
    return type(CS[Screens.Galaxy]) == "userdata"
end

-- The home card, and the galaxy under it when the galaxy is part of the core.
function Screens.OpenHome()
    if not LuaFacade:HasLuaMediator(Screens.Home) then
        LuaFacade:RegisterLuaMediator(Screens.Home)
    end
    if Screens.HasGalaxy() and not AppFacade:HasSystem(Screens.Galaxy) then
        AppFacade:RegisterSystem(Screens.Galaxy, nil)
    end
    if Screens.HasGalaxy() then
        require("Game.Galaxy").Start()
    end
end

-- The galaxy goes with its scene; the screens the scripts open stand in the scene "Main".
function Screens.LeaveGalaxy()
    if Screens.HasGalaxy() and AppFacade:HasSystem(Screens.Galaxy) then
        AppFacade:RemoveSystem(Screens.Galaxy)
        CS.Engine.SceneManager.LoadScene("Main")
    end
end

function Screens.CloseHome()
    if LuaFacade:HasLuaMediator(Screens.Home) then
        LuaFacade:RemoveLuaMediator(Screens.Home)
    end
end

-- Course selection in place of the home screen.
function Screens.OpenCourseSelect()
    Screens.CloseHome()
    Screens.LeaveGalaxy()
    if not LuaFacade:HasLuaSystem(Screens.CourseSelect) then
        LuaFacade:RegisterLuaSystem(Screens.CourseSelect, nil)
    end
end

-- Back from a screen system: it goes, and the home (or the galaxy) comes.
function Screens.Leave(systemPath)
    if LuaFacade:HasLuaSystem(systemPath) then
        LuaFacade:RemoveLuaSystem(systemPath)
    end
    Screens.OpenHome()
end

-- The preference of a screen for this user ("CourseSelect_Jump_" ...), read once: it is removed.
function Screens.TakeJump(prefix)
    local key = prefix .. CS.LocalUserInfoHelper.Instance:GetUserID()
    local prefs = CS.Engine.PlayerPrefs
    if not prefs.HasKey(key) then
        return 0
    end
    local value = prefs.GetInt(key, 0)
    prefs.DeleteKey(key)
    prefs.Save()
    return value
end

return Screens
