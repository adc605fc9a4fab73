/*
 * Compares the routes found by the path search with exact expected cells, so the choice among
 * equally short routes is pinned too. Each test gets its own grid and occupancy; taken cells are
 * marked first, then the search runs between two grid cells. The returned points are joined into
 * "x,z" text for comparison.
 */
using Engine;
using PlanetMap;

namespace App.Tests.PlanetMap;

// Paths over the free cells of the default 20 x 20 grid: 4-neighbour, shortest, without start and end.
public sealed class AStarTests : IDisposable
{
    private readonly AppWorld world = new();
    private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false });
    private readonly QuadGrid grid;
    private readonly CellOccupancy occupancy = new();

    public AStarTests()
    {
        grid = new GameObject("Quad Grid").AddComponent<QuadGrid>();
        occupancy.MapGrid = grid;
    }

    public void Dispose()
    {
        host.Dispose();
        world.Dispose();
    }

    private QuadCell Cell(int x, int z) => grid.GetCell(new QuadCoordinates(x, z))!;

    /// <summary>
    /// The var pattern matches whatever Split returns and only names the array inside the
    /// expression, so "4,5" becomes (4, 5).
    /// </summary>
    private static (int, int) Xz(string s) => s.Split(',') is var p ? (int.Parse(p[0]), int.Parse(p[1])) : default;

    private void Take(string cells)
    {
        foreach (var c in cells.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (x, z) = Xz(c);
            // The test instance is the holder of these cells, and later of the walker's start cell
            // as well.
            occupancy.Occupy(this, [Cell(x, z)]);
        }
    }

    // taken and expected: cells as "x,z" separated by spaces; the walker's own start cell is occupied.
    [Theory]
    [InlineData(0, 0, 3, 0, "", "1,0 2,0")]
    [InlineData(0, 0, 1, 0, "", "")]
    [InlineData(0, 0, 0, 1, "", "")]
    [InlineData(5, 5, 5, 8, "5,6", "4,5 4,6 4,7 5,7")]
    [InlineData(0, 0, 2, 2, "", "1,0 2,0 2,1")]
    [InlineData(3, 3, 10, 10, "9,10 11,10 10,9 10,11", "")]
    [InlineData(0, 0, 5, 0, "1,0 0,1", "")]
    [InlineData(0, 0, 4, 0, "2,0", "1,0 1,1 2,1 3,1 4,1")]
    public void A_path_runs_over_free_cells_without_diagonals_and_stops_next_to_its_target(int sx, int sz, int ex, int ez, string taken, string expected)
    {
        Take(taken);
        occupancy.Occupy(this, [Cell(sx, sz)]);
        var path = new AStar(occupancy).GetPath(Cell(sx, sz), Cell(ex, ez));
        Assert.Equal(expected, string.Join(' ', path.Select(p => $"{p.x},{p.z}")));
        // Neighbours must differ by one step on one axis: 4,5 to 4,6 gives 0 + 1, while a diagonal
        // would give 2.
        for (var i = 1; i < path.Count; i++)
            Assert.Equal(1, Math.Abs(path[i].x - path[i - 1].x) + Math.Abs(path[i].z - path[i - 1].z));
        Assert.All(path, p => Assert.True(occupancy.IsPointEmpty(p.x, p.z)));
    }

    [Fact]
    public void A_target_that_is_occupied_or_a_start_outside_the_grid_gives_no_path()
    {
        Take("3,0");
        var aStar = new AStar(occupancy);
        Assert.Empty(aStar.GetPath(Cell(0, 0), Cell(3, 0)));
        Assert.Empty(aStar.GetPath(null, Cell(5, 5)));
    }

    [Fact]
    public void Each_search_starts_fresh_from_the_occupancy_of_the_moment()
    {
        var aStar = new AStar(occupancy);
        Assert.Equal(2, aStar.GetPath(Cell(0, 0), Cell(3, 0)).Count);
        // The same AStar object searches again after 1,0 is taken, so the straight two-cell route
        // must give way to a four-cell detour.
        Take("1,0");
        var path = aStar.GetPath(Cell(0, 0), Cell(3, 0));
        Assert.Equal("0,1 1,1 2,1 3,1", string.Join(' ', path.Select(p => $"{p.x},{p.z}")));
        Assert.Same(Cell(0, 1), path[0].GetQuadCell());
    }

    [Fact]
    public void A_point_reparented_by_cost_keeps_its_estimate()
    {
        var end = new AStarPoint(4, 0, occupancy);
        var a = new AStarPoint(0, 0, occupancy);
        var b = new AStarPoint(1, 0, occupancy);
        // One step from a costs 1 and three cells remain from x 1 to x 4, so F is 4.
        b.SetParent(a, end);
        Assert.Equal((1, 3, 4), (b.G, b.H, b.F));
        // This overload takes the cost itself: G becomes 5, H stays 3.
        b.SetParent(null, 5);
        Assert.Equal((5, 3, 8), (b.G, b.H, b.F));
        b.SetParent(a, (AStarPoint?)null);
        Assert.Null(b.parent);
    }
}
