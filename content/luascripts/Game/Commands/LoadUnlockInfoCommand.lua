-- The share-unlock record is read again (after a share, say).
function Execute(notification)
    return require("util").cs_generator(function()
        if not require("Game.Records").LoadUnlock() then
            CS.Engine.Debug.LogWarning("Records: the unlock record did not load")
        end
    end)
end
