using Mvc;

namespace Store;

// The app-store purchase package is not part of this host: nothing to start.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(StoreNoti.InitMarovend)]
public class Store_InitMarovend_Command : BaseCommand
{
    public override void Execute(INotification notification) { }
}
