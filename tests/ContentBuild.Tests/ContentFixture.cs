namespace ContentBuild.Tests;

// A small content tree in a temp folder; Dispose removes it.
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture(string map)
    {
        Root = Directory.CreateTempSubdirectory("content-build-").FullName;
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Content);
        File.WriteAllText(Path.Combine(Content, BundleMap.FileName), map);
    }

    public string Root { get; }
    public string Content { get; }
    public string Package => Path.Combine(Root, "out", "package");
    public string Server => Path.Combine(Root, "out", "server");

    public ContentFixture With(string relative, string text) => With(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public ContentFixture With(string relative, byte[] data)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return this;
    }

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

    public static ContentFixture Sample() => new ContentFixture(SampleMap)
        .With("luascripts/LuaFacade.lua", "return {}")
        .With("luascripts/Protobuf/InitProtobuf.lua", "-- protobuf")
        .With("luascripts/notes.md", "not a script")
        .With("scenes/star.vessa", "{\"objects\":[]}")
        .With("pics/hd/sky.png", [137, 80, 78, 71, 1])
        .With("pics/sd/sky.png", [137, 80, 78, 71, 2])
        .With("shared/sounds/click.wav", [82, 73, 70, 70])
        .With("shared/README.md", "ignored")
        .With("shared/.hidden/x.txt", "ignored")
        .With("extra/hello.txt", "hello");
}
