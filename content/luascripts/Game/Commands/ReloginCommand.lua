-- The server refused the token: sign in again (sign-in requests still travel), then let the
-- held-back requests go out with the new token.
function Execute(notification)
    return require("util").cs_generator(function()
        local Account = require "Game.Account"
        local Net = require "Game.Net"
        CS.Engine.Debug.Log("Relogin: the token was refused; signing in again")
        Account.SignInUntilGranted()
        local proxy = Net.Proxy()
        proxy.IsRelogin = false
        proxy:SetTokenState(true)
    end)
end
