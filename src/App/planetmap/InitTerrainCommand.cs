using System.Collections;
using Config;
using Engine;
using Mvc;

namespace PlanetMap;

// The terrain's start: the texture array from the terrain tables, the grid from its template, the
// camera on the grid's centre, then (once the map data is in) the surface, the brush, the autosave
// and the objects.
[ReceiveNoti(Noti.InitTerrain)]
public class InitTerrainCommand : BaseAsyncCommand
{
    public const string GridTemplate = "SquareMap/Prefabs/Quad Grid";
    public const string ShortSurfaceText = "星球的地面没有读出来，请稍后再来看看吧。";

    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var model = facade.RetrieveProxy<MapProxy>();
        var config = facade.RetrieveProxy<ConfigProxy>();
        if (model is null || config is null) yield break;

        Texture2DArray? array = null;
        var slice = 0;
        var depth = TerrainSlices(config);
        foreach (var id in TextureIds(config))
        {
            var path = config.GetConfig<TerrainTexture>(id)?.Texture ?? "";
            var loader = AssetsManager.LoadAsset<Texture2D>(path, null, true);
            yield return loader;
            if (loader.Asset is { } texture)
            {
                array ??= NewArray(texture, depth);
                if (texture.width == array.width && texture.height == array.height) array.SetLayer(texture, slice);
                else Debug.LogError($"@@@PlanetMap: terrain texture {path} is {texture.width}x{texture.height}, not {array.width}x{array.height}.");
            }
            else Debug.LogError($"@@@PlanetMap: terrain texture {path} did not load.");
            slice++;
        }
        array?.Apply();

        var load = Resources.LoadAsync<ObjectTemplate>(GridTemplate);
        yield return load;
        var template = load.asset as ObjectTemplate;
        if (!ReferenceEquals(facade.RetrieveProxy<MapProxy>(), model)) yield break;
        var gridObject = template is not null ? template.Instantiate() : new GameObject("Quad Grid") { layer = LayerMask.NameToLayer("Terrain") };
        var grid = gridObject.GetComponent<QuadGrid>() ?? gridObject.AddComponent<QuadGrid>();
        grid.chunkMaterial.mainTexture = array;
        MapManager.GetInstance().MapGrid = grid;
        MapCameraConroller.GetInstance()?.SetOriginFocusPoint(new Vector3(grid.chunkCountX * 5 * 10 * 0.5f, 0f, grid.chunkCountZ * 5 * 10 * 0.5f));

        while (!model.hasSavedTerrain)
        {
            // The map data failed, or this visit ended: nothing is loaded, nothing will be saved.
            if (model.MapDataFailed || !ReferenceEquals(facade.RetrieveProxy<MapProxy>(), model)) yield break;
            yield return null;
        }
        var surface = model.TerrainTypes!;
        if (surface.Length < grid.cells.Length)
        {
            Debug.LogError($"@@@PlanetMap: the surface of planet {model.PlanetID} has {surface.Length} bytes for {grid.cells.Length} cells.");
            yield return RequestMapDataCommand.Fail(model, ShortSurfaceText);
            yield break;
        }
        using (var reader = new BinaryReader(new MemoryStream(surface, false)))
        {
            try
            {
                grid.Load(reader);
            }
            catch (EndOfStreamException e)
            {
                Debug.LogError("@@@PlanetMap: the surface could not be read: " + e.Message);
                yield break;
            }
        }
        MapEditor.GetInstance().quadGrid = grid;
        MapEditor.GetInstance().enabled = model.SelectedTerrainType != -1;
        facade.SendNotification(Noti.SaveTerrain, model);
        facade.SendNotification(Noti.InitPlanetObjectsCommand);
    }

    // Every texture the four terrain types list, in slice order: types 0 to 3, each list in order.
    public static IEnumerable<int> TextureIds(ConfigProxy config)
    {
        for (var t = 0; t < 4; t++)
            if (config.GetConfig<Terrain>(t) is { } row)
                foreach (var id in row.TextureArr) yield return id;
    }

    // The array holds one slice per listed texture: the bytes of a surface name these slices.
    public static int TerrainSlices(ConfigProxy config) => TextureIds(config).Count();

    private static Texture2DArray NewArray(Texture2D first, int depth) => new(first.width, first.height, Math.Max(1, depth))
    {
        filterMode = first.filterMode,
        wrapMode = first.wrapMode,
    };
}
