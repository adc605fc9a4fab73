using Engine;

namespace PlanetMap;

// The terrain brush: while enabled and the pointer is held over the map (not over the user
// interface), each frame casts one ray at the "Terrain" layer and paints the cell it hits.
public class MapEditor : Behaviour
{
    public const float RayLength = 1000f;
    public const string ExceptionFix = "@@@@@@[ExceptionFix][PlanetMap][EditTerrainCell].";

    private static readonly SceneSingleton<MapEditor> instance = new("Map Editor");

    public QuadGrid? quadGrid;

    public static MapEditor GetInstance() => instance.Instance;

    // The brush of the open map scene, or none; never makes one.
    public static MapEditor? Current => instance.Current;

    protected override void Update() => HandleInput();

    public void HandleInput()
    {
        if (!Input.GetMouseButton(0)) return;
        var p = Input.mousePosition;
        if (p.x < 0 || p.y < 0 || p.x > Screen.width || p.y > Screen.height) return;
        if (MapInput.PointerOverUI) return;
        var camera = Camera.main;
        if (camera is null || quadGrid == null) return;
        if (Physics.Raycast(camera.ScreenPointToRay(p), out var hit, RayLength, LayerMask.GetMask("Terrain")))
            EditCell(quadGrid.GetCell(hit.point));
    }

    public void EditCell(QuadCell? cell) => AppFacade.GetInstance().SendNotification(Noti.EditTerrainCell, cell);
}
