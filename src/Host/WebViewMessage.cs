namespace Host;

// One message the page posted through the web view's channel: the raw text as posted
// ("uniwebview://action?value=2&itemid=101"), its path and its named arguments, decoded.
public sealed record WebViewMessage(string RawMessage, string Path, IReadOnlyDictionary<string, string> Args);
