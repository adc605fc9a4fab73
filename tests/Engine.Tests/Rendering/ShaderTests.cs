/*
 * Checks how shaders are found by name, what a material takes from its shader, and which materials
 * reach the draw list. The tests that draw build a camera and some primitives, call host.Step() to
 * run a frame, then read what the headless backend recorded in LastCameras. The host is a field
 * because xUnit makes a new instance of the class for each test case, so it is created before the
 * test body and disposed after it.
 */
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ShaderTests : IDisposable
{
    private readonly HeadlessHost host = Hosts.Fixed();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Legacy Shaders/Diffuse", ShaderKind.Lit)]
    [InlineData("Unlit/Texture", ShaderKind.Unlit)]
    [InlineData("Sprites/Default", ShaderKind.Sprite)]
    [InlineData("Skybox/Panoramic", ShaderKind.SkyPanoramic)]
    [InlineData("Skybox/Gradient", ShaderKind.SkyGradient)]
    public void Built_in_shaders_are_found_by_name(string name, ShaderKind kind)
    {
        var shader = Shader.Find(name);
        Assert.NotNull(shader);
        Assert.Equal(name, shader.name);
        Assert.Equal(kind, shader.kind);
        // A second lookup must give the same object, so shaders can be compared by reference.
        Assert.Same(shader, Shader.Find(name));
    }

    [Theory]
    [InlineData("Standard")]
    [InlineData("unlit/texture")]
    [InlineData("")]
    public void An_unknown_name_is_none_with_an_error_listing_the_known_ones(string name)
    {
        // The capture has to be open before Find runs, because the error is logged during the
        // call. The case "unlit/texture" differs from a built-in name only in its letter case, so
        // the lookup is case-sensitive.
        using var log = new LogCapture();
        Assert.Null(Shader.Find(name));
        var error = Assert.Single(log.Messages(LogType.Error));
        Assert.Contains($"'{name}'", error);
        Assert.Contains("Legacy Shaders/Diffuse", error);
    }

    [Fact]
    public void A_new_material_is_lit_diffuse_and_a_swap_at_run_time_changes_how_the_next_frame_draws_it()
    {
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        new GameObject("camera").AddComponent<Camera>().transform.position = new Vector3(0, 0, -5);
        var material = cube.GetComponent<MeshRenderer>()!.material;
        Assert.Equal("Legacy Shaders/Diffuse", material.shader.name);
        Assert.False(material.unlit);
        host.Step();
        Assert.Equal(ShaderKind.Lit, Drawn().Material.shader.kind);

        material.color = Color.red;
        // The material was already drawn as Lit, so the swap has to reach the renderer through the
        // same material object. The colour set just before must outlive the change of shader.
        material.shader = Shader.Find("Unlit/Texture")!;
        host.Step();
        var drawn = Drawn();
        Assert.Equal(ShaderKind.Unlit, drawn.Material.shader.kind);
        Assert.Equal(Color.red, drawn.Material.color);
        Assert.True(material.unlit);
        Assert.Throws<ArgumentNullException>(() => material.shader = null!);
    }

    [Fact]
    public void Sprite_materials_draw_after_opaque_ones_and_sky_materials_never_draw_as_meshes()
    {
        new GameObject("camera").AddComponent<Camera>().transform.position = new Vector3(0, 0, -5);
        var sprite = GameObject.CreatePrimitive(PrimitiveType.Quad);
        sprite.GetComponent<MeshRenderer>()!.material = new Material(Shader.Find("Sprites/Default")!);
        // The cube is made after the sprite yet must be drawn first, so the order comes from the
        // kind of shader and not from creation. The sphere with a sky material is in view too, but
        // must leave no entry in the list.
        GameObject.CreatePrimitive(PrimitiveType.Cube);
        GameObject.CreatePrimitive(PrimitiveType.Sphere).GetComponent<MeshRenderer>()!.material = new Material(Shader.Find("Skybox/Gradient")!);
        host.Step();
        var draws = host.Backend.LastCameras.Single().Draws;
        Assert.Equal([ShaderKind.Lit, ShaderKind.Sprite], draws.Select(d => d.Material.shader.kind));
    }

    [Fact]
    public void Material_properties_by_name_share_colour_and_main_texture_and_survive_a_copy()
    {
        var texture = new Texture2D(2, 2);
        var m = new Material(Shader.Find("Skybox/Gradient")!);
        m.SetColor(Material.ColorProperty, Color.blue);
        m.SetTexture(Material.MainTextureProperty, texture);
        m.SetColor("_HorizonColor", Color.yellow);
        Assert.Equal(Color.blue, m.color);
        Assert.Same(texture, m.mainTexture);
        var copy = new Material(m);
        Assert.Equal(Color.yellow, copy.GetColor("_HorizonColor"));
        Assert.True(copy.HasProperty("_HorizonColor"));
        // This name was not set on the source, so the copy must not report it, while the colour
        // that was set by name is carried over.
        Assert.False(copy.HasProperty("_GroundColor"));
        Assert.Same(m.shader, copy.shader);
    }

    /// <summary>
    /// Both Single calls throw unless the last frame had exactly one camera with exactly one mesh,
    /// so this only suits tests with such a scene.
    /// </summary>
    private MeshDraw Drawn() => host.Backend.LastCameras.Single().Draws.Single();
}
