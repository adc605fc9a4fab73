using Mvc;

// Answers a notification for a step-routine command class: makes the command, starts its
// routine on the long-lived runner and keeps nothing, so the routine may outlive its system.
public class AsyncCommandWrapper(Type asyncCommandType) : SimpleCommand
{
    private readonly Type asyncCommandType = asyncCommandType;

    protected override IFacade Facade => AppFacade.GetInstance();

    public override void Execute(INotification notification)
    {
        var command = (BaseAsyncCommand)Activator.CreateInstance(asyncCommandType)!;
        CoroutineHelper.Run(command.Execute(notification));
    }
}
