-- The road from start-up to the first screen: the content update check (which first refreshes
-- the address table), the sign-in, the user's records, then the galaxy (or, until the galaxy is
-- part of the core, the home screen). The notifications no part of the core answers get their
-- commands here too.
local Net = require "Game.Net"
local Account = require "Game.Account"
local Screens = require "Game.Screens"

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
    { "LuaStoreNotiGetAndroidPayInfoCommand", "Game/Store/PayInfoCommand" },
    { "PaymentCodeOpenMediatorCommand", "Game/Store/PaymentCodeCommand" },
    { "CourseSelectSubSystem", "CourseSelect/Commands/SubSystemCommand" },
    { "NotiNewMapRecordNewDataCommand", "Game/Commands/NewMapRecordCommand" },
    { "NotiNewMapShowNewMapBoxCommand", "Game/Commands/NewMapBoxCommand" },
    { "Records_RefreshAccount", "Game/Commands/AccountRefreshCommand" },
    { "NotificationStatics_LoadUnlockInfoCommand", "Game/Commands/LoadUnlockInfoCommand" },
    { "ExperienceRegisterMediatorCommand", "Game/Commands/ExperienceRegisterCommand" },
    { "Tutorial_header_Trigger_PlanetMap_Command", "Game/Commands/TutorialTriggerCommand" },
    { "Tutorial_header_Trigger_Planet_Command", "Game/Commands/GalaxyTutorialCommand" },
    { "Tutorial_header_LM_Trigger_Planet_Command", "Game/Commands/GalaxyTutorialCommand" },
    { "MainPageNotiRefreshCoupon_mainpage", "Game/Commands/CouponRefreshCommand" },
}

Road.StudyingPlanProxy = "StudyingPlan/M/Proxy"

Road.RecordsFailedText = "用户数据没有读取成功，点击确定重试。"
Road.RecordsFailedTitle = "提示"

-- The content update check refreshes the address table first, so the game server may have moved.
local function CheckContent()
    CS.Engine.Debug.Log("Road: content update check")
    coroutine.yield(CS.AssetsManager.CheckUpdate())
    Net.Proxy().url = CS.GameSystems.App.PackageInfo.inst.ApiUrl
end

local function Run()
    CheckContent()
    if not Account.RestoreStored() then
        Account.SignInUntilGranted()
    end
    while not Account.LoadRecords() do
        CS.Engine.Debug.LogWarning("Road: the user's records did not load")
        coroutine.yield(CS.MessageBox.ShowAlertBox(Road.RecordsFailedText, Road.RecordsFailedTitle, nil))
    end
    CS.Engine.Debug.Log("Road: signed in, the records are in")
    if not LuaFacade:HasLuaProxy(Road.StudyingPlanProxy) then
        LuaFacade:RegisterLuaProxy(Road.StudyingPlanProxy)
    end
    Screens.OpenHome()
    -- The user's coupon; its answer may pop the coupon window up (Game/Commands/CouponRefreshCommand).
    LuaFacade:SendNotification("coupon_head_CouponNetworkRequest", nil, nil)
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
