-- The road from start-up to the first screen: the content update check (which first refreshes
-- the address table), the sign-in, the user's records, then the home screen. The notifications
-- no part of the core answers get their commands here too.
local Net = require "Game.Net"
local Account = require "Game.Account"

local Road = {}

-- Notification name -> command script.
local Commands = {
    { "NotificationStatics_RELOGIN", "Game/Commands/ReloginCommand" },
    { "NotificationStatics_CDNErrorEncountered", "Game/Commands/CDNErrorCommand" },
    { "NotificationStatics_WxLoginRespCommand", "Game/Commands/HostNoticeCommand" },
    { "NotificationStatics_WxQrCodeLoadCommand", "Game/Commands/HostNoticeCommand" },
    { "NotificationStatics_WxQrCodeScannedCommand", "Game/Commands/HostNoticeCommand" },
    { "NotificationStatics_WxQrLoginRespCommand", "Game/Commands/HostNoticeCommand" },
    { "NotificationStatics_WxShareFriendsRespCommand", "Game/Commands/HostNoticeCommand" },
    { "NotificationStatics_OAIDMsgReceived", "Game/Commands/HostNoticeCommand" },
    { "LuaStoreNotiGetAndroidPayInfoCommand", "Game/Commands/HostNoticeCommand" },
}

Road.HomeMediator = "Game/Home/HomeMediator"
Road.RecordsRetryPause = 2

local function Member(object, name)
    local ok, value = pcall(function() return object[name] end)
    if ok then
        return value
    end
    return nil
end

-- The update check when the asset manager offers one; else the address table refresh alone.
local function CheckContent()
    local checkUpdate = Member(CS.AssetsManager, "CheckUpdate")
    if checkUpdate ~= nil then
        CS.Engine.Debug.Log("Road: content update check")
        coroutine.yield(CS.AssetsManager.CheckUpdate())
    else
        CS.Engine.Debug.Log("Road: address table refresh")
        coroutine.yield(CS.GameSystems.App.PackageInfo.RequestRemoteUrls())
    end
    -- The refresh may have moved the game server.
    Net.Proxy().url = CS.GameSystems.App.PackageInfo.inst.ApiUrl
end

local function Run()
    CheckContent()
    if not Account.RestoreStored() then
        Account.SignInUntilGranted()
    end
    while not Account.LoadRecords() do
        CS.Engine.Debug.LogWarning("Road: the user's records did not load; trying again")
        coroutine.yield(CS.Engine.WaitForSeconds(Road.RecordsRetryPause))
    end
    CS.Engine.Debug.Log("Road: signed in as user " .. CS.LocalUserInfoHelper.Instance:GetUserID())
    LuaFacade:RegisterLuaMediator(Road.HomeMediator)
end

function Road.Start()
    -- A visitor sign-in must go out while a refused token holds the other requests back.
    CS.ServerProxy.RegisterNewLoginOp(Net.VISITOR_LOGIN)
    for _, entry in ipairs(Commands) do
        LuaFacade:RegisterLuaCommand(entry[1], entry[2])
    end
    CS.CoroutineHelper.Run(require("util").cs_generator(Run))
end

return Road
