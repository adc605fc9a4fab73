-- Course selection: the list of courses under its header. It opens on the course the preference
-- "CourseSelect_Jump_" + user id names (the map writes the newest one), else on the newest.
local Screens = require "Game.Screens"
local State = require "CourseSelect.State"
local Records = require "Game.Records"

local ListMediator = "CourseSelect/V/CourseListMediator"
local HeaderMediator = "CourseSelect/V/HeaderMediator"

function OnRegister(param)
    State.jumpCourse = Screens.TakeJump("CourseSelect_Jump_")
    CS.Engine.Debug.Log("CourseSelect: open on course " .. tostring(State.jumpCourse))
    Screens.CloseHome()
    AppFacade:SendNotification("CSCourseSystemrequireCourseData")
    Records.Refresh()
    LuaFacade:RegisterLuaMediator(ListMediator)
    -- The header last: whoever waits for course selection waits for it.
    LuaFacade:RegisterLuaMediator(HeaderMediator)
    AppFacade:SendNotification("Loading_RemoveLoadingMediator")
end

function OnRemove()
    LuaFacade:RemoveLuaMediator(HeaderMediator)
    LuaFacade:RemoveLuaMediator(ListMediator)
end
