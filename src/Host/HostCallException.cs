namespace Host;

// A host method failed or does not exist, as the bridge to a real host activity reports it.
public sealed class HostCallException(string message) : Exception(message);
