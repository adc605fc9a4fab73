-- The scripts' side of a phone payment. The server makes the order; the store notes it, so the
-- host's result counts only once the server has the order paid; the order's state is asked by id.
local Net = require "Game.Net"

local Payment = {}

Payment.WX_PAY_ORDER = 1017
Payment.WX_NATIVE_PAY_ORDER = 1054
Payment.WX_NATIVE_PAY_ORDER_STATE = 1055
Payment.CREATED = 0
Payment.PAID = 1
Payment.FAILED = 2
Payment.PollSeconds = 2
-- Five minutes of asking, then the window says the code has run out.
Payment.PollLimit = 150
Payment.CodeWindow = "Game/Store/PaymentCodeMediator"

function Payment.Orders()
    return AppFacade:RetrieveProxy("Store.PaymentOrderProxy")
end

local function ResultOf(reply)
    return reply ~= nil and reply.result or 0
end

-- The host's payment sheet: the order's seven parameters, in the host's order.
function Payment.PayOnPhone(itemId)
    local reply = Net.Call(Payment.WX_PAY_ORDER, "network.WxPayOrderReq", { storeId = itemId }, "network.WxPayOrderResp")
    if not Net.Granted(reply) or reply.info == nil then
        CS.Engine.Debug.LogWarning("Store: the server made no payment order for item " .. tostring(itemId))
        Payment.Orders():ReportFailure(itemId, ResultOf(reply))
        return
    end
    local info = reply.info
    Payment.Orders():Expect(itemId, info.orderid)
    CS.PlatformUtil.GetInstance():WXPay(info.appid, info.partnerid, info.prepayid, info.package, info.noncestr, info.timestamp, info.sign)
end

-- A native order for the QR window: the reply's payment parameters, or nil.
function Payment.NativeOrder(itemId)
    local reply = Net.Call(Payment.WX_NATIVE_PAY_ORDER, "network.WxNativePayOrderReq", { storeId = itemId }, "network.WxNativePayOrderResp")
    if not Net.Granted(reply) or reply.info == nil or (reply.info.codeurl or "") == "" then
        Payment.Orders():ReportFailure(itemId, ResultOf(reply))
        return nil
    end
    Payment.Orders():Expect(itemId, reply.info.orderid)
    return reply.info
end

-- The order's state (CREATED, PAID, FAILED), or nil when the server did not answer.
function Payment.State(orderId)
    local reply = Net.Call(Payment.WX_NATIVE_PAY_ORDER_STATE, "network.WxNativePayOrderStateReq", { orderId = orderId },
        "network.WxNativePayOrderStateResp")
    if not Net.Granted(reply) then
        return nil
    end
    return reply.state or Payment.CREATED
end

-- The text's QR code as a picture the UI can show.
function Payment.QrTexture(text, size)
    local pixels = CS.Utils.EncodeQRColor(text, size, size)
    local side = math.floor(math.sqrt(pixels.Length) + 0.5)
    local texture = CS.Engine.Texture2D(side, side)
    texture:SetPixels32(pixels)
    texture:Apply()
    return CS.Gui.NTexture(texture, side, side)
end

return Payment
