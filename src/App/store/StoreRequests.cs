using Google.Protobuf;
using Network;

namespace Store;

// What the store's step routines share: reading a notification's table body and reading a reply
// that may not have come (an absent reply reads as an empty one).
[AppFramework.Lua.LuaOpen]
public static class StoreRequests
{
    public static IDictionary<string, object>? Table(object? body) => body as IDictionary<string, object>;

    public static int Int(IDictionary<string, object>? table, string key) =>
        table != null && table.TryGetValue(key, out var value) && value is int i ? i : 0;

    public static string Text(IDictionary<string, object>? table, string key) =>
        table != null && table.TryGetValue(key, out var value) && value is string s ? s : "";

    public static TResp Reply<TResp>(TResp? resp) where TResp : class, IMessage<TResp>, new() => resp ?? new TResp();

    public static ServerRequest<TReq, TResp>? Send<TReq, TResp>(OpCode op, TReq request)
        where TReq : IMessage<TReq>
        where TResp : class, IMessage<TResp>, new() =>
        AppFacade.GetInstance().RetrieveProxy<ServerProxy>()?.Request<TReq, TResp>(op, request);

    public static void Fail(int itemId, string errorCode) => AppFacade.GetInstance().SendNotification(StoreNoti.NetworkRespone_BuyItem_Fail,
        new Dictionary<string, object> { ["itemId"] = itemId, ["errorCode"] = errorCode });

    public static string Succeeded(bool flag) => flag ? "True" : "False";
}
