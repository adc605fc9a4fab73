using BenchmarkDotNet.Attributes;
using Engine;
using PlanetMap;

namespace Benchmarks;

// One walker's path search across the default 20 x 20 grid, corner to corner, with a quarter of its
// cells taken (a fixed scatter that leaves a way through). An animal runs one such search per step.
// Headless: no display needed.
[MemoryDiagnoser]
public class AStarBench
{
    private HeadlessHost? host;
    private AStar? aStar;
    private QuadCell? start;
    private QuadCell? end;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        var grid = new GameObject("Quad Grid").AddComponent<QuadGrid>();
        start = grid.GetCell(new QuadCoordinates(0, 0))!;
        end = grid.GetCell(new QuadCoordinates(19, 19))!;
        for (var seed = 1; ; seed++)
        {
            var occupancy = new CellOccupancy { MapGrid = grid };
            var random = new Random(seed);
            var taken = 0;
            var blocker = new object();
            while (taken < grid.cells.Length / 4)
            {
                var cell = grid.GetCell(random.Next(grid.cells.Length))!;
                if (cell == start || cell == end || !occupancy.IsPointEmpty(cell.coordinates.X, cell.coordinates.Z)) continue;
                occupancy.Occupy(blocker, [cell]);
                taken++;
            }
            occupancy.Occupy(this, [start]);
            aStar = new AStar(occupancy);
            if (aStar.GetPath(start, end).Count > 0) break;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int PathAcrossAQuarterTakenGrid() => aStar!.GetPath(start, end).Count;
}
