/*
 * Copies a server record field by field into an object of the map's own.
 */
using Network;

namespace PlanetMap;

// A placed object's record as the server stores it.
[AppFramework.Lua.LuaOpen]
public class PlanetObjectVO
{
    public int Id { get; set; }
    public int GoodId { get; set; }
    public int PositionX { get; set; }
    public int PositionZ { get; set; }
    /// <summary>
    /// Holds a rotation in degrees, not a height: placing and turning an object both send their
    /// angle as PositionY.
    /// </summary>
    public int PositionY { get; set; }
    public int Size { get; set; }

    public static PlanetObjectVO ParseFrom(PlanetGoodInfo info) => new()
    {
        Id = info.Id,
        GoodId = info.GoodId,
        PositionX = info.PositionX,
        PositionZ = info.PositionZ,
        PositionY = info.PositionY,
        Size = info.Size,
    };
}
