/*
 * Turns a model's JSON description into two results at once: a compact object template, and the
 * flat list of coloured triangles an icon is drawn from. Write checks the layer, lets Parts walk
 * the part tree, then adds the root's collider and animator. Parts calls itself for nested parts,
 * handing down the combined matrix and appending to the one shared face list. The faces stay in
 * the model's unturned space, while the yaw goes only into the template, so whatever must match
 * the template has to apply the yaw itself.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentBuild.Art;

// A model source (parts of simple shapes, each with a size, place, turn and colour) to an object template:
// one child object per part, so a part ("Head", "Tail", "Blades") can be turned or bobbed on its own.
// "yaw" turns the whole model about the vertical in the template (icons keep the model as drawn), and
// "animator": "walker" gives it the animal's motions (WalkerAnimator).
//   { "layer": "PlanetObject", "collider": true, "yaw": 180, "animator": "walker", "parts": [
//       { "name": "Trunk", "shape": "cylinder", "sides": 6, "size": [0.2, 0.6, 0.2], "at": [0, 0.3, 0],
//         "turn": [0, 0, 0], "pivot": [0, 0, 0], "color": "#8B5A2B", "glow": false,
//         "colors": ["#..", "#.."], "pattern": "bands|patches", "seed": 1, "parts": [ ...children ] } ] }
public static class ModelWriter
{
    public const string Shader = "Legacy Shaders/Diffuse";
    public const string GlowShader = "Unlit/Texture";

    /// <summary>
    /// A missing layer is allowed and is then left out of the template, but a layer name the engine
    /// doesn't know stops the build. The returned faces ignore the yaw.
    /// </summary>
    public static (string Template, List<ModelFace> Faces) Write(string name, JsonObject spec, string source)
    {
        var layer = spec["layer"]?.GetValue<string>();
        if (layer is not null && Engine.LayerMask.NameToLayer(layer) < 0)
            throw new ContentBuildException($"{source}: model \"{name}\" names unknown layer \"{layer}\".");
        var faces = new List<ModelFace>();
        var where = $"{source}: model \"{name}\"";
        var yaw = Float(spec["yaw"], 0f);
        // System.Numerics works in radians and the source in degrees, hence the factor. The matrix
        // is used twice: to move top-level parts and to turn the collider's corners.
        var turned = Matrix4x4.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0);
        var children = Parts(spec["parts"] as JsonArray, Matrix4x4.Identity, layer, faces, where, turned, yaw);
        // A missing "parts", or one that isn't an array, arrives here as an empty list too, so it
        // gives this same error.
        if (children.Count == 0)
            throw new ContentBuildException($"{where} has no parts.");
        var root = new JsonObject { ["name"] = name };
        if (layer is not null) root["layer"] = layer;
        var components = new JsonArray();
        if (spec["collider"]?.GetValue<bool>() == true)
        {
            // The faces carry no yaw but the template does, so the corners are turned before they
            // are measured. Without that, a long model at yaw 90 would get a box lying across it.
            var corners = faces.SelectMany(f => new[] { f.A, f.B, f.C }).Select(v => Vector3.Transform(v, turned)).ToList();
            // Starting from the largest and smallest floats lets the first corner replace both
            // bounds, and the box is then their middle and their difference: from -1 to 3 gives
            // centre 1 and size 4.
            var min = corners.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
            var max = corners.Aggregate(new Vector3(float.MinValue), Vector3.Max);
            components.Add(new JsonObject
            {
                ["type"] = "Engine.BoxCollider",
                ["fields"] = new JsonObject { ["center"] = Field((min + max) / 2), ["size"] = Field(max - min) },
            });
        }
        switch (spec["animator"]?.GetValue<string>())
        {
            case null: break;
            // The animator gets only the top-level children, and gets them after Parts has written
            // their final position and rotation, because its keys are added to that pose. Parts
            // nested deeper can't be given tracks here.
            case WalkerAnimator.Name: components.Add(WalkerAnimator.Component(children.OfType<JsonObject>().ToList())); break;
            case var other: throw new ContentBuildException($"{where} names unknown animator \"{other}\" ({WalkerAnimator.Name}).");
        }
        if (components.Count > 0) root["components"] = components;
        root["children"] = new JsonArray([.. children]);
        return (root.ToJsonString(new JsonSerializerOptions { WriteIndented = false }), faces);
    }

    // Top-level parts are placed turned by the model's yaw; their own children follow them.
    private static List<JsonNode> Parts(JsonArray? parts, Matrix4x4 parent, string? layer, List<ModelFace> faces, string source,
        Matrix4x4 turned = default, float yaw = 0f)
    {
        // Each part becomes a mesh, some faces and a template child. The faces need positions in
        // the whole model and so use the parent matrix, while the template keeps each child
        // relative to its parent.
        var list = new List<JsonNode>();
        foreach (var node in parts ?? [])
        {
            if (node is not JsonObject part) throw new ContentBuildException($"{source}: a part is not an object.");
            var partName = part["name"]?.GetValue<string>() ?? throw new ContentBuildException($"{source}: a part has no name.");
            var where = $"{source}, part \"{partName}\"";
            var size = Vector(part["size"], Vector3.One, where);
            var at = Vector(part["at"], Vector3.Zero, where);
            var turn = Vector(part["turn"], Vector3.Zero, where);
            var mesh = LowPolyMesh.Make(part["shape"]?.GetValue<string>() ?? "box", Int(part["sides"], 6), Int(part["detail"], 1),
                Float(part["taper"], 1f), Float(part["inner"], 0.6f), where);
            // Size and pivot go into the mesh itself, since the child is written with a position
            // and a rotation but no scale.
            mesh.Transform(size, Vector(part["pivot"], Vector3.Zero, where));
            var color = ArtColor.Parse(part["color"]?.GetValue<string>() ?? "#FFFFFF", where);
            var palette = part["colors"] as JsonArray;
            var painted = palette is { Count: > 0 };
            if (palette is { Count: > 0 })
                mesh.Paint(palette.Select(c => ArtColor.Parse(c!.GetValue<string>(), where)).ToList(),
                    part["pattern"]?.GetValue<string>() ?? "patches", Int(part["seed"], 1));
            var glow = part["glow"]?.GetValue<bool>() == true;

            // Vectors are rows here, so the left matrix acts first: the part turns about its own
            // origin, then moves to "at". Swapping the factors would swing the part around its
            // parent's origin instead.
            var local = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(
                turn.Y * MathF.PI / 180, turn.X * MathF.PI / 180, turn.Z * MathF.PI / 180)) * Matrix4x4.CreateTranslation(at);
            // The same order up the tree: a child at [0, 1, 0] under an unturned parent at [0, 2,
            // 0] ends at height 3.
            var world = local * parent;
            var meshJson = mesh.ToJson();
            var faceColors = meshJson.TryGetValue("colors", out var c) ? (float[])c : null;
            var index = 0;
            foreach (var (a, b, cc) in mesh.Triangles())
            {
                // A painted mesh has 12 colour floats per triangle, three corners of four
                // channels, and the first corner stands for the face: triangle 2 reads from index
                // 24. This needs Triangles() to run in the same order as the colour array. The
                // cast cuts fractions off, so 0.5 becomes 127.
                var faceColor = faceColors is null ? color
                    : new ArtColor((byte)(faceColors[index * 12] * 255), (byte)(faceColors[index * 12 + 1] * 255), (byte)(faceColors[index * 12 + 2] * 255));
                faces.Add(new ModelFace(Vector3.Transform(a, world), Vector3.Transform(b, world), Vector3.Transform(cc, world),
                    glow ? faceColor with { A = 254 } : faceColor));
                index++;
            }
            // A painted mesh brings its own colours, so its material is white and keeps only the
            // alpha of "color".
            var material = new JsonObject
            {
                ["color"] = Floats(painted ? new ArtColor(255, 255, 255, color.A) : color),
                ["shader"] = glow ? GlowShader : Shader,
            };
            if (glow) material["unlit"] = true;
            var child = new JsonObject { ["name"] = partName };
            if (layer is not null) child["layer"] = layer;
            // Only the top-level call passes a yaw. At yaw 180 a part at [1, 0, 2] moves to [-1,
            // 0, -2], and its y angle grows by 180. Its faces were added above with the unturned
            // values.
            if (yaw != 0f)
            {
                // A turn about the vertical before the part's own: the yaw adds to its y angle.
                at = Vector3.Transform(at, turned);
                turn += new Vector3(0, yaw, 0);
            }
            child["position"] = Vec(at);
            // A zero turn is left out, and WalkerAnimator reads a missing rotation as zero.
            if (turn != Vector3.Zero) child["rotation"] = Vec(turn);
            child["components"] = new JsonArray(
                new JsonObject { ["type"] = "Engine.MeshFilter", ["fields"] = new JsonObject { ["sharedMesh"] = JsonSerializer.SerializeToNode(meshJson) } },
                new JsonObject { ["type"] = "Engine.MeshRenderer", ["fields"] = new JsonObject { ["sharedMaterial"] = material } });
            // Children get no yaw of their own, as they already turn with their parent and would
            // otherwise turn twice. They share the layer and the face list.
            var grand = Parts(part["parts"] as JsonArray, world, layer, faces, source, Matrix4x4.Identity);
            if (grand.Count > 0) child["children"] = new JsonArray([.. grand]);
            list.Add(child);
        }
        return list;
    }

    private static JsonArray Floats(ArtColor color) => new([.. color.ToFloats().Select(f => (JsonNode)f)]);

    /// <summary>
    /// Four decimals are kept, so a third is written as 0.3333.
    /// </summary>
    private static JsonArray Vec(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    // A component's vector field is a record of x, y and z (an object's own position is a list).
    private static JsonObject Field(Vector3 v) => new() { ["x"] = MathF.Round(v.X, 4), ["y"] = MathF.Round(v.Y, 4), ["z"] = MathF.Round(v.Z, 4) };

    /// <summary>
    /// A single number fills all three axes, so a size of 2 means [2, 2, 2]. Null gives the
    /// fallback, and an array of another length is an error.
    /// </summary>
    private static Vector3 Vector(JsonNode? node, Vector3 fallback, string source) => node switch
    {
        null => fallback,
        JsonValue single => new Vector3(single.GetValue<float>()),
        JsonArray { Count: 3 } a => new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>()),
        _ => throw new ContentBuildException($"{source}: \"{node.ToJsonString()}\" is not a number or [x, y, z]."),
    };

    /// <summary>
    /// Only a missing or null value falls back; a value of the wrong kind makes GetValue throw.
    /// </summary>
    private static int Int(JsonNode? node, int fallback) => node is null ? fallback : node.GetValue<int>();

    private static float Float(JsonNode? node, float fallback) => node is null ? fallback : node.GetValue<float>();
}
