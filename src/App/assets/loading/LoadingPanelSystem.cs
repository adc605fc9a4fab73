/*
 * Opens the start-up page by notification when the system is registered, and removes the page's
 * mediator along with the system, which also lets the tip loop end.
 */
using Engine;

namespace LoadingPanel;

[RequireCommand(typeof(LoadingPanelOpenCommand))]
[AppFramework.Lua.LuaOpen]
public class LoadingPanelSystem : BaseSystem
{
    public override void OnRegister(object? param)
    {
        base.OnRegister(param);
        Debug.Log("loading界面");
        AppFacade.GetInstance().SendNotification(LoadingPanelNotice.OpenLoadingPanel);
    }

    public override void OnRemove()
    {
        base.OnRemove();
        RemoveMediator<LoadingPanelMediator>();
        Debug.Log("卸载LoadingSystem");
    }
}
