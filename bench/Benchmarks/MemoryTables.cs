using Config;

namespace Benchmarks;

// The table files of a bundle, already in memory.
public sealed class MemoryTables(TableAsset[] assets) : ITableBundle
{
    public IEnumerable<TableAsset> TextAssets() => assets;

    public void Release()
    {
    }
}
