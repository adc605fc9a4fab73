namespace PlanetMap;

// A terrain brush; its id is its terrain type.
[AppFramework.Lua.LuaOpen]
public class PlanetShopItemTerrain(Config.Terrain config) : PlanetShopItem
{
    public Config.Terrain Config { get; } = config;

    public override int Id => (int)Config.Type;

    public override DecorationType Type => DecorationType.ground;
}
