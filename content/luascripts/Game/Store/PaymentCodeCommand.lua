-- "PaymentCodeOpenMediatorCommand": without the payment app the store item (boxed id) is paid by
-- scanning the order's QR code; the window asks the server for the order's state.
local Payment = require "Game.Store.Payment"

function Execute(notification)
    local itemId = math.tointeger(notification.Body)
    if itemId == nil or itemId <= 0 then
        CS.Engine.Debug.LogWarning("Store: a payment code without a store item is not opened")
        return
    end
    Payment.codeItem = itemId
    if LuaFacade:HasLuaMediator(Payment.CodeWindow) then
        LuaFacade:RemoveLuaMediator(Payment.CodeWindow)
    end
    LuaFacade:RegisterLuaMediator(Payment.CodeWindow)
end
