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

-- Over the galaxy the screen is a header card at the top left: its own sky and planet give way.
local HeaderScale = 0.7
local function AsGalaxyHeader()
    local view = this.ViewComponent
    if view == nil or not require("Game.Screens").HasGalaxy() then
        return
    end
    for _, name in ipairs({ "sky", "starA", "starB", "starC", "starD", "planet" }) do
        view:GetChild(name).Visible = false
    end
    -- Only the card and its button take touches; the rest of the screen is the galaxy's.
    view.Opaque = false
    local card = view:GetChild("card")
    view.ScaleX = HeaderScale
    view.ScaleY = HeaderScale
    view:SetXY(30 - card.X * HeaderScale, 24 - card.Y * HeaderScale)
end

function OnRegister()
    this:InitView("Home", "HomeScreen")
    Show()
    AsGalaxyHeader()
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
