-- The map was reset: its goods were refunded and its tutorial may have moved on, so the account
-- figures and the map-reset record are read again.
function Execute(notification)
    return require("util").cs_generator(function()
        local Records = require "Game.Records"
        if not (Records.LoadAccount() and Records.LoadMapClear()) then
            CS.Engine.Debug.LogWarning("Records: the records after the map reset did not load")
        end
    end)
end
