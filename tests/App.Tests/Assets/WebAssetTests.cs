/*
 * Checks loads whose path is an address instead of an asset path: a local file, a loopback server
 * and refused addresses. The manager is never initialised here, so such loads work without a
 * manifest.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Bundles;
using Plugins.Stowage;
using StowageAssets = Plugins.Stowage.Assets;

namespace App.Tests.Assets;

[Collection(AssetsCollection.Name)]
public sealed class WebAssetTests : IDisposable
{
    private readonly ContentWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_file_address_reads_text_or_bytes()
    {
        var file = Path.Combine(world.Root, "note.txt");
        File.WriteAllText(file, "on disk");
        var text = StowageAssets.Load(new Uri(file).AbsoluteUri, typeof(TextAsset))!;
        // The jar: prefix in front of a file address is accepted and reads the same file.
        var raw = StowageAssets.LoadAsync("jar:" + new Uri(file).AbsoluteUri, typeof(object))!;
        Assert.IsType<WebAsset>(text);
        world.Step();
        Assert.True(text.isDone);
        Assert.Equal("on disk", text.text);
        Assert.True(raw.isDone);
        Assert.Equal("on disk"u8.ToArray(), raw.bytes);
    }

    [Fact]
    public async Task A_loopback_server_answers_through_the_engine_request()
    {
        var port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Answers a single request in the background. The test awaits it at the end, so an
        // exception in the server fails the test.
        var served = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            var body = "served"u8.ToArray();
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        });

        var asset = StowageAssets.LoadAsync($"http://127.0.0.1:{port}/hello.txt", typeof(TextAsset))!;
        // Frames are stepped until the answer arrives, since a network reply takes no fixed number
        // of them.
        Assert.True(world.Host.StepUntil(() => asset.isDone));
        Assert.Equal("", asset.error);
        Assert.Equal("served", asset.text);
        await served;
    }

    [Theory]
    [InlineData("http://example.com/a.txt", "plain http is allowed for this machine only")]
    [InlineData("ftp://127.0.0.1/a.txt", "Unsupported address")]
    public void Plain_http_elsewhere_and_other_schemes_are_refused(string address, string message)
    {
        var asset = StowageAssets.Load(address, typeof(TextAsset))!;
        // No frame is stepped: a refused address is done as soon as Load returns, with the reason
        // in error and empty text.
        Assert.True(asset.isDone);
        Assert.Contains(message, asset.error);
        Assert.Equal("", asset.text);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The socket is closed on return so that the
        // listener can bind to that number.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
