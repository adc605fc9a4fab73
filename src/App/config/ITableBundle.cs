namespace Config;

// The loaded configuration bundle as the table loader sees it.
public interface ITableBundle
{
    IEnumerable<TableAsset> TextAssets();

    // Gives back the reference the loader took; called once, whatever happened while reading.
    void Release();
}
