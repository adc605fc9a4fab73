using Engine;

namespace PlanetMap;

// The square map of terrain cells, built when the component is created: chunks row by row, then
// cells row by row, each wired to its neighbours and handed to its chunk. Cell (x, z) is centred at
// ((x + 0.5) * 10, 0, (z + 0.5) * 10) in the grid object's space.
public class QuadGrid : Behaviour
{
    private int cellCountX;
    private int cellCountZ;

    public int chunkCountX = 4;
    public int chunkCountZ = 4;
    public GameObject? cellPrefab;
    public GameObject? cellLabelPrefab;
    public GameObject? chunkPrefab;
    public Color defaultColor = Color.white;
    public QuadGridChunk[] chunks = [];
    public QuadCell[] cells = [];

    // Every chunk draws with this one material (the terrain start binds the texture array to it).
    public Material chunkMaterial = new() { name = "Quad Grid" };

    public int CellCountX => cellCountX;
    public int CellCountZ => cellCountZ;

    protected override void Awake()
    {
        cellCountX = chunkCountX * QuadMetrics.chunkSizeX;
        cellCountZ = chunkCountZ * QuadMetrics.chunkSizeZ;
        CreateChunks();
        CreateCells();
    }

    private void CreateChunks()
    {
        chunks = new QuadGridChunk[chunkCountX * chunkCountZ];
        for (int cz = 0, i = 0; cz < chunkCountZ; cz++)
            for (var cx = 0; cx < chunkCountX; cx++)
            {
                var chunk = (chunkPrefab != null ? Instantiate(chunkPrefab) : QuadGridParts.Chunk(gameObject.layer)).GetComponent<QuadGridChunk>()!;
                chunk.transform.SetParent(transform, true);
                foreach (var r in chunk.GetComponentsInChildren<MeshRenderer>(true))
                    if (r.GetComponent<QuadMesh>() is not null) r.sharedMaterial = chunkMaterial;
                chunks[i++] = chunk;
            }
    }

    private void CreateCells()
    {
        cells = new QuadCell[cellCountX * cellCountZ];
        for (int z = 0, i = 0; z < cellCountZ; z++)
            for (var x = 0; x < cellCountX; x++)
                CreateCell(x, z, i++);
    }

    private void CreateCell(int x, int z, int i)
    {
        var cell = cells[i] = (cellPrefab != null ? Instantiate(cellPrefab) : QuadGridParts.Cell()).GetComponent<QuadCell>()!;
        // A copied template shares its slot array with the original; each cell needs its own.
        cell.neighbors = new QuadCell?[8];
        cell.transform.SetParent(transform, false);
        cell.transform.localPosition = new Vector3((x + 0.5f) * QuadMetrics.sideLength, 0f, (z + 0.5f) * QuadMetrics.sideLength);
        cell.coordinates = new QuadCoordinates(x, z);
        cell.name = "Quad Cell " + cell.coordinates;

        if (x > 0) cell.SetNeighbor(QuadDirection.W, cells[i - 1]);
        if (z > 0)
        {
            cell.SetNeighbor(QuadDirection.S, cells[i - cellCountX]);
            if (x > 0) cell.SetNeighbor(QuadDirection.SW, cells[i - cellCountX - 1]);
            if (x < cellCountX - 1) cell.SetNeighbor(QuadDirection.SE, cells[i - cellCountX + 1]);
        }
        AddCellToChunk(x, z, cell);
    }

    private void AddCellToChunk(int x, int z, QuadCell cell)
    {
        var chunk = chunks[x / QuadMetrics.chunkSizeX + chunkCountX * (z / QuadMetrics.chunkSizeZ)];
        chunk.AddCell(x % QuadMetrics.chunkSizeX + z % QuadMetrics.chunkSizeZ * QuadMetrics.chunkSizeX, cell);
    }

    public QuadCell? GetCell(Vector3 position)
    {
        if (this == null) return null;
        return GetCell(QuadCoordinates.FromPosition(transform.InverseTransformPoint(position)));
    }

    public QuadCell? GetCell(QuadCoordinates coordinates)
    {
        if (coordinates.X < 0 || coordinates.X >= cellCountX || coordinates.Z < 0 || coordinates.Z >= cellCountZ) return null;
        return GetCell(GetCoordinatesIndex(coordinates));
    }

    public QuadCell? GetCell(int index) => index >= 0 && index < cells.Length ? cells[index] : null;

    public int GetCoordinatesIndex(QuadCoordinates coordinates) => coordinates.X + coordinates.Z * cellCountX;

    public int GetCellIndex(QuadCell cell) => GetCoordinatesIndex(cell.coordinates);

    // One byte per cell in index order, nothing else.
    public void Save(BinaryWriter writer)
    {
        foreach (var cell in cells) cell.Save(writer);
    }

    // A short surface throws at its end: the cells read so far keep their values, and no chunk is marked.
    public void Load(BinaryReader reader)
    {
        foreach (var cell in cells) cell.Load(reader);
        foreach (var chunk in chunks) chunk.Refresh();
    }
}
