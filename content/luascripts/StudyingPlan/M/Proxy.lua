-- The child's study plans: which prizes of each plan the server has on record as claimed. A plan
-- has expired once every one of its prizes is claimed; a plan the table does not have counts as
-- expired (there is nothing to go and see), and a plan the server has not answered for yet as running.
local Net = require "Game.Net"

local claimedByPlan = {}
local loaded = false

local function PlanRow(planId)
    local config = AppFacade:RetrieveProxy("ConfigProxy")
    local table = config and config:GetCSConfigManager("Config.StudyingPlan")
    if table ~= nil and table:HasConfig(planId) then
        return table:GetConfig(planId)
    end
    return nil
end

local function PlanIds()
    local ids = {}
    local config = AppFacade:RetrieveProxy("ConfigProxy")
    local table = config and config:GetCSConfigManager("Config.StudyingPlan")
    local rows = table and table:GetAll()
    if rows ~= nil then
        for i = 0, rows.Length - 1 do
            ids[#ids + 1] = rows[i].Id
        end
    end
    return ids
end

-- Asks the server for the state of every plan of the table; true when it answered.
function Refresh()
    local reply = Net.Call(Net.USER_STUDY_PLAN_STATE, "network.UserStudyPlanStateReq", { planId = PlanIds() },
        "network.UserStudyPlanStateResp")
    if not Net.Granted(reply) then
        CS.Engine.Debug.LogWarning("StudyingPlan: the study plans' state did not load")
        return false
    end
    claimedByPlan = {}
    for _, result in ipairs(reply.resultInfo or {}) do
        local claimed = {}
        for _, prize in ipairs(result.award or {}) do
            claimed[prize] = true
        end
        claimedByPlan[result.planId or 0] = claimed
    end
    loaded = true
    return true
end

function IsLoaded()
    return loaded
end

function IsTargetStudyingPlanExpired(planId)
    local plan = PlanRow(planId)
    if plan == nil then
        return true
    end
    local claimed = claimedByPlan[planId]
    if claimed == nil then
        return false
    end
    local prizes = plan.PrizesIdArr
    if prizes.Count == 0 then
        return false
    end
    for i = 0, prizes.Count - 1 do
        if not claimed[prizes[i]] then
            return false
        end
    end
    return true
end

function OnRegister()
    CS.CoroutineHelper.Run(require("util").cs_generator(Refresh))
end

function OnRemove()
end
