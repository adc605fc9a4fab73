-- The main page's screen: the nickname, the crystals and the courses done, a button to the
-- courses and one back to the galaxy (the home screen while there is no galaxy).
local Screens = require "Game.Screens"

ListNotificationInterests = { "NotificationStatics_UpdateUserAccountCommand" }

local function Show()
    local view = this.ViewComponent
    if view == nil then
        return
    end
    local helper = CS.LocalUserInfoHelper.Instance
    local child = helper._userChild
    view:GetChild("nickname").Text = child ~= nil and child.childNickname or ""
    view:GetChild("crystals").Text = tostring(helper:GetGoldNumAll()) .. " 智慧结晶"
    local account = helper.userAccountInfo
    local done = account ~= nil and account.unlockedCourseNum or 0
    view:GetChild("courses").Text = "已经学完 " .. tostring(done) .. " 节课"
end

function OnRegister()
    this:InitView("MainPage", "MainPage")
    local view = this.ViewComponent
    view:GetChild("btnBack").Title = Screens.HasGalaxy() and "回到星球" or "回到首页"
    CS.AppFramework.Lua.LuaEvents.SetOnClick(view:GetChild("btnBack"), function()
        Screens.Leave(Screens.MainPage)
    end)
    CS.AppFramework.Lua.LuaEvents.SetOnClick(view:GetChild("btnCourse"), function()
        if LuaFacade:HasLuaSystem(Screens.MainPage) then
            LuaFacade:RemoveLuaSystem(Screens.MainPage)
        end
        Screens.OpenCourseSelect()
    end)
    Show()
end

function HandleNotification(notification)
    Show()
end

function OnRemove()
end
