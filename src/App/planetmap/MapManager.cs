using Engine;

namespace PlanetMap;

// The holder of what stands on the map; made on first use in the map scene and gone with it.
public class MapManager : Behaviour
{
    private static MapManager? instance;

    public QuadGrid? MapGrid { get; set; }

    public Transform? SceneRoot { get; private set; }

    public static MapManager GetInstance()
    {
        if (instance == null)
        {
            var go = new GameObject("Map Manager");
            instance = go.AddComponent<MapManager>();
            var root = new GameObject("Scene Root");
            root.transform.SetParent(go.transform, false);
            instance.SceneRoot = root.transform;
        }
        return instance;
    }

    // The grid only while the manager's scene lives.
    public static QuadGrid? Grid => instance != null && instance.MapGrid != null ? instance.MapGrid : null;
}
