-- The signed-in user's records the core keeps (LocalUserInfoHelper), filled from the server: the
-- account figures, the map-reset record and the share-unlock record. Whenever the account record
-- changes, "NotificationStatics_UpdateUserAccountCommand" tells the screens that show it.
local Net = require "Game.Net"

local Records = {}

Records.UpdateUserAccount = "NotificationStatics_UpdateUserAccountCommand"
-- The map-reset record is the footprint of the new-user building tutorial (TutorialType_Build_NewUser).
Records.MapTutorialType = 9

local heldAccount = nil

local function Helper()
    return CS.LocalUserInfoHelper.Instance
end

local function Same(a, b)
    if a == nil or b == nil then
        return a == b
    end
    for key, value in pairs(a) do
        if b[key] ~= value then return false end
    end
    for key, value in pairs(b) do
        if a[key] ~= value then return false end
    end
    return true
end

-- The account figures; true when the server gave them.
function Records.LoadAccount()
    local account = Net.Call(Net.USER_ACCOUNT, "network.UserAccountReq", {}, "network.UserAccountResp")
    if not Net.Granted(account) then
        return false
    end
    account.result = tostring(account.result)
    Helper():SetUserAccountInfo(rapidjson.encode(account))
    if not Same(account, heldAccount) then
        heldAccount = account
        AppFacade:SendNotification(Records.UpdateUserAccount)
    end
    return true
end

-- The map-reset record: the step reached in the map's tutorial, 0 before the first.
function Records.LoadMapClear()
    local reply = Net.Call(Net.USER_TUTORIAL, "network.UserTutorialReq", {}, "network.UserTutorialResp")
    if not Net.Granted(reply) then
        return false
    end
    local record = { type = Records.MapTutorialType, footprint = 0 }
    for _, tutorial in ipairs(reply.tutorialList or {}) do
        if (tutorial.type or 0) == Records.MapTutorialType then
            record.footprint = tutorial.footprint or 0
        end
    end
    Helper():SetUserClearMapData(rapidjson.encode(record))
    return true
end

-- The share-unlock record: the level reached by sharing and whether today's share is open.
function Records.LoadUnlock()
    local reply = Net.Call(Net.USER_SHARE_UNLOCK_INFO, "network.UserShareUnlockInfoReq", {}, "network.UserShareUnlockInfoResp")
    if not Net.Granted(reply) then
        return false
    end
    Helper():SetUnlockInfo(rapidjson.encode({
        unlockLevel = reply.unlockLevel or 0,
        canShare = reply.canShare == true,
        shareImageUrl = reply.shareImageUrl or "",
        result = tostring(reply.result),
    }))
    return true
end

-- All three, in turn; false at the first the server did not give.
function Records.LoadAll()
    -- The account figures read again in the background (when a screen opens that shows them).
function Records.Refresh()
    CS.CoroutineHelper.Run(require("util").cs_generator(function()
        if not Records.LoadAccount() then
            CS.Engine.Debug.LogWarning("Records: the account figures did not load")
        end
    end))
end

return Records.LoadAccount() and Records.LoadMapClear() and Records.LoadUnlock()
end

-- The account figures read again in the background (when a screen opens that shows them).
function Records.Refresh()
    CS.CoroutineHelper.Run(require("util").cs_generator(function()
        if not Records.LoadAccount() then
            CS.Engine.Debug.LogWarning("Records: the account figures did not load")
        end
    end))
end

return Records
