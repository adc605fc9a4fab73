using Engine;

namespace PlanetMap;

// The holder of what stands on the map: the objects by record id and the occupant of every cell.
// Made on first use in the map scene and gone with it. Each frame it drives the placement dummy and
// the clicks on placed objects.
public class MapManager : Behaviour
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
    private QuadGrid? mapGrid;
    private readonly Dictionary<int, PlanetObject> planetObjDict = new();
    private PlanetObject?[] planetObjsByCell = [];
    // Cells promised to placements whose reply has not come yet: no second placement may take them.
    private readonly Dictionary<int, int> reservedCells = new();
    private PlanetObject? dummyObject;
    public bool isFingerOnMap;

    public Transform? SceneRoot { get; private set; }

    public static MapManager GetInstance() => instance.Instance;

    public static MapManager? Current => instance.Current;

    // The grid only while the manager's scene lives.
    public static QuadGrid? Grid => instance.Current is { } m && m.MapGrid != null ? m.MapGrid : null;

    public QuadGrid? MapGrid
    {
        get => mapGrid;
        set
        {
            if (ReferenceEquals(mapGrid, value)) return;
            mapGrid = value;
            planetObjsByCell = value == null ? [] : new PlanetObject?[value.CellCountX * value.CellCountZ];
            reservedCells.Clear();
        }
    }

    public IReadOnlyCollection<PlanetObject> PlanetObjects => planetObjDict.Values;

    private int IndexOf(QuadCell cell) => cell.coordinates.X + cell.coordinates.Z * (mapGrid?.CellCountX ?? 0);

    // False (logged) for an id already on the map: the second object is not taken.
    public bool AddPlanetObj(PlanetObject obj)
    {
        if (!planetObjDict.TryAdd(obj.Id, obj))
        {
            Debug.LogError($"@@@PlanetMap: an object with id {obj.Id} is already on the map.");
            return false;
        }
        obj.SetParent(SceneRoot);
        foreach (var cell in obj.GetCells())
            if (cell != null && IndexOf(cell) is var i && i >= 0 && i < planetObjsByCell.Length) planetObjsByCell[i] = obj;
        if (obj.PlanetObjectVO.Config?.Type == Config.PlanetObjectType.Animal) obj.AddAnimalAction();
        return true;
    }

    public void RemovePlanetObj(int id)
    {
        if (!planetObjDict.Remove(id, out var obj)) return;
        obj.Dispose();
        Free(obj.GetCells(), obj);
    }

    private void Free(QuadCell?[] cells, PlanetObject obj)
    {
        foreach (var cell in cells)
            if (cell != null && IndexOf(cell) is var i && i >= 0 && i < planetObjsByCell.Length && ReferenceEquals(planetObjsByCell[i], obj))
                planetObjsByCell[i] = null;
    }

    // Turns the object by -90 degrees and answers its new whole-degree turn; 0 when there is no such object.
    public int RotateObject(int id)
    {
        if (!planetObjDict.TryGetValue(id, out var obj)) return 0;
        obj.Rotate(90);
        return obj.PlanetObjectVO.RotationY;
    }

    public PlanetObject? GetPlanetObj(int id) => planetObjDict.GetValueOrDefault(id);

    public PlanetObject? GetPlanetObj(QuadCoordinates coordinates)
    {
        if (mapGrid == null || coordinates.X < 0 || coordinates.Z < 0 || coordinates.X >= mapGrid.CellCountX || coordinates.Z >= mapGrid.CellCountZ) return null;
        return planetObjsByCell[coordinates.X + coordinates.Z * mapGrid.CellCountX];
    }

    public bool CellsAvailable(QuadCell?[] cells)
    {
        foreach (var cell in cells)
        {
            if (cell == null) return false;
            var i = IndexOf(cell);
            if (i < 0 || i >= planetObjsByCell.Length || planetObjsByCell[i] != null || reservedCells.ContainsKey(i)) return false;
        }
        return true;
    }

    // Holds the cells for a placement on its way to the server; false when any is taken already.
    public bool ReserveCells(QuadCell?[] cells)
    {
        if (!CellsAvailable(cells)) return false;
        foreach (var cell in cells) reservedCells[IndexOf(cell!)] = 1;
        return true;
    }

    public void ReleaseCells(QuadCell?[] cells)
    {
        foreach (var cell in cells)
            if (cell != null) reservedCells.Remove(IndexOf(cell));
    }

    public bool IsReserved(QuadCoordinates c) => mapGrid != null && reservedCells.ContainsKey(c.X + c.Z * mapGrid.CellCountX);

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

    public List<QuadCell> EmptyCells()
    {
        var free = new List<QuadCell>();
        if (mapGrid == null) return free;
        for (var i = 0; i < planetObjsByCell.Length; i++)
            if (planetObjsByCell[i] == null && mapGrid.GetCell(i) is { } cell) free.Add(cell);
        return free;
    }

    public QuadCell? RandomEmptyCell()
    {
        var free = EmptyCells();
        return free.Count == 0 ? null : free[AppServices.Current.Pick(free.Count)];
    }

    public bool IsPointEmpty(int x, int z)
    {
        var i = x + z * (mapGrid?.CellCountX ?? 0);
        return i >= 0 && i < planetObjsByCell.Length && planetObjsByCell[i] == null;
    }

    public bool CanMoveObjToCell(PlanetObject obj, QuadCell cell) => CellsAvailable(obj.GetCells(cell));

    public bool MoveObjToCell(PlanetObject obj, QuadCell cell)
    {
        var next = obj.GetCells(cell);
        if (!CellsAvailable(next)) return false;
        Free(obj.GetCells(), obj);
        obj.SetCell(cell, false);
        foreach (var c in next) planetObjsByCell[IndexOf(c!)] = obj;
        return true;
    }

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
            && mapGrid != null && mapGrid.GetCell(hit.point) is { } cell)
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
