using Mvc;

// A system just registered: its commands' further-message routes come into force.
[ReceiveNoti(NotificationStatics.SystemRegistered)]
public class RegisterCommonRespCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        foreach (var (command, route) in CommonRespDeclarations.Of(notification.Body))
        {
            facade.RegisterCommand(route.Noti, command);
            facade.RetrieveProxy<ServerProxy>()?.AddRoute(route.Op, route.RespType);
        }
    }
}
