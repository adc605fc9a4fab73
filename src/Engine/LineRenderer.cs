/*
 * Turns a list of points into a camera-facing strip mesh, built only when a draw asks for it.
 * Editing the points just raises dirty; RibbonFor decides whether the last mesh still fits and
 * otherwise has Build refill it. Attaching enters the component in the current world's Lines, and
 * detaching takes it out and destroys the mesh. One mesh serves all cameras, so a result must be
 * used before RibbonFor is called for another view.
 */
namespace Engine;

// A ribbon through its points, turned to face each camera that draws it. Width and colour run from start to
// end; positions are local to the object unless useWorldSpace.
public sealed class LineRenderer : Behaviour
{
    private Vector3[] points = [];
    private readonly Mesh ribbon = new() { name = "LineRibbon" };
    private (Vector3 eye, Vector3 forward) builtFor;
    private Vector3[] builtPoints = [];
    private bool dirty = true;

    public bool useWorldSpace { get; set; } = true;
    public bool loop { get; set; }
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    public LineTextureMode textureMode { get; set; }
    public int sortingOrder { get; set; }
    public Material? sharedMaterial { get; set; }

    public Material material
    {
        get => sharedMaterial ??= new Material(Shader.Find("Sprites/Default")!);
        set => sharedMaterial = value;
    }

    public int positionCount
    {
        get => points.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A line cannot have fewer than 0 points.");
            // Resizing keeps the points that still fit; added ones start at zero.
            Array.Resize(ref points, value);
            dirty = true;
        }
    }

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        // Cloned so that later changes to the caller's array cannot alter the line without raising
        // dirty.
        points = (Vector3[])positions.Clone();
        dirty = true;
    }

    public int GetPositions(Vector3[] positions)
    {
        // Copies only what fits: 5 points into an array of 3 fill it and return 3.
        var n = Math.Min(positions.Length, points.Length);
        Array.Copy(points, positions, n);
        return n;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= points.Length)
        {
            Debug.LogError($"LineRenderer {name}: position {index} is outside its {points.Length} points.");
            return;
        }
        points[index] = position;
        dirty = true;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < points.Length ? points[index] : Vector3.zero;

    internal override void OnAttached() => World.Current.Lines.Add(this);
    internal override void OnDetached()
    {
        World.Current.Lines.Remove(this);
        Destroy(ribbon);
    }

    // The ribbon in world space as this camera sees it; null with fewer than two points.
    internal Mesh? RibbonFor(Vector3 eye, Vector3 forward, bool orthographic)
    {
        if (points.Length < 2) return null;
        var world = useWorldSpace ? points : points.Select(p => transform.TransformPoint(p)).ToArray();
        // In world space builtPoints is the points array itself, so the comparison cannot notice
        // an edit and dirty must. In local space the points are transformed afresh on each call,
        // so the comparison catches a moved object.
        if (!dirty && builtFor == (eye, forward) && world.AsSpan().SequenceEqual(builtPoints)) return ribbon;
        // A loop repeats its first point at the end, so 4 points become 5 and the last segment
        // closes the shape.
        Build(loop ? [.. world, world[0]] : world, eye, forward, orthographic);
        (builtFor, builtPoints, dirty) = ((eye, forward), world, false);
        return ribbon;
    }

    private void Build(Vector3[] p, Vector3 eye, Vector3 forward, bool orthographic)
    {
        var n = p.Length;
        var lengths = new float[n];
        for (var i = 1; i < n; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(p[i - 1], p[i]);
        var total = lengths[n - 1];
        var vertices = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        var colors = new Color[n * 2];
        for (var i = 0; i < n; i++)
        {
            // Fraction of the length covered: points at 0, 1 and 4 along a line give 0, 0.25 and
            // 1. When all points coincide the index is used instead, avoiding 0/0; RibbonFor's
            // two-point minimum keeps n - 1 above zero.
            var t = total > 0 ? lengths[i] / total : (float)i / (n - 1);
            // Inner points take the direction from previous to next neighbour, which shares a bend
            // between both segments; the ends use their single segment.
            var tangent = (p[Math.Min(i + 1, n - 1)] - p[Math.Max(i - 1, 0)]).normalized;
            var view = orthographic ? -forward : (eye - p[i]).normalized;
            var side = Vector3.Cross(tangent, view);
            // A line running straight at the viewer has no sideways direction, so the cross
            // product nearly vanishes and world up stands in for the view.
            if (side.sqrMagnitude < 1e-12f) side = Vector3.Cross(tangent, Vector3.up);
            side = side.normalized * (Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier * 0.5f);
            vertices[i * 2] = p[i] - side;
            vertices[i * 2 + 1] = p[i] + side;
            // For lengths 0, 1 and 4, u runs 0, 1, 2 per segment, 0, 1, 4 when tiled, and 0, 0.25,
            // 1 otherwise.
            var u = textureMode switch
            {
                LineTextureMode.RepeatPerSegment => i,
                LineTextureMode.Tile => lengths[i],
                _ => t,
            };
            uv[i * 2] = new Vector2(u, 0);
            uv[i * 2 + 1] = new Vector2(u, 1);
            colors[i * 2] = colors[i * 2 + 1] = Color.Lerp(startColor, endColor, t);
        }
        var triangles = new int[(n - 1) * 6];
        for (var i = 0; i < n - 1; i++)
        {
            // Each point owns two vertices, so segment 0 gives triangles 0, 2, 1 and 1, 2, 3,
            // which share the edge 1-2.
            var v = i * 2;
            triangles[i * 6] = v;
            triangles[i * 6 + 1] = v + 2;
            triangles[i * 6 + 2] = v + 1;
            triangles[i * 6 + 3] = v + 1;
            triangles[i * 6 + 4] = v + 2;
            triangles[i * 6 + 5] = v + 3;
        }
        ribbon.Clear();
        ribbon.vertices = vertices;
        ribbon.uv = uv;
        ribbon.colors = colors;
        ribbon.triangles = triangles;
        ribbon.normals = Enumerable.Repeat(Vector3.up, vertices.Length).ToArray();
        ribbon.RecalculateBounds();
    }
}
