/*
 * Runs the picture loader in a headless engine against a real HTTP server on loopback, so
 * downloading, decoding and the files on disk are all exercised together. The constructor fills a
 * served folder with one real PNG and one text file posing as a PNG, then starts the server over
 * it. A test calls SetAsyncImage, steps frames until a sprite or a log line appears, and then
 * looks at the cache folder and at the server's count of served requests. That count tells a
 * download apart from a load off the disk. Each test gets its own temporary folders, and Dispose
 * removes them.
 */
using Engine;
using Engine.UI;
using LocalServer;
using LocalServer.Content;
using Planet;

namespace App.Tests.Galaxy;

// The downloaded-picture cache against the local server's content route on loopback.
[Collection(GalaxyCollection.Name)]
public sealed class ImageCacheTests : IDisposable
{
    private readonly AppWorld world = new();
    private readonly string data = Directory.CreateTempSubdirectory("image-cache-data-").FullName;
    private readonly string served = Directory.CreateTempSubdirectory("image-cache-served-").FullName;
    private readonly HeadlessHost host;
    private readonly LogCapture logs = new();
    private readonly LocalGameServer server = new();
    private readonly ContentServer content;

    public ImageCacheTests()
    {
        host = new HeadlessHost(new HostOptions { DataPath = data, ConsoleLog = false });
        // 6 by 4 is an unusual size on purpose: tests recognise this picture by it and can tell it
        // from a 2 by 2 one planted in the cache.
        var picture = new Texture2D(6, 4);
        File.WriteAllBytes(Path.Combine(served, "star.png"), picture.EncodeToPNG());
        File.WriteAllText(Path.Combine(served, "note.png"), "not a picture");
        content = new ContentServer(served);
        server.Start(new LocalServerOptions { Endpoints = [content.Map] });
    }

    public void Dispose()
    {
        // The cleaner is a component on a new object, so it has to run while the world and the
        // host still exist. The servers and the engine go after it, and the folders last.
        new GameObject("cleaner").AddComponent<AsyncImageDownload>().CleanFiles();
        server.Dispose();
        logs.Dispose();
        host.Dispose();
        world.Dispose();
        // An IOException, such as from a file still held open, leaves that folder behind rather
        // than failing the test. Other exceptions still surface.
        foreach (var dir in new[] { data, served })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Url(string name) => server.BaseUrl + ContentServer.Route + "/" + name;

    /// <summary>
    /// Ends in a slash, so callers append the hash name directly.
    /// </summary>
    private static string CacheFolder => Application.persistentDataPath + "/ImageCache/";

    private (AsyncImageDownload Loader, Image Image) Make()
    {
        var go = new GameObject("picture");
        return (go.AddComponent<AsyncImageDownload>(), go.AddComponent<Image>());
    }

    /// <summary>
    /// Expected values are fixed numbers because the hash names files that a later run must find
    /// again, which string.GetHashCode cannot promise across processes. The last row gives the same
    /// number as "ab": characters from the NUL onwards do not count. A negative hash is covered as
    /// well, and its minus sign becomes part of the file name.
    /// </summary>
    [Theory]
    [InlineData("abc", 1099313834)]
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]
    [InlineData("ab", 1093630535)]
    [InlineData("hello world", 1118511802)]
    [InlineData("https://res.example/a.png", -830521168)]
    [InlineData("ab\0zzz", 1093630535)]
    public void The_hash_of_an_address_is_the_same_in_every_run(string text, int hash)
    {
        Assert.Equal(hash, AsyncImageDownload.Hash(text));
        Assert.Equal(hash.ToString(System.Globalization.CultureInfo.InvariantCulture), AsyncImageDownload.HashName(text));
    }

    [Fact]
    public void A_first_request_downloads_and_keeps_the_picture_and_a_second_loads_the_local_file()
    {
        var url = Url("star.png");
        var (loader, image) = Make();
        loader.SetAsyncImage(url, image);
        // The request finishes over later frames, so the test has to step the host; 600 frames is
        // the limit before it counts as failed.
        Assert.True(host.StepUntil(() => image.sprite is not null, maxFrames: 600), "no picture");
        var file = CacheFolder + AsyncImageDownload.HashName(url);
        Assert.True(File.Exists(file));
        // The companion file holds the full address, which is what tells two addresses with the
        // same hash apart.
        Assert.Equal(url, File.ReadAllText(file + AsyncImageDownload.AddressSuffix));
        Assert.Equal(new Vector2(6, 4), image.size);
        Assert.Equal(1, content.Served);

        var (_, second) = Make();
        // The same loader is used with a fresh Image, so a sprite on it can only come from this
        // second request. The served count staying at 1 shows that the server was not asked again.
        loader.SetAsyncImage(url, second);
        Assert.True(host.StepUntil(() => second.sprite is not null, maxFrames: 600), "no local picture");
        Assert.Equal(1, content.Served);
        Assert.Contains(logs.Messages(LogType.Log), m => m.StartsWith("getting local image:file:///", StringComparison.Ordinal));
        // No temporary file may outlive a finished download.
        Assert.Empty(Directory.GetFiles(CacheFolder, "*.tmp"));
    }

    /// <summary>
    /// The two rows fail at different points: missing.png is not in the served folder, while
    /// note.png is there but its bytes do not decode as a picture.
    /// </summary>
    [Theory]
    [InlineData("missing.png")]
    [InlineData("note.png")]
    public void A_request_that_brings_no_picture_writes_no_file_and_leaves_the_image(string name)
    {
        var url = Url(name);
        var (loader, image) = Make();
        loader.SetAsyncImage(url, image);
        // No sprite will ever arrive to wait for, so the warning marks the end of the request.
        // Only after it do the checks for absence mean anything.
        Assert.True(host.StepUntil(() => logs.Contains(LogType.Warning, "gave no picture"), maxFrames: 600), "no outcome");
        Assert.Null(image.sprite);
        Assert.False(File.Exists(CacheFolder + AsyncImageDownload.HashName(url)));
    }

    [Fact]
    public void A_kept_file_of_another_address_with_the_same_hash_is_not_shown()
    {
        var url = Url("star.png");
        // Nothing has been downloaded yet in this test, so the folder is created by hand before
        // the collision is planted.
        Directory.CreateDirectory(CacheFolder);
        var file = CacheFolder + AsyncImageDownload.HashName(url);
        File.WriteAllBytes(file, new Texture2D(2, 2).EncodeToPNG());
        // The name matches the wanted address but the recorded address does not. The loader must
        // therefore download, show 6 by 4 instead of 2 by 2, and overwrite this record.
        File.WriteAllText(file + AsyncImageDownload.AddressSuffix, "https://other.example/colliding.png");

        var (loader, image) = Make();
        loader.SetAsyncImage(url, image);
        Assert.True(host.StepUntil(() => image.sprite is not null, maxFrames: 600), "no picture");
        Assert.Equal(1, content.Served);
        Assert.Equal(new Vector2(6, 4), image.size);
        Assert.Equal(url, File.ReadAllText(file + AsyncImageDownload.AddressSuffix));
    }

    [Fact]
    public void Destroying_a_loader_deletes_this_runs_pictures_at_info_level_and_the_next_request_downloads_again()
    {
        var url = Url("star.png");
        var (loader, image) = Make();
        loader.SetAsyncImage(url, image);
        Assert.True(host.StepUntil(() => image.sprite is not null, maxFrames: 600));
        var file = CacheFolder + AsyncImageDownload.HashName(url);

        Engine.Object.Destroy(loader.gameObject);
        // Frames must pass for the destruction to run and take the files with it.
        host.Step(2);
        Assert.False(File.Exists(file));
        Assert.False(File.Exists(file + AsyncImageDownload.AddressSuffix));
        Assert.Contains(logs.Messages(LogType.Log), m => m == "delete file path " + file);
        Assert.DoesNotContain(logs.Messages(LogType.Error), m => m.StartsWith("delete file path", StringComparison.Ordinal));

        var (again, next) = Make();
        again.SetAsyncImage(url, next);
        Assert.True(host.StepUntil(() => next.sprite is not null, maxFrames: 600));
        // One download before the deletion and one after it.
        Assert.Equal(2, content.Served);
    }

    [Fact]
    public void A_disabled_loader_does_nothing()
    {
        var (loader, image) = Make();
        loader.enabled = false;
        loader.SetAsyncImage(Url("star.png"), image);
        // Absence cannot be waited for, so a fixed 30 frames gives a wrongly started request the
        // chance to show.
        host.Step(30);
        Assert.Equal(0, content.Served);
        Assert.Null(image.sprite);
    }
}
