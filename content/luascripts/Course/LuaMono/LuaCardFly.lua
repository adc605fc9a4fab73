-- The course scene's flying cards. The scene's CardFly component gives CardNum, ImageURL (the card's
-- picture), EffectURl (its trail template) and AlwaysShow; the flying itself belongs to the course content.
function OnCreate()
    CS.Engine.Debug.Log("LuaCardFly: " .. tostring(CardNum) .. " cards of " .. tostring(ImageURL)
        .. " with the trail " .. tostring(EffectURl) .. (AlwaysShow and ", always shown" or ""))
end
