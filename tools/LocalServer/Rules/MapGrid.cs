namespace LocalServer.Rules;

// The planet map's square grid: the default 20 x 20 cells, one surface byte per cell.
internal static class MapGrid
{
    public const int Edge = 20;
    public const int Cells = Edge * Edge;

    public static bool Fits(int x, int z, int size) => size > 0 && x >= 0 && z >= 0 && x + size <= Edge && z + size <= Edge;

    public static bool Overlaps(int x, int z, int size, int otherX, int otherZ, int otherSize) =>
        x < otherX + otherSize && otherX < x + size && z < otherZ + otherSize && otherZ < z + size;
}
