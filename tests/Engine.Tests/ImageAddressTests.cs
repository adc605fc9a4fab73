/*
 * Checks pictures that travel as PNG bytes: fetched from file and http addresses through
 * WebRequest, encoded and decoded directly, and shown through sprites. xUnit builds a new instance
 * for each test case, so each one has its own loopback server, headless host and temporary folder,
 * and Dispose releases them. Most request tests go through Fetch, which sends the request and
 * steps the host until it is done, so the assertions look at a finished result.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

public sealed class ImageAddressTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly HeadlessHost host = Hosts.Fixed();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "image-address-" + Guid.NewGuid().ToString("N"));

    public ImageAddressTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Colours each pixel by its position, so a flipped, shifted or transposed copy does not
    /// compare equal. In a 5 by 3 picture, pixel (1, 2) has red 1/5 and green 2/3. The sizes used
    /// are not square, which also shows up a swapped width and height.
    /// </summary>
    private static Texture2D Picture(int width, int height)
    {
        var t = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) t.SetPixel(x, y, new Color(x / (float)width, y / (float)height, 0.5f));
        return t;
    }

    /// <summary>
    /// Returns a finished request, which may have succeeded or failed; the caller disposes it.
    /// </summary>
    private WebRequest Fetch(string url)
    {
        var request = WebRequest.GetTexture(url);
        request.SendWebRequest();
        Assert.True(host.StepUntil(() => request.isDone));
        return request;
    }

    [Theory]
    [InlineData("file://")]
    [InlineData("file://localhost")]
    [InlineData("file:///")]
    public void A_file_address_of_a_png_is_a_texture_with_the_same_pixels(string prefix)
    {
        var original = Picture(5, 3);
        // The name has a space, sent as %20, so the loader must unescape the path. It has no
        // extension, so the picture cannot be recognised by its name.
        var path = Path.Combine(folder, "picture 1");
        File.WriteAllBytes(path, original.EncodeToPNG());
        using var request = Fetch(prefix + path.Replace(" ", "%20"));
        Assert.Equal(WebRequestError.None, request.errorKind);
        // A file has no HTTP status of its own; a successful read reports 200 all the same.
        Assert.Equal(200, request.responseCode);
        Assert.Equal(original.GetPixels32(), request.texture!.GetPixels32());
    }

    [Fact]
    public void An_http_address_of_a_png_is_a_texture_and_its_sprite_sizes_an_image()
    {
        using var request = Fetch(server.Url("/image.png"));
        var texture = request.texture!;
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.zero);
        // The rectangle is a fraction of the texture: all of a 2 by 2 picture gives 0, 0, 1, 1.
        Assert.Equal(new Rect(0, 0, 1, 1), sprite.textureRect01);
        var image = new GameObject("avatar").AddComponent<Image>();
        image.sprite = sprite;
        image.SetNativeSize();
        Assert.Equal(new Vector2(texture.width, texture.height), image.size);
        host.Step();
        // Single fails both when the image is not drawn and when more than one texture is drawn in
        // the frame.
        var drawn = host.Backend.Last2D.Single(c => c.Kind == DrawKind2D.Texture);
        Assert.Same(texture, drawn.Texture);
        Assert.Equal(new Rect(0, 0, texture.width, texture.height), drawn.Rect);
    }

    /// <summary>
    /// The cases fail at different stages: a 404 status, a 200 whose body "hello" is not an image,
    /// a file that does not exist, and a file address naming another host.
    /// </summary>
    [Theory]
    [InlineData("/missing", WebRequestError.HttpStatus)]
    [InlineData("/ok", WebRequestError.DataProcessing)]
    [InlineData("file:///no/such/picture.png", WebRequestError.Network)]
    [InlineData("file://otherhost/picture.png", WebRequestError.Network)]
    public void A_failed_address_is_an_error_result_without_a_texture(string address, WebRequestError kind)
    {
        using var request = Fetch(address.StartsWith('/') ? server.Url(address) : address);
        Assert.Equal(kind, request.errorKind);
        Assert.NotNull(request.error);
        Assert.Null(request.texture);
    }

    [Fact]
    public void A_file_read_into_a_download_path_is_written_there()
    {
        var source = Path.Combine(folder, "a.bin");
        File.WriteAllBytes(source, [1, 2, 3]);
        // The "copy" folder does not exist yet, so the download has to create it.
        var target = Path.Combine(folder, "copy", "b.bin");
        using var request = WebRequest.Get("file://" + source);
        request.downloadPath = target;
        request.SendWebRequest();
        Assert.True(host.StepUntil(() => request.isDone));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
    }

    /// <summary>
    /// On a 2 by 2 texture the first case is too large, the second starts left of the edge, and the
    /// third has no width although it lies inside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 3)]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, 0, 0, 2)]
    public void A_sprite_outside_its_texture_is_refused(float x, float y, float w, float h) =>
        Assert.Throws<ArgumentException>(() => Sprite.Create(new Texture2D(2, 2), new Rect(x, y, w, h), Vector2.zero));

    [Fact]
    public void A_texture_encodes_to_a_png_that_decodes_to_the_same_pixels()
    {
        var original = Picture(7, 4);
        var png = original.EncodeToPNG();
        // These four bytes open the PNG signature.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.Equal(original.GetPixels32(), Texture2D.FromImage(png)!.GetPixels32());
    }
}
