namespace PlanetMap;

// The occupant of every cell of the grid, the home cells of walking animals and the cells held for
// placements on their way to the server. A walking animal's record keeps its placed cell (nothing
// tells the server where it walked to), so its home footprint stays held for placements while it is
// away: the next opening puts it back there, and no building may have taken those cells meanwhile.
public class CellOccupancy : IAnimalMap
{
    private QuadGrid? mapGrid;
    private object?[] occupants = [];
    private readonly Dictionary<int, object> homes = new();
    private readonly HashSet<int> reserved = new();

    public QuadGrid? MapGrid
    {
        get => mapGrid;
        set
        {
            if (ReferenceEquals(mapGrid, value)) return;
            mapGrid = value;
            occupants = value == null ? [] : new object?[value.CellCountX * value.CellCountZ];
            homes.Clear();
            reserved.Clear();
        }
    }

    private int IndexOf(QuadCell cell) => cell.coordinates.X + cell.coordinates.Z * (mapGrid?.CellCountX ?? 0);

    private int IndexOf(int x, int z) =>
        mapGrid != null && x >= 0 && z >= 0 && x < mapGrid.CellCountX && z < mapGrid.CellCountZ ? x + z * mapGrid.CellCountX : -1;

    private bool Inside(int i) => i >= 0 && i < occupants.Length;

    public void Occupy(object obj, QuadCell?[] cells)
    {
        foreach (var cell in cells)
            if (cell != null && IndexOf(cell) is var i && Inside(i)) occupants[i] = obj;
    }

    // Frees the object's cells and any home it holds: the object leaves the map.
    public void Remove(object obj)
    {
        for (var i = 0; i < occupants.Length; i++)
            if (ReferenceEquals(occupants[i], obj)) occupants[i] = null;
        foreach (var i in homes.Where(h => ReferenceEquals(h.Value, obj)).Select(h => h.Key).ToList()) homes.Remove(i);
    }

    public object? GetOccupant(int x, int z) => IndexOf(x, z) is var i && Inside(i) ? occupants[i] : null;

    public bool IsPointEmpty(int x, int z) => IndexOf(x, z) is var i && Inside(i) && occupants[i] == null;

    // A cell held as the home of an animal that walked away from it.
    public bool IsHome(int x, int z) => IndexOf(x, z) is var i && homes.ContainsKey(i);

    // For walking: every slot on the grid, unoccupied and not promised to a placement on its way.
    public bool CellsAvailable(QuadCell?[] cells)
    {
        foreach (var cell in cells)
            if (cell == null || IndexOf(cell) is var i && (!Inside(i) || occupants[i] != null || reserved.Contains(i))) return false;
        return true;
    }

    // For placing: also no walking animal's home.
    public bool CanPlace(QuadCell?[] cells)
    {
        if (!CellsAvailable(cells)) return false;
        foreach (var cell in cells)
            if (homes.ContainsKey(IndexOf(cell!))) return false;
        return true;
    }

    // Holds the cells for a placement on its way to the server; false (nothing held) when any of them
    // could not take a placement.
    public bool Reserve(QuadCell?[] cells)
    {
        if (!CanPlace(cells)) return false;
        foreach (var cell in cells) reserved.Add(IndexOf(cell!));
        return true;
    }

    public void Release(QuadCell?[] cells)
    {
        foreach (var cell in cells)
            if (cell != null) reserved.Remove(IndexOf(cell));
    }

    public bool IsReserved(int x, int z) => IndexOf(x, z) is var i && reserved.Contains(i);

    public List<QuadCell> EmptyCells()
    {
        var free = new List<QuadCell>();
        if (mapGrid == null) return free;
        for (var i = 0; i < occupants.Length; i++)
            if (occupants[i] == null && mapGrid.GetCell(i) is { } cell) free.Add(cell);
        return free;
    }

    public QuadCell? RandomEmptyCell()
    {
        var free = EmptyCells();
        return free.Count == 0 ? null : free[AppServices.Current.Pick(free.Count)];
    }

    public bool CanMoveObjToCell(IAnimalWalker walker, QuadCell cell) => CellsAvailable(walker.GetCells(cell));

    // The mover's own cells count as taken, so only a one-cell walker can step to a neighbour. The
    // occupancy moves at once; the scene object walks there afterwards.
    public bool MoveObjToCell(IAnimalWalker walker, QuadCell cell)
    {
        var next = walker.GetCells(cell);
        if (!CellsAvailable(next)) return false;
        var current = walker.GetCells();
        if (!homes.ContainsValue(walker))
            foreach (var c in current)
                if (c != null && IndexOf(c) is var h && Inside(h)) homes[h] = walker;
        foreach (var c in current)
            if (c != null && IndexOf(c) is var i && Inside(i) && ReferenceEquals(occupants[i], walker)) occupants[i] = null;
        walker.SetCell(cell, false);
        Occupy(walker, next);
        return true;
    }
}
