namespace Weaver;

// Something the weaver cannot weave; the build stops with this message.
public sealed class WeaveException(string message) : Exception(message);
