using Mvc;

namespace Store;

// Opens the store page. Its senders have passed the parental gate; a second open while the page is
// up is ignored by the facade.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(StoreNoti.ShowStorePage)]
public class ShowStoreCommand : BaseCommand
{
    public override void Execute(INotification notification) => AppFacade.GetInstance().RegisterMediator<StoreMediator>();
}
