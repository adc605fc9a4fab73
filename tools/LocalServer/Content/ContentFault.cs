namespace LocalServer.Content;

// A fault for the files whose path under the content folder starts with Prefix, for the next Times requests
// (0: every request). AfterBytes is where Stall and Cut strike; Pause and Chunk pace Slow; StatusCode is for Status.
public sealed record ContentFault(ContentFaultKind Kind, string Prefix) : ICountedFault
{
    public long AfterBytes { get; init; }
    public int Times { get; init; }
    public TimeSpan Pause { get; init; } = TimeSpan.FromMilliseconds(20);
    public int Chunk { get; init; } = 1024;
    public int StatusCode { get; init; } = 500;
}
