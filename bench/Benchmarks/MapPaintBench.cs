using BenchmarkDotNet.Attributes;
using Engine;
using PlanetMap;

namespace Benchmarks;

// Painting one cell of the map until its chunk's mesh is rebuilt: the slice written, the chunk marked,
// and the end-of-frame rebuild (150 vertices) with one headless frame around it; beside it the rebuild
// alone. Headless: no display needed.
[MemoryDiagnoser]
public class MapPaintBench
{
    private HeadlessHost? host;
    private QuadGrid? grid;
    private QuadCell? cell;
    private int slice;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        grid = new GameObject("Quad Grid").AddComponent<QuadGrid>();
        cell = grid.GetCell(new QuadCoordinates(7, 12));
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => host!.Step();

    [Benchmark]
    public void PaintOneCellToRebuiltChunk()
    {
        cell!.TerrainTypeIndex = slice = (slice + 1) % 8;
        host!.Step();
    }

    [Benchmark]
    public void RebuildOneChunk() => cell!.chunk!.quadMesh!.Triangulate(cell.chunk.cells);
}
