// One table: read from a table file (ConfigManager) or supplied by a script (LuaConfigManager).
public interface IConfigManager
{
    object? GetConfig(int id);

    bool HasConfig(int id);

    object[]? GetAll();

    void OnRegister();

    void OnRemove();
}
