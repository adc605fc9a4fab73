-- The QR payment window: the native order's code for a parent's phone, the order's state under it,
-- and close. A paid order is reported to the store, which counts it once the server confirms it.
local Payment = require "Game.Store.Payment"

local QrSize = 480
local Texts = {
    making = "正在生成支付码…",
    scan = "请家长用手机微信扫一扫完成支付",
    waiting = "等待支付…",
    paid = "支付成功，谢谢！",
    failed = "支付码没有生成，请关闭后再试。",
    expired = "支付码已失效，请关闭后重新购买。",
}

local open = false

local function Status(text)
    local view = this.ViewComponent
    if open and view ~= nil then
        view:GetChild("status").Text = text
    end
end

local function Close()
    if LuaFacade:HasLuaMediator(Payment.CodeWindow) then
        LuaFacade:RemoveLuaMediator(Payment.CodeWindow)
    end
end

local function Run(itemId)
    local info = Payment.NativeOrder(itemId)
    if not open then
        return
    end
    if info == nil then
        Status(Texts.failed)
        return
    end
    this.ViewComponent:GetChild("qrcode").Texture = Payment.QrTexture(info.codeurl, QrSize)
    Status(Texts.waiting)
    for _ = 1, Payment.PollLimit do
        coroutine.yield(CS.Engine.WaitForSeconds(Payment.PollSeconds))
        if not open then
            return
        end
        local state = Payment.State(info.orderid)
        if not open then
            return
        end
        if state == Payment.PAID then
            Status(Texts.paid)
            Payment.Orders():ReportPaid(itemId)
            return
        elseif state == Payment.FAILED then
            Status(Texts.expired)
            Payment.Orders():ReportFailure(itemId, 0)
            return
        end
    end
    Status(Texts.expired)
end

function OnRegister()
    this:InitView("Store", "PaymentCode")
    local view = this.ViewComponent
    view.SortingOrder = 300
    view:GetChild("status").Text = Texts.making
    view:GetChild("tips").Text = Texts.scan
    CS.AppFramework.Lua.GameUtils.AddClick(view:GetChild("closeBtn"), Close)
    open = true
    CS.CoroutineHelper.Run(require("util").cs_generator(Run, Payment.codeItem))
end

function OnRemove()
    open = false
end
