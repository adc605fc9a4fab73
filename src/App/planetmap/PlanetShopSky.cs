namespace PlanetMap;

// A sky of the Sky table.
[AppFramework.Lua.LuaOpen]
public class PlanetShopSky(Config.Sky config) : PlanetShopItem
{
    public Config.Sky Config { get; } = config;

    public override int Id => Config.Id;

    public override DecorationType Type => DecorationType.sky;
}
