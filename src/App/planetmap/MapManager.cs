using Engine;

namespace PlanetMap;

// The holder of what stands on the map: the objects by record id and the occupant of every cell.
// Made on first use in the map scene and gone with it. Each frame it drives the placement dummy and
// the clicks on placed objects.
public class MapManager : Behaviour, IAnimalMap
{
    public const float RayLength = 1000f;

    private static readonly SceneSingleton<MapManager> instance = new("Map Manager", setUp: m =>
    {
        var root = new GameObject("Scene Root");
        root.transform.SetParent(m.transform, false);
        m.SceneRoot = root.transform;
    });

    public Action<bool>? StartPlaceCallBack;
    public Action<bool>? EndPlaceCallBack;
    private readonly Dictionary<int, PlanetObject> planetObjDict = new();
    // Who stands on which cell, the homes of walking animals and the cells promised to placements on
    // their way: placements test all three, walkers only the first and the last.
    private readonly CellOccupancy occupancy = new();
    private PlanetObject? dummyObject;
    public bool isFingerOnMap;

    public Transform? SceneRoot { get; private set; }

    public static MapManager GetInstance() => instance.Instance;

    public static MapManager? Current => instance.Current;

    // The grid only while the manager's scene lives.
    public static QuadGrid? Grid => instance.Current is { } m && m.MapGrid != null ? m.MapGrid : null;

    // A different grid starts the occupancy afresh: no occupant, home or promise survives it.
    public QuadGrid? MapGrid
    {
        get => occupancy.MapGrid;
        set => occupancy.MapGrid = value;
    }

    public IReadOnlyCollection<PlanetObject> PlanetObjects => planetObjDict.Values;

    // False (logged) for an id already on the map: the second object is not taken.
    public bool AddPlanetObj(PlanetObject obj)
    {
        if (!planetObjDict.TryAdd(obj.Id, obj))
        {
            Debug.LogError($"@@@PlanetMap: an object with id {obj.Id} is already on the map.");
            return false;
        }
        obj.SetParent(SceneRoot);
        occupancy.Occupy(obj, obj.GetCells());
        if (obj.PlanetObjectVO.Config?.Type == Config.PlanetObjectType.Animal) obj.AddAnimalAction();
        return true;
    }

    // The object goes with its cells and, for an animal that walked away, the home it held.
    public void RemovePlanetObj(int id)
    {
        if (!planetObjDict.Remove(id, out var obj)) return;
        obj.Dispose();
        occupancy.Remove(obj);
    }

    // Turns the object by -90 degrees and answers its new whole-degree turn; 0 when there is no such object.
    public int RotateObject(int id)
    {
        if (!planetObjDict.TryGetValue(id, out var obj)) return 0;
        obj.Rotate(90);
        return obj.PlanetObjectVO.RotationY;
    }

    public PlanetObject? GetPlanetObj(int id) => planetObjDict.GetValueOrDefault(id);

    public PlanetObject? GetPlanetObj(QuadCoordinates coordinates) => occupancy.GetOccupant(coordinates.X, coordinates.Z) as PlanetObject;

    // For placements: the cells are on the grid, free, not promised to another placement and no walking
    // animal's home, so two objects never share cells when the map opens next.
    public bool CellsAvailable(QuadCell?[] cells) => occupancy.CanPlace(cells);

    // Holds the cells for a placement on its way to the server; false when any is taken already.
    public bool ReserveCells(QuadCell?[] cells) => occupancy.Reserve(cells);

    public void ReleaseCells(QuadCell?[] cells) => occupancy.Release(cells);

    public bool IsReserved(QuadCoordinates c) => occupancy.IsReserved(c.X, c.Z);

    // A cell held as the home of an animal that walked away from it.
    public bool IsHome(QuadCoordinates c) => occupancy.IsHome(c.X, c.Z);

    public bool CanAddPlanetObject(PlanetObject? obj) =>
        obj is not null && !MapInput.PointerOverUI && isFingerOnMap && obj.IsOnMap() && CellsAvailable(obj.GetCells());

    public PlanetOperationType CanAddPlanetObject_ReturnType(PlanetObject? obj)
    {
        if (obj is null || MapInput.PointerOverUI) return PlanetOperationType.others;
        if (isFingerOnMap && obj.IsOnMap())
            return CellsAvailable(obj.GetCells()) ? PlanetOperationType.succeed : PlanetOperationType.notEmpty;
        return PlanetOperationType.fingerOut;
    }

    public void SetDummyObject(PlanetObject? obj)
    {
        dummyObject?.Dispose();
        dummyObject = obj;
        obj?.SetParent(SceneRoot);
    }

    public PlanetObject? GetDummyObject() => dummyObject;

    public void DummySetActive(bool active) => dummyObject?.SetActive(active);

    public List<QuadCell> EmptyCells() => occupancy.EmptyCells();

    public QuadCell? RandomEmptyCell() => occupancy.RandomEmptyCell();

    public bool IsPointEmpty(int x, int z) => occupancy.IsPointEmpty(x, z);

    // For walkers: homes may be crossed, occupied and promised cells may not.
    public bool CanMoveObjToCell(IAnimalWalker obj, QuadCell cell) => occupancy.CanMoveObjToCell(obj, cell);

    public bool MoveObjToCell(IAnimalWalker obj, QuadCell cell) => occupancy.MoveObjToCell(obj, cell);

    protected override void Update()
    {
        StartPlaceCallBack?.Invoke(Input.GetMouseButtonDown(0));
        HandlePlacing();
        HandleClickingObject();
        EndPlaceCallBack?.Invoke(Input.GetMouseButtonUp(0));
    }

    private static bool OnScreen(Vector3 p) => p.x >= 0 && p.y >= 0 && p.x <= Screen.width && p.y <= Screen.height;

    public void HandlePlacing()
    {
        if (dummyObject is null || !Input.GetMouseButton(0)) return;
        var p = Input.mousePosition;
        if (!OnScreen(p) || Camera.main is not { } camera) return;
        var model = AppFacade.GetInstance().RetrieveProxy<MapProxy>();
        // A hit on the grid's far edge belongs to no cell: it counts as a miss.
        if (Physics.Raycast(camera.ScreenPointToRay(p), out var hit, RayLength, LayerMask.GetMask("Terrain"))
            && MapGrid?.GetCell(hit.point) is { } cell)
        {
            dummyObject.SetCell(cell, true);
            isFingerOnMap = true;
            dummyObject.SetActive(true);
            if (model?.PlacingObjectVO is { } placing) placing.Coord = cell.coordinates;
        }
        else
        {
            dummyObject.SetActive(false);
            isFingerOnMap = false;
        }
    }

    public void HandleClickingObject()
    {
        if (MapInput.PointerOverUI) return;
        var facade = AppFacade.GetInstance();
        if (Input.GetMouseButtonDown(0)) facade.SendNotification(Noti.ClickObject);
        if (!Input.GetMouseButtonUp(0)) return;
        var p = Input.mousePosition;
        if (!OnScreen(p) || Camera.main is not { } camera) return;
        if (Physics.Raycast(camera.ScreenPointToRay(p), out var hit, RayLength, LayerMask.GetMask(PlanetObject.LayerName))
            && hit.collider?.GetComponentInParent<PlanetObjectComponent>() is { PlanetObject: { } clicked })
        {
            Debug.Log("click " + clicked.Id);
            facade.SendNotification(Noti.ClickObject, clicked);
        }
    }
}
