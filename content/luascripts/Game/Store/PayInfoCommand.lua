-- "LuaStoreNotiGetAndroidPayInfoCommand": the store item (its id as text) is to be paid on the
-- phone; the server's order goes to the host's payment sheet.
local Payment = require "Game.Store.Payment"

function Execute(notification)
    local itemId = math.tointeger(tonumber(notification.Body))
    if itemId == nil or itemId <= 0 then
        CS.Engine.Debug.LogWarning("Store: a payment without a store item is not started")
        return
    end
    CS.CoroutineHelper.Run(require("util").cs_generator(Payment.PayOnPhone, itemId))
end
