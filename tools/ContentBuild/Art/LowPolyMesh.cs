/*
 * Builds the triangles of one simple shape and gives them out as JSON data or as corner triples.
 * Make picks the shape, whose builder sends its triangles through Add, which fixes their facing,
 * or through AddRaw for the flat ring. Transform and Paint then change the finished mesh, and
 * Paint looks at the corners as they stand, so calling it before or after Transform can give
 * different colours. The three lists run in parallel, and each run of three entries is one
 * triangle.
 */
using System.Numerics;

namespace ContentBuild.Art;

// Flat-shaded triangles of one model part (every triangle has its own corners, so each face is one colour
// under the light). Shapes are unit-sized around the origin and scaled by the part's size.
public sealed class LowPolyMesh
{
    private readonly List<Vector3> vertices = [];
    /// <summary>
    /// One normal per corner, at the same index as its vertex.
    /// </summary>
    private readonly List<Vector3> normals = [];
    /// <summary>
    /// Empty until Paint runs, then one colour per corner.
    /// </summary>
    private readonly List<ArtColor> colors = [];

    public int TriangleCount => vertices.Count / 3;

    /// <summary>
    /// Arguments a shape has no use for are ignored. Sides are raised to at least 3, the fewest
    /// that enclose an area, and detail is held to 0 to 3 because each step multiplies the sphere's
    /// faces by four.
    /// </summary>
    public static LowPolyMesh Make(string shape, int sides, int detail, float taper, float inner, string source)
    {
        var mesh = new LowPolyMesh();
        switch (shape)
        {
            case "box": mesh.Box(); break;
            case "cylinder": mesh.Cylinder(Math.Max(3, sides), taper); break;
            // A cone is a cylinder whose top radius is zero.
            case "cone": mesh.Cylinder(Math.Max(3, sides), 0f); break;
            case "sphere": mesh.Sphere(Math.Clamp(detail, 0, 3)); break;
            case "wedge": mesh.Wedge(); break;
            // Staying below 1 keeps some width between the inner and outer rim.
            case "ring": mesh.Ring(Math.Max(3, sides), Math.Clamp(inner, 0f, 0.99f)); break;
            default: throw new ContentBuildException($"{source}: unknown shape \"{shape}\" (box, cylinder, cone, sphere, wedge, ring).");
        }
        return mesh;
    }

    // Scales and shifts the corners (the part's size, and its pivot offset in units of its size).
    public void Transform(Vector3 size, Vector3 offset)
    {
        // The offset is added before scaling, so it counts in sizes: a corner at 0.5 with offset
        // 0.5 and size 2 lands at 2.
        for (var i = 0; i < vertices.Count; i++) vertices[i] = (vertices[i] + offset) * size;
        for (var i = 0; i < normals.Count; i++)
        {
            // Normals follow the inverse scale so slanted faces keep their light.
            var n = normals[i] / new Vector3(size.X == 0 ? 1 : size.X, size.Y == 0 ? 1 : size.Y, size.Z == 0 ? 1 : size.Z);
            // A vector of length zero cannot be normalised, so the old normal stays.
            normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : normals[i];
        }
    }

    // One colour per face: by height band (planets' stripes) or scattered by a seeded hash (continents).
    public void Paint(IReadOnlyList<ArtColor> palette, string pattern, int seed)
    {
        // Painting again replaces the earlier colours. The palette needs at least one colour, as
        // its count is used as a divisor.
        colors.Clear();
        for (var t = 0; t < TriangleCount; t++)
        {
            var centre = (vertices[t * 3] + vertices[t * 3 + 1] + vertices[t * 3 + 2]) / 3f;
            int index;
            if (pattern == "bands")
            {
                // Maps the height from bottom to top onto 0 to 1, taking the mesh as centred on
                // the origin. The tiny addend avoids dividing by zero on a flat mesh, and the
                // upper limit keeps the top face in the last band.
                var y = Math.Clamp(centre.Y / (Bounds().Y * 0.5f + 1e-6f) * 0.5f + 0.5f, 0f, 0.9999f);
                // The palette runs through twice from bottom to top: with 3 colours there are 6
                // bands, and y = 0.6 gives band 3, which is colour 0 again.
                index = (int)(y * palette.Count * 2) % palette.Count;
            }
            else
            {
                // Faces whose centres fall in the same cube, a third of a unit wide, get the same
                // colour, which makes patches rather than single specks.
                var cell = new Vector3(MathF.Floor(centre.X * 3), MathF.Floor(centre.Y * 3), MathF.Floor(centre.Z * 3));
                index = (int)(Hash(seed, (int)cell.X, (int)cell.Y, (int)cell.Z) % (uint)palette.Count);
            }
            // One entry per corner keeps the colours in step with the vertices.
            for (var k = 0; k < 3; k++) colors.Add(palette[index]);
        }
    }

    /// <summary>
    /// Works per axis, so the result is a corner of the bounding box and need not be a vertex.
    /// </summary>
    public Vector3 Min() => vertices.Aggregate(new Vector3(float.MaxValue), Vector3.Min);

    public Vector3 Max() => vertices.Aggregate(new Vector3(float.MinValue), Vector3.Max);

    private Vector3 Bounds() => Max() - Min();

    // The ".mesh" form: vertices, triangles, normals and, when painted, colours.
    public Dictionary<string, object> ToJson()
    {
        // No corner is shared, so the triangle indices simply count up from 0.
        var json = new Dictionary<string, object>
        {
            ["vertices"] = vertices.SelectMany(v => new[] { R(v.X), R(v.Y), R(v.Z) }).ToArray(),
            ["triangles"] = Enumerable.Range(0, vertices.Count).ToArray(),
            ["normals"] = normals.SelectMany(v => new[] { R(v.X), R(v.Y), R(v.Z) }).ToArray(),
        };
        if (colors.Count == vertices.Count)
            json["colors"] = colors.SelectMany(c => c.ToFloats()).ToArray();
        return json;
    }

    public IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> Triangles()
    {
        for (var t = 0; t < TriangleCount; t++) yield return (vertices[t * 3], vertices[t * 3 + 1], vertices[t * 3 + 2]);
    }

    /// <summary>
    /// Rounding a tiny negative number gives negative zero; the comparison turns it into plain 0.
    /// </summary>
    private static float R(float v) => MathF.Round(v, 4) is var r && r == 0 ? 0 : r;

    // Front faces turn their front (b - a) x (c - a) away from the shape's centre: every shape here is convex.
    private void Add(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        // Drops triangles with almost no area, whose normal would be meaningless.
        if (n.LengthSquared() < 1e-12f) return;
        // A negative dot product means the normal points towards the origin. Swapping two corners
        // reverses the winding, and the normal is negated to match, so builders may list corners
        // in either direction.
        if (Vector3.Dot(n, (a + b + c) / 3f) < 0)
        {
            (b, c) = (c, b);
            n = -n;
        }
        AddRaw(a, b, c, Vector3.Normalize(n));
    }

    /// <summary>
    /// Takes winding and normal as given. The ring needs this because its plane passes through the
    /// origin, where the facing test in Add has no answer.
    /// </summary>
    private void AddRaw(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        vertices.AddRange([a, b, c]);
        normals.AddRange([n, n, n]);
    }

    /// <summary>
    /// The corners must follow the outline, as the square is cut along the line from a to c.
    /// </summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Add(a, b, c);
        Add(a, c, d);
    }

    private void Box()
    {
        // Turns 0 and 1 into -0.5 and 0.5, so each face below can be written as corners of a unit
        // cube.
        Vector3 P(int x, int y, int z) => new(x - 0.5f, y - 0.5f, z - 0.5f);
        Quad(P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0));
        Quad(P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1));
        Quad(P(0, 0, 0), P(0, 0, 1), P(0, 1, 1), P(0, 1, 0));
        Quad(P(1, 0, 0), P(1, 0, 1), P(1, 1, 1), P(1, 1, 0));
        Quad(P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1));
        Quad(P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1));
    }

    private void Cylinder(int sides, float taper)
    {
        // Index i + 1 may equal sides; the angle is then a full turn and closes the shape.
        Vector3 Rim(int i, float y, float r)
        {
            var a = 2 * MathF.PI * i / sides;
            return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        // Taper 1 gives straight walls, 0.5 a top radius of 0.25, and 0 a point.
        var top = 0.5f * taper;
        for (var i = 0; i < sides; i++)
        {
            var (b0, b1) = (Rim(i, -0.5f, 0.5f), Rim(i + 1, -0.5f, 0.5f));
            var (t0, t1) = (Rim(i, 0.5f, top), Rim(i + 1, 0.5f, top));
            // With no top radius the wall is a single triangle up to the tip, and the top cap is
            // left out.
            if (top > 0) Quad(b0, b1, t1, t0);
            else Add(b0, b1, new Vector3(0, 0.5f, 0));
            Add(new Vector3(0, -0.5f, 0), b0, b1);
            if (top > 0) Add(new Vector3(0, 0.5f, 0), t0, t1);
        }
    }

    private void Wedge()
    {
        // A roof: a triangle across x and y, drawn out along z.
        var l0 = new Vector3(-0.5f, -0.5f, -0.5f); var r0 = new Vector3(0.5f, -0.5f, -0.5f); var p0 = new Vector3(0, 0.5f, -0.5f);
        var l1 = l0 with { Z = 0.5f }; var r1 = r0 with { Z = 0.5f }; var p1 = p0 with { Z = 0.5f };
        // Two end triangles, then the floor and both slopes as quads: 8 triangles in all.
        Add(l0, r0, p0);
        Add(l1, r1, p1);
        Quad(l0, l1, r1, r0);
        Quad(l0, p0, p1, l1);
        Quad(r0, r1, p1, p0);
    }

    private void Ring(int sides, float inner)
    {
        for (var i = 0; i < sides; i++)
        {
            Vector3 At(int k, float r) => new(MathF.Cos(2 * MathF.PI * k / sides) * r * 0.5f, 0, MathF.Sin(2 * MathF.PI * k / sides) * r * 0.5f);
            var (o0, o1, i0, i1) = (At(i, 1), At(i + 1, 1), At(i, inner), At(i + 1, inner));
            // The corners are ordered so that the front faces up, matching the normal; no
            // underside is made.
            AddRaw(o0, i0, o1, Vector3.UnitY);
            AddRaw(o1, i0, i1, Vector3.UnitY);
        }
    }

    private void Sphere(int detail)
    {
        // The golden ratio, which places the 12 corners of a regular icosahedron with 20 faces.
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        // Each pass splits every face into four: 20, 80, 320, then 1280 triangles at detail 3.
        for (var d = 0; d < detail; d++)
        {
            var next = new List<(int, int, int)>();
            var mids = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // The smaller index goes first, so the two faces sharing an edge find the same
                // midpoint whichever way they run along it.
                var key = a < b ? (a, b) : (b, a);
                if (mids.TryGetValue(key, out var m)) return m;
                v.Add((v[a] + v[b]) / 2f);
                return mids[key] = v.Count - 1;
            }
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three triangles at the corners and one in the middle.
                next.AddRange([(a, ab, ca), (b, bc, ab), (c, ca, bc), (ab, bc, ca)]);
            }
            faces = next;
        }
        // Midpoints lie inside the sphere until this step pushes every corner out to radius 0.5.
        foreach (var (a, b, c) in faces)
            Add(Vector3.Normalize(v[a]) * 0.5f, Vector3.Normalize(v[b]) * 0.5f, Vector3.Normalize(v[c]) * 0.5f);
    }

    /// <summary>
    /// Mixes seed and cell using integers only, so the same input gives the same colour on each
    /// build. The sums are meant to wrap around in uint, and negative cells are cast the same way.
    /// </summary>
    private static uint Hash(int seed, int x, int y, int z)
    {
        var h = (uint)seed * 374761393u + (uint)x * 668265263u + (uint)y * 2246822519u + (uint)z * 3266489917u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }
}
