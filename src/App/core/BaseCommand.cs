using Mvc;

// A synchronous command: one new object per notification, finished inside the send.
public class BaseCommand : SimpleCommand
{
    protected override IFacade Facade => AppFacade.GetInstance();

    public override void Execute(INotification notification) { }

    public T? RetrieveProxy<T>() where T : class, IProxy => AppFacade.GetInstance().RetrieveProxy<T>();

    public T? RetrieveMediator<T>() where T : class, IMediator => AppFacade.GetInstance().RetrieveMediator<T>();
}
