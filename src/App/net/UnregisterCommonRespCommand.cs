using Mvc;

// A system is being removed: its commands' further-message routes go with it.
[ReceiveNoti(NotificationStatics.SystemRemoved)]
public class UnregisterCommonRespCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        foreach (var (command, route) in CommonRespDeclarations.Of(notification.Body))
        {
            facade.RemoveCommand(route.Noti, command);
            facade.RetrieveProxy<ServerProxy>()?.RemoveRoute(route.Op, route.RespType);
        }
    }
}
