namespace LocalServer.Content;

public enum ContentFaultKind
{
    // The body comes in small pieces with a pause between them.
    Slow,
    // The first bytes arrive, then nothing more until the client gives up.
    Stall,
    // The first bytes arrive, then the connection is dropped.
    Cut,
    // The whole body arrives with one byte changed: the right size, the wrong content.
    Corrupt,
    // The server answers with an error status.
    Status,
}
