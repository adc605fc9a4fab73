namespace PlanetMap;

// One catalogue entry: a good, a terrain brush or a sky. The unlock rules and the catalogue's own
// behaviour come with the catalogue screen; here an entry knows its id, its kind and whether it is hidden.
[AppFramework.Lua.LuaOpen]
public abstract class PlanetShopItem
{
    public abstract int Id { get; }

    public abstract DecorationType Type { get; }

    public virtual bool ItemHide() => false;
}
