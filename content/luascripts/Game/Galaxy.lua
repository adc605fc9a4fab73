-- The scripts' side of the galaxy screen: the clock text once a second while the galaxy is open,
-- and the share button, which shows only for a child without membership.
local Galaxy = {}

Galaxy.Mediator = "Planet.PlanetMediator"
Galaxy.ClockSeconds = 1

local running = false

local function Screen()
    return AppFacade:RetrieveMediator(Galaxy.Mediator)
end

-- The share button as the records have it: shown and pressable, or hidden for a member.
function Galaxy.ShowShareButton()
    local screen = Screen()
    local view = screen ~= nil and screen:GetUIComponent() or nil
    if view == nil then
        return
    end
    screen:UpdateShareBtn()
    local account = CS.LocalUserInfoHelper.Instance.userAccountInfo
    local button = view:GetChildByPath("nodeBuildGalaxy.btnShare")
    if button ~= nil and account ~= nil and account.vipState == 0 then
        button.Visible = true
        button.Enabled = true
    end
end

local function Clock()
    while Screen() == nil do
        if not AppFacade:HasSystem("Planet.PlanetSystem") then
            running = false
            return
        end
        coroutine.yield(nil)
    end
    local clock = CS.Planet.PlanetTime()
    Galaxy.ShowShareButton()
    while true do
        local screen = Screen()
        if screen == nil then
            running = false
            return
        end
        screen:LoadPlanetTime(clock:GetTime())
        coroutine.yield(CS.Engine.WaitForSeconds(Galaxy.ClockSeconds))
    end
end

-- Started when the galaxy opens; one clock at a time.
function Galaxy.Start()
    if running then
        return
    end
    running = true
    CS.CoroutineHelper.Run(require("util").cs_generator(Clock))
end

return Galaxy
