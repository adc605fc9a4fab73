namespace PlanetMap;

// One cell of one search: cost so far, estimate to the end, and the point it was reached from.
public class AStarPoint
{
    public int F;
    public int G;
    public int H;
    public readonly int x;
    public readonly int z;
    public AStarPoint? parent;
    private readonly IMapOccupancy map;

    public AStarPoint(int x, int z, IMapOccupancy map)
    {
        this.x = x;
        this.z = z;
        this.map = map;
    }

    public void SetParent(AStarPoint? parent, int g)
    {
        this.parent = parent;
        G = g;
        F = g + H;
    }

    public void SetParent(AStarPoint? parent, AStarPoint? end)
    {
        if (end is null) return;
        this.parent = parent;
        if (parent is not null) G = parent.G + 1;
        H = Math.Abs(end.x - x) + Math.Abs(end.z - z);
        F = G + H;
    }

    public bool IsEmpty() => map.IsPointEmpty(x, z);

    public QuadCell? GetQuadCell() => map.MapGrid?.GetCell(new QuadCoordinates(x, z));

    public override string ToString() => $"({x}, {z})";
}
