using System.Collections;
using Engine;
using Mvc;

namespace Store;

// The app-store purchase, which this host does not have: its start event, then a failure.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(StoreNoti.NetworkRequest_BuyItem)]
public class NetworkRequest_BuyItem_Command : BaseAsyncCommand
{
    public const string NoPurchase = "[Marovend Purchase Failed]";

    public override IEnumerator Execute(INotification notification)
    {
        var id = notification.Body is int item ? item : 0;
        Debug.Log("[Network request][Start][BuyItem][" + id + "]");
        if (StoreEvents.StartEvent(StoreEvents.Footprint, id) is { } start) StoreEvents.Send(start, StoreEvents.WithUserType());
        yield return null;
        StoreRequests.Fail(id, NoPurchase);
    }
}
