-- The first screen: the signed-in child's nickname and wisdom crystals, from the records the
-- sign-in handed over, and the way to the courses. Refreshed when the account figures change.
ListNotificationInterests = { "NotificationStatics_UpdateUserAccountCommand" }

local function Show()
    local view = this.ViewComponent
    if view == nil then
        return
    end
    local helper = CS.LocalUserInfoHelper.Instance
    local child = helper._userChild
    local nickname = child ~= nil and child.childNickname or ""
    if nickname == "" and helper._loginUserInfo ~= nil then
        nickname = helper._loginUserInfo.nickname or ""
    end
    view:GetChild("greeting").Text = helper:IsOldUser() and "欢迎回来" or "欢迎来到学习世界"
    view:GetChild("nickname").Text = nickname
    view:GetChild("crystals").Text = tostring(helper:GetGoldNumAll()) .. " 智慧结晶"
end

function OnRegister()
    this:InitView("Home", "HomeScreen")
    Show()
    CS.AppFramework.Lua.LuaEvents.SetOnClick(this.ViewComponent:GetChild("btnCourse"), function()
        require("Game.Screens").OpenCourseSelect()
    end)
    -- The screen has arrived: the start-up panel and the transition overlay may go.
    if AppFacade:HasSystem("LoadingPanel.LoadingPanelSystem") then
        AppFacade:RemoveSystem("LoadingPanel.LoadingPanelSystem")
    end
    this:SendNotification("Loading_RemoveLoadingMediator")
    CS.Engine.Debug.Log("Home: the first screen is shown")
end

function HandleNotification(notification)
    Show()
end

function OnRemove()
end
