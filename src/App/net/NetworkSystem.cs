// The server link; the scripts register it, which starts the request sender.
[RequireProxy(typeof(ServerProxy))]
[RequireCommand(typeof(RegisterCommonRespCommand))]
[RequireCommand(typeof(UnregisterCommonRespCommand))]
[RequireCommand(typeof(ServerRequestQueueSender))]
[AppFramework.Lua.LuaOpen]
public class NetworkSystem : BaseSystem
{
    public override void OnRegister(object? param) =>
        AppFacade.GetInstance().SendNotification(NotificationStatics.StartServerRequestQueueSender);

    public override void OnRemove() { }
}
