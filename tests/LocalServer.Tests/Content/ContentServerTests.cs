/*
 * Tests the content server over real HTTP on a temporary folder. Setup writes a small platform
 * folder, creates the content server on its root and hooks it into the game server as an endpoint;
 * teardown undoes this in reverse. A test asks for trouble by adding a fault to the content
 * server, which applies to paths starting with the given text, and then looks at what an ordinary
 * HTTP client receives.
 */
using System.Net;
using LocalServer.Content;

namespace LocalServer.Tests.Content;

// The content server on loopback over a folder, with the faults tests ask for.
public sealed class ContentServerTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("content-server-").FullName;
    private readonly LocalGameServer server = new();
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// The cast keeps the low byte, so the values wrap: item 37 is 259, stored as 3. The 5000 bytes
    /// match the size in versions.txt and exceed the cut, stall and chunk sizes used below.
    /// </summary>
    private readonly byte[] body = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
    private ContentServer content = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Linux"));
        await File.WriteAllBytesAsync(Path.Combine(folder, "Linux", "a.0123"), body);
        await File.WriteAllTextAsync(Path.Combine(folder, "Linux", "versions.txt"), "a:0123:5000:inpkg\n");
        // A real file, so that the backslash case below names something that exists.
        await File.WriteAllTextAsync(Path.Combine(folder, "secret.txt"), "outside the platform folder but inside the root");
        // Has to exist before the server starts, since its Map is passed in the start options.
        content = new ContentServer(Path.Combine(folder));
        await server.StartAsync(new LocalServerOptions { Endpoints = [content.Map] });
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        // The server is stopped before the folder it serves from is deleted.
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    private string Url(string path) => server.BaseUrl + ContentServer.Route + "/" + path;

    [Fact]
    public async Task Files_of_the_folder_are_served_whole()
    {
        Assert.Equal(body, await client.GetByteArrayAsync(Url("Linux/a.0123")));
        Assert.Equal("a:0123:5000:inpkg\n", await client.GetStringAsync(Url("Linux/versions.txt")));
        Assert.Equal(2, content.Served);
    }

    /// <summary>
    /// The client folds plain .. segments before sending, but leaves %2F and %5C escaped, so those
    /// cases test how the server treats the decoded separators.
    /// </summary>
    [Theory]
    [InlineData("Linux/missing")]
    [InlineData("Linux/../../etc/passwd")]
    [InlineData("Linux/%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("Linux/..%2F..%2Fetc%2Fpasswd")]
    [InlineData("Linux%5C..%5Csecret.txt")]
    public async Task Paths_outside_the_folder_or_missing_files_are_not_found(string path)
    {
        using var reply = await client.GetAsync(Url(path));
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    [Fact]
    public async Task A_corrupted_transfer_has_the_right_size_and_other_bytes_once()
    {
        // Times = 1 uses the fault up on the first transfer, so the second request gets the true
        // bytes.
        content.Faults.Add(new ContentFault(ContentFaultKind.Corrupt, "Linux/a.") { Times = 1 });
        var bad = await client.GetByteArrayAsync(Url("Linux/a.0123"));
        Assert.Equal(body.Length, bad.Length);
        Assert.NotEqual(body, bad);
        Assert.Equal(body, await client.GetByteArrayAsync(Url("Linux/a.0123")));
    }

    [Fact]
    public async Task A_cut_transfer_ends_the_connection_after_the_first_bytes()
    {
        content.Faults.Add(new ContentFault(ContentFaultKind.Cut, "Linux/a.") { AfterBytes = 100 });
        // The client sees the body end too early and throws instead of returning the 100 bytes as
        // a complete file.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => client.GetByteArrayAsync(Url("Linux/a.0123")));
    }

    [Fact]
    public async Task A_stalled_transfer_sends_the_first_bytes_and_then_nothing()
    {
        content.Faults.Add(new ContentFault(ContentFaultKind.Stall, "Linux/a.") { AfterBytes = 100 });
        // Returns once the headers are in. By default GetAsync waits for the whole body, which
        // never comes here.
        using var reply = await client.GetAsync(Url("Linux/a.0123"), HttpCompletionOption.ResponseHeadersRead);
        await using var stream = await reply.Content.ReadAsStreamAsync();
        // Larger than the 100 bytes expected, so any excess sent along with them would show in the
        // count.
        var buffer = new byte[200];
        var read = 0;
        while (read < 100) read += await stream.ReadAsync(buffer.AsMemory(read));
        Assert.Equal(100, read);
        using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        // The read must still be waiting when the 300 ms run out. If the server had closed the
        // connection, the true argument would raise an end-of-stream error, which is not a
        // cancellation, and the test would fail.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => _ = await stream.ReadAtLeastAsync(buffer.AsMemory(read), 1, true, wait.Token));
    }

    [Fact]
    public async Task A_slow_transfer_still_delivers_every_byte_and_a_status_fault_answers_its_code()
    {
        // The 5000 bytes go out in chunks of at most 2000, so there are pauses within the
        // transfer, yet the result must be unchanged.
        content.Faults.Add(new ContentFault(ContentFaultKind.Slow, "Linux/a.") { Chunk = 2000, Pause = TimeSpan.FromMilliseconds(5), Times = 1 });
        Assert.Equal(body, await client.GetByteArrayAsync(Url("Linux/a.0123")));
        content.Faults.Add(new ContentFault(ContentFaultKind.Status, "Linux/versions") { StatusCode = 503 });
        using var reply = await client.GetAsync(Url("Linux/versions.txt"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
    }
}
