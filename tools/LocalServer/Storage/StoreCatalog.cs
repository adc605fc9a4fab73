using Config;

namespace LocalServer.Storage;

// The store's items: the rows of the app's own `store` table, read from the table file the content
// build makes, so the server sells exactly what the app lists.
internal sealed class StoreCatalog
{
    public const string TableFile = "store_id.bytes";

    private readonly store[] rows;

    public StoreCatalog(byte[]? tableFile)
    {
        if (tableFile is null)
        {
            rows = [];
            return;
        }
        var blocks = xresloader_datablocks.Parser.ParseFrom(tableFile);
        rows = blocks.DataBlock.Select(store.Parser.ParseFrom).ToArray();
    }

    public IReadOnlyList<store> All => rows;

    public store? Find(int id) => id == 0 ? null : Array.Find(rows, r => r.Id == id);

    public store? FindByIdentifier(string identifier) =>
        identifier.Length == 0 ? null : Array.Find(rows, r => r.Identifier == identifier);
}
