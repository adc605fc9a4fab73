-- A tutorial step announced by the planet map. This build shows no tutorial: the step is noted
-- and the child goes on as if it had been skipped.
function Execute(notification)
    local body = notification.Body
    local step = type(body) == "table" and body.Tutorial_PlanetMap_type or nil
    CS.Engine.Debug.Log("Tutorial: step " .. tostring(step) .. " is not shown")
end
