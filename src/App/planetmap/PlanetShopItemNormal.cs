/*
 * Answers id, kind and hiding straight from one table row.
 */
namespace PlanetMap;

// A good of the PlanetObject table.
[AppFramework.Lua.LuaOpen]
public class PlanetShopItemNormal(Config.PlanetObject config) : PlanetShopItem
{
    public Config.PlanetObject Config { get; } = config;

    public override int Id => Config.Id;

    /// <summary>
    /// The cast goes by number, so the table's type values must match those of DecorationType.
    /// </summary>
    public override DecorationType Type => (DecorationType)(int)Config.Type;

    public override bool ItemHide() => Config.Hide;
}
