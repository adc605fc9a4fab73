/*
 * Stops a Download while a local content server is still sending it, and checks that its file does
 * not appear. The constructor writes a 200-byte file, slows its delivery and starts the server.
 */
using Engine;
using LocalServer;
using LocalServer.Content;

namespace App.Tests.Updates;

// A transfer stopped half-way, against a content server that sends slowly.
public sealed class DownloadStopTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("download-stop-").FullName;
    private readonly LocalGameServer server = new();
    private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false });

    public DownloadStopTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Linux"));
        File.WriteAllBytes(Path.Combine(root, "Linux", "slow.bin"), new byte[200]);
        var content = new ContentServer(root);
        // 200 bytes in chunks of 20 make ten chunks, about half a second with the pauses: time
        // enough to stop midway.
        content.Faults.Add(new ContentFault(ContentFaultKind.Slow, "Linux/slow") { Chunk = 20, Pause = TimeSpan.FromMilliseconds(50) });
        server.Start(new LocalServerOptions { Endpoints = [content.Map] });
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_stopped_download_ends_its_transfer_and_never_writes_its_file()
    {
        var save = Path.Combine(root, "out", "slow_temp");
        var d = new Download.Download { url = server.BaseUrl + ContentServer.Route + "/Linux/slow.bin", savePath = save };
        d.Start();
        // Waits for the first bytes, so that Stop meets a running transfer.
        Assert.True(host.StepUntil(() => d.request is { downloadedBytes: > 0 }));

        d.Stop();

        Assert.True(d.isDone);
        // 1.5 seconds outlast what was left of the transfer.
        Assert.False(host.StepUntil(() => File.Exists(save), timeoutSeconds: 1.5));
    }
}
