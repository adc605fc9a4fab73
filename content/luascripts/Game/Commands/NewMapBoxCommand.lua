-- The map button of a returning child whose old map was never reset. This build has no new-map box
-- to offer the reset: the map opens as it stands, as for a new child, rather than not at all.
function Execute(notification)
    CS.Engine.Debug.Log("Map: no new-map box in this build; the map opens as it stands")
    AppFacade:SendNotification("PlanetNotif_Planet_ShowPlanetMap", notification.Body)
end
