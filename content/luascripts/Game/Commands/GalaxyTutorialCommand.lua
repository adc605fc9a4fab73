-- A tutorial step announced by the galaxy. This build shows no tutorial: the step is noted and the
-- child goes on as if it had been skipped.
local function Read(body, key)
    local ok, value = pcall(function()
        return body[key]
    end)
    if ok then
        return value
    end
    return nil
end

function Execute(notification)
    local body = notification.Body
    local step = nil
    if body ~= nil then
        step = Read(body, "Tutorial_Planet_type") or Read(body, "Tutorial_LM_Planet_type")
    end
    CS.Engine.Debug.Log("Tutorial: galaxy step " .. tostring(step) .. " is not shown")
end
