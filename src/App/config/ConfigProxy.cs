using Config;

// The one proxy that owns the configuration tables: registering it reads every table of bundle "config".
[AppFramework.Lua.LuaOpen]
public class ConfigProxy : BaseProxy
{
    private readonly ConfigTables tables;
    private readonly Func<ITableBundle?> openBundle;

    public ConfigProxy() : this(StowageTableBundle.Open, ConfigLog.Error)
    {
    }

    public ConfigProxy(Func<ITableBundle?> openBundle, Action<string> logError)
    {
        this.openBundle = openBundle;
        tables = new ConfigTables(logError);
    }

    public override void OnRegister() => LoadAllConfigs();

    // The bundle tables stay as they are and go away with the proxy; the custom managers are ended.
    public override void OnRemove()
    {
        base.OnRemove();
        RemoveAllRegisteredConfigManager();
    }

    public void LoadAllConfigs() => tables.LoadAllConfigs(openBundle());

    public IConfigManager? GetCSConfigManager(string configType) => tables.GetCSConfigManager(configType);

    public IConfigManager? GetConfigManger<T>() => tables.GetConfigManger<T>();

    public T? GetConfig<T>(int id) where T : class => tables.GetConfig<T>(id);

    public bool HasConfig<T>(int id) => tables.HasConfig<T>(id);

    public T[] GetAll<T>() where T : class => tables.GetAll<T>();

    public void RegisterConfigManager(string configName, IConfigManager? configManager) => tables.RegisterConfigManager(configName, configManager);

    public void RemoveConfigManager(string configName) => tables.RemoveConfigManager(configName);

    public bool HasConfigManager(string configManager) => tables.HasConfigManager(configManager);

    public IConfigManager? GetCustomConfigManager(string configName) => tables.GetCustomConfigManager(configName);

    public void RemoveAllRegisteredConfigManager() => tables.RemoveAllRegisteredConfigManager();
}
