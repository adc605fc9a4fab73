/*
 * Gives the build tests a private content tree on disk, with the bundle map at its top. A test
 * passes a map to the constructor, or takes Sample, adds files through chained With calls, builds
 * as often as it likes and disposes the fixture at the end. Sources and outputs share one temp
 * root, so deleting that root clears both.
 */
namespace ContentBuild.Tests;

// A small content tree in a temp folder; Dispose removes it.
internal sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// The map is written unchecked; a bad one shows up when Build loads it.
    /// </summary>
    public ContentFixture(string map)
    {
        Root = Directory.CreateTempSubdirectory("content-build-").FullName;
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Content);
        File.WriteAllText(Path.Combine(Content, BundleMap.FileName), map);
    }

    public string Root { get; }
    public string Content { get; }
    /// <summary>
    /// The output folders lie beside content, not in it, so a later build does not take them for
    /// sources. They are named here but not created.
    /// </summary>
    public string Package => Path.Combine(Root, "out", "package");
    public string Server => Path.Combine(Root, "out", "server");

    public ContentFixture With(string relative, string text) => With(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, so a test can call it
    /// between two builds to change the content.
    /// </summary>
    public ContentFixture With(string relative, byte[] data)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return this;
    }

    /// <summary>
    /// Loads the map and makes a builder afresh each time, so edits since the last build are seen.
    /// </summary>
    public BuildResult Build() => new ContentBuilder(BundleMap.Load(Path.Combine(Content, BundleMap.FileName)), Content).Build();

    public void Dispose() => Directory.Delete(Root, recursive: true);

    public const string SampleMap = """
        {
          "downloadURL": "http://127.0.0.1:1/content",
          "activeVariants": ["hd"],
          "bundles": [
            { "name": "assets/luascripts", "folder": "luascripts", "assetPath": "Assets/LuaScripts", "include": ["**/*.lua"], "suffix": ".txt" },
            { "name": "scenes", "folder": "scenes", "assetPath": "Assets/Game/Scenes", "dependencies": ["pics", "shared"] },
            { "name": "pics.hd", "folder": "pics/hd", "assetPath": "Assets/Game/Pics" },
            { "name": "pics.sd", "folder": "pics/sd", "assetPath": "Assets/Game/Pics" },
            { "name": "shared", "folder": "shared", "exclude": ["**/*.md"] },
            { "name": "extra", "folder": "extra", "inPackage": false }
          ]
        }
        """;

    /// <summary>
    /// Some files are there to be left out: notes.md by the include pattern, README.md by the
    /// exclude pattern and x.txt by its hidden folder. The two sky.png files differ in size, so a
    /// mix-up of variants shows in the bytes.
    /// </summary>
    public static ContentFixture Sample() => new ContentFixture(SampleMap)
        .With("luascripts/LuaFacade.lua", "return {}")
        .With("luascripts/Protobuf/InitProtobuf.lua", "-- protobuf")
        .With("luascripts/notes.md", "not a script")
        .With("scenes/star.vessa", "{\"objects\":[]}")
        .With("pics/hd/sky.png", Png(2))
        .With("pics/sd/sky.png", Png(1))
        .With("shared/sounds/click.wav", Wav([0, 1200, -1200, 0]))
        .With("shared/README.md", "ignored")
        .With("shared/.hidden/x.txt", "ignored")
        .With("extra/hello.txt", "hello");

    private static byte[] Png(int size) => new Engine.Texture2D(size, size).EncodeToPNG();

    // 16-bit mono PCM at 8 kHz.
    private static byte[] Wav(short[] samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The u8 literals are written as raw bytes; a plain string would get a length prefix and
        // spoil the header.
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 header bytes plus the samples. Four
        // samples give 36 + 8 = 44 in a file of 52 bytes.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        // The casts matter, because these header fields are two bytes wide and an int would take
        // four.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        // Bytes per second: 8000 samples of 2 bytes on one channel.
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var sample in samples)
            w.Write(sample);
        w.Flush();
        return stream.ToArray();
    }
}
