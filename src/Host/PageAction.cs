namespace Host;

// An action a page control posts when pressed: the message path and its arguments.
public sealed record PageAction(string Path, IReadOnlyDictionary<string, string> Args);
