/*
 * Packs small hand-made assets into a bundle archive, opens it through AssetBundle and checks what
 * the loaders make of the bytes. Every test goes through Open, which writes the archive to the
 * temp folder, while Png, Wav and Text supply the payloads. Valid payloads must come back as typed
 * objects with the right contents; broken ones must come back as null instead of throwing. The
 * host and temp folder are instance fields, so they last for one test and are released in Dispose.
 */
using System.Text;
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public sealed class EngineDecoderTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false });

    public void Dispose()
    {
        // Loaded bundles are unloaded while the host still exists and before the temp folder
        // holding their archive goes. Passing true also destroys the assets that were loaded from
        // them.
        AssetBundle.UnloadAllAssetBundles(true);
        host.Dispose();
        temp.Dispose();
    }

    private AssetBundle Open(params (string Path, byte[] Data)[] assets)
    {
        // One name serves the file, the archive and the offset. The offset is computed from the
        // name given to Build, so changing one string without the others would make the read start
        // at the wrong place.
        var file = temp.File("kinds");
        File.WriteAllBytes(file, BundleArchive.Build("kinds", assets.Select(a => KeyValuePair.Create(a.Path, a.Data))));
        return AssetBundle.LoadFromFile(file, BundleOffset.FromName("kinds"))!;
    }

    private static byte[] Png()
    {
        // Width and height differ, and the only red pixel sits in the far corner, so a decoder
        // that swaps the axes or flips the rows fails the checks.
        var texture = new Texture2D(2, 3);
        texture.SetPixel(1, 2, Color.red);
        return texture.EncodeToPNG();
    }

    private static byte[] Wav(short[] samples, int frequency = 8000)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The 36 counts what follows the size field apart from samples: 4 bytes of WAVE, 24 of the
        // fmt chunk and 8 of the data header. Four samples add 8 bytes, giving 44.
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        // These fields describe 16-bit mono PCM, so a sample frame is 2 bytes and the byte rate is
        // the frequency times 2.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(frequency); w.Write(frequency * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return stream.ToArray();
    }

    private static byte[] Text(string json) => Encoding.UTF8.GetBytes(json);

    [Fact]
    public void Textures_clips_meshes_and_materials_decode_under_their_file_names()
    {
        var bundle = Open(
            ("Assets/Art/sky.png", Png()),
            ("Assets/Audio/click.wav", Wav([0, 1000, -1000, 0])),
            ("Assets/Models/box.mesh", Text("""{ "primitive": "Cube" }""")),
            ("Assets/Models/tri.mesh", Text("""{ "vertices": [0,0,0, 1,0,0, 0,1,0], "triangles": [0,1,2], "uv": [0,0, 1,0, 0,1] }""")),
            ("Assets/Models/sky.mat", Text("""{ "color": [1, 0.5, 0, 1], "unlit": true, "mainTexture": "sky.png", "mainTextureScale": [2, 2] }""")));

        var texture = bundle.LoadAsset<Texture2D>("sky.png")!;
        Assert.Equal(("sky", 2, 3), (texture.name, texture.width, texture.height));
        Assert.Equal(Color.red, texture.GetPixel(1, 2));

        var clip = bundle.LoadAsset<AudioClip>("click.wav")!;
        Assert.Equal(("click", 4, 1, 8000), (clip.name, clip.samples, clip.channels, clip.frequency));

        Assert.True(bundle.LoadAsset<Mesh>("box.mesh")!.vertexCount > 0);
        var triangle = bundle.LoadAsset<Mesh>("tri.mesh")!;
        Assert.Equal(3, triangle.vertexCount);
        Assert.Equal([0, 1, 2], triangle.triangles);
        // The JSON gives no normals, so one per vertex has to come from the loader.
        Assert.Equal(3, triangle.normals.Length);

        var material = bundle.LoadAsset<Material>("sky.mat")!;
        // The material names its texture by file name, and that must resolve to the instance
        // already loaded above, not to a second decoded copy.
        Assert.Same(texture, material.mainTexture);
        Assert.True(material.unlit);
        Assert.Equal(new Vector2(2, 2), material.mainTextureScale);
        Assert.Equal(0.5f, material.color.g);

        bundle.Unload(true);
        // The local variable still holds its reference, so this relies on the engine's own ==
        // reporting a destroyed object as null.
        Assert.True(texture == null);
        Assert.True(material == null);
    }

    [Fact]
    public void Unreadable_assets_load_as_nothing()
    {
        var bundle = Open(
            ("Assets/bad.png", "not a png"u8.ToArray()),
            ("Assets/bad.mesh", Text("""{ "primitive": "Teapot" }""")),
            ("Assets/worse.mesh", Text("{ nope")));
        Assert.Null(bundle.LoadAsset<Texture2D>("bad.png"));
        Assert.Null(bundle.LoadAsset<Mesh>("bad.mesh"));
        Assert.Null(bundle.LoadAsset<Mesh>("worse.mesh"));
    }

    /// <summary>
    /// In order: no triangles, an index of 7 with only three vertices, three uv numbers where three
    /// vertices need six, a colour with a single component, and a shader name that is not accepted.
    /// </summary>
    [Theory]
    [InlineData("Assets/a.mesh", """{ "vertices": [0,0,0, 1,0,0, 0,1,0] }""")]
    [InlineData("Assets/b.mesh", """{ "vertices": [0,0,0, 1,0,0, 0,1,0], "triangles": [0,1,7] }""")]
    [InlineData("Assets/c.mesh", """{ "vertices": [0,0,0, 1,0,0, 0,1,0], "triangles": [0,1,2], "uv": [0,0, 1] }""")]
    [InlineData("Assets/d.mat", """{ "color": [1] }""")]
    [InlineData("Assets/e.mat", """{ "shader": "Custom/Toon" }""")]
    public void Assets_of_the_wrong_shape_load_as_nothing_with_an_error(string path, string json)
    {
        using var log = new LogCapture();
        var bundle = Open((path, Text(json)));
        // Asking for the base Object type lets one test body cover both meshes and materials.
        Assert.Null(bundle.LoadAsset(Path.GetFileName(path), typeof(Object)));
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void A_material_names_its_shader_and_named_colours()
    {
        // The colour has three components here, which is accepted, unlike the single component
        // that is refused above.
        var bundle = Open(("Assets/Skies/dawn.mat", Text("""{ "shader": "Skybox/Gradient", "color": [0.2, 0.4, 0.9], "colors": { "_HorizonColor": [1, 0.8, 0.6, 1] } }""")));
        var material = bundle.LoadAsset<Material>("dawn.mat")!;
        Assert.Equal("Skybox/Gradient", material.shader.name);
        Assert.Equal(new Color(1, 0.8f, 0.6f, 1), material.GetColor("_HorizonColor"));
        Assert.Equal(0.4f, material.color.g);
    }
}
