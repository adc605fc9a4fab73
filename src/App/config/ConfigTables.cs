namespace Config;

// The tables read from the configuration bundle and the custom managers the scripts register.
public sealed class ConfigTables(Action<string> logError)
{
    public const string BundleName = "config";

    private readonly Dictionary<string, IConfigManager> customConfigManagerDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IConfigManager> csConfigManagerDict = new(StringComparer.Ordinal);

    public ConfigTables() : this(ConfigLog.Error)
    {
    }

    // Reads every table file of the bundle; a bad file is logged and skipped, and the bundle is released.
    public void LoadAllConfigs(ITableBundle? bundle)
    {
        if (bundle == null)
        {
            logError($"Bundle {BundleName} could not be loaded; every configuration table reads as empty.");
            return;
        }

        csConfigManagerDict.EnsureCapacity(ConfigRowTypes.TableTypes.Count);
        try
        {
            foreach (var asset in bundle.TextAssets())
                LoadCSConfig(asset.Name, asset.Bytes);
        }
        catch (Exception e)
        {
            // One line says it all; listing every table as missing after it would only bury it.
            logError($"Reading bundle {BundleName} failed: {e.Message}");
            return;
        }
        finally
        {
            bundle.Release();
        }

        foreach (var type in ConfigRowTypes.TableTypes)
            if (!csConfigManagerDict.ContainsKey(type.FullName!))
                logError($"Config table {type.FullName} is missing from bundle {BundleName}; it reads as empty.");
    }

    // Decodes one table file named after its table and key field; gives whether it became a table.
    public bool LoadCSConfig(string fileName, byte[] bytes)
    {
        var name = BareName(fileName);
        // "Table_key", a further "_part" ignored.
        var split = name.IndexOf('_');
        var rowType = ConfigRowTypes.ConfigNameToDescriptor(split < 0 ? name : name[..split]);
        if (rowType == null)
            return false;

        try
        {
            var key = split < 0 ? "" : name.AsSpan(split + 1);
            if (key.IndexOf('_') is var end and >= 0) key = key[..end];
            if (key.Length == 0)
                throw new ConfigFileException("the name has no key part after the table name");
            var manager = new ConfigManager(rowType, logError);
            manager.DecodeConfig(bytes, ConfigRowTypes.UpperFirst(key.ToString()));
            csConfigManagerDict[rowType.ClrType.FullName!] = manager;
            return true;
        }
        catch (ConfigFileException e)
        {
            logError($"Config file {name} is malformed and was skipped: {e.Message}.");
            return false;
        }
    }

    public IConfigManager? GetCSConfigManager(string configType) => csConfigManagerDict.GetValueOrDefault(configType);

    public IConfigManager? GetConfigManger<T>() => GetCSConfigManager(typeof(T).FullName!);

    // A table that is absent behaves as an empty one: the miss is logged and nothing is found.
    public T? GetConfig<T>(int id) where T : class
    {
        var manager = GetConfigManger<T>();
        if (manager != null)
            return manager.GetConfig(id) as T;
        logError($"Config id {id} not found in {typeof(T).FullName}!");
        return null;
    }

    public bool HasConfig<T>(int id) => GetConfigManger<T>()?.HasConfig(id) ?? false;

    public T[] GetAll<T>() where T : class => GetConfigManger<T>() switch
    {
        ConfigManager table => table.GetAll<T>(),
        IConfigManager other => [.. (other.GetAll() ?? []).Cast<T>()],
        null => [],
    };

    public void RegisterConfigManager(string configName, IConfigManager? configManager)
    {
        if (configManager == null)
            return;
        RemoveConfigManager(configName);
        customConfigManagerDict[configName] = configManager;
        configManager.OnRegister();
    }

    public void RemoveConfigManager(string configName)
    {
        if (customConfigManagerDict.Remove(configName, out var manager))
            manager.OnRemove();
    }

    public bool HasConfigManager(string configManager) => customConfigManagerDict.ContainsKey(configManager);

    public IConfigManager? GetCustomConfigManager(string configName) => customConfigManagerDict.GetValueOrDefault(configName);

    public void RemoveAllRegisteredConfigManager()
    {
        foreach (var manager in customConfigManagerDict.Values.ToArray())
            manager.OnRemove();
        customConfigManagerDict.Clear();
    }

    // Bundles may list assets with a folder and an extension; a table is named by the bare file name.
    private static string BareName(string assetName)
    {
        var file = assetName[(assetName.AsSpan().LastIndexOfAny('/', '\\') + 1)..];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
