using Config;
using LocalServer.Rules;

namespace LocalServer.Storage;

// The store's items: the rows of the app's own `store` table, from the same table files as every
// other rule reads, so the server sells exactly what the app lists.
internal sealed class StoreCatalog(GameTables tables)
{
    public IReadOnlyList<store> All => tables.StoreRows;

    public store? Find(int id) => id == 0 ? null : tables.StoreRows.FirstOrDefault(r => r.Id == id);

    public store? FindByIdentifier(string identifier) =>
        identifier.Length == 0 ? null : tables.StoreRows.FirstOrDefault(r => r.Identifier == identifier);
}
