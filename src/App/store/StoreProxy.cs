using Config;

namespace Store;

// The store item of the payment in progress, and the store table's ids and product identifiers.
[AppFramework.Lua.LuaOpen]
public class StoreProxy : BaseProxy, IStorePayment
{
    public int mCurrItemID;

    public int GetCurrPayItemID() => mCurrItemID;

    public void SetCurrentPayItemID(int itemID) => mCurrItemID = itemID;

    public void ResetCurrentPayItemID() => mCurrItemID = 0;

    public int GetItemIdByItemIdentifier(string itemIdentifier) =>
        Rows().FirstOrDefault(r => string.Equals(r.Identifier, itemIdentifier, StringComparison.Ordinal))?.Id ?? 0;

    public string GetItemIdentifierByItem(int itemId) => Rows().FirstOrDefault(r => r.Id == itemId)?.Identifier ?? "";

    private static store[] Rows() => AppFacade.GetInstance().RetrieveProxy<ConfigProxy>()?.GetAll<store>() ?? [];
}
