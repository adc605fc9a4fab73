/*
 * Registers files in memory with Resources and loads them back the way packaged ones are asked
 * for, by path or by scene name. The Grid template carries its mesh and material inline, so one
 * load exercises layers, child objects, components and both inline assets. Broken meshes are
 * parsed straight from JSON and must cost only the mesh, with an error in the log. Each test that
 * creates objects holds a host for its duration.
 */
using Engine;

namespace Engine.Tests;

public class BuiltInResourceTests
{
    private const string Grid = """
        { "name": "Quad Grid", "layer": "Terrain",
          "children": [ { "name": "Cell", "layer": "PlanetObject", "components": [
            { "type": "Engine.MeshFilter", "fields": { "sharedMesh": { "vertices": [0, 0, 0, 0, 0, 1, 1, 0, 0], "triangles": [0, 1, 2] } } },
            { "type": "Engine.MeshRenderer", "fields": { "sharedMaterial": { "color": [0.5, 0.8, 0.3, 1], "unlit": true, "shader": "Unlit/Texture" } } } ] } ] }
        """;

    [Fact]
    public void The_projects_layers_are_known_by_name()
    {
        Assert.Equal((8, 9), (LayerMask.NameToLayer("Terrain"), LayerMask.NameToLayer("PlanetObject")));
        // A mask has one bit for each layer number: bits 8 and 9 give 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Terrain", "PlanetObject"));
    }

    [Fact]
    public void A_built_in_template_loads_by_path_with_its_layers_and_inline_mesh_and_material()
    {
        using var host = Hosts.Fixed();
        using var log = new LogCapture();
        // The first argument is the path that loads ask for, without extension; the second is the
        // file name, whose extension tells the kind of asset.
        Resources.RegisterFile("SquareMap/Prefabs/Quad Grid", "SquareMap/Prefabs/Quad Grid.tessel", System.Text.Encoding.UTF8.GetBytes(Grid));

        var request = Resources.LoadAsync<ObjectTemplate>("SquareMap/Prefabs/Quad Grid");
        // No frame has been stepped, so the request has to be complete as soon as it is returned.
        Assert.True(request.isDone);
        var template = Assert.IsType<ObjectTemplate>(request.asset);
        Assert.Same(template, Resources.Load<ObjectTemplate>("SquareMap/Prefabs/Quad Grid"));
        // A path that exists but holds another type gives null, as does a path that was not
        // registered. The check at the end of the test shows that neither is logged as an error.
        Assert.Null(Resources.Load<Texture2D>("SquareMap/Prefabs/Quad Grid"));
        Assert.Null(Resources.Load<ObjectTemplate>("SquareMap/Prefabs/Hex Grid"));

        var grid = template.Instantiate();
        Assert.Equal(LayerMask.NameToLayer("Terrain"), grid.layer);
        var cell = grid.transform.Find("Cell")!.gameObject;
        Assert.Equal(LayerMask.NameToLayer("PlanetObject"), cell.layer);
        var mesh = cell.GetComponent<MeshFilter>()!.sharedMesh!;
        // The triangles array holds vertex indices, three for each triangle, so its length is 3
        // for this single triangle.
        Assert.Equal((3, 3), (mesh.vertexCount, mesh.triangles.Length));
        var material = cell.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.True(material.unlit);
        Assert.Equal(0.8f, material.color.g, 3);
        Assert.Empty(log.Messages(LogType.Error));
    }

    // A triangle naming a missing vertex, or numbers that do not come in whole vertices, texture
    // points or colours.
    [Theory]
    [InlineData("""{ "vertices": [0, 0, 0], "triangles": [0, 1, 2] }""")]
    [InlineData("""{ "vertices": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, -1] }""")]
    [InlineData("""{ "vertices": [0, 0, 0, 1, 0, 0, 0, 1], "triangles": [0, 1, 2] }""")]
    [InlineData("""{ "vertices": [0, 0, 0, 1, 0, 0, 0, 1, 0], "uv": [0, 0, 1], "triangles": [0, 1, 2] }""")]
    [InlineData("""{ "vertices": [0, 0, 0, 1, 0, 0, 0, 1, 0], "colors": [1, 1, 1], "triangles": [0, 1, 2] }""")]
    public void A_broken_inline_mesh_is_reported_and_left_out(string mesh)
    {
        using var host = Hosts.Fixed();
        using var log = new LogCapture();
        // With two dollar signs only doubled braces interpolate, so the single braces of the JSON
        // stay literal.
        var template = ObjectTemplate.Parse($$"""
            { "name": "Bad", "components": [ { "type": "Engine.MeshFilter", "fields": { "sharedMesh": {{mesh}} } } ] }
            """, "bad");
        var made = template.Instantiate();
        // The component itself is still made; only its mesh stays null, and the error names the
        // component and the field.
        Assert.Null(made.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("MeshFilter.sharedMesh"));
    }

    [Fact]
    public void A_built_in_scene_is_loaded_by_name()
    {
        using var host = Hosts.Fixed();
        Resources.RegisterFile("Main", "Main.vessa", """{ "objects": [ { "name": "Main Camera" } ] }"""u8.ToArray());
        SceneManager.LoadScene("Main");
        // The scene is looked at only after a frame has run, so the test does not depend on
        // LoadScene finishing within the call.
        host.Step();
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Main Camera"));
    }
}
