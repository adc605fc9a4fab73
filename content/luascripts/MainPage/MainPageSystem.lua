-- The main page: the child's page, with the way to the courses and the way back. The preference
-- "MainPage_Jump_" + user id (1: opened from the planet map) is read once.
local Screens = require "Game.Screens"

local Mediator = "MainPage/V/MainPageMediator"

function OnRegister(param)
    local jump = Screens.TakeJump("MainPage_Jump_")
    CS.Engine.Debug.Log("MainPage: opened" .. (jump == 1 and " from the planet map" or ""))
    Screens.CloseHome()
    LuaFacade:RegisterLuaMediator(Mediator)
    require("Game.Records").Refresh()
    AppFacade:SendNotification("Loading_RemoveLoadingMediator")
end

function OnRemove()
    LuaFacade:RemoveLuaMediator(Mediator)
end
