/*
 * Serves the files of one folder over HTTP and can spoil answers on purpose, so that a client's
 * handling of bad downloads can be tried. Serve resolves the path, takes a matching fault from
 * Faults, reads the whole file and then sends it as the fault's kind directs. Requests may run at
 * the same time, so the served counter is changed and read through Interlocked.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace LocalServer.Content;

// The content server: the folder a content build wrote for the server ("<platform>/versions.txt",
// "versions.txt.md5", "versions.txt.sig" and "<name>.<md5>"), under Route, with faults on request.
public sealed class ContentServer(string folder)
{
    public const string Route = "/content";

    private long served;

    public string Folder { get; } = Path.GetFullPath(folder);

    public ContentFaults Faults { get; } = new();

    // Requests answered with a file, for tests that check what was fetched.
    public long Served => Interlocked.Read(ref served);

    public void Map(IEndpointRouteBuilder routes) => routes.MapGet(Route + "/{**path}", (HttpContext http, string? path) => Serve(http, path));

    private async Task Serve(HttpContext http, string? path)
    {
        // Resolving comes first, so a request for a missing file does not take a fault meant for a
        // real one.
        if (Resolve(path) is not { } file)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var fault = Faults.Take(path!);
        // A Status fault returns before the counter, so it is not counted in Served; the other
        // kinds are, even when the transfer is cut.
        if (fault is { Kind: ContentFaultKind.Status })
        {
            http.Response.StatusCode = fault.StatusCode;
            return;
        }
        Interlocked.Increment(ref served);
        var body = await File.ReadAllBytesAsync(file, http.RequestAborted);
        // XOR with a nonzero value always changes the byte and keeps the length. Only the copy in
        // memory changes, and an empty file has no byte to spoil.
        if (fault is { Kind: ContentFaultKind.Corrupt } && body.Length > 0)
            body[body.Length / 2] ^= 0x5A;
        http.Response.ContentType = "application/octet-stream";
        // The full length is announced even for Stall and Cut, so the client can tell that bytes
        // are missing.
        http.Response.ContentLength = body.Length;
        var token = http.RequestAborted;
        try
        {
            switch (fault?.Kind)
            {
                case ContentFaultKind.Slow:
                    // Math.Min shortens the last piece: 2500 bytes with Chunk 1024 go out as 1024,
                    // 1024 and 452.
                    for (var at = 0; at < body.Length; at += fault.Chunk)
                    {
                        await http.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(fault.Chunk, body.Length - at)), token);
                        await http.Response.Body.FlushAsync(token);
                        await Task.Delay(fault.Pause, token);
                    }
                    break;
                case ContentFaultKind.Stall or ContentFaultKind.Cut:
                    // AfterBytes beyond the end is capped, so the whole body is sent before the
                    // stall or cut.
                    var first = (int)Math.Min(fault.AfterBytes, body.Length);
                    await http.Response.Body.WriteAsync(body.AsMemory(0, first), token);
                    await http.Response.Body.FlushAsync(token);
                    // Cut drops the connection at once. Stall waits without limit until the
                    // request is aborted, and the cancellation ends in the catch below.
                    if (fault.Kind == ContentFaultKind.Cut)
                        http.Abort();
                    else
                        await Task.Delay(Timeout.Infinite, token);
                    break;
                default:
                    await http.Response.Body.WriteAsync(body, token);
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // The client went away (a stalled transfer it gave up on).
        }
    }

    // Only plain relative paths inside the folder are served.
    private string? Resolve(string? path)
    {
        // Splitting on "/" also refuses a leading, trailing or doubled slash, since each leaves an
        // empty part.
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Split('/').Any(part => part is "" or "." or ".."))
            return null;
        // The separator is added to the prefix so that a sibling such as "/data/content2" does not
        // pass for "/data/content". A folder is refused too, because File.Exists is false for it.
        var full = Path.GetFullPath(Path.Combine(Folder, path));
        return full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }
}
