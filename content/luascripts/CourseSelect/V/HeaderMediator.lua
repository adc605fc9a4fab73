-- The header of course selection: the way back, the title and the child's crystals.
local Screens = require "Game.Screens"

ListNotificationInterests = { "NotificationStatics_UpdateUserAccountCommand" }

local function ShowCrystals()
    local view = this.ViewComponent
    if view ~= nil then
        view:GetChild("crystals").Text = tostring(CS.LocalUserInfoHelper.Instance:GetGoldNumAll()) .. " 智慧结晶"
    end
end

function OnRegister()
    this:InitView("CourseSelect", "Header")
    ShowCrystals()
    CS.AppFramework.Lua.LuaEvents.SetOnClick(this.ViewComponent:GetChild("btnBack"), function()
        Screens.Leave(Screens.CourseSelect)
    end)
end

function HandleNotification(notification)
    ShowCrystals()
end

function OnRemove()
end
