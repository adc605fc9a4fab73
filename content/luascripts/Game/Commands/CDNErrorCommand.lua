-- A content file could not be fetched: report it to the content-server failure report, so a
-- failing host can be traced. The body holds "url", "errorMessage" and "errorType".
local function Field(body, key)
    local ok, value = pcall(function() return body[key] end)
    if ok and value ~= nil then
        return tostring(value)
    end
    return ""
end

function Execute(notification)
    local body = notification.Body
    if body == nil then
        return nil
    end
    local url = Field(body, "url")
    local info = Field(body, "errorType") .. ": " .. Field(body, "errorMessage")
    CS.Engine.Debug.Log("CDN error reported for " .. url)
    return CS.SendCDNErrorReport.SendCDNError(url, info)
end
