namespace PlanetMap;

// Shortest 4-neighbour paths over the free cells of the map. Open and closed are plain lists searched
// linearly: a search on the 400 cells of the default grid allocates one point per cell and is cheap.
public class AStar
{
    private readonly IMapOccupancy occupancy;
    private AStarPoint[,] map = new AStarPoint[0, 0];
    private AStarPoint? pointStart;
    private AStarPoint? pointEnd;

    public AStar(IMapOccupancy occupancy) => this.occupancy = occupancy;

    // The points strictly between start and end in walking order; empty when the end cannot be
    // reached or lies next to the start. The start is the walker's own (occupied) cell.
    public List<AStarPoint> GetPath(QuadCell? startCell, QuadCell? endCell)
    {
        InitMap();
        SetStartAndEnd(startCell, endCell);
        FindPath();
        var path = new List<AStarPoint>();
        if (pointEnd is null) return path;
        for (var p = pointEnd.parent; p is not null && !ReferenceEquals(p, pointStart); p = p.parent) path.Add(p);
        path.Reverse();
        return path;
    }

    public void InitMap()
    {
        var grid = occupancy.MapGrid;
        var countX = grid?.CellCountX ?? 0;
        var countZ = grid?.CellCountZ ?? 0;
        map = new AStarPoint[countX, countZ];
        for (var x = 0; x < countX; x++)
            for (var z = 0; z < countZ; z++)
                map[x, z] = new AStarPoint(x, z, occupancy);
    }

    public void SetStartAndEnd(QuadCell? startCell, QuadCell? endCell)
    {
        pointStart = GetPointByCell(startCell);
        pointEnd = GetPointByCell(endCell);
    }

    public AStarPoint? GetPointByCell(QuadCell? cell)
    {
        if (cell is null) return null;
        var (x, z) = (cell.coordinates.X, cell.coordinates.Z);
        return x >= 0 && z >= 0 && x < map.GetLength(0) && z < map.GetLength(1) ? map[x, z] : null;
    }

    public void FindPath()
    {
        if (pointStart is null) return;
        var open = new List<AStarPoint> { pointStart };
        var closed = new List<AStarPoint>();
        while (open.Count > 0)
        {
            var cur = GetMinF(open);
            open.Remove(cur);
            closed.Add(cur);
            var surrounding = GetSurroundingPoints(cur);
            surrounding.RemoveAll(closed.Contains);
            foreach (var p in surrounding)
            {
                if (open.Contains(p))
                {
                    if (cur.G + 1 < p.G) p.SetParent(cur, cur.G + 1);
                }
                else
                {
                    p.SetParent(cur, pointEnd);
                    open.Add(p);
                }
            }
            // Done as soon as the end is discovered, not when it is expanded.
            if (pointEnd is not null && open.Contains(pointEnd)) return;
        }
    }

    // The first point with the smallest F: a later point with an equal F does not replace it.
    public AStarPoint GetMinF(List<AStarPoint> list)
    {
        var min = list[0];
        foreach (var p in list)
            if (p.F < min.F) min = p;
        return min;
    }

    public List<AStarPoint> GetSurroundingPoints(AStarPoint point)
    {
        var (countX, countZ) = (map.GetLength(0), map.GetLength(1));
        var around = new List<AStarPoint>(4);
        if (point.x > 0) Add(map[point.x - 1, point.z]);
        if (point.x < countX - 1) Add(map[point.x + 1, point.z]);
        if (point.z > 0) Add(map[point.x, point.z - 1]);
        if (point.z < countZ - 1) Add(map[point.x, point.z + 1]);
        return around;

        void Add(AStarPoint p)
        {
            if (p.IsEmpty()) around.Add(p);
        }
    }
}
