/*
 * Answers HTTP requests over plain TCP sockets so that request tests need no outside network. The
 * constructor starts listening and runs Accept in the background, which hands each connection to a
 * Serve task of its own. Serve reads one request, picks the answer by its path and closes the
 * connection. All waiting work shares one cancellation token, and Dispose cancels it to end the
 * accept loop and any unfinished replies.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests;

// A small HTTP/1.1 server on 127.0.0.1 for the request tests. Paths:
//   /ok      200 "hello"            /missing 404 "nope"
//   /echo    200 with the request's method, content type and body
//   /image.png a 2x2 PNG         /hang    never answers          /big     200, 1 MB sent in slices until the client goes away
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run at once. Url reads the
    /// chosen port back, which is why the listener must be started first.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(Accept);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>
    /// The request line and headers of the latest request, null before the first. It is set before
    /// the answer is sent, so a test that has its response can read it.
    /// </summary>
    public string? LastHeaders { get; private set; }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Throws when the token is cancelled or the listener is stopped, and either one
                // ends the loop.
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // Not awaited, so a connection stuck on /hang does not keep others from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                // Reads a single byte at a time up to the blank line, so no part of the body is
                // taken out of the stream with the headers.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    // Zero bytes means the client closed before its headers were complete.
                    if (await stream.ReadAsync(one, stop.Token) == 0) return;
                    head.Append((char)one[0]);
                }
                var lines = head.ToString().Split("\r\n");
                var parts = lines[0].Split(' ');
                var headers = lines.Skip(1).Where(l => l.Contains(':'))
                    .ToDictionary(l => l[..l.IndexOf(':')].Trim().ToLowerInvariant(), l => l[(l.IndexOf(':') + 1)..].Trim());
                LastHeaders = head.ToString();
                var length = headers.TryGetValue("content-length", out var cl) ? int.Parse(cl) : 0;
                var body = new byte[length];
                // One read may return only part of the body, so reading goes on at the current
                // offset until the announced length is reached. Without a content-length the body
                // is empty.
                var read = 0;
                while (read < length) read += await stream.ReadAsync(body.AsMemory(read), stop.Token);
                // The target is compared whole, query included. A path with no case gets no
                // response; the connection just closes.
                switch (parts[1])
                {
                    case "/ok":
                        await Reply(stream, 200, "OK", "hello");
                        break;
                    case "/image.png":
                        var png = new Engine.Texture2D(2, 2).EncodeToPNG();
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {png.Length}\r\nConnection: close\r\n\r\n"), stop.Token);
                        await stream.WriteAsync(png, stop.Token);
                        break;
                    case "/missing":
                        await Reply(stream, 404, "Not Found", "nope");
                        break;
                    case "/echo":
                        await Reply(stream, 200, "OK", $"{parts[0]}|{headers.GetValueOrDefault("content-type")}|{Encoding.UTF8.GetString(body)}");
                        break;
                    case "/hang":
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        break;
                    case "/big":
                        var slice = new byte[16 * 1024];
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {1 << 20}\r\nConnection: close\r\n\r\n"), stop.Token);
                        // 1,048,576 bytes in slices of 16,384 make 64 writes. With 20 ms after
                        // each, the transfer lasts over a second, long enough for a client to stop
                        // it midway.
                        for (var sent = 0; sent < 1 << 20; sent += slice.Length)
                        {
                            await stream.WriteAsync(slice, stop.Token);
                            await Task.Delay(20, stop.Token);
                        }
                        break;
                }
            }
            catch (Exception)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private async Task Reply(NetworkStream stream, int code, string reason, string body)
    {
        // Content-Length counts encoded bytes, not characters, and the two differ for text outside
        // ASCII.
        var bytes = Encoding.UTF8.GetBytes(body);
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {code} {reason}\r\nContent-Length: {bytes.Length}\r\nContent-Type: text/plain\r\nX-Test: yes\r\nConnection: close\r\n\r\n"), stop.Token);
        await stream.WriteAsync(bytes, stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    // A port on which nothing listens.
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
