-- The signed-in account: visitor sign-in, the stored sign-in of a later start, and the records
-- the core keeps (LocalUserInfoHelper). The token goes only to the server proxy and the
-- credential store; no line of the log carries it or a child's details.
local Net = require "Game.Net"
local Records = require "Game.Records"

local Account = {}

local DefaultChild = { childNickname = "小星星", childGender = 0, childBirthday = "", childStudentID = "" }
local RefusedText = "登录没有成功，点击确定重试。"
local RefusedTitle = "提示"

local function Helper()
    return CS.LocalUserInfoHelper.Instance
end

local function Platform()
    return CS.PlatformUtil.GetInstance()
end

-- After every sign-in: the user id in the preferences, the proxy's id and token, the profile
-- record, and the token in the credential store under the new user id.
function Account.Accept(user, token)
    local prefs = CS.Engine.PlayerPrefs
    prefs.SetString("userID", user.userId)
    prefs.Save()
    local proxy = Net.Proxy()
    proxy.userID = user.userId
    proxy.token = token
    Helper():SetLoginUserInfo(rapidjson.encode(user))
    Helper():SetUserToken(token)
end

-- Signs in as the visitor of this device; true when the server granted it.
function Account.SignInAsVisitor()
    local platform = Platform()
    local reply = Net.Call(Net.VISITOR_LOGIN, "network.VisitorLoginReq",
        { code = platform:GetAndroidID(), channel = platform:GetChannel() }, "network.VisitorLoginResp")
    if not Net.Granted(reply) or reply.user == nil or reply.token == "" then
        CS.Engine.Debug.LogWarning("Account: the visitor sign-in was refused or failed")
        return false
    end
    CS.Engine.Debug.Log("Account: signed in as a visitor" .. (reply.isNewPlayer and " (new account)" or ""))
    Helper():SetIsOldUser(not reply.isNewPlayer)
    Account.Accept(reply.user, reply.token)
    return true
end

-- Signs in until the server grants it; after a refusal the user is told and the next try waits
-- for the confirm. (Failed transfers are retried by the request pipeline itself.)
function Account.SignInUntilGranted()
    while not Account.SignInAsVisitor() do
        coroutine.yield(CS.MessageBox.ShowAlertBox(RefusedText, RefusedTitle, nil))
    end
end

-- A later start: the stored user id and token go to the proxy. A token the server no longer
-- takes comes back as a refusal, which the re-login command answers.
function Account.RestoreStored()
    local userId = Helper():GetUserID()
    if userId == "" then
        return false
    end
    local token = Helper():GetUserToken()
    if token == "" then
        return false
    end
    local proxy = Net.Proxy()
    proxy.userID = userId
    proxy.token = token
    Helper():SetIsOldUser(true)
    CS.Engine.Debug.Log("Account: signing in with the stored token")
    return true
end

local function Json(record)
    return rapidjson.encode(record)
end

-- The user's profile, child, account figures, map-reset and unlock records, handed over to the
-- core as JSON. The first start of an account also creates its child.
function Account.LoadRecords()
    local data = Net.Call(Net.USER_DATA, "network.UserDataReq", {}, "network.UserDataResp")
    if not Net.Granted(data) then
        return false
    end
    if data.user ~= nil then
        Helper():SetLoginUserInfo(Json(data.user))
    end

    local child = Net.Call(Net.USER_CHILD, nil, nil, "network.UserChildResp")
    if not Net.Granted(child) then
        return false
    end
    local record = child.child
    if record == nil then
        local made = Net.Call(Net.CHILD_EDIT, "network.ChildEditReq", { child = DefaultChild }, "network.ChildEditResp")
        if not Net.Granted(made) or made.child == nil then
            return false
        end
        CS.Engine.Debug.Log("Account: the child profile was created")
        record = made.child
    end
    Helper():SetUserChild(Json(record))

    return Records.LoadAll()
end

return Account
