/*
 * Keeps one uploaded Raylib mesh for a Mesh, together with the version it was built from. Get
 * returns that copy while the versions match; otherwise it unloads the old copy, builds the vertex
 * arrays in native memory and uploads them. Release and Dispose free the GPU copies, so both need
 * the window's graphics context to be still open.
 */
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Rendering;

// The GPU copies of meshes, re-uploaded when a mesh changes. Meshes with more vertices than 16-bit indices
// reach are uploaded unindexed.
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<Mesh, (Rl.Mesh mesh, int version)> meshes = new();

    public Rl.Mesh Get(Mesh mesh)
    {
        // On a miss known is the default value, whose VaoId is 0, so the unload below is skipped
        // for a mesh seen for the first time.
        if (meshes.TryGetValue(mesh, out var known) && known.version == mesh.version) return known.mesh;
        if (known.mesh.VaoId != 0) RaylibApi.UnloadMesh(known.mesh);
        var gm = Build(mesh);
        RaylibApi.UploadMesh(&gm, false);
        meshes[mesh] = (gm, mesh.version);
        return gm;
    }

    public void Release(Mesh mesh)
    {
        if (meshes.Remove(mesh, out var gm)) RaylibApi.UnloadMesh(gm.mesh);
    }

    private static Rl.Mesh Build(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        // Normals count only when there is one for each vertex; otherwise they are computed from
        // the triangles.
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals.ToArray() : FlatNormals(vertices, triangles);
        var uvs = mesh.Uvs;
        var uvs2 = mesh.Uvs2;
        var colors = mesh.Colors;
        var indexed = vertices.Length <= ushort.MaxValue;
        // Unindexed, a vertex is written out once per index: 70000 vertices used by 300000 indices
        // become 300000 vertices and 100000 triangles.
        var count = indexed ? vertices.Length : triangles.Length;
        var gm = new Rl.Mesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)RaylibApi.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)RaylibApi.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)RaylibApi.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        // Colours and second UVs stay null pointers unless their count matches the vertices; the
        // loop tests the pointers, not the lengths.
        if (colors.Length == vertices.Length) gm.Colors = (byte*)RaylibApi.MemAlloc((uint)(count * 4));
        if (uvs2.Length == vertices.Length) gm.TexCoords2 = (float*)RaylibApi.MemAlloc((uint)(count * 2 * sizeof(float)));
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : triangles[i];
            var v = vertices[src];
            var n = normals[src];
            gm.Vertices[i * 3] = v.x;
            gm.Vertices[i * 3 + 1] = v.y;
            gm.Vertices[i * 3 + 2] = v.z;
            gm.Normals[i * 3] = n.x;
            gm.Normals[i * 3 + 1] = n.y;
            gm.Normals[i * 3 + 2] = n.z;
            // A short or empty UV array is allowed: vertices past its end get (0, 0).
            var uv = src < uvs.Length ? uvs[src] : Vector2.zero;
            gm.TexCoords[i * 2] = uv.x;
            gm.TexCoords[i * 2 + 1] = uv.y;
            if (gm.TexCoords2 != null)
            {
                gm.TexCoords2[i * 2] = uvs2[src].x;
                gm.TexCoords2[i * 2 + 1] = uvs2[src].y;
            }
            if (gm.Colors == null) continue;
            Color32 c = colors[src];
            gm.Colors[i * 4] = c.r;
            gm.Colors[i * 4 + 1] = c.g;
            gm.Colors[i * 4 + 2] = c.b;
            gm.Colors[i * 4 + 3] = c.a;
        }
        if (indexed)
        {
            gm.Indices = (ushort*)RaylibApi.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
            for (var i = 0; i < triangles.Length; i++) gm.Indices[i] = (ushort)triangles[i];
        }
        return gm;
    }

    /// <summary>
    /// Despite the name, a vertex shared by several triangles gets their blended normal, so shared
    /// edges look smooth.
    /// </summary>
    private static Vector3[] FlatNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            // The cross product is left unnormalized: its length is twice the triangle's area, so
            // larger triangles weigh more in the sum.
            var face = Vector3.Cross(vertices[triangles[i + 1]] - vertices[triangles[i]], vertices[triangles[i + 2]] - vertices[triangles[i]]);
            n[triangles[i]] += face;
            n[triangles[i + 1]] += face;
            n[triangles[i + 2]] += face;
        }
        // A vertex that no triangle uses, or whose faces cancel out, has a zero sum and no
        // direction, so it points up.
        for (var i = 0; i < n.Length; i++) n[i] = n[i].sqrMagnitude > 0 ? n[i].normalized : Vector3.up;
        return n;
    }

    public void Dispose()
    {
        foreach (var (m, _) in meshes.Values) RaylibApi.UnloadMesh(m);
        meshes.Clear();
    }
}
