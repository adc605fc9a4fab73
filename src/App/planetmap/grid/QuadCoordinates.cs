using Engine;

namespace PlanetMap;

// A cell's column (x, east) and row (z, north).
public readonly struct QuadCoordinates
{
    private readonly int x;
    private readonly int z;

    public QuadCoordinates(int x, int z)
    {
        this.x = x;
        this.z = z;
    }

    public int X => x;
    public int Z => z;

    // Floor, not truncation: a point just west of the grid is in column -1.
    public static QuadCoordinates FromPosition(Vector3 position) =>
        new((int)MathF.Floor(position.x / QuadMetrics.sideLength), (int)MathF.Floor(position.z / QuadMetrics.sideLength));

    public override string ToString() => "(" + x + ", " + z + ")";

    public string ToStringOnSeparateLines() => x + "\n" + z;
}
