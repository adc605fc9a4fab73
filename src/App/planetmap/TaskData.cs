namespace PlanetMap;

// One planet task as the map shows it.
[AppFramework.Lua.LuaOpen]
public class TaskData(Config.Tasks config)
{
    public Config.Tasks Config { get; } = config;
}
