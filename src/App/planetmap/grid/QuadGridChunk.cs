using Engine;

namespace PlanetMap;

// A 5 x 5 block of cells drawn as one mesh. Enabled means "rebuild at the end of this frame": any
// number of cell changes in a frame cost one rebuild.
public class QuadGridChunk : Behaviour
{
    public QuadCell?[] cells = [];
    public Transform? gridCanvas;
    public QuadMesh? quadMesh;

    internal int Rebuilds { get; private set; }

    protected override void Awake()
    {
        gridCanvas = FindCanvas(transform);
        quadMesh = GetComponentInChildren<QuadMesh>(includeInactive: true);
        cells = new QuadCell?[QuadMetrics.chunkSizeX * QuadMetrics.chunkSizeZ];
    }

    // The first build; a cell changed later in the same frame enables the chunk again.
    protected override void Start()
    {
        Rebuild();
        enabled = false;
    }

    protected override void LateUpdate()
    {
        Rebuild();
        enabled = false;
    }

    public void AddCell(int index, QuadCell cell)
    {
        cells[index] = cell;
        cell.chunk = this;
        cell.transform.SetParent(transform, false);
        if (cell.uiRect != null && gridCanvas != null) cell.uiRect.SetParent(gridCanvas, false);
    }

    public void Refresh() => enabled = true;

    private void Rebuild()
    {
        quadMesh?.Triangulate(cells);
        Rebuilds++;
    }

    // Labels hang under the first child named as a canvas.
    private static Transform? FindCanvas(Transform parent)
    {
        for (var i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).name.Contains("Canvas", StringComparison.Ordinal)) return parent.GetChild(i);
        return null;
    }
}
