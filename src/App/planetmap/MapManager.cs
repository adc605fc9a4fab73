using Engine;

namespace PlanetMap;

// The holder of what stands on the map; made on first use in the map scene and gone with it.
public class MapManager : Behaviour
{
    private static readonly SceneSingleton<MapManager> instance = new("Map Manager", setUp: m =>
    {
        var root = new GameObject("Scene Root");
        root.transform.SetParent(m.transform, false);
        m.SceneRoot = root.transform;
    });

    public QuadGrid? MapGrid { get; set; }

    public Transform? SceneRoot { get; private set; }

    public static MapManager GetInstance() => instance.Instance;

    // The grid only while the manager's scene lives.
    public static QuadGrid? Grid => instance.Current is { } m && m.MapGrid != null ? m.MapGrid : null;
}
