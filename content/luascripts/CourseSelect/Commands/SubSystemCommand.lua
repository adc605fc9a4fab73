-- Opens a course sub-system inside course selection ("Artifact/System" or "Legendary/System").
-- Only those two: the body names a script to run, so nothing else is taken from it.
local Allowed = { ["Artifact/System"] = true, ["Legendary/System"] = true }
local NotReadyText = "这里的内容还在准备中，请先去上课吧！"
local NotReadyTitle = "提示"

function Execute(notification)
    local path = notification.Body
    if type(path) ~= "string" or not Allowed[path] then
        CS.Engine.Debug.LogError("CourseSelect: no course sub-system " .. tostring(path))
        return
    end
    if not LuaFacade:HasLuaScript(path) then
        CS.Engine.Debug.LogWarning("CourseSelect: the sub-system " .. path .. " is not in this build")
        CS.MessageBox.ShowAlertBox(NotReadyText, NotReadyTitle, nil)
        return
    end
    if not LuaFacade:HasLuaSystem(path) then
        LuaFacade:RegisterLuaSystem(path, nil)
    end
end
