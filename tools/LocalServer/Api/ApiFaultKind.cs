namespace LocalServer.Api;

public enum ApiFaultKind
{
    // The reply waits a pause before it leaves.
    Slow,
    // The request is handled, and its reply broken off halfway: the connection is dropped.
    Cut,
}
