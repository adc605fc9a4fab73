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

-- The galaxy comes and goes (the map takes its place and gives it back): the clock waits for it
-- and, each time it is back, shows the share button again.
local function Clock()
    local clock = CS.Planet.PlanetTime()
    local back = true
    while true do
        local screen = Screen()
        if screen == nil then
            back = true
            coroutine.yield(nil)
        else
            if back then
                Galaxy.ShowShareButton()
                back = false
            end
            screen:LoadPlanetTime(clock:GetTime())
            coroutine.yield(CS.Engine.WaitForSeconds(Galaxy.ClockSeconds))
        end
    end
end

-- Started when the galaxy first opens; one clock at a time, for the rest of the run.
function Galaxy.Start()
    if running then
        return
    end
    running = true
    CS.CoroutineHelper.Run(require("util").cs_generator(Clock))
end

return Galaxy
