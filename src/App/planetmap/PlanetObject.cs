using Engine;

namespace PlanetMap;

// An object on the map (or the dummy being placed): its scene object, its footprint of size x size
// cells from the anchor towards +x and +z, and its record.
[AppFramework.Lua.LuaOpen]
public class PlanetObject : IAnimalWalker
{
    public const string LayerName = "PlanetObject";

    public readonly GameObject gameObject;
    private readonly QuadCell?[] cells;
    public readonly GameObject? shadow;
    public readonly PlanetObjectVO PlanetObjectVO;

    public PlanetObject(PlanetObjectVO vo, GameObject go)
    {
        PlanetObjectVO = vo;
        gameObject = go;
        (go.GetComponent<PlanetObjectComponent>() ?? go.AddComponent<PlanetObjectComponent>()).PlanetObject = this;
        // The goods' models measure one cell as one unit; on the map a cell is sideLength wide.
        go.transform.localScale = Vector3.one * QuadMetrics.sideLength;
        var layer = LayerMask.NameToLayer(LayerName);
        if (layer >= 0) go.layer = layer;
        cells = new QuadCell?[Size * Size];
        shadow = go.transform.Find("Shadow")?.gameObject;
    }

    public global::Config.PlanetObject? Config => PlanetObjectVO.Config;

    public int Size => Math.Max(1, PlanetObjectVO.Config?.Size ?? 1);

    public int Id => PlanetObjectVO.Id;

    public QuadCoordinates Coordinates => PlanetObjectVO.Coord;

    public QuadCell? GetCell() => cells[0];

    public QuadCell?[] GetCells() => cells;

    // The footprint the object would have when anchored at cell; slots outside the grid stay empty.
    public QuadCell?[] GetCells(QuadCell cell) => Footprint(cell.coordinates);

    public QuadCell?[] Footprint(QuadCoordinates anchor)
    {
        var size = Size;
        var footprint = new QuadCell?[size * size];
        var grid = MapManager.Grid;
        if (grid is null) return footprint;
        for (var i = 0; i < size; i++)
            for (var j = 0; j < size; j++)
            {
                var x = anchor.X + j;
                var z = anchor.Z + i;
                footprint[j + i * size] = x < grid.CellCountX && z < grid.CellCountZ ? grid.GetCell(new QuadCoordinates(x, z)) : null;
            }
        return footprint;
    }

    public void SetCell(QuadCell? cell, bool updatePosition)
    {
        if (cell == null) return;
        var footprint = GetCells(cell);
        for (var slot = 0; slot < cells.Length; slot++) SetCell(slot, footprint[slot]);
        if (updatePosition) CurrentPosition = GetTargetPosition();
    }

    private void SetCell(int slot, QuadCell? cell) => cells[slot] = cell;

    public float GetCellOffset() => (Size - 1) * 0.5f;

    public Vector3 GetTargetPosition() => cells[0] is { } anchor ? GetTargetCellPosition(anchor) : CurrentPosition;

    public Vector3 GetTargetCellPosition(QuadCell cell)
    {
        var offset = GetCellOffset() * QuadMetrics.sideLength;
        return cell.transform.position + new Vector3(offset, 0f, offset);
    }

    public void LookAtTarget() => gameObject.transform.LookAt(GetTargetPosition());

    public void LookAtTargetCell(QuadCell cell) => gameObject.transform.LookAt(GetTargetCellPosition(cell));

    public Vector3 CurrentPosition
    {
        get => gameObject.transform.position;
        set => gameObject.transform.position = value;
    }

    public bool IsOnMap() => Array.TrueForAll(cells, c => c != null);

    // The turn is kept as whole degrees in the record and the scene object is set from it, so
    // repeated turns never drift: a turn by -90 is (r + 270) mod 360.
    public void Rotate(int angle)
    {
        var turned = ((PlanetObjectVO.RotationY - angle) % 360 + 360) % 360;
        SetRotationY(turned);
    }

    public void SetRotationY(int degrees)
    {
        PlanetObjectVO.RotationY = (degrees % 360 + 360) % 360;
        gameObject.transform.rotation = PlanetObjectVO.Rotation;
    }

    public void SetParent(Transform? parent) => gameObject.transform.SetParent(parent, true);

    public void SetActive(bool active) => gameObject.SetActive(active);

    public void Dispose()
    {
        if (gameObject) Engine.Object.Destroy(gameObject);
    }

    // The animal's life on the map: rests, idle animations and walks over the map manager's cells.
    public void AddAnimalAction()
    {
        if (MapManager.Current is not { } map || !gameObject || gameObject.GetComponent<AnimalAction>() is not null) return;
        gameObject.AddComponent<AnimalAction>(a => a.Bind(this, map));
    }

    public bool CanRotate() => PlanetObjectVO.Config?.CanRotate ?? false;

    // Above the object: the height of the box around the world origin and every renderer's bounds.
    public Vector3 GetTopPosition()
    {
        var box = new Bounds(Vector3.zero, Vector3.zero);
        foreach (var renderer in gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            box.Encapsulate(renderer.bounds.min);
            box.Encapsulate(renderer.bounds.max);
        }
        return gameObject.transform.position + new Vector3(0f, box.size.y, 0f);
    }
}
