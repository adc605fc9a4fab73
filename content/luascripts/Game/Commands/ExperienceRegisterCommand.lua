-- The trial-class registration: how a parent books a free trial class.
local Title = "体验课报名"
local Text = "想让孩子上一节免费体验课吗？请爸爸妈妈联系我们的老师预约时间。"

function Execute(notification)
    local body = notification.Body
    local openType = type(body) == "table" and body.openType or ""
    CS.Engine.Debug.Log("Experience: registration opened from " .. tostring(openType))
    CS.MessageBox.ShowAlertBox(Text, Title, nil)
end
