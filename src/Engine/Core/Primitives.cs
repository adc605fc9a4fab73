/*
 * Each shape fills lists of positions, normals and texture coordinates that run in step, plus a
 * list of indices with three entries to a triangle, and Build turns them into a Mesh. Sphere and
 * Plane lay out a grid of points and join neighbouring rows; Cube and Quad work from four corners
 * to a face.
 */
namespace Engine.Core;

// Meshes built in code, sized like the engine's standard primitives: a unit cube, a sphere of diameter 1,
// a 10x10 plane facing up, and a unit quad facing the camera (towards -Z).
internal static class Primitives
{
    public static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        // Faces share no corners, because a corner needs a different normal on each face it
        // touches: 24 vertices and 36 indices in all. The up vector must be at right angles to the
        // normal, or the cross product shrinks and the face with it.
        void Face(Vector3 normal, Vector3 up)
        {
            var right = Vector3.Cross(up, normal);
            var c = normal * 0.5f;
            // Taken before the corners are added, so the indices point at this face's own four:
            // the second face starts at 4 and uses 4, 5, 6 and 4, 6, 7.
            var start = v.Count;
            v.Add(c - right * 0.5f - up * 0.5f);
            v.Add(c - right * 0.5f + up * 0.5f);
            v.Add(c + right * 0.5f + up * 0.5f);
            v.Add(c + right * 0.5f - up * 0.5f);
            for (var i = 0; i < 4; i++) n.Add(normal);
            uv.AddRange([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)]);
            t.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        Face(Vector3.back, Vector3.up);
        Face(Vector3.forward, Vector3.up);
        Face(Vector3.left, Vector3.up);
        Face(Vector3.right, Vector3.up);
        Face(Vector3.up, Vector3.forward);
        Face(Vector3.down, Vector3.back);
        return Build("Cube", v, n, uv, t);
    }

    /// <summary>
    /// Both counts must be at least 1, as they are divisors. Rows run from the top pole down, and
    /// the last column repeats the position of the first with u at 1 instead of 0, so the texture
    /// doesn't run backwards across the seam.
    /// </summary>
    public static Mesh Sphere(int segments, int rings)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * 0.5f);
                n.Add(dir);
                uv.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                // A row holds segments + 1 points and b lies right below a: with 4 segments, row 1
                // and column 2 give a = 7 and b = 12.
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                t.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return Build("Sphere", v, n, uv, t);
    }

    public static Mesh Plane(float size, int cells)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                // The cast avoids whole-number division, which would give 0 up to the last column.
                // With size 10 and 10 cells, x = 3 lands at (0.3 - 0.5) * 10 = -2.
                v.Add(new Vector3((x / (float)cells - 0.5f) * size, 0f, (z / (float)cells - 0.5f) * size));
                n.Add(Vector3.up);
                uv.Add(new Vector2(x / (float)cells, z / (float)cells));
            }
        }
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = z * (cells + 1) + x;
                var b = a + cells + 1;
                t.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }
        return Build("Plane", v, n, uv, t);
    }

    public static Mesh Quad()
    {
        Vector3[] v = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)];
        Vector3[] n = [Vector3.back, Vector3.back, Vector3.back, Vector3.back];
        Vector2[] uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        return Build("Quad", v, n, uv, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>
    /// The three vertex sequences must be equally long, since an index in t picks the same position
    /// in each.
    /// </summary>
    private static Mesh Build(string name, IEnumerable<Vector3> v, IEnumerable<Vector3> n, IEnumerable<Vector2> uv, IEnumerable<int> t)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = v.ToArray();
        mesh.normals = n.ToArray();
        mesh.uv = uv.ToArray();
        mesh.triangles = t.ToArray();
        return mesh;
    }
}
