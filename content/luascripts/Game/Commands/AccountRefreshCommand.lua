-- The account figures changed on the server (crystals paid for a good on the map, or given back
-- for one): they are read again, and the screens that show them follow.
function Execute(notification)
    return require("util").cs_generator(function()
        if not require("Game.Records").LoadAccount() then
            CS.Engine.Debug.LogWarning("Records: the account figures did not load again")
        end
    end)
end
