/*
 * Gives walking tests an IAnimalWalker that holds a square block of grid cells and places its
 * GameObject over the middle of them. The constructor and SetCell rebuild the block from an anchor
 * cell, cells[0], from which GetTargetPosition works out the position.
 */
using Engine;
using PlanetMap;

namespace App.Tests.PlanetMap;

// An animal of size x size cells on a grid, as the walking behaviour sees a placed animal.
public sealed class TestWalker : IAnimalWalker
{
    private readonly QuadGrid grid;
    private QuadCell?[] cells;

    public TestWalker(QuadGrid grid, GameObject go, Config.PlanetObject row, QuadCoordinates anchor)
    {
        this.grid = grid;
        gameObject = go;
        Config = row;
        cells = Footprint(anchor);
        CurrentPosition = GetTargetPosition();
    }

    public GameObject gameObject { get; }

    public Config.PlanetObject? Config { get; }

    private int Size => Math.Max(1, Config?.Size ?? 1);

    /// <summary>
    /// Goes row by row from the anchor, the corner with the lowest X and Z: size 2 at (0,0) gives
    /// (0,0), (1,0), (0,1), (1,1). An entry may be null.
    /// </summary>
    private QuadCell?[] Footprint(QuadCoordinates anchor)
    {
        var size = Size;
        var footprint = new QuadCell?[size * size];
        for (var i = 0; i < size; i++)
            for (var j = 0; j < size; j++)
                footprint[j + i * size] = grid.GetCell(new QuadCoordinates(anchor.X + j, anchor.Z + i));
        return footprint;
    }

    public QuadCell? GetCell() => cells[0];

    public QuadCell?[] GetCells() => cells;

    public QuadCell?[] GetCells(QuadCell cell) => Footprint(cell.coordinates);

    public void SetCell(QuadCell? cell, bool updatePosition)
    {
        if (cell == null) return;
        cells = Footprint(cell.coordinates);
        if (updatePosition) CurrentPosition = GetTargetPosition();
    }

    public Vector3 GetTargetPosition()
    {
        if (cells[0] is not { } anchor) return CurrentPosition;
        // From the anchor's position to the middle of the block: half a side for size 2, one side
        // for size 3.
        var offset = (Size - 1) * 0.5f * QuadMetrics.sideLength;
        return anchor.transform.position + new Vector3(offset, 0f, offset);
    }

    public void LookAtTarget() => gameObject.transform.LookAt(GetTargetPosition());

    public Vector3 CurrentPosition
    {
        get => gameObject.transform.position;
        set => gameObject.transform.position = value;
    }
}
