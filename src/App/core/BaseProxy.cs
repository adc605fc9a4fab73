using Mvc;

// Every proxy is registered, found and removed under its class's full name.
public class BaseProxy : Proxy
{
    public BaseProxy() : base("", null) => ProxyName = ClassName.Of(GetType());

    protected override IFacade Facade => AppFacade.GetInstance();
}
