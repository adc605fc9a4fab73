/*
 * Keeps vertex data, triangle indices and bounds for renderers, colliders and graphics backends.
 * Public properties copy arrays both ways, so an edit counts only once the array is assigned back,
 * which raises version; the internal spans read the same arrays without copying. Vertices must be
 * assigned before triangles, whose indices are checked against them, and normals are computed from
 * both.
 */
namespace Engine;

// Triangles in the object's local space. Changing any array bumps the version, so backends upload again.
public sealed class Mesh : Object
{
    private Vector3[] vertexArray = [];
    private Vector3[] normalArray = [];
    private Vector2[] uvArray = [];
    private Vector2[] uv2Array = [];
    private Color[] colorArray = [];
    private int[] triangleArray = [];

    internal int version;

    public Mesh() => name = "Mesh";

    public Vector3[] vertices
    {
        get => (Vector3[])vertexArray.Clone();
        set
        {
            // Bounds are recomputed on each assignment, which replaces any set by hand; set custom
            // bounds afterwards.
            vertexArray = (Vector3[])value.Clone();
            RecalculateBounds();
            version++;
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalArray.Clone();
        set
        {
            normalArray = (Vector3[])value.Clone();
            version++;
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvArray.Clone();
        set
        {
            uvArray = (Vector2[])value.Clone();
            version++;
        }
    }

    // A second set of coordinates; with a Texture2DArray its x is the layer.
    public Vector2[] uv2
    {
        get => (Vector2[])uv2Array.Clone();
        set
        {
            uv2Array = (Vector2[])value.Clone();
            version++;
        }
    }

    public Color[] colors
    {
        get => (Color[])colorArray.Clone();
        set
        {
            colorArray = (Color[])value.Clone();
            version++;
        }
    }

    public int[] triangles
    {
        get => (int[])triangleArray.Clone();
        set
        {
            // With four vertices the valid indices are 0 to 3. Both checks run before the
            // assignment, so a rejected array leaves the old triangles and version as they were.
            foreach (var i in value)
                if (i < 0 || i >= vertexArray.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertexArray.Length} vertices.");
            if (value.Length % 3 != 0) throw new ArgumentException("Triangles come in threes.");
            triangleArray = (int[])value.Clone();
            version++;
        }
    }

    public int vertexCount => vertexArray.Length;
    /// <summary>
    /// Setting this does not raise version, as it changes no vertex data.
    /// </summary>
    public Bounds bounds { get; set; }

    /// <summary>
    /// A view of the current array: a later assignment swaps in a new array, and a span taken
    /// earlier still shows the old one.
    /// </summary>
    internal ReadOnlySpan<Vector3> Vertices => vertexArray;
    internal ReadOnlySpan<Vector3> Normals => normalArray;
    internal ReadOnlySpan<Vector2> Uvs => uvArray;
    internal ReadOnlySpan<Vector2> Uvs2 => uv2Array;
    internal ReadOnlySpan<Color> Colors => colorArray;
    internal ReadOnlySpan<int> Triangles => triangleArray;

    public void Clear()
    {
        vertexArray = [];
        normalArray = [];
        uvArray = [];
        uv2Array = [];
        colorArray = [];
        triangleArray = [];
        bounds = default;
        // Counts on instead of restarting at zero, so an emptied mesh is not mistaken for one
        // already uploaded.
        version++;
    }

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0)
        {
            bounds = default;
            return;
        }
        // Starts from the first vertex, not from an empty box at the origin: vertices at x = 5 and
        // x = 7 give 5 to 7, not 0 to 7.
        var b = new Bounds(vertexArray[0], Vector3.zero);
        foreach (var v in vertexArray) b.Encapsulate(v);
        bounds = b;
    }

    // Area-weighted vertex normals from the triangles.
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        for (var i = 0; i + 2 < triangleArray.Length; i += 3)
        {
            int a = triangleArray[i], b = triangleArray[i + 1], c = triangleArray[i + 2];
            // Clockwise front faces in the left-handed world.
            var face = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        // Goes through the property so that version rises.
        normals = n;
    }

    internal override void DestroyNow()
    {
        // Marks the mesh as equal to null, then has Graphics release what it holds for it.
        destroyed = true;
        Rendering.Graphics.Release(this);
    }

    public static Mesh Primitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Primitives.Cube(),
        PrimitiveType.Sphere => Primitives.Sphere(24, 16),
        PrimitiveType.Plane => Primitives.Plane(10f, 10),
        PrimitiveType.Quad => Primitives.Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };
}
