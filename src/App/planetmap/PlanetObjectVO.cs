using Engine;
using Network;

namespace PlanetMap;

// A placed object's record: what the server stores, shared by the map model and the object on the map.
[AppFramework.Lua.LuaOpen]
public class PlanetObjectVO
{
    // -1 while the object is being placed; the server's record id after that.
    public int Id { get; set; } = -1;

    public int ConfigId { get; set; }

    // The footprint's lowest x and z cell; (-1, -1) until a placement ray has hit the terrain.
    public QuadCoordinates Coord { get; set; } = new(-1, -1);

    // The stored size / 1000; it travels with the record, the object on the map is not scaled by it.
    public float Scale { get; set; }

    public Config.PlanetObject? Config { get; private set; }

    // Whole degrees about the vertical axis, 0 to 359.
    public int RotationY { get; set; }

    public Quaternion Rotation => Quaternion.Euler(0f, RotationY, 0f);

    // The stored size as the server takes it: to the nearest integer, halves to even.
    public int StoredSize => (int)Math.Round(Scale * 1000f, MidpointRounding.ToEven);

    public void InitConfig() => Config = AppFacade.GetInstance().RetrieveProxy<ConfigProxy>()?.GetConfig<Config.PlanetObject>(ConfigId);

    public static PlanetObjectVO ParseFrom(PlanetGoodInfo info)
    {
        var vo = new PlanetObjectVO
        {
            Id = info.Id,
            ConfigId = info.GoodId,
            Coord = new QuadCoordinates(info.PositionX, info.PositionZ),
            Scale = info.Size / 1000f,
            RotationY = info.PositionY,
        };
        vo.InitConfig();
        return vo;
    }

    public static PlanetObjectVO ParseFrom(PlanetShopItem item)
    {
        var vo = new PlanetObjectVO { ConfigId = item.GetPlanetObjectID() };
        vo.InitConfig();
        return vo;
    }
}
