using Engine;
using Network;

namespace PlanetMap;

// The map's surface on its way to the server (2010): taken from the grid, kept in the model, sent.
public static class TerrainSurface
{
    public static byte[] Take(QuadGrid grid)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer)) grid.Save(writer);
        return buffer.ToArray();
    }

    public static ServerRequest<PlanetSurfaceReq, PlanetSurfaceResp>? Send(int planetId, byte[] surface)
    {
        var server = AppFacade.GetInstance().RetrieveProxy<ServerProxy>();
        if (server is null)
        {
            Debug.LogError("@@@PlanetMap: no server link, the terrain was not sent.");
            return null;
        }
        return server.Request<PlanetSurfaceReq, PlanetSurfaceResp>(OpCode.PlanetSurface,
            new PlanetSurfaceReq { PlanetDataId = planetId, Surface = Google.Protobuf.ByteString.CopyFrom(surface) });
    }

    // Leaving by any road: a dirty terrain goes out once more before the map is gone. The request
    // stays queued and travels after the map system has been removed.
    public static void SaveBeforeLeaving(MapProxy? model)
    {
        if (model is null || !model.TerrainIsDirty || model.MapDataFailed || MapManager.Grid is not { } grid) return;
        model.TerrainIsDirty = false;
        var surface = Take(grid);
        model.SetTerrainTypes(surface);
        Send(model.PlanetID, surface);
    }
}
