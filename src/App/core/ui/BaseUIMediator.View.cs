/*
 * Builds the mediator's BaseUIView once and publishes its component as ViewComponent; DisposeView
 * clears UIView, so a later InitView builds a new one.
 */
using Gui;

// The view side of a screen's mediator.
public partial class BaseUIMediator
{
    public BaseUIView? UIView { get; private set; }

    protected void InitView(string pkgName, string resName)
    {
        if (UIView != null) return;
        UIView = new BaseUIView(pkgName, resName);
        ViewComponent = UIView.Component;
    }

    public GComponent? GetUIComponent() => ViewComponent as GComponent;

    partial void DisposeView()
    {
        UIView?.Dispose();
        UIView = null;
    }
}
