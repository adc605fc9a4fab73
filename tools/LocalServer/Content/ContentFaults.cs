namespace LocalServer.Content;

// The content server's faults, matched by the requested file's path.
public sealed class ContentFaults : FaultList<ContentFault>
{
    public ContentFault? Take(string path) => Take(f => path.StartsWith(f.Prefix, StringComparison.Ordinal));
}
