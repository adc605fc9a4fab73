-- The host's answers that no screen of this build uses (WeChat sign-in and sharing, the device
-- identifier): noted by name only, as their texts may carry codes or identifiers.
function Execute(notification)
    CS.Engine.Debug.Log("Host notice without a screen to take it: " .. notification.Name)
end
