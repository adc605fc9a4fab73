-- The end of a course: the scene hands over its flowchart and the app's Lua facade.
function Execute()
    CS.Engine.Debug.Log("CourseEndPoint: the course is over" .. (LuaFacade and ", the scripts take it from here" or ""))
    if Flowchart then
        Flowchart:SetBooleanVariable("courseEnded", true)
    end
end
