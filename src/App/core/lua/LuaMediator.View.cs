namespace AppFramework.Lua;

// The view side of a scripted mediator: one UI package component, made on demand.
public partial class LuaMediator
{
    public BaseUIView? UIView { get; private set; }

    public void InitView(string pkgName, string resName)
    {
        if (UIView is not null)
            return;
        UIView = new BaseUIView(pkgName, resName);
        ViewComponent = UIView.Component;
    }

    public void DisposeView()
    {
        if (UIView is null)
            return;
        UIView.Dispose();
        UIView = null;
        ViewComponent = null;
    }
}
